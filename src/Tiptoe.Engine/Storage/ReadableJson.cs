using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tiptoe.Engine.Storage;

/// <summary>
/// The escaping of the JSON files a person may open and read (the preferences, the save text in them):
/// only what JSON itself requires, so a quote is <c>\"</c> rather than <c>\u0022</c> and letters of any
/// language stay as they are. The default escaping also guards text pasted into a web page, which
/// these files never are; the output is valid JSON either way, and both forms read back the same.
/// </summary>
public static class ReadableJson
{
    /// <summary>The encoder for a <see cref="Utf8JsonWriter"/> or serializer options.</summary>
    public static JavaScriptEncoder Encoder => JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>Serializer options with <see cref="Encoder"/>.</summary>
    public static JsonSerializerOptions Options { get; } = new() { Encoder = Encoder };
}
