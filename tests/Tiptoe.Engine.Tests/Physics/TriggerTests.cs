/*
 * Checks when trigger calls arrive, in what order and on which objects, as bodies enter, stay in
 * and leave volumes or as colliders are switched, reshaped or created. Corridor builds the common
 * scene, with a TriggerRecorder on both sides of the pair and a VelocityDriver that leaves the
 * player standing until Horizontal is set. Tests place or move the player, step the world and
 * compare the recorded calls. The two private behaviours at the end serve the test about a volume
 * spawned in the middle of a step.
 */
using System.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A floor, a box trigger across the way at x = 0 and a character at x = -3 walking +x.</summary>
    private static (BoxCollider Volume, TriggerRecorder OnVolume, Rigidbody Player, TriggerRecorder OnPlayer, VelocityDriver Driver) Corridor(TestWorld w)
    {
        PhysicsFixture.Floor(w, Vector3.Zero, 20f, 6f);
        var volume = PhysicsFixture.Box(w, "Volume", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 4f), trigger: true);
        var onVolume = volume.SceneObject.AddComponent<TriggerRecorder>();
        var player = PhysicsFixture.Character(w, "Player", new Vector3(-3f, 0f, 0f));
        var onPlayer = player.SceneObject.AddComponent<TriggerRecorder>();
        var driver = player.SceneObject.AddComponent<VelocityDriver>();
        return (volume, onVolume, player, onPlayer, driver);
    }

    [Fact]
    public void CapsuleWalkingThroughBoxTrigger_GetsOneEnter_StaysEveryStep_AndOneExit()
    {
        using var w = new TestWorld();
        var (_, onVolume, player, onPlayer, driver) = Corridor(w);
        driver.Horizontal = new Vector3(1.5f, 0f, 0f);
        // At about 50 steps a second this is 5 seconds, or 7.5 units: from x = -3 through the
        // volume to about 4.5, still on the floor, which ends at 10.
        w.Steps(250);

        Assert.True(player.Transform.Position.X > 2f);
        // Both sides must see the same history, each under the other's name.
        foreach (var (rec, other) in new[] { (onVolume, "Player"), (onPlayer, "Volume") })
        {
            Assert.Equal(1, rec.Count("Enter:" + other));
            Assert.Equal(1, rec.Count("Exit:" + other));

            // Overlap spans 1 + 2 × radius = 1.8 units at 1.5 per second: about 60 steps.
            Assert.InRange(rec.Count("Stay:" + other), 55, 66);
            Assert.Equal("Enter:" + other, rec.Calls[0]);
            Assert.Equal("Exit:" + other, rec.Calls[^1]);
        }
    }

    [Fact]
    public void DisabledTrigger_GivesNoExit_AndReEnablingInside_GivesAFreshEnter()
    {
        using var w = new TestWorld();
        var (volume, onVolume, player, _, _) = Corridor(w);
        // This drops the player straight into the volume; with the driver's speed left at zero it
        // stays there.
        player.Position = Vector3.Zero;
        w.Steps(5);
        Assert.Equal(1, onVolume.Count("Enter:Player"));

        volume.Enabled = false;
        w.Steps(5);
        volume.Enabled = true;
        w.Steps(2);

        Assert.Equal(0, onVolume.Count("Exit:Player"));
        Assert.Equal(2, onVolume.Count("Enter:Player"));
        // The first step after enabling gives the second Enter and the next one a Stay, so the
        // overlap is treated as new and then carries on as usual.
        Assert.Equal("Stay:Player", onVolume.Calls[^1]);
    }

    [Fact]
    public void DeactivatingTheObjectInside_EndsTheOverlapWithoutExit()
    {
        using var w = new TestWorld();
        var (volume, onVolume, player, onPlayer, _) = Corridor(w);
        player.Position = Vector3.Zero;
        w.Steps(3);
        player.SceneObject.SetActive(false);
        w.Steps(3);
        player.SceneObject.SetActive(true);
        // One step is enough for the fresh Enter, which both sides must get once the object is
        // active again.
        w.Steps(1);

        Assert.Equal(0, onVolume.Count("Exit:Player"));
        Assert.Equal(2, onVolume.Count("Enter:Player"));
        Assert.Equal(2, onPlayer.Count("Enter:Volume"));
        Assert.True(volume.IsInWorld);
    }

    [Fact]
    public void KinematicAgentsTriggerSphere_MovedByItsTransform_ReportsAStaticVolume()
    {
        using var w = new TestWorld();
        var target = PhysicsFixture.Box(w, "Target", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 1f), trigger: true);
        var onTarget = target.SceneObject.AddComponent<TriggerRecorder>();
        var agent = new SceneObject("Pro");
        var rb = agent.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var sphere = agent.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(0f, 1f, 0f);
        var onAgent = agent.AddComponent<TriggerRecorder>();
        w.Scene.AddRoot(agent);

        // Moved the way a navigation agent moves it: its transform, every frame.
        for (var i = 0; i < 120 && onAgent.Calls.Count == 0; i++)
        {
            agent.Transform.Position += new Vector3(0.05f, 0f, 0f);
            w.Frames(1);
        }

        Assert.Equal(new[] { "Enter:Target" }, onAgent.Calls);
        Assert.Equal(new[] { "Enter:Pro" }, onTarget.Calls);
        // The volume begins at x = 2.5 and the sphere's radius is 0.5, so they touch when the
        // agent reaches 2, after about 40 frames of 0.05.
        Assert.InRange(agent.Transform.Position.X, 1.9f, 2.1f);
    }

    [Fact]
    public void ColliderOnAChildOfABody_ReportsToTheChildAndToTheBodysObject()
    {
        using var w = new TestWorld();
        var volume = PhysicsFixture.Box(w, "Volume", Vector3.Zero, Vector3.One, trigger: true);
        var root = new SceneObject("Root");
        root.AddComponent<Rigidbody>().UseGravity = false;
        var onRoot = root.AddComponent<TriggerRecorder>();
        w.Scene.AddRoot(root);
        // The child spans x = 0.25 to 0.75 and the volume ends at 0.5, so they overlap. It is
        // added under a root already in the scene and must still attach to the root's body.
        var child = PhysicsFixture.Box(w, "Child", new Vector3(0.5f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), parent: root);
        var onChild = child.SceneObject.AddComponent<TriggerRecorder>();
        var onVolume = volume.SceneObject.AddComponent<TriggerRecorder>();
        w.Steps(1);

        Assert.Same(root.GetComponent<Rigidbody>(), child.AttachedRigidbody);
        Assert.Equal(new[] { "Enter:Volume" }, onChild.Calls);
        Assert.Equal(new[] { "Enter:Volume" }, onRoot.Calls);
        // The volume hears of the collider, not of the body: one call, named after the child and
        // not the root.
        Assert.Equal(new[] { "Enter:Child" }, onVolume.Calls);
    }

    [Fact]
    public void ShrinkingACapsuleInsideAVolume_KeepsTheOverlap()
    {
        using var w = new TestWorld();
        var (_, onVolume, player, _, _) = Corridor(w);
        player.Position = Vector3.Zero;
        w.Steps(2);
        var capsule = player.GetComponent<CapsuleCollider>();
        // Height and centre shrink together, 1.8 to 0.6 and 0.9 to 0.3, so the feet stay at the
        // origin and the capsule stays inside the volume.
        capsule.Height /= 3f;
        capsule.Center /= 3f;
        w.Steps(2);
        capsule.Height *= 3f;
        capsule.Center *= 3f;
        w.Steps(2);

        // A reshaped collider must remain the same partner in the overlap: neither the shrinking
        // nor the growing may cause an Exit or a second Enter.
        Assert.Equal(1, onVolume.Count("Enter:Player"));
        Assert.Equal(0, onVolume.Count("Exit:Player"));
    }

    [Fact]
    public void StaticColliderInsideAStaticVolume_IsNotAPair()
    {
        using var w = new TestWorld();
        var volume = PhysicsFixture.Box(w, "Volume", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var onVolume = volume.SceneObject.AddComponent<TriggerRecorder>();
        // None of the three objects has a Rigidbody, so neither the solid crate nor the second
        // trigger may be reported, although both lie inside the volume.
        PhysicsFixture.Box(w, "Crate", Vector3.Zero, Vector3.One);
        PhysicsFixture.Box(w, "OtherVolume", Vector3.Zero, Vector3.One, trigger: true);
        w.Steps(3);

        Assert.Empty(onVolume.Calls);
    }

    /// <summary>
    /// Start and Enter go into one list, so their order can be checked.
    /// </summary>
    private sealed class StartThenTriggers : Behaviour
    {
        public List<string> Calls { get; } = new();

        protected override void OnStart() => Calls.Add("Start");

        protected override void OnTriggerEnter(Collider other) => Calls.Add("Enter:" + other.Name);
    }

    private sealed class SpawnsAVolumeInFixedUpdate : Behaviour
    {
        /// <summary>
        /// Holds the result for the test and also marks that the volume has been made, so later
        /// steps do not spawn another.
        /// </summary>
        public StartThenTriggers? Spawned;

        protected override void OnFixedUpdate()
        {
            if (Spawned != null)
            {
                return;
            }

            var volume = new SceneObject("Late");
            volume.Transform.Position = Transform.Position;
            volume.AddComponent<BoxCollider>().IsTrigger = true;
            Spawned = volume.AddComponent<StartThenTriggers>();
            // The volume joins the scene last, fully set up and at the spawner's position, so it
            // overlaps the player from the start.
            SceneObject.Scene!.AddRoot(volume);
        }
    }

    [Fact]
    public void AVolumeMadeDuringAFixedStep_StartsBeforeItsFirstTriggerCall()
    {
        using var w = new TestWorld();
        PhysicsFixture.Floor(w, Vector3.Zero, 10f, 10f);
        var player = PhysicsFixture.Character(w, "Player", Vector3.Zero);
        w.Steps(2);
        var spawner = player.SceneObject.AddComponent<SpawnsAVolumeInFixedUpdate>();
        w.Steps(3);

        var calls = spawner.Spawned!.Calls;
        Assert.Equal(new[] { "Start", "Enter:Player" }, calls.Take(2));
    }
}
