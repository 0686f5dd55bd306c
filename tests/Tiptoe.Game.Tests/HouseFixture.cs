using System.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.House;

/// <summary>Small pieces of a house for the game's tests: volumes and a player body.</summary>
internal static class HouseFixture
{
    /// <summary>A static box trigger centred at <paramref name="centre"/>.</summary>
    public static BoxCollider Volume(TestWorld w, string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        w.Scene.AddRoot(o);
        return box;
    }

    /// <summary>A kinematic body with no shape of its own at <paramref name="position"/>; children give it shapes.</summary>
    public static Rigidbody Body(TestWorld w, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        w.Scene.AddRoot(o);
        return rb;
    }

    /// <summary>A small trigger sphere on a new child of <paramref name="parent"/>.</summary>
    public static SceneObject Probe(SceneObject parent, string name, float radius = 0.1f)
    {
        var o = new SceneObject(name);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        o.SetParent(parent, keepWorldPlacement: false);
        return o;
    }


    /// <summary>Puts a body somewhere and lets the physics notice.</summary>
    public static void MoveTo(this TestWorld w, Rigidbody body, Vector3 position)
    {
        body.Position = position;
        w.Steps(2);
    }
}
