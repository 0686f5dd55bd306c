using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

/// <summary>
/// The Pro's vision. A few times a second it looks for the player: up to <see cref="viewRadius"/> inside
/// a cone of <see cref="viewAngle"/> degrees ahead, up to <see cref="backViewRadius"/> all round, only as
/// far as the first obstacle; a seen player is told, and the vision switches itself off. Every frame it
/// rebuilds the flat cone mesh that shows the player where the Pro looks, by the same rule.
/// </summary>
/// <remarks>
/// The cone's rays all start at the Pro in one plane, so they go through one <see cref="RayFan"/>; the
/// point list and the mesh arrays are made at the start for the most points a cone of this resolution
/// can have (every ray and two edge points between each pair), so drawing the cone allocates nothing.
/// </remarks>
public class FieldOfView : Behaviour
{
    private const float FIRST_CHECK_DELAY = 0.05f;
    private const float CHECK_DELAY = 0.1f;

    // Obstacles are looked for this far above the Pro's origin (its feet): at the floor itself a wall's
    // bottom face is only grazed, and a character that sinks a hair into the floor is seen under it.
    // Distances, angles and the drawn cone stay those of the origin's plane.
    private const float SIGHT_HEIGHT = 0.3f;

    private readonly CallbackList _onPlayerFoundEvent = new();
    private readonly CallbackList _onConeDrawnEvent = new();

    [Editable]
    private PlayerBehaviour _player = null!;

    public float viewRadius;
    public float backViewRadius;
    public float viewAngle;
    public LayerMask obstacleMask;

    [Min(0)]
    public float meshResolution;
    public int edgeResolveIterations;
    public float edgeDstThreshold;
    public MeshRenderer viewMeshDisplay = null!;

    private Mesh viewMesh = null!;

    private readonly RayFan _fan = new();
    // The looks for the player, kept with the routines they ran in last, so that switching the vision
    // back on after a cutscene allocates nothing.
    private readonly DelayedCall _firstChecks = new();
    private readonly DelayedCall _checks = new();
    private Routine? _firstChecksRoutine;
    private Routine? _checksRoutine;
    private Action? _checkTarget;
    private Vector3[] _points = new Vector3[64];
    private int _pointCount;
    private Vector3[] _vertices = new Vector3[65];
    private Vector3[] _normals = Array.Empty<Vector3>();
    private int[] _triangles = new int[192];
    private int _trianglesFilled;

    // The Pro's pose while one cone is drawn: every ray of a frame starts from the same place and yaw.
    private Vector3 _drawOrigin;
    private float _drawYaw;

    /// <summary>Raised once per detection, before the player is told.</summary>
    public event Action onPlayerFoundEvent
    {
        add => _onPlayerFoundEvent.Add(value);
        remove => _onPlayerFoundEvent.Remove(value);
    }

    /// <summary>Raised after every rebuild of the cone mesh, late in the frame, so what follows the cone's shape follows it in the same frame.</summary>
    public event Action onConeDrawnEvent
    {
        add => _onConeDrawnEvent.Add(value);
        remove => _onConeDrawnEvent.Remove(value);
    }

    /// <summary>The player's object, the one the Pro chases.</summary>
    public SceneObject Player => _player.SceneObject;

    /// <summary>Whether the cone's rays go through one ray fan (the default) or are cast one by one; both give the same cone.</summary>
    internal bool CastsThroughFan { get; set; } = true;

    /// <summary>The cone as last drawn: vertex 0 the Pro's origin, the others the ends of the rays and edges, in the Pro's space.</summary>
    internal Mesh ViewMesh => viewMesh;

    /// <summary>The horizontal direction of a yaw in degrees: global, or relative to the Pro's own yaw.</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal)
        {
            angleInDegrees += Transform.EulerAngles.Y;
        }

