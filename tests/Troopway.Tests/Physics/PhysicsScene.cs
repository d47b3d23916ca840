/*
 * Creates named game objects with one collider each, placed and sized in a single call, for the
 * controller and query tests. Create an Engine before calling a builder, as the tests do, because
 * none is passed in and the objects are later looked up through that engine's physics. The
 * returned component gives access to its object and transform for further changes.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace Troopway.Tests.Physics;

/// <summary>Small builders for physics scenarios in the running engine.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// The position is the centre of the box, so a box of height 2 standing on the floor needs y =
    /// 1.
    /// </summary>
    public static BoxCollider Box(Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string name = "Box")
    {
        var g = new GameObject(name) { Layer = layer };
        g.Transform.Position = position;
        var box = g.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, int layer = 0, bool trigger = false, string name = "Sphere")
    {
        var g = new GameObject(name) { Layer = layer };
        g.Transform.Position = position;
        var s = g.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    public static CapsuleCollider Capsule(Vector3 position, float radius, float height, int layer = 0, string name = "Capsule")
    {
        var g = new GameObject(name) { Layer = layer };
        g.Transform.Position = position;
        var c = g.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return c;
    }

    /// <summary>A unit capsule (radius 0.5, height 2) whose feet stand at <paramref name="feet"/>.</summary>
    public static CharacterController Character(Vector3 feet, int layer = 0, string name = "Unit")
    {
        var g = new GameObject(name) { Layer = layer };
        g.Transform.Position = feet;
        var cc = g.AddComponent<CharacterController>();
        // Lifts the capsule by half its height of 2, so the transform marks the feet and y = 0
        // means standing on the floor.
        cc.Center = new Vector3(0f, 1f, 0f);
        return cc;
    }

    /// <summary>A 100 x 1 x 100 floor whose top is at y = 0.</summary>
    public static BoxCollider Floor() => Box(new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f), name: "Floor");
}
