using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

/// <summary>Why a scene the game went on to could not be loaded, and which scene that was.</summary>
internal sealed class SceneLoadFailures
{
    public List<string> Errors { get; } = new();

    public string? Path { get; private set; }

    public int BuildIndex { get; private set; } = -1;

    /// <summary>Builds a scene, noting why it could not be built before the scene registry logs it.</summary>
    public Scene Noted(string path, int buildIndex, Func<Scene> build)
    {
        try
        {
            return build();
        }
        catch (Exception e)
        {
            Note(path, buildIndex, e);
            throw;
        }
    }

    public void Note(string path, int buildIndex, Exception e)
    {
        Path = path;
        BuildIndex = buildIndex;
        if (e is ContentLoadException content)
        {
            Errors.AddRange(content.Errors.Select(x => x.ToString()));
        }
        else
        {
            Errors.Add($"{path}: {e.Message}");
        }
    }
}
