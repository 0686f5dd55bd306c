using System.Text.Json;
using System.Text.Json.Serialization;
using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Audio;

/// <summary>
/// Loads ".sound" recipe files (JSON, comments allowed) as <see cref="AudioClip"/> assets named after
/// the file ("audio/menuMusic.sound" is the clip "menuMusic").
/// </summary>
public static class SoundRecipeImporter
{
    /// <summary>The extension of recipe files.</summary>
    public const string Extension = ".sound";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Lets the content database load recipe files; call once before loading content.</summary>
    public static void Register() => ContentDatabase.RegisterImporter(Extension, Import);

    /// <summary>The clip of the recipe file at <paramref name="fullPath"/>, or null with the reasons in <paramref name="errors"/>.</summary>
    public static AudioClip? Import(string contentPath, string fullPath, IList<string> errors) => SoundClipCache.Get(contentPath, fullPath, errors);

    /// <summary>Reads a recipe from JSON text; null with the reason in <paramref name="errors"/> when it is not one.</summary>
    public static SoundRecipe? Parse(string json, IList<string> errors)
    {
        try
        {
            return JsonSerializer.Deserialize<SoundRecipe>(json, Options) ?? throw new JsonException("the file holds no recipe");
        }
        catch (JsonException e)
        {
            errors.Add(e.Message);
            return null;
        }
    }

    /// <summary>"audio/menuMusic.sound" gives "menuMusic".</summary>
    public static string ClipName(string contentPath)
    {
        var file = contentPath[(contentPath.LastIndexOf('/') + 1)..];
        return file.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? file[..^Extension.Length] : file;
    }
}
