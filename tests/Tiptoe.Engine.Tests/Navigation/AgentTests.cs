/*
 * Checks how a NavigationAgent walks a baked floor: it takes the path, speeds up, brakes, stops
 * and finds its way again. A test builds its own world, lets NavFixture add the room and
 * obstacles, bakes, and only then creates the agent, because the mesh holds only what stood in the
 * scene at the bake. Setting a destination gives the agent a path, and moving the world's clock on
 * does the walking. The asserts then read the agent's position, velocity and path state.
 */
using System.Numerics;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Navigation;

public class AgentTests
{
    /// <summary>
    /// The start position and settings are in place before AddRoot brings the object into the
    /// scene. The speed of 2 sets the waiting times in the tests: an 8 m walk takes 4 s plus the
    /// time for speeding up and braking.
    /// </summary>
    private static NavigationAgent Agent(TestWorld w, Vector3 at, float stoppingDistance = 0f)
    {
        var o = new SceneObject("Pro");
        o.Transform.LocalPosition = at;
        var agent = o.AddComponent<NavigationAgent>();
        agent.Speed = 2f;
        agent.StoppingDistance = stoppingDistance;
        w.Scene.AddRoot(o);
        return agent;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Agent_ReachesItsDestination_WithinTheStoppingDistance_AroundAWall(float stoppingDistance)
    {
        using var w = new TestWorld();
        NavFixture.Room(w);
        // The wall spans z from −3 to 3 across the straight line from start to target, so the path
        // needs two turns: start, two wall corners and target make the four corners.
        NavFixture.Box(w, "Wall", new Vector3(-1f, 0f, -3f), new Vector3(1f, 2.5f, 3f));
        NavFixture.Bake(w);
        var agent = Agent(w, new Vector3(-3f, 0f, 0f), stoppingDistance);
        var target = new Vector3(3f, 0f, 0f);

        Assert.True(agent.SetDestination(target));
        Assert.Equal(4, agent.Path.Corners.Count);
        // Taken before the walk, while the path is still there; on arrival HasPath turns false.
        var lastLeg = Vector3.Normalize(agent.Path.Corners[3] - agent.Path.Corners[2]);
        w.Advance(8f);

        var left = Vector3.Distance(agent.Transform.Position, target);
        // The range is closed on both sides, so stopping short fails as well as overrunning: with
        // 0.5 the agent must halt 0.49 to 0.51 from the target.
        Assert.InRange(left, stoppingDistance - 0.01f, stoppingDistance + 0.01f);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // It faces the way it last walked: from the wall's far corner towards the target.
        Assert.True(Vector3.Dot(agent.Transform.Forward, lastLeg) > 0.99f);
    }

    [Fact]
    public void StoppedAgent_KeepsItsPathAndStaysPut_AndWalksOnWhenReleased()
    {
        using var w = new TestWorld();
        NavFixture.Room(w);
        NavFixture.Bake(w);
        var agent = Agent(w, new Vector3(-4f, 0f, 0f));
        agent.Destination = new Vector3(4f, 0f, 0f);
        w.Advance(1f);
        var x = agent.Transform.Position.X;
        Assert.True(x > -3.5f);

        agent.IsStopped = true;
        w.Advance(1f);

        // Compared without a tolerance: a stopped agent may not drift at all.
        Assert.Equal(x, agent.Transform.Position.X);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.IsStopped = false;
        // At most 7.5 m are left, which takes under 4 s at speed 2, so 6 s leave room for speeding
        // up and braking.
        w.Advance(6f);

        Assert.Equal(4f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void Agent_SpeedsUp_CruisesAtItsSpeed_AndBrakesBeforeTheEnd()
    {
        using var w = new TestWorld();
        NavFixture.Room(w);
        NavFixture.Bake(w);
        var agent = Agent(w, new Vector3(-5f, 0f, 0f));
        agent.Acceleration = 4f;
        agent.Destination = new Vector3(5f, 0f, 0f);
        // Speed is acceleration times time, so at 4 the accepted 0.3 to 0.5 stands for 0.075 to
        // 0.125 s of speeding up.
        w.Frames(6);
        var early = agent.Velocity.Length();
        // The way is 10 m long, so about two seconds in the agent is well clear of both ends and
        // moves at full speed.
        w.Advance(2f);
        var cruise = agent.Velocity.Length();
        var speeds = new List<float>();
        // The count ends the loop if the agent never arrives, so a failure can't hang the run.
        while (agent.HasPath && speeds.Count < 1000)
        {
            w.Frames(1);
            speeds.Add(agent.Velocity.Length());
        }

        Assert.InRange(early, 0.3f, 0.5f);
        Assert.Equal(2f, cruise, 3);
        // The last entry comes from the frame that ended the path, when the agent is already at
        // rest. The one before it is the last speed while walking, and it must be far below the
        // cruising 2.
        Assert.True(speeds[^2] < 0.5f);
    }

    [Fact]
    public void SettingVelocityToZero_EndsTheCurrentMotion_ThenTheAgentSpeedsUpAgain()
    {
        using var w = new TestWorld();
        NavFixture.Room(w);
        NavFixture.Bake(w);
        var agent = Agent(w, new Vector3(-5f, 0f, 0f));
        agent.Destination = new Vector3(5f, 0f, 0f);
        w.Advance(2f);
        // The destination stays set, so one frame later the agent moves again, but with the speed
        // of a fresh start and not the 2 it had.
        agent.Velocity = Vector3.Zero;
        w.Frames(1);

        Assert.InRange(agent.Velocity.Length(), 0.1f, 0.2f);
    }

    [Fact]
    public void KinematicTriggerOnTheAgent_MeetsAVolumeOnTheWay()
    {
        using var w = new TestWorld();
        NavFixture.Room(w);
        var volume = NavFixture.Box(w, "Fridge", new Vector3(2f, 0f, -1f), new Vector3(3f, 2f, 1f));
        // Set before the bake, since a solid box would cut its footprint out of the mesh and the
        // agent could not reach x = 2.5 inside it.
        volume.IsTrigger = true;
        var onVolume = volume.SceneObject.AddComponent<Physics.TriggerRecorder>();
        NavFixture.Bake(w);
        var agent = Agent(w, new Vector3(-4f, 0f, 0f));
        var rb = agent.SceneObject.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var sphere = agent.SceneObject.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        // Raises the sphere 1 m above the agent's origin, to the middle of the volume's height of
        // 2.
        sphere.Center = new Vector3(0f, 1f, 0f);
        agent.Destination = new Vector3(2.5f, 0f, 0f);
        w.Advance(5f);

        // A trigger is no obstacle: the agent walks into the volume and stands in it.
        Assert.Equal(2.5f, agent.Transform.Position.X, 2);
        // Stay calls repeat for as long as the two overlap, so they are left out here. What
        // remains must be a single Enter and nothing else, which rules out an exit or a second
        // entry.
        Assert.Equal(new[] { "Enter:Pro" }, onVolume.Calls.Where(c => !c.StartsWith("Stay:", StringComparison.Ordinal)));
        Assert.Equal("Stay:Pro", onVolume.Calls[^1]);
    }

    [Fact]
    public void SnappingTheAgentsTransform_FindsThePathAgainFromThere()
    {
        using var w = new TestWorld();
        NavFixture.Room(w);
        NavFixture.Bake(w);
        var agent = Agent(w, new Vector3(-4f, 0f, 0f));
        agent.Destination = new Vector3(4f, 0f, 0f);
        // Two frames get the agent under way, so the jump interrupts a walk in progress.
        w.Frames(2);
        agent.Transform.Position = new Vector3(0f, 0f, 4f);
        w.Frames(1);

        // The first corner is the new position, so one frame was enough to replace the old path,
        // which began near x = −4.
        Assert.Equal(new Vector3(0f, 0f, 4f), agent.Path.Corners[0]);
        w.Advance(6f);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(4f, 0f, 0f)) < 0.01f);
    }

    [Fact]
    public void AgentStandingInAWallsMargin_StepsOntoTheMeshFirst_ThenWalksOn()
    {
        using var w = new TestWorld();
        NavFixture.Room(w);
        NavFixture.Bake(w);
        // The wall faces are at −5.8 and the mesh begins a radius further in, at −5.5 or up to
        // 0.11 beyond. At −5.7 the agent is therefore off the mesh in both x and z.
        var agent = Agent(w, new Vector3(-5.7f, 0f, -5.7f));

        Assert.True(agent.SetDestination(new Vector3(-5.7f, 0f, 4f)));
        // The first corner is a point to walk to here, not the agent's own position.
        Assert.Equal(0, agent.NextCorner);
        var onMesh = agent.Path.Corners[0];
        Assert.InRange(onMesh.X, -5.8f + NavFixture.Radius, -5.8f + NavFixture.Radius + 0.11f);
        Assert.InRange(onMesh.Z, -5.8f + NavFixture.Radius, -5.8f + NavFixture.Radius + 0.11f);
        w.Advance(8f);

        // The destination in the margin too: the walk ends at the mesh's edge next to it.
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.InRange(agent.Transform.Position.Z, 3.9f, 4.01f);
        Assert.InRange(agent.Transform.Position.X, -5.8f + NavFixture.Radius - 0.01f, -5.8f + NavFixture.Radius + 0.11f);
    }
}
