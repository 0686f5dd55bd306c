using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Sequences;

/// <summary>
/// Takes one snapshot of the camera's view each time a prank's cutscene plays, at the sequence's
/// "snapshot" marker (its funniest moment) or at its middle when it has none. The win screen's video
/// shows this level's snapshots (<see cref="VideoMoments"/>); each is labelled with the name of the
/// director's object (the prank).
/// </summary>
/// <remarks>
/// It watches in the late update, after the director has moved on for the frame, so the picture the
/// host draws after this frame is the marked moment. A marker in the last frame of a sequence comes too
/// late: the prank switches itself off as the sequence ends.
/// </remarks>
public class CutsceneSnapshot : Behaviour
{
    public const string MARKER = "snapshot";

    [Editable]
    private SequenceDirector _director = null!;

    /// <summary>The picture's size in pixels; the win screen's video frame has this shape.</summary>
    [Editable]
    private int _width = 440;

    [Editable]
    private int _height = 200;

    private bool _taken;

    private double _lastTime;

    /// <summary>Seconds into the cutscene when the snapshot is taken (for tests).</summary>
    internal double Moment => _director.sequence?.FindMarker(MARKER) is { } marker ? marker.time : _director.Duration / 2;

    protected override void OnLateUpdate()
    {
        if (!_director.IsPlaying)
        {
            _taken = false;
            return;
        }

        // A director played again while playing starts over without stopping: a new play, a new snapshot.
        var time = _director.Time;
        if (time < _lastTime)
        {
            _taken = false;
        }

        _lastTime = time;
        if (_taken || time < Moment)
        {
            return;
        }

        _taken = true;
        Snapshots.Request(_director.SceneObject.Name, _width, _height);
    }
}
