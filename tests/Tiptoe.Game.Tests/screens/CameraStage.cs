using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.Screens;

/// <summary>
/// The camera rig on a floor with the real player: the camera stands 8 up and 7 back, the catch is seen
/// from (4, 3, 4), the overview is (0, 20, -4) looking down at 75 degrees, the glide takes 1 s. The
/// optional wall stands on the line from above the player to that viewpoint. A stage for the catch seen
/// from one side has the player caught by a Pro in front of it and the viewpoint beside the two, with
/// walls of its own.
/// </summary>
internal sealed class CameraStage : IDisposable
{
    public static readonly Vector3 Offset = new(0f, 8f, -7f);
    public static readonly Vector3 CatchPoint = new(4f, 3f, 4f);
    public static readonly Vector3 High = new(0f, 20f, -4f);
    public static readonly Vector3 HighRotation = new(75f, 0f, 0f);
    public const float MoveDuration = 1f;

    public CameraStage(bool obstacle = false, int width = 1280, int height = 720, string sideScene = "")
    {
        World = new TestWorld();
        Screen.SetSize(width, height);
        var objects = World.BuildAll($$"""
            [
              { "name": "Floor", "layer": "Walkable", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [40, 1, 40] } ] },
              { "name": "Wall", "layer": "Obstacle", "active": {{(obstacle ? "true" : "false")}}, "position": [2, 2, 2], "components": [ { "type": "BoxCollider", "size": [1, 4, 1] } ] },
              {{sideScene}}
              { "prefab": "prefabs/ui/take-button", "name": "TakeButton" },
              { "prefab": "prefabs/ui/prank-screen", "name": "PrankScreen" },
              {
                "prefab": "prefabs/player", "name": "Player",
                "set": {
                  ":PlayerBehaviour": { "_takeButton": "/TakeButton:TakeButton" },
                  ":PrankPlaceViewModel": { "_view": "/PrankScreen:PrankPlaceView" }
                }
              },
              { "name": "CatchView", "position": [4, 3, 4], "rotation": [20, -135, 0] },
              {
                "prefab": "prefabs/camera-rig", "name": "CameraRig", "position": [0, 8, -7], "rotation": [45, 0, 0],
                "set": {
                  ":CameraFollow": {
                    "_player": "/Player:PlayerBehaviour", "_gameOverPosition": "/CatchView",
                    "_highPosition": [0, 20, -4], "_highRotation": [75, 0, 0], "_moveDuration": 1,
                    "_landscapeFOV": 40, "_portraitFOV": 62
                  }
                }
              }
            ]
            """);
        Player = objects.Single(o => o.Name == "Player").GetComponent<PlayerBehaviour>();
        Rig = objects.Single(o => o.Name == "CameraRig");
        Follow = Rig.GetComponent<CameraFollow>();
        Camera = Rig.GetComponent<Camera>();
        CatchView = objects.Single(o => o.Name == "CatchView").Transform;
        _pro = objects.SingleOrDefault(o => o.Name == "Turned")?.Find("Pro");
        StartRotation = Rig.Transform.Rotation;
        World.Steps(2);
    }

    private readonly SceneObject? _pro;

    public TestWorld World { get; }

    public PlayerBehaviour Player { get; }

    public SceneObject Rig { get; }

    public CameraFollow Follow { get; }

    public Camera Camera { get; }

    public Transform CatchView { get; }

    public Quaternion StartRotation { get; }

    public Vector3 Position => Rig.Transform.Position;

    public Quaternion Rotation => Rig.Transform.Rotation;

    /// <summary>Where the camera stands while it follows.</summary>
    public Vector3 Following => Player.Transform.Position + Offset;

    /// <summary>Puts the player somewhere else on the floor.</summary>
    public void MovePlayer(Vector3 to)
    {
        Player.Transform.Position = to;
        World.Steps(1);
    }

    /// <summary>Glides to the overview and waits there.</summary>
    public void RestInTheOverview()
    {
        Follow.ToggleView(false);
        World.Advance(MoveDuration + 0.1f);
    }

    /// <summary>The Pro has caught the player (it looks at the Pro, here the viewpoint).</summary>
    public void Catch() => Player.Suffocating(CatchView.SceneObject);

    /// <summary>
    /// The player at the origin caught by a Pro 0.9 in front of it, the catch seen from (3, 1.8, 0.45)
    /// looking across the two (towards -x); all of it, <paramref name="walls"/> (scene objects) too,
    /// turned <paramref name="turn"/> degrees about the vertical.
    /// </summary>
    public static CameraStage SideOn(string walls, float turn = 0f)
    {
        var s = new CameraStage(sideScene: $$"""
            { "name": "Turned", "rotation": [0, {{turn.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 0], "children": [ { "name": "Pro", "position": [0, 0, 0.9] }, {{walls}} ] },
            """);
        s.Turn = Mathx.Euler(0f, turn, 0f);
        s.CatchView.Position = s.Turned(SideView);
        s.CatchView.Rotation = s.Turn * Mathx.Euler(SideViewRotation);
        return s;
    }

    public static readonly Vector3 SideView = new(3f, 1.8f, 0.45f);
    public static readonly Vector3 SideViewRotation = new(15f, -90f, 0f);

    /// <summary>The side-on stage's turn.</summary>
    public Quaternion Turn { get; private set; } = Quaternion.Identity;

    /// <summary>A point of the side-on stage, as laid out before its turn.</summary>
    public Vector3 Turned(Vector3 point) => Vector3.Transform(point, Turn);

    /// <summary>The side-on stage's Pro catches the player.</summary>
    public void CatchFromTheSide() => Player.Suffocating(_pro!);

    public void Detect() => Messenger.Broadcast(GameEvents.gameOver);

    public void Win() => Messenger.Broadcast(GameEvents.win);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(Mathx.AngleBetween(expected, actual) <= degrees, $"{Mathx.AngleBetween(expected, actual)} degrees apart");

    public void Dispose() => World.Dispose();
}
