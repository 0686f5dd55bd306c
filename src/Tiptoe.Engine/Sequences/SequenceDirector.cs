using Tiptoe.Engine.Events;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Sequences;

/// <summary>
/// Plays a <see cref="SequenceAsset"/> in game time with this scene's <see cref="bindings"/>, and raises
/// <see cref="Stopped"/> once each time playing ends: at the end of the sequence or by <see cref="Stop"/>.
/// </summary>
/// <remarks>
/// <see cref="Play"/> puts the sequence at 0 at once (events keyed at 0 happen inside the call); each
/// frame, after the animators, it moves on by the frame's scaled time and the events passed (signals,
/// sounds) happen in track order. The end is reached in the frame whose time passes the duration: the
/// last events happen, then the stopped notification. A director on an inactive object waits.
/// </remarks>
public sealed class SequenceDirector : Behaviour
{
    public SequenceAsset? sequence;

    /// <summary>Plays the sequence when the director is first enabled.</summary>
    public bool playOnAwake;

    public DirectorWrapMode wrapMode = DirectorWrapMode.None;

    /// <summary>What the tracks' names stand for in this scene.</summary>
    public List<SequenceBinding> bindings = new();

    private TrackPlayer[] _players = Array.Empty<TrackPlayer>();
    private SequenceAsset? _boundTo;
    private bool _awoken;
    private double _time;
    private double _length;
    private int _run;

    /// <summary>Raised once each time playing ends, at the end of the sequence or by <see cref="Stop"/>.</summary>
    public CallbackList Stopped { get; } = new();

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the sequence.</summary>
    public double Time => _time;

    /// <summary>The sequence's length in seconds.</summary>
    public double Duration => sequence?.Duration ?? 0;

    /// <summary>The binding called <paramref name="name"/>, or null.</summary>
    public SequenceBinding? FindBinding(string name)
    {
        foreach (var b in bindings)
        {
            if (b.name == name)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>Starts the sequence from its beginning (from the beginning again when it is playing, without a stopped notification).</summary>
    public void Play()
    {
        if (sequence == null)
        {
            Log.Warning($"{SceneObject.Path}: the sequence director has no sequence to play");
            return;
        }

        Bind();

        // Read once per play: a sequence without a duration of its own measures its tracks, which allocates.
        _length = sequence.Duration;
        IsPlaying = true;
        IsPaused = false;
        _time = 0;
        _run++;
        foreach (var p in _players)
        {
            p.Started();
        }

        StepPlayers(-1, 0);
    }

    /// <summary>Ends playing where it is and raises <see cref="Stopped"/>; does nothing when not playing.</summary>
    public void Stop() => End(early: true);

    public void Pause() => IsPaused = IsPlaying;

    public void Resume() => IsPaused = false;

    /// <summary>Binds the tracks when the scene is activated, so the first play allocates nothing for them.</summary>
    internal override void Preload()
    {
        if (sequence != null)
        {
            Bind();
        }
    }

    protected override void OnEnable()
    {
        GameLoop.Current?.GetSystem<SequenceSystem>().Add(this);
        if (playOnAwake && !_awoken)
        {
            _awoken = true;
            Play();
        }
    }

    protected override void OnDisable() => GameLoop.Current?.FindSystem<SequenceSystem>()?.Remove(this);

    internal void Step(float dt)
    {
        if (!IsPlaying || IsPaused || sequence == null)
        {
            return;
        }

        var duration = _length;
        var from = _time;
        var to = _time + dt;
        if (to < duration)
        {
            _time = to;
            StepPlayers(from, to);
            return;
        }

        switch (wrapMode)
        {
            case DirectorWrapMode.Hold:
                _time = duration;
                StepPlayers(from, duration);
                break;
            case DirectorWrapMode.Loop when duration > 0:
                if (!StepPlayers(from, duration))
                {
                    return;
                }

                _time = (to - duration) % duration;
                foreach (var p in _players)
                {
                    p.Started();
                }

                StepPlayers(-1, _time);
                break;
            default:
                _time = duration;
                if (StepPlayers(from, duration))
                {
                    End(early: false);
                }

                break;
        }
    }

    private void End(bool early)
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        IsPaused = false;
        foreach (var p in _players)
        {
            p.Ended(early);
        }

        try
        {
            Stopped.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Exception in a stopped callback of the sequence director of {SceneObject.Path}: {e}");
        }
    }

    /// <summary>Moves every track on; false when one of their events stopped or restarted the director, which drops the rest of the step.</summary>
    private bool StepPlayers(double from, double to)
    {
        var run = _run;
        foreach (var p in _players)
        {
            if (run != _run || !IsPlaying)
            {
                return false;
            }

            p.Step(from, to);
        }

        return run == _run && IsPlaying;
    }

    private void Bind()
    {
        if (_boundTo == sequence)
        {
            return;
        }

        _boundTo = sequence;
        var players = new List<TrackPlayer>();
        var problems = new List<string>();
        foreach (var track in sequence!.tracks)
        {
            var binding = FindBinding(track.name);
            if (binding == null)
            {
                problems.Add($"{track.GetType().Name} '{track.name}' has no binding on the director");
                continue;
            }

            var p = track.Bind(this, binding, problems);
            if (p != null)
            {
                players.Add(p);
            }
        }

        foreach (var problem in problems)
        {
            Log.Warning($"{SceneObject.Path}: sequence {sequence}: {problem}");
        }

        _players = players.ToArray();
    }
}
