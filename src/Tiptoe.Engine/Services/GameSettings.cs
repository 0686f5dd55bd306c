using System.Text.Json;
using System.Text.Json.Nodes;
using Tiptoe.Engine.Content;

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

    /// <summary>
    /// Reads the content file and the data folder's override. A broken override is logged and skipped;
    /// broken content settings are content errors.
    /// </summary>
    /// <exception cref="ContentLoadException">The content file is not valid settings (every error named).</exception>
    public static GameSettings Read(string? contentFile, string? overrideFile)
    {
        var contentErrors = new List<string>();
        var root = ReadObject(contentFile, contentErrors) ?? new JsonObject();
        if (contentErrors.Count > 0)
        {
            throw new ContentLoadException(contentErrors.Select(e => new ContentError(Path.GetFileName(contentFile!), string.Empty, string.Empty, e)).ToList());
        }

        var overrideErrors = new List<string>();
        var over = ReadObject(overrideFile, overrideErrors);
        foreach (var e in overrideErrors)
        {
            Log.Error($"Settings file {overrideFile} could not be read and is ignored: {e}");
        }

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

    /// <summary>Every error of the settings file at <paramref name="file"/> (none when there is no file), as --validate lists them.</summary>
    public static IReadOnlyList<string> Check(string file)
    {
        var errors = new List<string>();
        ReadObject(file, errors);
        return errors;
    }

    /// <summary>The file's object, or null with the reasons in <paramref name="errors"/>: bad JSON, a key twice in one object, a null anywhere.</summary>
    private static JsonObject? ReadObject(string? file, List<string> errors)
    {
        if (file == null || !(File.Exists(file) || Directory.Exists(file)))
        {
            return null;
        }

        try
        {
            var text = Storage.DataFile.ReadText(file);

            // Parsed strictly first: the tree below only fails on a repeated key when that member is
            // first touched, long after start-up.
            using (JsonDocument.Parse(text, Content.JsonFile.Options with { AllowDuplicateProperties = false }))
            {
            }

            if (JsonNode.Parse(text, documentOptions: Content.JsonFile.Options) is not JsonObject root)
            {
                errors.Add("the file is not a JSON object");
                return null;
            }

            var before = errors.Count;
            FindNulls(root, string.Empty, errors);
            return errors.Count == before ? root : null;
        }
        catch (JsonException e)
        {
            errors.Add(Content.JsonFile.Describe(e));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(e.Message);
            return null;
        }
    }

    /// <summary>No setting may be null: the code reading it expects a value, and a default is written by leaving it out.</summary>
    private static void FindNulls(JsonNode? node, string path, List<string> errors)
    {
        switch (node)
        {
            case null:
                errors.Add($"\"{path}\" is null; leave a setting out for its default");
                break;
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    FindNulls(v, path.Length == 0 ? k : path + "." + k, errors);
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    FindNulls(a[i], $"{path}[{i}]", errors);
                }

                break;
        }
    }
}
