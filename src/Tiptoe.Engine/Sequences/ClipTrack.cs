using Tiptoe.Engine.Animation;

namespace Tiptoe.Engine.Sequences;

/// <summary>
/// Poses the bound object (a prop, or a character's rig) with clips at their times; the clips' paths
/// start at the bound object. After a span the pose of its end holds until the next span. The director
/// runs after the animators, so a clip track wins over an animator on the same rig while it plays.
/// </summary>
public sealed class ClipTrack : SequenceTrack
{
    public List<ClipSpan> clips = new();

    public override double End => clips.Count == 0 ? 0 : clips.Max(c => c.start + c.Length);

    internal override TrackPlayer? Bind(SequenceDirector director, SequenceBinding binding, List<string> problems)
    {
        var obj = binding.Object;
        if (obj == null)
        {
            problems.Add($"clip track '{name}': its binding names no object");
            return null;
        }

        var spans = clips.Where(c => c.clip != null).OrderBy(c => c.start).ToArray();
        var props = new BoundProperty?[spans.Length][];
        for (var s = 0; s < spans.Length; s++)
        {
            var tracks = spans[s].clip!.tracks;
            props[s] = new BoundProperty?[tracks.Count];
            for (var k = 0; k < tracks.Count; k++)
            {
                var p = BoundProperty.Bind(obj, tracks[k], out var error);
                if (p == null)
                {
                    problems.Add($"clip track '{name}': clip {spans[s].clip!.Name} cannot animate {tracks[k].property} of '{tracks[k].path}': {error}");
                }

                props[s][k] = p;
            }
        }

        return new Player(spans, props);
    }

    private sealed class Player : TrackPlayer
    {
        private readonly ClipSpan[] _spans;
        private readonly BoundProperty?[][] _props;

        public Player(ClipSpan[] spans, BoundProperty?[][] props)
        {
            _spans = spans;
            _props = props;
        }

        public override void Step(double from, double to)
        {
            var s = -1;
            for (var i = 0; i < _spans.Length; i++)
            {
                if (_spans[i].start <= to)
                {
                    s = i;
                }
            }

            if (s < 0)
            {
                return;
            }

            var span = _spans[s];
            var clip = span.clip!;
            var local = Math.Min(to - span.start, span.Length) * span.speed;
            var time = clip.LocalTime(local);
            Span<float> v = stackalloc float[4];
            var props = _props[s];
            for (var k = 0; k < props.Length; k++)
            {
                var p = props[k];
                if (p != null)
                {
                    clip.tracks[k].Evaluate(time, p.Kind, v);
                    p.Write(v[..p.Width]);
                }
            }
        }
    }
}
