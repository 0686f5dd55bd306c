/*
 * Checks the camera's projection in both directions and the choice of Camera.Main. The constructor
 * sets the static Screen to 1000 × 500, which fixes the aspect ratio at 2 for the expected pixels.
 * WorldToScreenPoint is first tested against values worked out by hand, and then serves as the
 * reference for the view and projection matrices and for ScreenPointToRay. The Main tests switch
 * marks, priorities and active states one at a time and read the property after each change.
 */
using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Rendering;

/// <summary>
/// xUnit makes a new instance for each test case, so each one gets its own world, disposed of
/// afterwards, and no camera is carried over between tests.
/// </summary>
public sealed class CameraTests : IDisposable
{
    private readonly TestWorld _world = new();

    public CameraTests() => Screen.SetSize(1000, 500);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The near and far clip distances are fixed here because the matrix and ray tests measure
    /// against them.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 90f)
    {
        var camera = SceneObject.Create("Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        camera.fieldOfView = fov;
        camera.nearClip = 0.5f;
        camera.farClip = 100f;
        return camera;
    }

    /// <summary>
    /// With a vertical view of 90 degrees, the view at depth 10 reaches 10 up and 20 sideways. So a
    /// point 10 left and 5 down lands at 500 - 250 = 250 and 250 - 125 = 125. Yaw 90 looks along +x
    /// with -z to the right, and pitch 90 looks straight down. The last point lies behind the
    /// camera and keeps a negative depth.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Points => new()
    {
        // camera euler, world point -> pixel x, y (up from the bottom), depth; camera at (0, 1, -10), 90 degrees, 1000x500
        { Vector3.Zero, new(0, 1, 0), new(500, 250, 10) },
        { Vector3.Zero, new(0, 11, 0), new(500, 500, 10) },
        { Vector3.Zero, new(20, 1, 0), new(1000, 250, 10) },
        { Vector3.Zero, new(-10, -4, 0), new(250, 125, 10) },
        { new(0, 90, 0), new(10, 1, -10), new(500, 250, 10) },
        { new(0, 90, 0), new(10, 1, -20), new(750, 250, 10) },
        { new(90, 0, 0), new(0, -9, -5), new(500, 375, 10) },
        { Vector3.Zero, new(0, 1, -15), new(500, 250, -5) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenPoint_GivesPixelsUpFromTheBottom_AndDepthAlongTheView(Vector3 euler, Vector3 world, Vector3 expected)
    {
        var camera = MakeCamera(new Vector3(0, 1, -10), euler);

        var p = camera.WorldToScreenPoint(world);

        Assert.Equal(expected.X, p.X, 2);
        Assert.Equal(expected.Y, p.Y, 2);
        Assert.Equal(expected.Z, p.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(20f, -35f, 0f)]
    [InlineData(-10f, 120f, 5f)]
    public void ViewAndProjectionMatrices_AgreeWithWorldToScreenPoint(float pitch, float yaw, float roll)
    {
        var camera = MakeCamera(new Vector3(3, 2, -4), new Vector3(pitch, yaw, roll), fov: 50f);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        var forward = camera.Transform.Forward;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        // One near and one far point, on opposite sides of the view axis, so a swapped sign or
        // axis shows up.
        var probes = new[]
        {
            camera.Transform.Position + (forward * 7) + (right * 1.5f) - (up * 0.7f),
            camera.Transform.Position + (forward * 30) - (right * 6f) + (up * 4f),
        };

        foreach (var world in probes)
        {
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            // Dividing by w gives coordinates from -1 to 1 for points in view; the asserts below
            // map them to pixels, so -1 becomes 0 and 1 the full width or height.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var expected = camera.WorldToScreenPoint(world);

            Assert.Equal(expected.X, (ndc.X + 1f) * 0.5f * Screen.Width, 1);
            Assert.Equal(expected.Y, (ndc.Y + 1f) * 0.5f * Screen.Height, 1);
            Assert.InRange(ndc.Z, -1f, 1f);
        }

        // Depth runs from -1 on the near plane to 1 on the far plane.
        Assert.Equal(-1f, Depth(camera.Transform.Position + (forward * camera.nearClip)), 3);
        Assert.Equal(1f, Depth(camera.Transform.Position + (forward * camera.farClip)), 3);

        float Depth(Vector3 world)
        {
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            return clip.Z / clip.W;
        }
    }

    [Fact]
    public void ScreenPointToRay_PassesThroughThePointThatProjectsThere()
    {
        var camera = MakeCamera(new Vector3(1, 5, -3), new Vector3(30, 45, 0), fov: 60f);
        var world = new Vector3(4, 0.5f, 6);

        var pixel = camera.WorldToScreenPoint(world);
        // Depth is dropped here: a pixel stands for a whole line of points, so the test checks
        // direction and not distance.
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        var toPoint = Vector3.Normalize(world - origin);

        Assert.Equal(1f, direction.Length(), 4);
        Assert.True(Vector3.Dot(direction, toPoint) > 0.99999f);
        // The ray starts on the near plane, not at the camera, so its origin lies nearClip ahead
        // when measured along the view direction.
        Assert.Equal(camera.nearClip, Vector3.Dot(origin - camera.Transform.Position, camera.Transform.Forward), 3);
    }

    [Fact]
    public void Main_PrefersTheMarkedCamera_ThenTheFirstEnabled_AndIsNullWithoutOne()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var marked = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.Main);

        marked.isMain = true;
        Assert.Same(marked, Camera.Main);

        // An inactive object takes its camera out of the choice even though the mark is still set.
        marked.SceneObject.SetActive(false);
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Main_IsTheMarkedCameraOfHighestPriority_AndHandsBackWhenItGoes()
    {
        var level = MakeCamera(Vector3.Zero, Vector3.Zero);
        level.isMain = true;
        var cutscene = MakeCamera(Vector3.Zero, Vector3.Zero);
        cutscene.isMain = true;
        // Both are marked with equal priority, so the one made first wins.
        Assert.Same(level, Camera.Main);

        cutscene.priority = 10;
        Assert.Same(cutscene, Camera.Main);

        var unmarked = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The mark counts before the priority: an unmarked camera at 100 does not displace a
        // marked one at 10.
        unmarked.priority = 100;
        Assert.Same(cutscene, Camera.Main);

        cutscene.SceneObject.SetActive(false);
        Assert.Same(level, Camera.Main);
    }
}
