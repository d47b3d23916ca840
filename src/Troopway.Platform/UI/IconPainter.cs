using System.Numerics;

namespace Troopway.Platform.UI;

/// <summary>
/// Paints small sprites in code from signed distances (negative inside), 4×4 supersampled, rows top to bottom. The
/// layers are noted as they are given and painted on a worker thread once the sprite is asked for, so making the
/// game's icons costs its start nothing: the sprite's size is known at once, its pixels when it is first drawn.
/// </summary>
public sealed class IconPainter
{
    public delegate float Shape(Vector2 p);

    readonly List<(Shape Inside, Func<Vector2, Color> Color)> layers = new();

    public IconPainter(int size) => Size = size;

    public int Size { get; }

    public Sprite ToSprite(string name)
    {
        var steps = layers.ToArray();
        int size = Size;
        // A thread of its own, not the shared pool: the game's and the tests' waits on the pool never queue behind icons.
        var pixels = Task.Factory.StartNew(() => Render(size, steps), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return new Sprite(SpriteTexture.FromPixels(name, size, size, pixels));
    }

    /// <summary>Composites a colour over the shape's coverage.</summary>
    public IconPainter Fill(Shape inside, Color c) => Paint(inside, _ => c);

    /// <summary>Composites a colour that varies per point (gradients, glows) over the shape's coverage.</summary>
    public IconPainter Paint(Shape inside, Func<Vector2, Color> color)
    {
        layers.Add((inside, color));
        return this;
    }

    static byte[] Render(int size, (Shape Inside, Func<Vector2, Color> Color)[] steps)
    {
        var px = new float[size * size * 4];
        foreach (var (inside, color) in steps) Composite(px, size, inside, color);
        var bytes = new byte[px.Length];
        for (int i = 0; i < px.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(px[i], 0f, 1f) * 255f);
        return bytes;
    }

    static void Composite(float[] px, int size, Shape inside, Func<Vector2, Color> color)
    {
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int hits = 0;
            for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
                if (inside(new Vector2(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) <= 0f) hits++;
            if (hits == 0) continue;
            var c = color(new Vector2(x + 0.5f, y + 0.5f));
            float a = c.A * hits / 16f;
            int i = (y * size + x) * 4;
            float da = px[i + 3], oa = a + da * (1 - a);
            if (oa <= 0) continue;
            px[i] = (c.R * a + px[i] * da * (1 - a)) / oa;
            px[i + 1] = (c.G * a + px[i + 1] * da * (1 - a)) / oa;
            px[i + 2] = (c.B * a + px[i + 2] * da * (1 - a)) / oa;
            px[i + 3] = oa;
        }
    }

    public static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;
    public static Shape Ring(float cx, float cy, float r, float width) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width / 2f;
    public static Shape Box(float x0, float y0, float x1, float y1) => p => MathF.Max(MathF.Max(x0 - p.X, p.X - x1), MathF.Max(y0 - p.Y, p.Y - y1));

    public static Shape RoundBox(float x0, float y0, float x1, float y1, float r)
    {
        var c = new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
        var h = new Vector2((x1 - x0) / 2f - r, (y1 - y0) / 2f - r);
        return p =>
        {
            var d = Vector2.Abs(p - c) - h;
            return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
        };
    }

    /// <summary>A thick line with round ends.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        return p =>
        {
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - r;
        };
    }

    /// <summary>A true signed distance to a simple polygon, so outlines can grow from it.</summary>
    public static Shape Polygon(params Vector2[] pts) => p =>
    {
        float d = Vector2.DistanceSquared(p, pts[0]);
        float sign = 1f;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var e = pts[j] - pts[i];
            var w = p - pts[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-6f), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= pts[i].Y, c2 = p.Y < pts[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    };

    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float ang = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(ang), cy + r * MathF.Sin(ang));
        }
        return Polygon(pts);
    }

    public static Shape Grow(Shape s, float by) => p => s(p) - by;
    public static Shape Union(Shape a, Shape b) => p => MathF.Min(a(p), b(p));
    public static Shape Cut(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));
    public static Shape Offset(Shape s, float dx, float dy) => p => s(new Vector2(p.X - dx, p.Y - dy));

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) about a centre.</summary>
    public static Shape Rotate(Shape s, float cx, float cy, float degrees)
    {
        float a = -degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        return p =>
        {
            float x = p.X - cx, y = p.Y - cy;
            return s(new Vector2(cx + x * cos - y * sin, cy + x * sin + y * cos));
        };
    }

    public static Shape Ellipse(float cx, float cy, float rx, float ry) =>
        p => (new Vector2((p.X - cx) / rx, (p.Y - cy) / ry).Length() - 1f) * MathF.Min(rx, ry);
}
