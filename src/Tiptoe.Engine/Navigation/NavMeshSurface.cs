using Tiptoe.Engine.Content;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Navigation;

/// <summary>
/// Marks a scene as walkable and holds the bake settings: when the scene is activated, the navigation
/// mesh is baked from the static colliders (those without a <see cref="Rigidbody"/>) that are not
/// triggers and lie on the layers of <c>layers</c>.
/// </summary>
/// <remarks>
/// The bake looks down on the house from <c>agentHeight</c> above the surface object's height. Where
/// it first meets a collider on a layer of <c>walkableLayers</c>, with room for the agent's height
/// above it, is floor; anything else met first (a wall, a cupboard, a collider on another layer)
/// is an obstacle, and so are ledges higher than <c>stepHeight</c>. Floor closer than
/// <c>agentRadius</c> to an obstacle or an edge is left out, so paths keep the agent clear of walls.
/// Bodies (the player, the Pro, door leaves, balls) never count. Content fields: <c>agentRadius</c>,
/// <c>agentHeight</c>, <c>stepHeight</c>, <c>cellSize</c>, <c>layers</c>, <c>walkableLayers</c>.
/// One surface per scene.
/// </remarks>
public sealed class NavMeshSurface : Behaviour
{
    [Editable("agentRadius")]
    private float _agentRadius = 0.35f;

    [Editable("agentHeight")]
    private float _agentHeight = 1.8f;

    [Editable("stepHeight")]
    private float _stepHeight = 0.3f;

    [Editable("cellSize")]
    private float _cellSize = 0.1f;

    [Editable("layers")]
    private LayerMask _layers = LayerMask.Everything;

    [Editable("walkableLayers")]
    private LayerMask _walkableLayers = LayerMask.Everything;

    public float AgentRadius
    {
        get => _agentRadius;
        set => _agentRadius = value;
    }

    public float AgentHeight
    {
        get => _agentHeight;
        set => _agentHeight = value;
    }

    public float StepHeight
    {
        get => _stepHeight;
        set => _stepHeight = value;
    }

    public float CellSize
    {
        get => _cellSize;
        set => _cellSize = value;
    }

    public LayerMask Layers
    {
        get => _layers;
        set => _layers = value;
    }

    public LayerMask WalkableLayers
    {
        get => _walkableLayers;
        set => _walkableLayers = value;
    }

    /// <summary>Bakes the navigation mesh now from the colliders in the world (scene activation does it by itself).</summary>
    public void Bake() => GameLoop.Current!.GetSystem<NavigationSystem>().Bake(this);

    protected override void OnEnable()
    {
        // The systems must exist before the scene's activation is announced, or the bake would be missed.
        var loop = GameLoop.Current;
        loop?.GetSystem<PhysicsWorld>();
        loop?.GetSystem<NavigationSystem>();
    }
}
