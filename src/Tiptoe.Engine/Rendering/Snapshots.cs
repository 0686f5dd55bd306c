using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// Snapshots of the camera's view that the game asks for at chosen moments (the best moment of a
/// cutscene) and shows later. Every request is kept, in order, with the scene it was made in, until
/// another scene is activated; headless the pictures stay plain placeholders.
/// </summary>
public static class Snapshots
{
    /// <summary>The host's capture; null headless.</summary>
    public static ISnapshotService? Service { get; set; }

    /// <summary>The snapshots asked for in the active scene, oldest first; empty without a loop.</summary>
    public static IReadOnlyList<Snapshot> Taken =>
        GameLoop.Current?.FindSystem<SnapshotSystem>()?.Taken ?? (IReadOnlyList<Snapshot>)Array.Empty<Snapshot>();

    /// <summary>
    /// Asks for a <paramref name="width"/> × <paramref name="height"/> picture of the main camera's view as
    /// it is drawn after this frame, and keeps it with the active scene.
    /// </summary>
    /// <param name="label">What the snapshot is of (for logs and tests).</param>
    /// <param name="width">Width of the picture in pixels, at least 1.</param>
    /// <param name="height">Height of the picture in pixels, at least 1.</param>
    public static Snapshot Request(string label, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var loop = GameLoop.Current ?? throw new InvalidOperationException("a snapshot needs a running game loop");
        var snapshot = new Snapshot(label, width, height, Camera.Main, Time.FrameCount, SceneManager.ActiveSceneOrNull);
        loop.GetSystem<SnapshotSystem>().Add(snapshot);
        Service?.Capture(snapshot);
        return snapshot;
    }

    internal static void ResetForTests() => Service = null;
}
