/*
 * Turns a list of time spans into an on/off state for one scene object. The director calls Bind to
 * get a Player, which holds on to the track and so reads its spans afresh on every step. Started
 * records the object's own active flag, Step sets it from the current time, and Ended applies the
 * post-playback choice.
 */
namespace Tiptoe.Engine.Sequences;

/// <summary>Switches the bound object on during its spans and off outside them.</summary>
public sealed class ActivationTrack : SequenceTrack
{
    /// <summary>Spans in seconds, each [start, end].</summary>
    public float[][] spans = Array.Empty<float[]>();

    /// <summary>What the object is left as when the sequence ends.</summary>
    public PostPlayback postPlayback = PostPlayback.LeaveAsIs;

    /// <summary>
    /// Max throws on an empty array, hence the guard; a span without a second value counts as 0.
    /// </summary>
    public override double End => spans.Length == 0 ? 0 : spans.Max(s => s.Length > 1 ? s[1] : 0f);

    internal override TrackPlayer? Bind(SequenceDirector director, SequenceBinding binding, List<string> problems)
    {
        var obj = binding.Object;
        if (obj == null)
        {
            problems.Add($"activation track '{name}': its binding names no object");
            return null;
        }

        return new Player(this, obj);
    }

    internal override void Check(string owner, IList<string> errors)
    {
        foreach (var s in spans)
        {
            // The length is tested first, so s[1] is read only when it exists.
            if (s.Length != 2 || s[1] < s[0])
            {
                errors.Add($"{owner}: activation track '{name}': a span is [start, end] with end not before start");
            }
        }
    }

    /// <summary>What an activation track leaves behind.</summary>
    public enum PostPlayback
    {
        LeaveAsIs,
        Active,
        Inactive,

        /// <summary>As the object was when the sequence started.</summary>
        Revert,
    }

    private sealed class Player : TrackPlayer
    {
        private readonly ActivationTrack _track;
        private readonly Scenes.SceneObject _obj;
        private bool _before;

        public Player(ActivationTrack track, Scenes.SceneObject obj)
        {
            _track = track;
            _obj = obj;
        }

        public override void Started() => _before = _obj.ActiveSelf;

        public override void Step(double from, double to)
        {
            var on = false;
            foreach (var s in _track.spans)
            {
                // The end is exclusive: [3, 4.5] is on at 3 and off at 4.5. Only the time reached
                // counts, so a span lying wholly between two steps never switches the object on.
                if (s.Length == 2 && to >= s[0] && to < s[1])
                {
                    on = true;
                    break;
                }
            }

            if (!_obj.IsDestroyed)
            {
                _obj.SetActive(on);
            }
        }

        public override void Ended(bool early)
        {
            if (_obj.IsDestroyed)
            {
                return;
            }

            // LeaveAsIs has no case, so the object keeps what the last step set, whether playing
            // was stopped or ran out.
            switch (_track.postPlayback)
            {
                case PostPlayback.Active:
                    _obj.SetActive(true);
                    break;
                case PostPlayback.Inactive:
                    _obj.SetActive(false);
                    break;
                case PostPlayback.Revert:
                    _obj.SetActive(_before);
                    break;
            }
        }
    }
}
