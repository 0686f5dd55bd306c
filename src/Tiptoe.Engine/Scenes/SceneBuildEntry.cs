namespace Tiptoe.Engine.Scenes;

/// <summary>One scene of the build list: its name, content path and how to build its objects.</summary>
/// <param name="Name">The scene's name.</param>
/// <param name="Path">The content path it is loaded from.</param>
/// <param name="Build">Builds the scene's objects (not yet live) for a build index; throws on content errors.</param>
public sealed record SceneBuildEntry(string Name, string Path, Func<int, Scene> Build);
