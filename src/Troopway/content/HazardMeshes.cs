using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>
/// The warning stripes every lethal obstacle wears: boxes whose sides carry diagonal yellow and black stripes of one
/// width whatever the box's size. Built with the templates, so every copy of a module shares its obstacles' meshes.
/// </summary>
public static class HazardMeshes
{
    /// <summary>Width of one stripe across its slant, in world units.</summary>
    public const float StripeWidth = 0.32f;

    /// <summary>
    /// A box of <paramref name="size"/> centred on its origin, striped on its four sides and black underneath; its top
    /// is striped too when <paramref name="stripedTop"/> (marks on the floor), else black.
    /// </summary>
    public static MeshData StripedBox(Vector3 size, bool stripedTop = false)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Each side as (origin corner, along-width axis, up axis, normal); stripes run the same way round the box.
        Side(b, new Vector3(-h.X, -h.Y, -h.Z), Vector3.UnitX, size.X, Vector3.UnitY, size.Y, -Vector3.UnitZ);
        Side(b, new Vector3(h.X, -h.Y, -h.Z), Vector3.UnitZ, size.Z, Vector3.UnitY, size.Y, Vector3.UnitX);
        Side(b, new Vector3(h.X, -h.Y, h.Z), -Vector3.UnitX, size.X, Vector3.UnitY, size.Y, Vector3.UnitZ);
        Side(b, new Vector3(-h.X, -h.Y, h.Z), -Vector3.UnitZ, size.Z, Vector3.UnitY, size.Y, -Vector3.UnitX);
        if (stripedTop) Side(b, new Vector3(-h.X, h.Y, -h.Z), Vector3.UnitX, size.X, Vector3.UnitZ, size.Z, Vector3.UnitY);
        else Cap(b, h, 1f);
        Cap(b, h, -1f);
        return b.Build($"hazard_box_{size.X:0.##}x{size.Y:0.##}x{size.Z:0.##}");
    }

    static void Cap(MeshBuilder b, Vector3 h, float side)
    {
        var n = new Vector3(0f, side, 0f);
        int p0 = b.AddVertex(new Vector3(-h.X, side * h.Y, -h.Z), n, Palette.HazardBlack);
        int p1 = b.AddVertex(new Vector3(h.X, side * h.Y, -h.Z), n, Palette.HazardBlack);
        int p2 = b.AddVertex(new Vector3(h.X, side * h.Y, h.Z), n, Palette.HazardBlack);
        int p3 = b.AddVertex(new Vector3(-h.X, side * h.Y, h.Z), n, Palette.HazardBlack);
        b.AddTriangle(p0, p1, p2, n);
        b.AddTriangle(p0, p2, p3, n);
    }

    /// <summary>One side, cut into the strips u + v in [k·s, (k+1)·s) (s the stripe's width along u), alternating colour.</summary>
    static void Side(MeshBuilder b, Vector3 origin, Vector3 uAxis, float width, Vector3 vAxis, float height, Vector3 normal)
    {
        float s = StripeWidth * MathF.Sqrt(2f);
        int last = (int)MathF.Ceiling((width + height) / s);
        Span<Vector2> poly = stackalloc Vector2[8];
        Span<Vector2> scratch = stackalloc Vector2[8];
        for (int k = 0; k < last; k++)
        {
            int n = 4;
            poly[0] = new Vector2(0f, 0f);
            poly[1] = new Vector2(width, 0f);
            poly[2] = new Vector2(width, height);
            poly[3] = new Vector2(0f, height);
            n = Clip(poly, n, scratch, k * s, 1f);
            n = Clip(scratch, n, poly, -(k + 1) * s, -1f);
            if (n < 3) continue;
            var color = (k & 1) == 0 ? Palette.HazardYellow : Palette.HazardBlack;
            int at = b.AddVertex(origin + uAxis * poly[0].X + vAxis * poly[0].Y, normal, color);
            for (int i = 1; i < n; i++) b.AddVertex(origin + uAxis * poly[i].X + vAxis * poly[i].Y, normal, color);
            for (int i = 1; i + 1 < n; i++) b.AddTriangle(at, at + i, at + i + 1, normal);
        }
    }

    /// <summary>Keeps the part of a convex polygon where sign·(u + v) ≥ sign·limit (sign 1: u + v ≥ limit).</summary>
    static int Clip(Span<Vector2> src, int count, Span<Vector2> dst, float limit, float sign)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = src[i], c = src[(i + 1) % count];
            float da = sign * (a.X + a.Y) - limit, dc = sign * (c.X + c.Y) - limit;
            if (da >= 0f) dst[n++] = a;
            if ((da >= 0f) != (dc >= 0f)) dst[n++] = Vector2.Lerp(a, c, da / (da - dc));
        }
        return n;
    }
}
