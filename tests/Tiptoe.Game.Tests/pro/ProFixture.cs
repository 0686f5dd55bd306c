using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Sequences;

namespace Tiptoe.Game.Tests.Pro;

/// <summary>
/// A small world for the Pro: the Pro with its agent, trigger, route and vision; a player it can see and
/// catch; targets and pranks to walk into. The Pro is moved by hand unless the floor is baked for its agent.
/// </summary>
internal sealed class ProFixture
{
    public const int ObstacleLayer = 13;
    public const int OtherLayer = 11;
    public const int WalkableLayer = 12;

    private readonly TestWorld _w;
    private NavMeshSurface? _surface;

    public ProFixture(TestWorld w) => _w = w;

    public ProBehaviour Pro { get; private set; } = null!;

    /// <summary>The Pro's object, also when it was built with its vision only.</summary>
    public SceneObject ProObject => View.SceneObject;

    public FieldOfView View { get; private set; } = null!;

    public PlayerBehaviour Player { get; private set; } = null!;

    public Animator Animator => Pro.AnimationController;

    public string StateName => Animator.GetCurrentStateInfo().Name;

    /// <summary>What the player and the Pro's vision reported, in order.</summary>
    public List<string> Heard { get; } = new();

    /// <summary>A walkable floor of 20 × 20, baked for the agent when the Pro is built; whatever stands on it then is an obstacle to walk round.</summary>
    public void Floor()
    {
        var floor = new SceneObject("Floor") { Layer = WalkableLayer };
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        _w.Scene.AddRoot(floor);
        var nav = new SceneObject("Navigation");
        var surface = nav.AddComponent<NavMeshSurface>();
        surface.WalkableLayers = LayerMask.FromLayers(WalkableLayer);
        _w.Scene.AddRoot(nav);
        _surface = surface;
    }

    /// <summary>
    /// A route target: a trigger box with its animation id and time, a destination and a pose inside it.
    /// <paramref name="fields"/> adds content fields of the interaction object (<c>"_secondObject": "/B"</c>),
    /// <paramref name="components"/> more components of the target's object.
    /// </summary>
    public InteractionObject Target(string name, Vector3 centre, float time, string animationId = "", Vector3? size = null, string fields = "", string components = "")
    {
        _w.AddAsset("test/target-door", new AnimatorController { parameters = { new AnimatorParameter { name = "Interact", type = AnimatorParameterType.Bool } }, states = { new AnimatorState { name = "Shut" } } });
        var box = size ?? new Vector3(1f, 2f, 1f);
        return _w.Build($$"""
            { "name": "{{name}}", "position": {{Fragment.Vector(centre)}}, "components": [
                { "type": "BoxCollider", "size": {{Fragment.Vector(box)}}, "center": [0, 1, 0], "isTrigger": true },
                { "type": "InteractionObject", "_animationId": "{{(animationId.Length > 0 ? animationId : name + "Anim")}}", "_interactionTime": {{time}},
                  "_positionTransform": "./Pose", "_animationController": "."{{(fields.Length > 0 ? ", " + fields : string.Empty)}} },{{(components.Length > 0 ? " " + components + "," : string.Empty)}}
                { "type": "Animator", "controller": "test/target-door" } ],
              "children": [ { "name": "Pose", "position": [0.2, 0, 0.1], "rotation": [0, 30, 0] } ] }
            """).GetComponent<InteractionObject>();
    }

    /// <summary>A static box obstacle on <paramref name="layer"/>.</summary>
    public BoxCollider Obstacle(Vector3 centre, Vector3 size, int layer = ObstacleLayer, Quaternion? rotation = null)
    {
        var o = new SceneObject("Obstacle") { Layer = layer };
        o.Transform.LocalPosition = centre;
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        _w.Scene.AddRoot(o);
        return box;
    }

