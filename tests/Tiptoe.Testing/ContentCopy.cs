using Tiptoe.Engine.Content;

namespace Tiptoe.Testing;

/// <summary>
/// A copy of the repository's content folder in a temporary folder (removed on dispose), for a test that
/// edits content files while the game runs on them.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        var source = ContentDatabase.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        Root = Path.Combine(Path.GetTempPath(), "tiptoe-content-" + Guid.NewGuid().ToString("N"), "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The copied content folder.</summary>
    public string Root { get; }

    /// <summary>The text of a content file ("scenes/flat.scene.json").</summary>
    public string Read(string contentPath) => File.ReadAllText(Path.Combine(Root, contentPath));

    /// <summary>Writes a content file, making its folder when missing.</summary>
    public void Write(string contentPath, string text)
    {
        var full = Path.Combine(Root, contentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Replaces <paramref name="old"/>, which must be in the file, with <paramref name="replacement"/>.</summary>
    public void Edit(string contentPath, string old, string replacement)
    {
        var text = Read(contentPath);
        if (!text.Contains(old, StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"{contentPath} holds no \"{old}\"");
        }

        Write(contentPath, text.Replace(old, replacement, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
