/*
 * Builds the floors, boxes, characters and balls that the physics tests share. Each builder
 * creates a SceneObject, sets its transform, adds and configures its components, and last hands it
 * to Place, which puts it under a parent or at the root of the scene. Nothing moves until the test
 * steps the world, so a test can still adjust the returned collider or body first.
 */
using System.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Physics;

/// <summary>Builds small physics scenes in the test world's active scene.</summary>
internal static class PhysicsFixture
{
    /// <summary>The material of a character that slides along walls.</summary>
    public static readonly PhysicsMaterial Frictionless = new() { friction = 0f, frictionCombine = PhysicsMaterialCombine.Minimum };

    /// <summary>
    /// The position is the box's centre, and it is local: with a parent it is an offset from that
    /// parent. Without a Rigidbody on the object or a parent, the box is static.
    /// </summary>
    public static BoxCollider Box(TestWorld w, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        Place(w, o, parent);
        return box;
    }

    /// <summary>A floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(TestWorld w, Vector3 centre, float sizeX, float sizeZ, string name = "Floor") =>
        Box(w, name, centre - new Vector3(0f, 0.5f, 0f), new Vector3(sizeX, 1f, sizeZ));

    /// <summary>An upright character: a frictionless capsule 1.8 high with its feet at the object's origin.</summary>
    public static Rigidbody Character(TestWorld w, string name, Vector3 feet, bool kinematic = false)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = feet;
        var rb = o.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        rb.IsKinematic = kinematic;
        rb.Mass = 60f;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        // Half the height of 1.8, so the capsule runs from y = 0 to 1.8 above the object's origin.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Material = Frictionless;
        Place(w, o, null);
        return rb;
    }

    /// <summary>
    /// The body keeps its default gravity, so tests that need the ball to hover turn UseGravity
    /// off.
    /// </summary>
    public static Rigidbody Ball(TestWorld w, string name, Vector3 position, float radius = 0.25f)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        var rb = o.AddComponent<Rigidbody>();
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        Place(w, o, null);
        return rb;
    }

    public static void Place(TestWorld w, SceneObject o, SceneObject? parent)
    {
        if (parent != null)
        {
            // The local position set by the builder is kept as it is and so becomes relative to
            // the parent.
            o.SetParent(parent, keepWorldPlacement: false);
        }
        else
        {
            w.Scene.AddRoot(o);
        }
    }
}
