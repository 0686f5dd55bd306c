/*
 * Counts how often a DoorTrigger raises onDoorPassedEvent when bodies leave its volume. The count
 * goes by collider and not by body, and a body's arrival or stay raises nothing.
 */
using System.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Game.Tests.House;

namespace Tiptoe.Game.Tests.Pro;

public class DoorTriggerTests
{
    [Fact]
    public void EveryColliderLeaving_RaisesTheEventOnce_WhateverItIs_AndRemovedListenersHearNothing()
    {
        using var w = new TestWorld(buildScenes: 4);
        var doorway = HouseFixture.Volume(w, "Doorway", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 2f));
        var trigger = doorway.SceneObject.AddComponent<DoorTrigger>();
        var passed = 0;
        void Count() => passed++;
        trigger.onDoorPassedEvent += Count;

        // A player with a solid body and a room probe on a child: two colliders, one body.
        var player = HouseFixture.Body(w, "Player", new Vector3(0f, 1f, 0.5f));
        // The doorway covers x = -0.5 to 0.5, so this sphere starts inside it and is well clear at
        // x = 3.
        player.SceneObject.AddComponent<SphereCollider>().Radius = 0.3f;
        HouseFixture.Probe(player.SceneObject, "RoomTracker");
        var ball = HouseFixture.Body(w, "Ball", new Vector3(0f, 1f, -0.5f));
        ball.SceneObject.AddComponent<SphereCollider>().Radius = 0.2f;
        w.Steps(3);
        Assert.Equal(0, passed);

        w.MoveTo(player, new Vector3(3f, 1f, 0.5f));
        // One body has left but with two colliders, its own sphere and the child's probe, so the
        // event came twice.
        Assert.Equal(2, passed);

        trigger.onDoorPassedEvent -= Count;
        w.MoveTo(ball, new Vector3(-3f, 1f, -0.5f));
        // The ball leaves too, but Count is no longer subscribed, and the event without listeners
        // must not report an error.
        Assert.Equal(2, passed);
        Assert.Empty(w.Errors);
    }
}
