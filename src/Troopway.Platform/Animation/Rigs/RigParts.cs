using System.Numerics;
using Troopway.Platform.Render;

namespace Troopway.Platform.Animation.Rigs;

/// <summary>Small helpers the procedural model builders share: pivots and solid-colour parts.</summary>
public static class RigParts
{
    /// <summary>An empty pivot at a local position (and optional Euler rotation).</summary>
    public static GameObject Pivot(GameObject parent, string name, Vector3 localPosition, Vector3 euler = default)
    {
        var g = parent.CreateChild(name);
        g.Transform.LocalPosition = localPosition;
        if (euler != Vector3.Zero) g.Transform.LocalRotation = MathUtil.Euler(euler);
        return g;
    }

    /// <summary>A pivot that draws a primitive sized by <paramref name="size"/> and shifted by <paramref name="offset"/> inside it.</summary>
    public static MeshRenderer Part(GameObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Color color,
        Vector3 offset = default, Vector3 euler = default, bool rim = true)
    {
        var g = Pivot(parent, name, localPosition, euler);
        return AddMesh(g, shape, size, color, offset, rim);
    }

    /// <summary>Adds the drawing of a primitive to an existing object.</summary>
    public static MeshRenderer AddMesh(GameObject g, PrimitiveShape shape, Vector3 size, Color color, Vector3 offset = default, bool rim = true)
    {
        var r = g.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.MeshScale = size;
        r.MeshOffset = offset;
        r.Color = color;
        r.Rim = rim;
        return r;
    }
}
