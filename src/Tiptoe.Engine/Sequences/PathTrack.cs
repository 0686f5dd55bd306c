using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Sequences;

/// <summary>
/// Moves the bound object through points (world positions) at their times, in straight lines between
/// them, optionally turning it to face the way it goes. Before the first point's time the object is
/// left alone; after the last it stays there, unless <see cref="holdEnd"/> is off.
/// </summary>
public sealed class PathTrack : SequenceTrack
{
    public List<PathPoint> points = new();

    /// <summary>Whether the object turns (about the vertical) to face its direction of travel.</summary>
    public bool faceTravel = true;

    /// <summary>
    /// Whether the object is kept on the last point until the sequence ends; off, it is put there once
    /// and then left alone, so something else (a navigation agent, say) can move it on.
    /// </summary>
    public bool holdEnd = true;

    public override double End => points.Count == 0 ? 0 : points.Max(p => p.time);

    internal override TrackPlayer? Bind(SequenceDirector director, SequenceBinding binding, List<string> problems)
    {
        var obj = binding.Object;
        if (obj == null)
        {
            problems.Add($"path track '{name}': its binding names no object");
            return null;
        }

        var ordered = points.OrderBy(p => p.time).ToArray();
        var marks = new Transform?[ordered.Length];
        for (var i = 0; i < ordered.Length; i++)
        {
            if (!string.IsNullOrEmpty(ordered[i].point))
            {
                marks[i] = director.FindBinding(ordered[i].point)?.Object?.Transform;
                if (marks[i] == null)
                {
                    problems.Add($"path track '{name}': the director has no binding '{ordered[i].point}' with an object");
                    return null;
                }
            }
        }

        return ordered.Length == 0 ? null : new Player(this, obj.Transform, ordered, marks);
    }

    private sealed class Player : TrackPlayer
    {
        private readonly PathTrack _track;
        private readonly Transform _transform;
        private readonly PathPoint[] _points;
        private readonly Transform?[] _marks;

        public Player(PathTrack track, Transform transform, PathPoint[] points, Transform?[] marks)
        {
            _track = track;
            _transform = transform;
            _points = points;
            _marks = marks;
        }

        public override void Step(double from, double to)
        {
            if (to < _points[0].time || _transform.SceneObject.IsDestroyed)
            {
                return;
            }

            var last = _points[^1].time;
            if (!_track.holdEnd && from >= last)
            {
                return;
            }

            var i = 0;
            while (i < _points.Length - 1 && _points[i + 1].time <= to)
            {
                i++;
            }

            var a = Where(i);
            Vector3 position;
            Vector3 heading;
            if (i == _points.Length - 1)
            {
                position = a;
                heading = i > 0 ? a - Where(i - 1) : Vector3.Zero;
            }
            else
            {
                var b = Where(i + 1);
                var span = _points[i + 1].time - _points[i].time;
                var t = span > 0f ? (float)((to - _points[i].time) / span) : 1f;
                position = Vector3.Lerp(a, b, t);
                heading = b - a;
            }

            _transform.Position = position;
            heading.Y = 0f;
            if (_track.faceTravel && heading.LengthSquared() > 1e-8f)
            {
                _transform.Rotation = Mathx.LookRotation(Vector3.Normalize(heading));
            }
        }

        private Vector3 Where(int i) => _marks[i]?.Position ?? _points[i].position;
    }
}
