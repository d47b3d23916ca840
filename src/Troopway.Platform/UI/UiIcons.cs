/*
 * Paints three 96×96 icons in memory, each on first access, and keeps the sprite for later reads.
 * Each painter stacks coloured shapes in a shared float RGBA buffer through Fill, so a later call
 * covers an earlier one and the order of calls decides the picture. Paint then turns the finished
 * buffer into bytes for the texture. Shape coordinates are pixels of that buffer.
 */
using System.Numerics;

namespace Troopway.Platform.UI;

/// <summary>The few icons the game shows inline (coin, key, gem), painted in code so no art files are needed.</summary>
public static class UiIcons
{
    const int Size = 96;
    static readonly Lazy<Sprite> coin = new(() => Paint("coin", PaintCoin));
    static readonly Lazy<Sprite> key = new(() => Paint("key", PaintKey));
    static readonly Lazy<Sprite> gem = new(() => Paint("gem", PaintGem));

    public static Sprite Coin => coin.Value;
    public static Sprite Key => key.Value;
    public static Sprite Gem => gem.Value;

    /// <summary>Rich-text sprite indices of the default sheet: coin is 0.</summary>
    public const int CoinIndex = 0, KeyIndex = 1, GemIndex = 2;

    /// <summary>
    /// Zero or less means inside. Fill reads only the sign, so MathF.Max of two shapes is their
    /// overlap and a negated shape is its outside.
    /// </summary>
    delegate float Shape(Vector2 p);

    static Sprite Paint(string name, Action<float[]> painter)
    {
        // Starts fully transparent; floats let layers blend without rounding to bytes at each one.
        var rgba = new float[Size * Size * 4];
        painter(rgba);
        var bytes = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(rgba[i], 0f, 1f) * 255f);
        return new Sprite(SpriteTexture.FromPixels(name, Size, Size, bytes));
    }

    // Coverage by 4×4 supersampling of a signed distance (negative inside), composited "over" in straight alpha.
    static void Fill(float[] px, Shape inside, Color c)
    {
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            int hits = 0;
            for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
                if (inside(new Vector2(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) <= 0f) hits++;
            if (hits == 0) continue;
            float a = c.A * hits / 16f;
            int i = (y * Size + x) * 4;
            // Over an opaque pixel, a = 0.35 gives oa = 1 and a mix of 35% new and 65% old colour.
            // Over an empty one, dividing by oa restores the pure new colour.
            float da = px[i + 3], oa = a + da * (1 - a);
            if (oa <= 0) continue;
            px[i] = (c.R * a + px[i] * da * (1 - a)) / oa;
            px[i + 1] = (c.G * a + px[i + 1] * da * (1 - a)) / oa;
            px[i + 2] = (c.B * a + px[i + 2] * da * (1 - a)) / oa;
            px[i + 3] = oa;
        }
    }

    static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;
    /// <summary>
    /// The width straddles r: radius 18 and width 16 cover distances 10 to 26.
    /// </summary>
    static Shape Ring(float cx, float cy, float r, float width) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width / 2f;
    static Shape Box(float x0, float y0, float x1, float y1) => p => MathF.Max(MathF.Max(x0 - p.X, p.X - x1), MathF.Max(y0 - p.Y, p.Y - y1));
    /// <summary>
    /// Even-odd test: each edge crossed on one side of p flips the result. j starts at the last
    /// point, so the outline closes itself, and the Y comparison skips level edges, which would
    /// divide by zero.
    /// </summary>
    static Shape Polygon(params Vector2[] pts) => p =>
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) && p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        return inside ? -1f : 1f;
    };

    static void PaintCoin(float[] px)
    {
        Fill(px, Circle(48, 50, 44), Color.FromHex(0xB8660B));
        Fill(px, Circle(48, 46, 44), Color.FromHex(0xF5B316));
        Fill(px, Circle(48, 46, 33), Color.FromHex(0xE39A0C));
        Fill(px, Circle(48, 44, 31), Color.FromHex(0xFFD23F));
        // A five-pointed star stamped in the middle.
        var star = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Steps of 36° from -90°, alternating radius 20 and 8.5: the first tip lands at (48,
            // 26).
            float ang = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 20f : 8.5f;
            star[i] = new Vector2(48 + r * MathF.Cos(ang), 46 + r * MathF.Sin(ang));
        }
        Fill(px, Polygon(star), Color.FromHex(0xE39A0C));
        // A crescent: inside the first circle but outside the one shifted by (8, 8). (20, 18) is
        // in, the centre (48, 46) is out.
        Fill(px, p => MathF.Max(Circle(48, 46, 40)(p), -Circle(56, 54, 40)(p)), new Color(1, 1, 1, 0.35f));
    }

    static void PaintKey(float[] px)
    {
        var dark = Color.FromHex(0xA8640A);
        var gold = Color.FromHex(0xFFC928);
        // All dark parts go down before any gold; a dark shaft drawn later would cut across the
        // gold ring where they overlap.
        Fill(px, Ring(30, 34, 18, 16), dark);
        Fill(px, Box(42, 28, 88, 42), dark);
        Fill(px, Box(66, 38, 76, 60), dark);
        Fill(px, Box(80, 38, 90, 54), dark);
        Fill(px, Ring(30, 32, 18, 10), gold);
        Fill(px, Box(45, 30, 86, 38), gold);
        Fill(px, Box(69, 36, 73, 56), gold);
        Fill(px, Box(83, 36, 87, 50), gold);
        Fill(px, Ring(30, 32, 20, 2), new Color(1, 1, 1, 0.4f));
    }

    static void PaintGem(float[] px)
    {
        Vector2 V(float x, float y) => new(x, y);
        // The full outline comes first and stays visible as a thin rim, since the facets above it
        // end a few pixels short.
        Fill(px, Polygon(V(26, 12), V(70, 12), V(92, 36), V(48, 90), V(4, 36)), Color.FromHex(0x1B6FD1));
        Fill(px, Polygon(V(26, 14), V(70, 14), V(88, 36), V(8, 36)), Color.FromHex(0x6CC8FF));
        Fill(px, Polygon(V(8, 36), V(88, 36), V(48, 86)), Color.FromHex(0x2F8CF0));
        Fill(px, Polygon(V(32, 36), V(64, 36), V(48, 86)), Color.FromHex(0x4FB0FF));
        Fill(px, Polygon(V(34, 14), V(62, 14), V(64, 36), V(32, 36)), Color.FromHex(0xA8E2FF));
        Fill(px, Polygon(V(30, 18), V(40, 18), V(24, 32), V(16, 32)), new Color(1, 1, 1, 0.7f));
    }
}
