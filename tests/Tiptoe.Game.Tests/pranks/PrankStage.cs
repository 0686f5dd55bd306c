using System.Numerics;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Sequences;

namespace Tiptoe.Game.Tests.Pranks;

/// <summary>Pieces of a prank for the tests: a set prank with its director, and a player with its room tracker.</summary>
internal static class PrankStage
{
    /// <summary>
    /// A prank object (inactive until <paramref name="activate"/>) with a trigger box, a director
    /// playing an empty sequence of <paramref name="seconds"/>, and the given hidden objects and rooms.
    /// </summary>
    public static Prank MakePrank(TestWorld w, float seconds, Prank.DisabledObject[]? disabled = null, Room[]? rooms = null, CutSceneSaver? saver = null, bool activate = true)
    {
        var hidden = string.Join(", ", (disabled ?? Array.Empty<Prank.DisabledObject>()).Select(d => $$"""{ "_object": "{{d._object!.Path}}", "_enableAfterPrank": {{(d._enableAfterPrank ? "true" : "false")}} }"""));
        var cutsceneRooms = string.Join(", ", (rooms ?? Array.Empty<Room>()).Select(r => $"\"{r}\""));
        var saverField = saver != null ? ", \"_cutSceneSaver\": " + Fragment.Path(saver) : string.Empty;
        // Each prank answers to a path of its own ("/Prank", "/Prank2", ...), so others can name it.
        var name = "Prank";
        for (var i = 2; w.Scene.FindRoot(name) != null; i++)
        {
            name = "Prank" + i;
        }

        var o = w.Build($$"""
            { "name": "{{name}}", "active": false, "components": [
                { "type": "BoxCollider", "isTrigger": true },
                { "type": "SequenceDirector" },
                { "type": "Prank", "_cutsceneDirector": ".", "_disabledObjects": [{{hidden}}], "_cutsceneRooms": [{{cutsceneRooms}}]{{saverField}} } ] }
            """);
        o.GetComponent<SequenceDirector>().sequence = new SequenceAsset { duration = seconds };
        var prank = o.GetComponent<Prank>();
        if (activate)
        {
            o.SetActive(true);
            w.Frames(1);
        }

        return prank;
    }

    /// <summary>A player at <paramref name="position"/> whose child carries a room tracker that says it is in <paramref name="room"/>.</summary>
    public static RoomTracker MakePlayer(TestWorld w, Vector3 position, Room room)
    {
        var player = new SceneObject("Player");
        player.Transform.LocalPosition = position;
        player.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        var child = new SceneObject("RoomTracker");
        var tracker = child.AddComponent<RoomTracker>();
        child.SetParent(player, keepWorldPlacement: false);
        w.Scene.AddRoot(player);
        tracker.SetCurrentRoom(room);
        return tracker;
    }

    public static SceneObject Point(TestWorld w, string name, Vector3 position, float yawDegrees = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, 0f);
        w.Scene.AddRoot(o);
        return o;
    }

    /// <summary>A flat floor of navigation mesh, 20 by 20 around the origin.</summary>
    public static void Floor(TestWorld w)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.2f, 20f);
        var surface = floor.AddComponent<NavMeshSurface>();
        w.Scene.AddRoot(floor);
        surface.Bake();
    }
}
