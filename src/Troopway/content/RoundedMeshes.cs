using System.Numerics;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>Rounded-rectangle meshes for the endgame's ground, tiles and highlights, built once per map.</summary>
public static class RoundedMeshes
{
    const int CornerSteps = 5;

    /// <summary>The outline of a w × d rectangle with corners of radius r, counter-clockwise seen from above, as (x, z).</summary>
    public static Vector2[] Outline(float w, float d, float r)
    {
        r = MathF.Max(0.001f, MathF.Min(r, MathF.Min(w, d) * 0.5f - 0.001f));
        float cx = w * 0.5f - r, cz = d * 0.5f - r;
        var points = new Vector2[4 * (CornerSteps + 1)];
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            var centre = corner switch
            {
                0 => new Vector2(cx, cz),
                1 => new Vector2(-cx, cz),
                2 => new Vector2(-cx, -cz),
                _ => new Vector2(cx, -cz),
            };
            for (int s = 0; s <= CornerSteps; s++)
            {
                float a = (corner + s / (float)CornerSteps) * MathF.PI * 0.5f;
                points[k++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
        }
        return points;
    }

    /// <summary>A w × h × d block centred on its origin whose upright edges are rounded by r.</summary>
    public static MeshData Slab(float w, float h, float d, float r)
    {
        var b = new MeshBuilder();
        var outline = Outline(w, d, r);
        float top = h * 0.5f, bottom = -h * 0.5f;
        Cap(b, outline, top, Vector3.UnitY);
        Cap(b, outline, bottom, -Vector3.UnitY);
        float ix = MathF.Max(w * 0.5f - r, 0f), iz = MathF.Max(d * 0.5f - r, 0f);
        int n = outline.Length;
        for (int i = 0; i < n; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % n];
            var n0 = SideNormal(p0, ix, iz);
            var n1 = SideNormal(p1, ix, iz);
            if (Vector2.DistanceSquared(p0, p1) < 1e-8f) continue;
            int a = b.AddVertex(new Vector3(p0.X, top, p0.Y), n0);
            int c = b.AddVertex(new Vector3(p0.X, bottom, p0.Y), n0);
            int e = b.AddVertex(new Vector3(p1.X, top, p1.Y), n1);
            int f = b.AddVertex(new Vector3(p1.X, bottom, p1.Y), n1);
            var outward = n0 + n1;
            b.AddTriangle(a, c, f, outward);
            b.AddTriangle(a, f, e, outward);
        }
        return b.Build("rounded slab");
    }

    /// <summary>A flat band facing up: the rim of a w × d rounded rectangle, <paramref name="width"/> wide.</summary>
    public static MeshData Ring(float w, float d, float r, float width)
    {
        var b = new MeshBuilder();
        var outer = Outline(w, d, r);
        var inner = Outline(w - width * 2f, d - width * 2f, MathF.Max(r - width, 0.01f));
        int n = outer.Length;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            b.AddQuad(new Vector3(outer[i].X, 0f, outer[i].Y), new Vector3(outer[j].X, 0f, outer[j].Y),
                new Vector3(inner[j].X, 0f, inner[j].Y), new Vector3(inner[i].X, 0f, inner[i].Y), Vector3.UnitY);
        }
        return b.Build("rounded ring");
    }

    static void Cap(MeshBuilder b, Vector2[] outline, float y, Vector3 normal)
    {
        int centre = b.AddVertex(new Vector3(0f, y, 0f), normal);
        int first = b.VertexCount;
        foreach (var p in outline) b.AddVertex(new Vector3(p.X, y, p.Y), normal);
        int n = outline.Length;
        for (int i = 0; i < n; i++) b.AddTriangle(centre, first + i, first + (i + 1) % n, normal);
    }

    // Straight sides face along an axis; on a corner the normal points away from the corner's centre.
    static Vector3 SideNormal(Vector2 p, float ix, float iz)
    {
        var inner = new Vector2(Math.Clamp(p.X, -ix, ix), Math.Clamp(p.Y, -iz, iz));
        var d = p - inner;
        if (d.LengthSquared() < 1e-10f) return Vector3.UnitY;
        d = Vector2.Normalize(d);
        return new Vector3(d.X, 0f, d.Y);
    }
}
