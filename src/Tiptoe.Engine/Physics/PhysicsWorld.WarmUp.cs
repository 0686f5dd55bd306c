using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tiptoe.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static int _warmedUp;

    /// <summary>
    /// Steps a small world of its own for a second and casts a ray through it, once per process, so
    /// that the first fixed step of a game does not wait for the physics code to be compiled (about
    /// 100 ms). Safe on any thread; a host starts it on a worker thread while it loads.
    /// </summary>
    /// <remarks>
    /// The physics library numbers bodies from one counter for the whole process, so bodies made while
    /// this runs get later numbers, in the same order among themselves. Headless runs do not warm up,
    /// so their numbers are the same on every run.
    /// </remarks>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warmedUp, 1) != 0)
        {
            return;
        }

        using var world = new World { Gravity = new JVector(0f, -9.81f, 0f) };
        var floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.AddShape(new BoxShape(10f, 1f, 10f));
        RigidBodyShape[] falling = [new BoxShape(0.5f), new SphereShape(0.3f), new CapsuleShape(0.25f, 1f)];
        for (var i = 0; i < falling.Length; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(falling[i]);
            body.Position = new JVector(i * 0.4f, 1f + i, 0f);
        }

        for (var step = 0; step < 60; step++)
        {
            world.Step(1f / 60f, false);
        }

        world.DynamicTree.RayCast(new JVector(0f, 5f, 0f), new JVector(0f, -1f, 0f), static _ => true, null, out IDynamicTreeProxy? _, out _, out _);
    }
}
