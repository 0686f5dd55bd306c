/*
 * Gives each test its own folder under the system's temporary path, with a fresh Guid in the name
 * so that tests running side by side do not share files, and deletes it on Dispose.
 */
namespace Tiptoe.Engine.Tests.Content;

/// <summary>A throwaway content folder that a test writes files into.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "tiptoe-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file, which is how tests edit
    /// content between loads. Returning the fixture allows chained calls.
    /// </summary>
    public ContentFixture Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        // An IOException during clean-up leaves the folder behind instead of failing a test that
        // has otherwise passed.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
