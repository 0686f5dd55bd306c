using Tiptoe.Engine.Collections;
using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Navigation;

/// <summary>
/// The navigation of one game loop: bakes the mesh when a scene with a <see cref="NavMeshSurface"/>
/// is activated and moves every <see cref="NavigationAgent"/> once a frame, after the updates.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private static readonly Color MeshColor = new(0.2f, 0.8f, 0.9f, 1f);
    private static readonly Color PathColor = new(1f, 0.3f, 0.8f, 1f);
    private readonly RemovableList<NavigationAgent> _agents = new();
    private readonly Action<Vector3, Vector3> _meshLine;

    public NavigationSystem()
    {
        _meshLine = static (a, b) => DebugDraw.Line(a, b, MeshColor);
        DebugDraw.Collect.Add(CollectDebugLines);
    }

    internal NavMeshData? Mesh { get; private set; }

    /// <summary>The rectangles of the baked mesh (0 when none), for tools and tests.</summary>
    public int MeshRectCount => Mesh?.RectCount ?? 0;

    public override void SceneActivated(Scene scene)
    {
        foreach (var surface in scene.FindAll<NavMeshSurface>())
        {
            if (surface.IsActiveAndEnabled)
            {
                Bake(surface);
                return;
            }
        }

        // The mesh of the scene before is gone with it.
        Mesh = null;
        foreach (var agent in _agents)
        {
            agent.MeshChanged();
        }
    }

    /// <summary>Bakes the mesh from the static colliders of the world with the surface's settings.</summary>
    public void Bake(NavMeshSurface surface)
    {
        var world = GameLoop.Current!.GetSystem<PhysicsWorld>();
        Mesh = NavMeshData.Bake(surface, world);
        if (Mesh == null)
        {
            Log.Warning($"No navigation mesh for {surface.SceneObject.Path}: there are no static colliders on its layers");
        }
        else
        {
            Log.Info($"Navigation mesh baked: {Mesh.Width} x {Mesh.Depth} cells, {Mesh.WalkableCellCount} walkable, {Mesh.RectCount} rectangles");
            foreach (var agent in _agents)
            {
                agent.MeshChanged();
            }
        }
    }

    public override void Update()
    {
        var dt = Time.FrameDeltaTime;
        for (var i = 0; i < _agents.Count; i++)
        {
            _agents[i].Step(dt);
        }
    }

    public override void Shutdown() => DebugDraw.Collect.Remove(CollectDebugLines);

    internal void Add(NavigationAgent agent) => _agents.Add(agent);

    internal void Remove(NavigationAgent agent) => _agents.Remove(agent);

    private void CollectDebugLines()
    {
        if (!DebugDraw.Enabled)
        {
            return;
        }

        Mesh?.ForEachEdge(_meshLine);
        foreach (var agent in _agents)
        {
            var corners = agent.Path.Corners;
            var from = agent.Transform.Position + new Vector3(0f, 0.05f, 0f);
            for (var i = agent.NextCorner; agent.HasPath && i < corners.Count; i++)
            {
                var to = corners[i] + new Vector3(0f, 0.05f, 0f);
                DebugDraw.Line(from, to, PathColor);
                from = to;
            }
        }
    }
}