    /// <summary>
    /// The Pro at <paramref name="at"/> facing +z, with its route, and the player at <paramref name="playerAt"/>
    /// (far off by default). Starts both with one frame. Without <paramref name="behaviour"/> the Pro's
    /// object has its vision but no controller, so a detection starts no chase.
    /// </summary>
    public void Build(Vector3 at, InteractionObject[] route, Vector3? playerAt = null, float viewRadius = 5f, float backViewRadius = 2f, float viewAngle = 90f, float meshResolution = 1f, bool behaviour = true)
    {
        _surface?.Bake();
        BuildPlayer(playerAt ?? new Vector3(40f, 0f, 40f));
        var states = new List<AnimatorState> { new() { name = "Idle" }, new() { name = "Running" }, new() { name = "Strangling" } };
        foreach (var target in route.Distinct())
        {
            states.Add(new AnimatorState { name = target.AnimationID });
            if (target.SecondObject != null)
            {
                states.Add(new AnimatorState { name = target.SecondObject.AnimationID });
            }
        }

        _w.AddAsset("test/pro", new AnimatorController
        {
            parameters = { new AnimatorParameter { name = "IsMoving", type = AnimatorParameterType.Bool }, new AnimatorParameter { name = "Strangling", type = AnimatorParameterType.Bool } },
            states = states,
            defaultState = "Idle",
        });
        var targets = Fragment.Paths(route);
        var controller = behaviour ? """, { "type": "ProBehaviour" }""" : string.Empty;
        var o = _w.Build($$"""
            { "name": "Pro", "layer": "Pro", "position": {{Fragment.Vector(at)}}, "components": [
                { "type": "Rigidbody", "isKinematic": true, "useGravity": false },
                { "type": "CapsuleCollider", "isTrigger": true, "radius": 0.3, "height": 1.8, "center": [0, 0.9, 0] },
                { "type": "NavigationAgent" },
                { "type": "Animator", "controller": "test/pro" },
                { "type": "LevelScenario", "_interactionTargets": [{{targets}}] },
                { "type": "FieldOfView", "_player": "/Player", "viewRadius": {{viewRadius}}, "backViewRadius": {{backViewRadius}}, "viewAngle": {{viewAngle}},
                  "obstacleMask": ["Obstacle"], "meshResolution": {{meshResolution}}, "edgeResolveIterations": 4, "edgeDstThreshold": 0.5,
                  "viewMeshDisplay": "./ViewCone" }{{controller}} ],
              "children": [ { "name": "ViewCone", "components": [ { "type": "MeshRenderer", "shape": "Custom" } ] } ] }
            """);
        View = o.GetComponent<FieldOfView>();
        if (behaviour)
        {
            Pro = o.GetComponent<ProBehaviour>();
        }

        View.onPlayerFoundEvent += () => Heard.Add("found");
        _w.Frames(1);
    }

    /// <summary>Moves the Pro by hand (its agent has no mesh to walk on) and lets the physics see it.</summary>
    public void MovePro(Vector3 to, int steps = 2)
    {
        Pro.Transform.Position = to;
        Steps(steps);
    }

    /// <summary>Moves the player and lets the physics see it.</summary>
    public void MovePlayer(Vector3 to, int steps = 2)
    {
        Player.Transform.Position = to;
        Steps(steps);
    }

    /// <summary>Frames of one physics step each.</summary>
    public void Steps(int count) => _w.Frames(count, 0.02f);

    public InteractionObject CurrentTarget => Pro.CurrentTarget;

    public State CurrentState => Pro.CurrentState;

    /// <summary>A prank set on <paramref name="on"/>: an inactive trigger box whose cutscene lasts <paramref name="seconds"/>.</summary>
    public Prank Prank(string name, Vector3 centre, float seconds, params InteractionObject[] on)
    {
        var objects = Fragment.Paths(on);
        var o = _w.Build($$"""
            { "name": "{{name}}", "active": false, "position": {{Fragment.Vector(centre)}}, "components": [
                { "type": "BoxCollider", "size": [1, 2, 1], "center": [0, 1, 0], "isTrigger": true },
                { "type": "SequenceDirector" },
                { "type": "Prank", "_cutsceneDirector": ".", "_interactionObjects": [{{objects}}] } ] }
            """);
        o.GetComponent<SequenceDirector>().sequence = new SequenceAsset { duration = seconds };
        return o.GetComponent<Prank>();
    }

    private void BuildPlayer(Vector3 at)
    {
        var audio = new SceneObject("Audio");
        var manager = audio.AddComponent<AudioManager>();
        manager.clips = new Clips();
        manager._settings = new AudioManagerSettings();
        _w.Scene.AddRoot(audio);
        _w.AddAsset("test/player", new AnimatorController
        {
            parameters =
            {
                new AnimatorParameter { name = "Fear", type = AnimatorParameterType.Trigger },
                new AnimatorParameter { name = "Suffocating", type = AnimatorParameterType.Bool },
                new AnimatorParameter { name = "Idle", type = AnimatorParameterType.Bool },
                new AnimatorParameter { name = "IsMoving", type = AnimatorParameterType.Bool },
                new AnimatorParameter { name = "Speed", type = AnimatorParameterType.Float },
            },
            states = { new AnimatorState { name = "Locomotion" } },
        });
        _w.Build("""{ "name": "TakeButton", "components": [ { "type": "TakeButton" } ] }""");
        Player = _w.Build($$"""
            { "name": "Player", "layer": "Player", "position": {{Fragment.Vector(at)}}, "components": [
                { "type": "Rigidbody", "isKinematic": true, "useGravity": false },
                { "type": "CapsuleCollider", "radius": 0.25, "height": 1.6, "center": [0, 0.8, 0] },
                { "type": "SphereCollider", "enabled": false, "isTrigger": true, "radius": 0.5 },
                { "type": "Animator", "controller": "test/player" },
                { "type": "BodyMesh" },
                { "type": "PlayerMovement" },
                { "type": "PlayerBehaviour", "_takeButton": "/TakeButton" } ] }
            """).GetComponent<PlayerBehaviour>();
        Player.onDetection.Add(() => Heard.Add("player detected"));
        Player.onGameOverEvent.Add(() => Heard.Add("player caught"));
    }
}
