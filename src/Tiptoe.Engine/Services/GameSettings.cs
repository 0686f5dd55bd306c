using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tiptoe.Engine.Services;

/// <summary>
/// Settings read at launch from content/settings.json, with each top-level section overridable by
/// settings.json in the data folder (its members replace the content's one by one).
/// </summary>
public sealed class GameSettings
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly JsonObject _root;

    private GameSettings(JsonObject root) => _root = root;

    /// <summary>The settings of the running game; empty until the host reads them.</summary>
    public static GameSettings Current { get; set; } = new(new JsonObject());

    public static GameSettings Empty => new(new JsonObject());

    /// <summary>Reads the content file and the data folder's override; a broken file is logged and skipped.</summary>
    public static GameSettings Read(string? contentFile, string? overrideFile)
    {
        var root = ReadObject(contentFile) ?? new JsonObject();
        var over = ReadObject(overrideFile);
        if (over != null)
        {
            foreach (var (key, value) in over.ToArray())
            {
                if (value is JsonObject section && root[key] is JsonObject baseSection)
                {
                    foreach (var (k, v) in section.ToArray())
                    {
                        section.Remove(k);
                        baseSection[k] = v;
                    }
                }
                else
                {
                    over.Remove(key);
                    root[key] = value;
                }
            }
        }

        return new GameSettings(root);
    }

    /// <summary>Settings from JSON text (tests).</summary>
    public static GameSettings Parse(string json) =>
        new(JsonNode.Parse(json, documentOptions: Content.JsonFile.Options) as JsonObject ?? new JsonObject());

    /// <summary>The section <paramref name="name"/> read into a new <typeparamref name="T"/>; defaults where the section or a member is missing.</summary>
    public T Section<T>(string name)
        where T : new()
    {
        if (_root[name] is not JsonObject section)
        {
            return new T();
        }

        try
        {
            return section.Deserialize<T>(Options) ?? new T();
        }
        catch (JsonException e)
        {
            Log.Error($"Settings section \"{name}\" is not valid: {e.Message}");
            return new T();
        }
    }

    private static JsonObject? ReadObject(string? file)
    {
        if (file == null || !File.Exists(file))
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(File.ReadAllText(file), documentOptions: Content.JsonFile.Options) as JsonObject
                ?? throw new JsonException("the file is not a JSON object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {file} could not be read and is ignored: {e.Message}");
            return null;
        }
    }
}
