using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>Small builders for the solid pieces modules and maps are made of.</summary>
public static class Blocks
{
    /// <summary>A scaled primitive under <paramref name="parent"/>, with a matching solid collider when asked.</summary>
    public static GameObject Solid(GameObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size,
        Color color, bool collider = true, string tag = "Untagged")
    {
        var go = parent.CreateChild(name);
        go.Tag = tag;
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        if (collider) AddCollider(go, shape);
        return go;
    }

    public static GameObject Box(GameObject parent, string name, Vector3 position, Vector3 size, Color color, bool collider = true, string tag = "Untagged") =>
        Solid(parent, name, PrimitiveShape.Box, position, size, color, collider, tag);

    /// <summary>A piece that only shows (no collider).</summary>
    public static GameObject Decor(GameObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color) =>
        Solid(parent, name, shape, position, size, color, collider: false);

    static void AddCollider(GameObject go, PrimitiveShape shape)
    {
        switch (shape)
        {
            case PrimitiveShape.Sphere: go.AddComponent<SphereCollider>(); break;
            case PrimitiveShape.Capsule: go.AddComponent<CapsuleCollider>(); break;
            default: go.AddComponent<BoxCollider>(); break;
        }
    }

    /// <summary>An invisible trigger volume (a box) under <paramref name="parent"/>.</summary>
    public static GameObject TriggerBox(GameObject parent, string name, Vector3 position, Vector3 size, string tag = "Untagged")
    {
        var go = parent.CreateChild(name);
        go.Tag = tag;
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }
}
