using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Navigation;

/// <summary>
/// Walks its object along paths of the navigation mesh: every frame (after the updates) it moves the
/// transform towards the next corner, turns it towards the way it goes, and slows down to stop at the
/// destination. A kinematic <see cref="Physics.Rigidbody"/> on the same object follows, so its
/// triggers and its capsule act along the way.
/// </summary>
/// <remarks>
/// Setting <see cref="Destination"/> computes the path at once. A stopped agent keeps its path and
/// stays put; releasing it walks on. Moving the transform from code (a snap into a pose) is taken as
/// the agent's new place, and the path to the destination is found again from there. Content fields:
/// <c>speed</c>, <c>acceleration</c>, <c>angularSpeed</c> (degrees per second), <c>stoppingDistance</c>,
/// <c>autoBraking</c>, <c>target</c> (an object to walk to from the start, for test rooms and props).
/// </remarks>
public sealed class NavigationAgent : Behaviour
{
    [Editable("speed")]
    private float _speed = 3.5f;

    [Editable("acceleration")]
    private float _acceleration = 8f;

    [Editable("angularSpeed")]
    private float _angularSpeed = 120f;

    [Editable("stoppingDistance")]
    private float _stoppingDistance;

    [Editable("autoBraking")]
    private bool _autoBraking = true;

    [Editable("target")]
    private SceneObject? _target;

    private readonly NavPath _path = new();
    private NavigationSystem? _system;
    private Vector3 _destination;
    private Vector3 _velocity;
    private Vector3 _lastPosition;
    private bool _isStopped;
    private int _nextCorner;

    /// <summary>The top speed in units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>How fast the agent speeds up and slows down, in units per second squared.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = value;
    }

    /// <summary>How fast the agent turns towards its way, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = value;
    }

    /// <summary>The agent stops this far short of the destination.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = value;
    }

    /// <summary>Whether the agent slows down before the destination instead of stopping at full speed.</summary>
    public bool AutoBraking
    {
        get => _autoBraking;
        set => _autoBraking = value;
    }

    /// <summary>Where the agent is going; setting it finds the path at once.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Whether the agent holds still on its path.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
            {
                _velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>The agent's current velocity; setting zero ends the current motion (it speeds up again from rest).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Whether the agent has a path it has not finished.</summary>
    public bool HasPath { get; private set; }

    /// <summary>The status of the last path found.</summary>
    public NavPathStatus PathStatus => _path.Status;

    /// <summary>The whole current path; the corners from <see cref="NextCorner"/> on are still ahead.</summary>
    public NavPath Path => _path;

    /// <summary>The index in <see cref="Path"/> of the corner the agent walks to.</summary>
    public int NextCorner => _nextCorner;

    /// <summary>The length of the way still ahead along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            var corners = _path.Corners;
            var total = 0f;
            var from = Transform.Position;
            for (var i = _nextCorner; i < corners.Count; i++)
            {
                total += Flat(corners[i] - from).Length();
                from = corners[i];
            }

            return total;
        }
    }

    /// <summary>Writes the corners still ahead, starting with the agent's own position, into <paramref name="into"/> (cleared first).</summary>
    public void CopyRemainingCorners(List<Vector3> into)
    {
        into.Clear();
        if (!HasPath)
        {
            return;
        }

        into.Add(Transform.Position);
        for (var i = _nextCorner; i < _path.Corners.Count; i++)
        {
            into.Add(_path.Corners[i]);
        }
    }

    /// <summary>Sets the destination and finds the path to it; false when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        return Repath();
    }

    /// <summary>Forgets the path; the agent stays where it is.</summary>
    public void ResetPath()
    {
        _path.Clear();
        HasPath = false;
        _velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at <paramref name="position"/> (taken onto the mesh) and finds its path again from there.</summary>
    public bool Warp(Vector3 position)
    {
        if (!NavMesh.SamplePosition(position, out var hit, float.MaxValue))
        {
            return false;
        }

        Transform.Position = hit.Position;
        _lastPosition = Transform.Position;
        _velocity = Vector3.Zero;
        if (HasPath)
        {
            Repath();
        }

        return true;
    }

    protected override void OnStart()
    {
        if (_target != null)
        {
            SetDestination(_target.Transform.Position);
        }
    }

    protected override void OnEnable()
    {
        _system = GameLoop.Current!.GetSystem<NavigationSystem>();
        _system.Add(this);
        _lastPosition = Transform.Position;
    }

    protected override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
        _velocity = Vector3.Zero;
    }

    internal void MeshChanged()
    {
        if (HasPath)
        {
            Repath();
        }
    }

    private bool Repath()
    {
        var found = NavMesh.CalculatePath(Transform.Position, _destination, _path);
        HasPath = found && _path.Corners.Count > 1;

        // An agent standing just off the mesh (in a wall's margin) first steps onto it.
        _nextCorner = HasPath && Flat(_path.Corners[0] - Transform.Position).LengthSquared() > 1e-4f ? 0 : 1;
        _lastPosition = Transform.Position;
        return found;
    }

    /// <summary>One frame of walking.</summary>
    internal void Step(float dt)
    {
        var t = Transform;
        var position = t.Position;
        if (HasPath && Vector3.DistanceSquared(position, _lastPosition) > 1e-8f)
        {
            Repath();
        }

        if (!HasPath || _isStopped || dt <= 0f)
        {
            if (_isStopped)
            {
                _velocity = Vector3.Zero;
            }

            _lastPosition = position;
            return;
        }

        var remaining = RemainingDistance - _stoppingDistance;
        if (remaining <= 1e-4f)
        {
            Arrive();
            return;
        }

        var target = _speed;
        if (_autoBraking)
        {
            target = MathF.Min(target, MathF.Sqrt(2f * _acceleration * remaining));
        }

        var speed = Mathx.MoveTowards(Flat(_velocity).Length(), target, _acceleration * dt);
        var travel = MathF.Min(speed * dt, remaining);
        var corners = _path.Corners;
        var direction = Vector3.Zero;
        while (travel > 0f && _nextCorner < corners.Count)
        {
            var corner = corners[_nextCorner];
            var toCorner = Flat(corner - position);
            var distance = toCorner.Length();
            if (distance > 1e-6f)
            {
                direction = toCorner / distance;
            }

            if (travel < distance)
            {
                position += direction * travel;
                travel = 0f;
            }
            else
            {
                position = new Vector3(corner.X, position.Y, corner.Z);
                travel -= distance;
                _nextCorner++;
            }
        }

        var mesh = _system?.Mesh;
        var h = mesh?.HeightAt(position.X, position.Z) ?? float.NaN;
        if (!float.IsNaN(h))
        {
            position.Y = h;
        }

        _velocity = direction * speed;
        t.Position = position;
        if (direction != Vector3.Zero && _angularSpeed > 0f)
        {
            t.Rotation = Mathx.RotateTowards(t.Rotation, Mathx.LookRotation(direction, Vector3.UnitY), _angularSpeed * dt);
        }

        _lastPosition = t.Position;
        if (_nextCorner >= corners.Count || RemainingDistance - _stoppingDistance <= 1e-4f)
        {
            Arrive();
        }
    }

    private void Arrive()
    {
        _velocity = Vector3.Zero;
        _nextCorner = _path.Corners.Count;
        HasPath = false;
        _lastPosition = Transform.Position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