        var (sin, cos) = MathF.SinCos(angleInDegrees * Mathx.Deg2Rad);
        return new Vector3(sin, 0f, cos);
    }

    /// <summary>The detection itself: the listeners hear first, then the player freezes, and the vision goes off.</summary>
    internal void DetectPlayer()
    {
        _onPlayerFoundEvent.Invoke();
        _player.OnDetection(SceneObject);
        Enabled = false;
    }

    /// <summary>Rebuilds the cone mesh; run late in every frame while the vision is on.</summary>
    internal void DrawFieldOfView()
    {
        var stepCount = (int)MathF.Round(meshResolution * 360f, MidpointRounding.ToEven);
        _pointCount = 0;
        if (stepCount >= 0)
        {
            // A float step, so a count that does not divide 360 still sweeps the whole circle.
            var stepAngle = stepCount == 0 ? 0f : 360f / stepCount;
            var yaw = Transform.EulerAngles.Y;
            _drawOrigin = Transform.Position;
            _drawYaw = yaw;
            if (CastsThroughFan)
            {
                _fan.Begin(_drawOrigin + (Vector3.UnitY * SIGHT_HEIGHT), MathF.Max(viewRadius, backViewRadius), obstacleMask);
            }

            var previous = default(ViewCastInfo);
            for (var i = 0; i <= stepCount; i++)
            {
                var cast = ViewCast((stepAngle * i) + (yaw - 180f));
                if (i > 0 && (previous.hit != cast.hit || (previous.hit && cast.hit && MathF.Abs(previous.dst - cast.dst) > edgeDstThreshold)))
                {
                    var edge = FindEdge(previous, cast);
                    if (!Mathx.Approximately(edge.pointA, Vector3.Zero))
                    {
                        AddPoint(edge.pointA);
                    }

                    if (!Mathx.Approximately(edge.pointB, Vector3.Zero))
                    {
                        AddPoint(edge.pointB);
                    }
                }

                AddPoint(cast.point);
                previous = cast;
            }
        }

        var vertexCount = _pointCount + 1;
        var triangleCount = Math.Max(0, _pointCount - 1);
        Grow(ref _vertices, vertexCount);
        Grow(ref _triangles, triangleCount * 3);
        if (_normals.Length < vertexCount)
        {
            _normals = new Vector3[_vertices.Length];
            Array.Fill(_normals, Vector3.UnitY);
        }

        _vertices[0] = Vector3.Zero;
        var toLocal = Transform.WorldToLocal;
        for (var k = 0; k < _pointCount; k++)
        {
            _vertices[k + 1] = Vector3.Transform(_points[k], toLocal);
        }

        // The fan's indices never change, so only those beyond the largest cone so far are written.
        for (var k = _trianglesFilled; k < triangleCount; k++)
        {
            _triangles[k * 3] = 0;
            _triangles[(k * 3) + 1] = k + 1;
            _triangles[(k * 3) + 2] = k + 2;
        }

        _trianglesFilled = Math.Max(_trianglesFilled, triangleCount);

        viewMesh.Clear();
        viewMesh.SetVertices(_vertices, vertexCount);
        viewMesh.SetTriangles(_triangles, triangleCount * 3);

        // Recalculated, the normals of a flat fan turned clockwise seen from above all point up; they are
        // set so, without summing the cross products of every triangle each frame.
        viewMesh.SetNormals(_normals.AsSpan(0, vertexCount));
        _onConeDrawnEvent.Invoke();
    }

    protected override void OnEnable()
    {
        viewMeshDisplay.SceneObject.SetActive(true);
        _checksRoutine = StartRoutine(_checks.Set(_checkTarget ??= CheckTarget, CHECK_DELAY, repeat: true), _checksRoutine);
    }

    protected override void OnStart()
    {
        if (meshResolution < 0f)
        {
            Tiptoe.Engine.Services.Log.Error($"{this}: meshResolution {meshResolution} is negative; the cone is not drawn");
        }

        viewMesh = new Mesh("View Mesh");
        viewMeshDisplay.mesh = viewMesh;
        ReserveForCone();
        _firstChecksRoutine = StartRoutine(_firstChecks.Set(_checkTarget ??= CheckTarget, FIRST_CHECK_DELAY, repeat: true), _firstChecksRoutine);
    }

    protected override void OnLateUpdate() => DrawFieldOfView();

    protected override void OnDisable()
    {
        viewMeshDisplay.SceneObject.SetActive(false);
        StopAllRoutines();
    }

    private void CheckTarget()
    {
        var origin = Transform.Position;
        var offset = _player.Transform.Position - origin;
        var distance = offset.Length();
        var direction = distance > 0.00001f ? offset / distance : Vector3.Zero;
        var angle = Mathx.Angle(Transform.Forward, direction);
        var radius = angle < viewAngle * 0.5f ? viewRadius : backViewRadius;
        if (distance < radius && !_player.IsHidden)
        {
            if (Tiptoe.Engine.Physics.Physics.Raycast(origin + (Vector3.UnitY * SIGHT_HEIGHT), direction, distance, obstacleMask))
            {
                return;
            }

            DetectPlayer();
        }
    }

    /// <summary>One ray of the cone being drawn, from the pose <see cref="DrawFieldOfView"/> took.</summary>
    private ViewCastInfo ViewCast(float globalAngle)
    {
        var dir = DirFromAngle(globalAngle, true);
        var range = globalAngle < _drawYaw + (viewAngle * -0.5f) || globalAngle > _drawYaw + (viewAngle * 0.5f) ? backViewRadius : viewRadius;
        var origin = _drawOrigin;
        var hit = CastsThroughFan
            ? _fan.Cast(dir, range, out var info)
            : Tiptoe.Engine.Physics.Physics.Raycast(origin + (Vector3.UnitY * SIGHT_HEIGHT), dir, range, obstacleMask, out info);
        return hit
            ? new ViewCastInfo(true, origin + (dir * info.Distance), info.Distance, globalAngle)
            : new ViewCastInfo(false, origin + (dir * range), range, globalAngle);
    }

    private EdgeInfo FindEdge(ViewCastInfo minViewCast, ViewCastInfo maxViewCast)
    {
        var minAngle = minViewCast.angle;
        var maxAngle = maxViewCast.angle;
        var minPoint = Vector3.Zero;
        var maxPoint = Vector3.Zero;
        for (var i = 0; i < edgeResolveIterations; i++)
        {
            var angle = (maxAngle + minAngle) * 0.5f;
            var cast = ViewCast(angle);
            var sameSide = cast.hit == minViewCast.hit && MathF.Abs(minViewCast.dst - cast.dst) <= edgeDstThreshold;
            if (sameSide)
            {
                minAngle = angle;
                minPoint = cast.point;
            }
            else
            {
                maxAngle = angle;
                maxPoint = cast.point;
            }
        }

        return new EdgeInfo(minPoint, maxPoint);
    }

    /// <summary>Sizes the arrays for the largest cone of the resolution: one point per ray and up to two per edge between rays.</summary>
    private void ReserveForCone()
    {
        var stepCount = (int)MathF.Round(meshResolution * 360f, MidpointRounding.ToEven);
        if (stepCount < 0)
        {
            return;
        }

        var points = (3 * stepCount) + 1;
        Grow(ref _points, points);
        Grow(ref _vertices, points + 1);
        Grow(ref _triangles, 3 * Math.Max(0, points - 1));
        if (_normals.Length < _vertices.Length)
        {
            _normals = new Vector3[_vertices.Length];
            Array.Fill(_normals, Vector3.UnitY);
        }

        viewMesh.Reserve(_vertices.Length, _triangles.Length);
    }

    private void AddPoint(Vector3 point)
    {
        Grow(ref _points, _pointCount + 1);
        _points[_pointCount++] = point;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    /// <summary>One view ray: whether it met an obstacle, where it ended, how long it was and its world yaw.</summary>
    public struct ViewCastInfo
    {
        public bool hit;
        public Vector3 point;
        public float dst;
        public float angle;

        public ViewCastInfo(bool hit, Vector3 point, float dst, float angle)
        {
            this.hit = hit;
            this.point = point;
            this.dst = dst;
            this.angle = angle;
        }
    }

    /// <summary>The two samples a bisection last found on either side of an edge; the zero vector where none was found.</summary>
    public struct EdgeInfo
    {
        public Vector3 pointA;
        public Vector3 pointB;

        public EdgeInfo(Vector3 pointA, Vector3 pointB)
        {
            this.pointA = pointA;
            this.pointB = pointB;
        }
    }
}
