using System.Numerics;

namespace Troopway.Platform.Render;

/// <summary>
/// The built-in shapes as meshes, each filling the unit cube centred on the origin: box 1 × 1 × 1; sphere, cylinder
/// and capsule of diameter 1 and height 1 (the capsule's ends are true hemispheres when scaled 1 : 2 : 1); cone with a
/// base of diameter 1 at y = -0.5 and its tip at y = 0.5; plane of 1 × 1 lying at y = 0 facing up.
/// </summary>
public static class PrimitiveMeshes
{
    const int Segments = 12;
    const int SphereRings = 8;
    const int CapRings = 4;

    public static MeshData Create(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Cone => Cone(),
        PrimitiveShape.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    public static MeshData Box()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Axis(axis) * sign;
                Vector3 u = Axis((axis + 1) % 3) * h, v = Axis((axis + 2) % 3) * h;
                Vector3 c = n * h;
                b.AddQuad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }
        return b.Build("box");
    }

    public static MeshData Sphere() => Sphere(Segments, SphereRings);

    /// <summary>A sphere of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static MeshData Sphere(int segments, int rings, string name = "sphere")
    {
        var b = new MeshBuilder();
        AddLatitudeBand(b, 0.5f, 0f, 0, rings, rings, segments);
        return b.Build(name);
    }

    public static MeshData Capsule() => Capsule(Segments, CapRings);

    /// <summary>
    /// A straight band between y = -0.25 and 0.25 capped by half-ellipsoids a quarter tall: at a 1 : 2 scale the caps
    /// are true hemispheres, and any size still fills its box the way the other shapes do.
    /// </summary>
    public static MeshData Capsule(int segments, int capRings, string name = "capsule")
    {
        var b = new MeshBuilder();
        AddCapsuleCap(b, 1f, segments, capRings);
        AddCapsuleCap(b, -1f, segments, capRings);
        int upper = b.VertexCount;
        for (int s = 0; s < segments; s++) b.AddVertex(RingN(s, segments, 0.5f, 0.25f), RingN(s, segments, 1f, 0f));
        int lower = b.VertexCount;
        for (int s = 0; s < segments; s++) b.AddVertex(RingN(s, segments, 0.5f, -0.25f), RingN(s, segments, 1f, 0f));
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            b.AddTriangle(upper + s, lower + s, lower + s1);
            b.AddTriangle(upper + s, lower + s1, upper + s1);
        }
        return b.Build(name);
    }

    static void AddCapsuleCap(MeshBuilder b, float up, int segments, int capRings)
    {
        int start = b.VertexCount;
        for (int i = 0; i <= capRings; i++)
        {
            float lat = MathF.PI * 0.5f * i / capRings;
            float y = MathF.Cos(lat), r = MathF.Sin(lat);
            for (int s = 0; s < segments; s++)
            {
                float a = s * 2f * MathF.PI / segments;
                float cx = MathF.Cos(a) * r, cz = MathF.Sin(a) * r;
                // Normal of the ellipsoid with half-axes 0.5 across and 0.25 up.
                b.AddVertex(new Vector3(cx * 0.5f, up * (0.25f + y * 0.25f), cz * 0.5f), new Vector3(cx * 2f, up * y * 4f, cz * 2f));
            }
        }
        for (int i = 0; i < capRings; i++)
        {
            int row = start + i * segments, next = row + segments;
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                b.AddTriangle(row + s, next + s, next + s1);
                b.AddTriangle(row + s, next + s1, row + s1);
            }
        }
    }

    public static MeshData Cylinder() => Cylinder(Segments);

    public static MeshData Cylinder(int segments, string name = "cylinder")
    {
        var b = new MeshBuilder();
        int top = b.VertexCount;
        for (int s = 0; s < segments; s++) b.AddVertex(RingN(s, segments, 0.5f, 0.5f), RingN(s, segments, 1f, 0f));
        int bottom = b.VertexCount;
        for (int s = 0; s < segments; s++) b.AddVertex(RingN(s, segments, 0.5f, -0.5f), RingN(s, segments, 1f, 0f));
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            b.AddTriangle(top + s, bottom + s, bottom + s1);
            b.AddTriangle(top + s, bottom + s1, top + s1);
        }
        AddCap(b, 0.5f, 0.5f, Vector3.UnitY, segments);
        AddCap(b, 0.5f, -0.5f, -Vector3.UnitY, segments);
        return b.Build(name);
    }

    public static MeshData Cone() => Cone(Segments);

    public static MeshData Cone(int segments, string name = "cone")
    {
        var b = new MeshBuilder();
        // Slanted sides: the normal leans up by the slope (radius 0.5 over height 1).
        for (int s = 0; s < segments; s++)
        {
            Vector3 p0 = RingN(s, segments, 0.5f, -0.5f), p1 = RingN(s + 1, segments, 0.5f, -0.5f);
            Vector3 n0 = RingN(s, segments, 1f, 0f) + new Vector3(0f, 0.5f, 0f);
            Vector3 n1 = RingN(s + 1, segments, 1f, 0f) + new Vector3(0f, 0.5f, 0f);
            int a = b.AddVertex(p0, n0), c = b.AddVertex(p1, n1);
            int tip = b.AddVertex(new Vector3(0f, 0.5f, 0f), n0 + n1);
            b.AddTriangle(a, c, tip);
        }
        AddCap(b, 0.5f, -0.5f, -Vector3.UnitY, segments);
        return b.Build(name);
    }

    public static MeshData Plane()
    {
        var b = new MeshBuilder();
        b.AddQuad(new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f), Vector3.UnitY);
        return b.Build("plane");
    }

    /// <summary>A flat disc of radius 0.5 facing up, opaque in the middle and fading to clear at the edge.</summary>
    public static MeshData SoftDisc()
    {
        var b = new MeshBuilder();
        // A soft edge hides the facets, so a dozen do for the hundreds of shadows a battle draws.
        const int segments = 12;
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, Color.White);
        int inner = b.VertexCount;
        for (int s = 0; s < segments; s++) b.AddVertex(RingN(s, segments, 0.25f, 0f), Vector3.UnitY, new Color(1f, 1f, 1f, 0.85f));
        int outer = b.VertexCount;
        for (int s = 0; s < segments; s++) b.AddVertex(RingN(s, segments, 0.5f, 0f), Vector3.UnitY, new Color(1f, 1f, 1f, 0f));
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            b.AddTriangle(centre, inner + s, inner + s1, Vector3.UnitY);
            b.AddTriangle(inner + s, outer + s, outer + s1, Vector3.UnitY);
            b.AddTriangle(inner + s, outer + s1, inner + s1, Vector3.UnitY);
        }
        return b.Build("soft disc");
    }

    // Rings from latitude index first to last (0 = north pole, total = south pole) of a sphere, shifted up by lift.
    static void AddLatitudeBand(MeshBuilder b, float radius, float lift, int first, int last, int total, int segments = Segments)
    {
        int start = b.VertexCount;
        int rings = last - first + 1;
        for (int i = first; i <= last; i++)
        {
            float lat = MathF.PI * i / total;
            float y = MathF.Cos(lat), r = MathF.Sin(lat);
            for (int s = 0; s < segments; s++)
            {
                Vector3 n = new(r * MathF.Cos(s * 2f * MathF.PI / segments), y, r * MathF.Sin(s * 2f * MathF.PI / segments));
                b.AddVertex(n * radius + new Vector3(0f, lift, 0f), n);
            }
        }
        for (int i = 0; i < rings - 1; i++)
        {
            int row = start + i * segments, next = row + segments;
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                b.AddTriangle(row + s, next + s, next + s1);
                b.AddTriangle(row + s, next + s1, row + s1);
            }
        }
    }

    static void AddCap(MeshBuilder b, float radius, float y, Vector3 normal, int segments = Segments)
    {
        int centre = b.AddVertex(new Vector3(0f, y, 0f), normal);
        int ring = b.VertexCount;
        for (int s = 0; s < segments; s++) b.AddVertex(RingN(s, segments, radius, y), normal);
        for (int s = 0; s < segments; s++) b.AddTriangle(centre, ring + s, ring + (s + 1) % segments, normal);
    }

    static Vector3 Ring(int s, float radius, float y) => RingN(s, Segments, radius, y);

    static Vector3 RingN(int s, int segments, float radius, float y)
    {
        float a = s * 2f * MathF.PI / segments;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
