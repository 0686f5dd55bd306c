using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Rendering;

/// <summary>Keeps a loop's snapshots and lets those of an ended scene go.</summary>
internal sealed class SnapshotSystem : EngineSystem
{
    private readonly List<Snapshot> _taken = new();

    public IReadOnlyList<Snapshot> Taken => _taken;

    public void Add(Snapshot snapshot) => _taken.Add(snapshot);

    public override void SceneActivated(Scene scene)
    {
        // The new scene's own start may already have asked for one; only the ended scenes' go.
        for (var i = _taken.Count - 1; i >= 0; i--)
        {
            if (_taken[i].Scene != scene)
            {
                Release(_taken[i]);
                _taken.RemoveAt(i);
            }
        }
    }

    public override void Shutdown()
    {
        foreach (var s in _taken)
        {
            Release(s);
        }

        _taken.Clear();
    }

    private static void Release(Snapshot snapshot)
    {
        snapshot.IsReleased = true;
        Snapshots.Service?.Release(snapshot);
    }
}
