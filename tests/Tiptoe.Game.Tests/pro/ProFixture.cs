using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Sequences;
using Tiptoe.Game.Tests.House;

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

    /// <summary>A route target: a trigger box with its animation id and time, a destination and a pose inside it.</summary>
    public InteractionObject Target(string name, Vector3 centre, float time, string animationId = "", Vector3? size = null)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(1f, 2f, 1f);
        box.Center = new Vector3(0f, 1f, 0f);
        box.IsTrigger = true;
        var interaction = o.AddComponent<InteractionObject>();
        var door = o.AddComponent<Animator>();
        door.controller = new AnimatorController { parameters = { new AnimatorParameter { name = "Interact", type = AnimatorParameterType.Bool } }, states = { new AnimatorState { name = "Shut" } } };
        var pose = new SceneObject("Pose");
        pose.SetParent(o);
        pose.Transform.LocalPosition = new Vector3(0.2f, 0f, 0.1f);
        pose.Transform.LocalRotation = Mathx.Euler(new Vector3(0f, 30f, 0f));
        HouseFixture.Set(interaction, "_animationId", animationId.Length > 0 ? animationId : name + "Anim");
        HouseFixture.Set(interaction, "_interactionTime", time);
        HouseFixture.Set(interaction, "_positionTransform", pose.Transform);
        HouseFixture.Set(interaction, "_animationController", door);
        _w.Scene.AddRoot(o);
        return interaction;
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
        var o = new SceneObject("Pro") { Layer = 10 };
        o.Transform.LocalPosition = at;
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = o.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.3f;
        trigger.Height = 1.8f;
        trigger.Center = new Vector3(0f, 0.9f, 0f);
        o.AddComponent<NavigationAgent>();
        var states = new List<AnimatorState> { new() { name = "Idle" }, new() { name = "Running" }, new() { name = "Strangling" } };
        foreach (var target in route.Distinct())
        {
            states.Add(new AnimatorState { name = target.AnimationID });
            if (target.SecondObject != null)
            {
                states.Add(new AnimatorState { name = target.SecondObject.AnimationID });
            }
        }

        o.AddComponent<Animator>().controller = new AnimatorController
        {
            parameters = { new AnimatorParameter { name = "IsMoving", type = AnimatorParameterType.Bool }, new AnimatorParameter { name = "Strangling", type = AnimatorParameterType.Bool } },
            states = states,
            defaultState = "Idle",
        };
        var scenario = o.AddComponent<LevelScenario>();
        HouseFixture.Set(scenario, "_interactionTargets", route);
        var cone = new SceneObject("ViewCone");
        cone.SetParent(o);
        var display = cone.AddComponent<MeshRenderer>();
        display.shape = MeshShape.Custom;
        View = o.AddComponent<FieldOfView>();
        HouseFixture.Set(View, "_player", Player);
        View.viewRadius = viewRadius;
        View.backViewRadius = backViewRadius;
        View.viewAngle = viewAngle;
        View.obstacleMask = LayerMask.FromLayers(ObstacleLayer);
        View.meshResolution = meshResolution;
        View.edgeResolveIterations = 4;
        View.edgeDstThreshold = 0.5f;
        View.viewMeshDisplay = display;
        if (behaviour)
        {
            Pro = o.AddComponent<ProBehaviour>();
        }

        _w.Scene.AddRoot(o);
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

    public InteractionObject CurrentTarget => (InteractionObject)typeof(ProBehaviour).GetProperty("InteractionObject", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(Pro)!;

    public State CurrentState => HouseFixture.Get<StateMachine>(Pro, "_stateMachine").CurrentState;

    /// <summary>A prank set on <paramref name="on"/>: an inactive trigger box whose cutscene lasts <paramref name="seconds"/>.</summary>
    public Prank Prank(string name, Vector3 centre, float seconds, params InteractionObject[] on)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = centre;
        o.SetActive(false);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 1f);
        box.Center = new Vector3(0f, 1f, 0f);
        box.IsTrigger = true;
        var director = o.AddComponent<SequenceDirector>();
        director.sequence = new SequenceAsset { duration = seconds };
        var prank = o.AddComponent<Prank>();
        HouseFixture.Set(prank, "_cutsceneDirector", director);
        HouseFixture.Set(prank, "_interactionObjects", on);
        _w.Scene.AddRoot(o);
        return prank;
    }

    private void BuildPlayer(Vector3 at)
    {
        var audio = new SceneObject("Audio");
        var manager = audio.AddComponent<AudioManager>();
        manager.clips = new Clips();
        manager._settings = new AudioManagerSettings();
        _w.Scene.AddRoot(audio);
        var o = new SceneObject("Player") { Layer = 9 };
        o.Transform.LocalPosition = at;
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.5f;
        sphere.Enabled = false;
        o.AddComponent<Animator>().controller = new AnimatorController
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
        };
        o.AddComponent<BodyMesh>();
        o.AddComponent<PlayerMovement>();
        Player = o.AddComponent<PlayerBehaviour>();
        var take = new SceneObject("TakeButton");
        HouseFixture.Set(Player, "_takeButton", take.AddComponent<TakeButton>());
        _w.Scene.AddRoot(take);
        _w.Scene.AddRoot(o);
        Player.onDetection.Add(() => Heard.Add("player detected"));
        Player.onGameOverEvent.Add(() => Heard.Add("player caught"));
    }
}
