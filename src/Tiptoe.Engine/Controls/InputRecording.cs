using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Tiptoe.Engine.Controls;

/// <summary>
/// The input recording file: JSON lines. The first line is the header
/// <c>{"tiptoe":"input","version":1}</c>, which may also hold "scene" (the content path of the scene
/// the run started in) and "options" (the arguments that start such a run), see
/// <see cref="InputRecordingHeader"/>; then one line per frame holding "dt" (the frame's real
/// seconds) and only the values that differ from the frame before (the first frame is compared with
/// nothing held, a 0x0 screen): "keys" (names of all held keys), "pressed" (the keys that went down
/// during the frame, written for every frame that has any, since taps are not carried over), "pointer" [x, y] (pixels, y up),
/// "buttons" (pointer button bits: 1 primary, 2 secondary, 4 middle), "stick" [x, y], "pad" (gamepad
/// button bits as <see cref="GamepadButtons"/>), "scroll", "screen" [width, height]. Floats are
/// written so they read back exactly.
/// </summary>
public static class InputRecording
{
    /// <summary>The header line.</summary>
    public const string Header = "{\"tiptoe\":\"input\",\"version\":1}";

    /// <summary>Writes the header line (without the newline), with what it knows of the run.</summary>
    public static void WriteHeader(Utf8JsonWriter w, InputRecordingHeader header)
    {
        w.WriteStartObject();
        w.WriteString("tiptoe", "input");
        w.WriteNumber("version", 1);
        if (header.Scene != null)
        {
            w.WriteString("scene", header.Scene);
        }

        if (header.Options.Count > 0)
        {
            w.WriteStartArray("options");
            foreach (var option in header.Options)
            {
                w.WriteStringValue(option);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>Writes one frame line (without the newline), given the frame before.</summary>
    public static void WriteFrame(Utf8JsonWriter w, in InputFrame frame, in InputFrame previous)
    {
        w.WriteStartObject();
        w.WritePropertyName("dt");
        WriteFloat(w, frame.FrameSeconds);
        var s = frame.State;
        var p = previous.State;
        if (s.Keys != p.Keys)
        {
            w.WriteStartArray("keys");
            foreach (var k in s.Keys.Keys())
            {
                w.WriteStringValue(k.ToString());
            }

            w.WriteEndArray();
        }

        if (!s.Pressed.IsEmpty)
        {
            w.WriteStartArray("pressed");
            foreach (var k in s.Pressed.Keys())
            {
                w.WriteStringValue(k.ToString());
            }

            w.WriteEndArray();
        }

        if (s.Pointer != p.Pointer)
        {
            WritePair(w, "pointer", s.Pointer);
        }

        if (s.Buttons != p.Buttons)
        {
            w.WriteNumber("buttons", (int)s.Buttons);
        }

        if (s.LeftStick != p.LeftStick)
        {
            WritePair(w, "stick", s.LeftStick);
        }

        if (s.Pad != p.Pad)
        {
            w.WriteNumber("pad", (int)s.Pad);
        }

        if (!s.Scroll.Equals(p.Scroll))
        {
            w.WritePropertyName("scroll");
            WriteFloat(w, s.Scroll);
        }

        if (frame.ScreenWidth != previous.ScreenWidth || frame.ScreenHeight != previous.ScreenHeight)
        {
            w.WriteStartArray("screen");
            w.WriteNumberValue(frame.ScreenWidth);
            w.WriteNumberValue(frame.ScreenHeight);
            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>Reads a whole recording; throws <see cref="FormatException"/> naming the line for anything malformed.</summary>
    public static List<InputFrame> Read(TextReader reader, string name) => Read(reader, name, out _);

    /// <summary>Reads a whole recording and what its header says of the run; throws <see cref="FormatException"/> naming the line for anything malformed.</summary>
    public static List<InputFrame> Read(TextReader reader, string name, out InputRecordingHeader header)
    {
        var frames = new List<InputFrame>();
        var first = reader.ReadLine();
        if (first == null || ReadHeader(first) is not { } read)
        {
            throw new FormatException($"{name}: line 1 is not an input recording header ({Header})");
        }

        header = read;

        var previous = default(InputFrame);
        var lineNumber = 1;
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            lineNumber++;
            if (line.Trim().Length == 0)
            {
                continue;
            }

            try
            {
                previous = ReadFrame(line, previous);
                frames.Add(previous);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                throw new FormatException($"{name}: line {lineNumber}: {e.Message}", e);
            }
        }

        return frames;
    }

    /// <summary>The header of a first line, or null when it is not one.</summary>
    private static InputRecordingHeader? ReadHeader(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var isHeader = root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("tiptoe", out var kind) && kind.ValueKind == JsonValueKind.String && kind.GetString() == "input"
                && root.TryGetProperty("version", out var version) && version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out var v) && v == 1;
            if (!isHeader)
            {
                return null;
            }

            string? scene = null;
            if (root.TryGetProperty("scene", out var sceneEl))
            {
                if (sceneEl.ValueKind != JsonValueKind.String)
                {
                    return null;
                }

                scene = sceneEl.GetString();
            }

            var options = new List<string>();
            if (root.TryGetProperty("options", out var optionsEl))
            {
                if (optionsEl.ValueKind != JsonValueKind.Array || optionsEl.EnumerateArray().Any(o => o.ValueKind != JsonValueKind.String))
                {
                    return null;
                }

                options.AddRange(optionsEl.EnumerateArray().Select(o => o.GetString()!));
            }

            return scene == null && options.Count == 0 ? InputRecordingHeader.Unknown : new InputRecordingHeader(scene, options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static InputFrame ReadFrame(string line, in InputFrame previous)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("a frame is a JSON object");
        }

        var state = previous.State;
        state.Pressed = default;
        var width = previous.ScreenWidth;
        var height = previous.ScreenHeight;
        if (!root.TryGetProperty("dt", out var dtEl))
        {
            throw new FormatException("a frame needs \"dt\"");
        }

        var dt = dtEl.GetSingle();
        if (dt < 0f || float.IsNaN(dt))
        {
            throw new FormatException($"\"dt\" {dt} is not a duration");
        }

        foreach (var prop in root.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "dt":
                    break;
                case "keys":
                    state.Keys = ReadKeys(prop.Value);
                    break;
                case "pressed":
                    state.Pressed = ReadKeys(prop.Value);
                    break;
                case "pointer":
                    state.Pointer = ReadPair(prop.Value);
                    break;
                case "buttons":
                    state.Buttons = (PointerButtons)prop.Value.GetInt32();
                    break;
                case "stick":
                    state.LeftStick = ReadPair(prop.Value);
                    break;
                case "pad":
                    state.Pad = (GamepadButtons)prop.Value.GetInt32();
                    break;
                case "scroll":
                    state.Scroll = prop.Value.GetSingle();
                    break;
                case "screen":
                    var size = ReadPair(prop.Value);
                    width = (int)size.X;
                    height = (int)size.Y;
                    break;
                default:
                    throw new FormatException($"unknown field \"{prop.Name}\"");
            }
        }

        return new InputFrame(state, dt, width, height);
    }

    private static KeySet ReadKeys(JsonElement el)
    {
        var keys = default(KeySet);
        foreach (var k in el.EnumerateArray())
        {
            var keyName = k.GetString() ?? string.Empty;
            if (!Enum.TryParse<Key>(keyName, out var key) || !Enum.IsDefined(key) || int.TryParse(keyName, out _))
            {
                throw new FormatException($"unknown key \"{keyName}\"");
            }

            keys.Add(key);
        }

        return keys;
    }

    private static Vector2 ReadPair(JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != 2)
        {
            throw new FormatException("expected an array of two numbers");
        }

        return new Vector2(el[0].GetSingle(), el[1].GetSingle());
    }

    private static void WritePair(Utf8JsonWriter w, string name, Vector2 v)
    {
        w.WriteStartArray(name);
        WriteFloat(w, v.X);
        WriteFloat(w, v.Y);
        w.WriteEndArray();
    }

    private static void WriteFloat(Utf8JsonWriter w, float v)
    {
        if (!float.IsFinite(v))
        {
            throw new ArgumentException($"cannot record {v.ToString(CultureInfo.InvariantCulture)}");
        }

        // The shortest text that reads back as the same float.
        w.WriteRawValue(v.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
    }

    /// <summary>The UTF-8 encoding without a byte-order mark, for recording files.</summary>
    internal static readonly Encoding Utf8 = new UTF8Encoding(false);
}
