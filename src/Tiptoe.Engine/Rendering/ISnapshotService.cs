namespace Tiptoe.Engine.Rendering;

/// <summary>
/// What the host does for <see cref="Snapshots"/>: fill a snapshot's picture with the camera's view, and
/// free it again. Set as <see cref="Snapshots.Service"/> by a host that draws; headless there is none and
/// pictures stay placeholders.
/// </summary>
/// <remarks>Both calls come on the main thread, inside a frame.</remarks>
public interface ISnapshotService
{
    /// <summary>A snapshot was asked for in this frame: take the main camera's view once the frame's world is drawn, before the screens.</summary>
    void Capture(Snapshot snapshot);

    /// <summary>The snapshot's scene has ended (or the loop has): free whatever its picture holds.</summary>
    void Release(Snapshot snapshot);
}
