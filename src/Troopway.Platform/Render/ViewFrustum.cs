using System.Numerics;

namespace Troopway.Platform.Render;

/// <summary>The six clip planes of a view × projection (row vectors, OpenGL depth), for telling what can show.</summary>
public readonly struct ViewFrustum
{
    readonly Vector4 left, right, bottom, top, near, far;

    ViewFrustum(in Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Plane(w + x);
        right = Plane(w - x);
        bottom = Plane(w + y);
        top = Plane(w - y);
        near = Plane(w + z);
        far = Plane(w - z);
    }

    public static ViewFrustum FromViewProjection(in Matrix4x4 viewProjection) => new(viewProjection);

    // Unit-length normals, so a plane's value at a point is its distance, inside where positive.
    static Vector4 Plane(Vector4 p)
    {
        float length = new Vector3(p.X, p.Y, p.Z).Length();
        return length > 1e-12f ? p / length : new Vector4(0f, 0f, 0f, 1f);
    }

    /// <summary>Whether any part of the sphere can be inside the view.</summary>
    public bool Reaches(Vector3 centre, float radius) =>
        Distance(left, centre) >= -radius && Distance(right, centre) >= -radius &&
        Distance(bottom, centre) >= -radius && Distance(top, centre) >= -radius &&
        Distance(near, centre) >= -radius && Distance(far, centre) >= -radius;

    static float Distance(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    /// <summary>Whether the box from <paramref name="min"/> to <paramref name="max"/>, placed by <paramref name="model"/>, can show (tested by its enclosing sphere).</summary>
    public bool Reaches(Vector3 min, Vector3 max, in Matrix4x4 model)
    {
        Vector3 centre = Vector3.Transform((min + max) * 0.5f, model);
        Vector3 half = (max - min) * 0.5f;
        float sx = new Vector3(model.M11, model.M12, model.M13).Length();
        float sy = new Vector3(model.M21, model.M22, model.M23).Length();
        float sz = new Vector3(model.M31, model.M32, model.M33).Length();
        return Reaches(centre, new Vector3(half.X * sx, half.Y * sy, half.Z * sz).Length());
    }
}
