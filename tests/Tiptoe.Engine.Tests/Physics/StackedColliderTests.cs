/*
 * Measures the work of a physics step when 300 static boxes share one spot, and checks that the
 * trigger calls stay correct there. PileUp makes the boxes and KinematicSphere puts a recording
 * body in their midst. The tests then read the broad phase's pair count and TriggerPairsTested
 * from the PhysicsWorld after a few steps, along with the recorded calls. Counts are used instead
 * of timings, so the results do not depend on the speed of the machine.
 */
using System.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Physics;

/// <summary>
/// Hostile content: hundreds of static boxes at one spot. A step's work must grow with what can
/// really touch (the few bodies among them), not with the square of the pile.
/// </summary>
public class StackedColliderTests
{
    private const int Pile = 300;

    private static List<BoxCollider> PileUp(TestWorld w, bool triggers)
    {
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < Pile; i++)
        {
            boxes.Add(PhysicsFixture.Box(w, $"Box{i}", new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: triggers));
        }

        return boxes;
    }

    /// <summary>
    /// The sphere sits at the centre of the pile, and being kinematic it is not pushed out or
    /// pulled down, so the overlap lasts for the whole test.
    /// </summary>
    private static Rigidbody KinematicSphere(TestWorld w, string name, bool trigger)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        sphere.IsTrigger = trigger;
        o.AddComponent<TriggerRecorder>();
        w.Scene.AddRoot(o);
        return rb;
    }

    /// <summary>
    /// The body is a trigger when the pile is solid, and solid when the pile is made of triggers,
    /// so each pairing has exactly one trigger side.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PiledStaticBoxes_KeepNoPairsInTheBroadPhase_AndTheTriggerPassLooksOnlyAroundTheBody(bool triggers)
    {
        using var w = new TestWorld();
        PileUp(w, triggers);
        var body = KinematicSphere(w, "Ball", trigger: !triggers);
        w.Steps(3);
        // The trigger count is not a running total: after three steps it is still 301, not 903.
        var world = w.Loop.GetSystem<PhysicsWorld>();

        // Static against static, or a trigger against anything, never makes a contact.
        Assert.Equal(0, world.Jitter.DynamicTree.HashSetInfo.Count);

        // One query, from the one body's collider: the pile and the body itself.
        Assert.Equal(Pile + 1, world.TriggerPairsTested);
        // Three steps give each box one Enter and then two Stays, so 300 and 600 calls.
        var calls = body.SceneObject.GetComponent<TriggerRecorder>().Calls;
        Assert.Equal(Pile, calls.Count(c => c.StartsWith("Enter:Box", StringComparison.Ordinal)));
        Assert.Equal(2 * Pile, calls.Count(c => c.StartsWith("Stay:Box", StringComparison.Ordinal)));
    }

    [Fact]
    public void PiledStaticVolumes_WithNoBodyAmongThem_CostTheTriggerPassNothing()
    {
        using var w = new TestWorld();
        var volumes = PileUp(w, triggers: true);
        var onFirst = volumes[0].SceneObject.AddComponent<TriggerRecorder>();
        PhysicsFixture.Ball(w, "FarBall", new Vector3(50f, 0.5f, 0f));
        w.Steps(3);

        // The one test comes from the far ball's query, which finds nothing but its own collider.
        Assert.Equal(1, w.Loop.GetSystem<PhysicsWorld>().TriggerPairsTested);
        Assert.Empty(onFirst.Calls);
    }

    /// <summary>
    /// Both spheres have a body and so can find each other, yet the pair must be reported once per
    /// step. The case with no trigger on either side is left out, as it is no trigger pair.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TwoBodiesMeeting_GiveOneEnterOnEachSide(bool firstIsTrigger, bool secondIsTrigger)
    {
        using var w = new TestWorld();
        var a = KinematicSphere(w, "A", firstIsTrigger);
        var b = KinematicSphere(w, "B", secondIsTrigger);
        w.Steps(3);

        var onA = a.SceneObject.GetComponent<TriggerRecorder>();
        var onB = b.SceneObject.GetComponent<TriggerRecorder>();
        Assert.Equal(new[] { "Enter:B", "Stay:B", "Stay:B" }, onA.Calls);
        Assert.Equal(new[] { "Enter:A", "Stay:A", "Stay:A" }, onB.Calls);
    }

    [Fact]
    public void ABodysTrigger_ReportsAStaticSolidItReaches()
    {
        using var w = new TestWorld();
        var wall = PhysicsFixture.Box(w, "Wall", new Vector3(0f, 0.5f, 0f), Vector3.One);
        // The solid side gets trigger calls too, so the wall needs a recorder of its own.
        var onWall = wall.SceneObject.AddComponent<TriggerRecorder>();
        var agent = KinematicSphere(w, "Agent", trigger: true);
        w.Steps(1);

        Assert.Equal(new[] { "Enter:Wall" }, agent.SceneObject.GetComponent<TriggerRecorder>().Calls);
        Assert.Equal(new[] { "Enter:Agent" }, onWall.Calls);
    }
}
