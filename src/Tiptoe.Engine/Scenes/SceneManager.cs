using Tiptoe.Engine.Loop;

namespace Tiptoe.Engine.Scenes;

/// <summary>Scene management of the running game loop: the build list, the active scene and background loads.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => GameLoop.Current?.Scenes ?? throw new InvalidOperationException("no game loop is running");

    /// <summary>The number of scenes in the build.</summary>
    public static int SceneCount => Registry.BuildList.Count;

    /// <summary>The scene the player is in.</summary>
    public static Scene ActiveScene => Registry.Active ?? throw new InvalidOperationException("no scene is active");

    internal static Scene? ActiveSceneOrNull => GameLoop.Current?.Scenes.Active;

    /// <summary>The build index of the active scene.</summary>
    public static int ActiveBuildIndex => ActiveScene.BuildIndex;

    /// <summary>Starts a background load of a scene of the build, replacing all loaded scenes when activated.</summary>
    public static SceneLoadOperation LoadSceneAsync(int buildIndex, bool allowActivation = true) =>
        Registry.LoadAsync(buildIndex, allowActivation);

    /// <summary>Starts a background load of a scene file outside the build (a content path), replacing all loaded scenes when activated.</summary>
    public static SceneLoadOperation LoadSceneAsync(string path, bool allowActivation = true) =>
        Registry.LoadAsync(path, allowActivation);

    /// <summary>The build index of the build's scene at that content path; -1 when it is not in the build.</summary>
    public static int BuildIndexOf(string path) => Registry.BuildIndexOf(path);

    /// <summary>Loads a scene of the build; the switch happens at this frame's scene-activation point.</summary>
    public static void LoadScene(int buildIndex) => Registry.LoadAsync(buildIndex);

    /// <summary>The first active component of type <typeparamref name="T"/> in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>()
        where T : class => Registry.FindFirst<T>();
}
