/*
 * Draws four popup icons on 128-pixel tiles and keeps each as one sprite. A property's first read
 * runs its Paint method through a Lazy field, and later reads return the same sprite. Nothing here
 * paints ahead, so that first read bears the cost.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.UI;
using static Troopway.Platform.UI.IconPainter;

namespace troopway.ui;

/// <summary>The pictures of the settings popup (speaker, vibrating phone, padlock, close cross), painted once in code.</summary>
public static class SettingsIcons
{
    const int S = 128;
    static readonly Color Ink = Color.FromHex(0x1D2B4F);
    static readonly Color Light = Color.FromHex(0xF4F7FB);

    static readonly Lazy<Sprite> speaker = new(PaintSpeaker);
    static readonly Lazy<Sprite> vibration = new(PaintVibration);
    static readonly Lazy<Sprite> padlock = new(PaintPadlock);
    static readonly Lazy<Sprite> close = new(PaintClose);

    public static Sprite Speaker => speaker.Value;
    public static Sprite Vibration => vibration.Value;
    public static Sprite Padlock => padlock.Value;
    public static Sprite Close => close.Value;

    static Sprite PaintSpeaker()
    {
        var box = RoundBox(18, 46, 46, 82, 6);
        var cone = Polygon(new(36, 48), new(72, 18), new(72, 110), new(36, 80));
        var body = Union(box, cone);
        Shape waves = p =>
        {
            var d = p - new Vector2(72, 64);
            float side = -d.X + MathF.Abs(d.Y) * 0.9f;
            // Two arcs around (72, 64), 6 pixels to either side of radii 22 and 42, kept only
            // where side is below zero, to the right. At (94, 64) the terms are -6 and -22, so the
            // point is inside; at (50, 64) side is 22, outside.
            return MathF.Max(MathF.Min(MathF.Abs(d.Length() - 22f), MathF.Abs(d.Length() - 42f)) - 6f, side);
        };
        return new IconPainter(S)
            .Fill(Grow(Union(body, waves), 5), Ink)
            .Fill(Union(body, waves), Light)
            .ToSprite("icon_speaker");
    }

    static Sprite PaintVibration()
    {
        var phone = RoundBox(42, 14, 86, 114, 10);
        var screen = RoundBox(49, 26, 79, 94, 4);
        // The outer mark is shorter than the inner one. With its radius and the outline it reaches
        // x 12 - 5 - 5 = 2, just inside the tile.
        var left = Union(Capsule(28, 40, 28, 88, 5), Capsule(12, 50, 12, 78, 5));
        var right = Union(Capsule(100, 40, 100, 88, 5), Capsule(116, 50, 116, 78, 5));
        var all = Union(phone, Union(left, right));
        return new IconPainter(S)
            .Fill(Grow(all, 5), Ink)
            .Fill(all, Light)
            .Fill(screen, Color.FromHex(0x4F8FEA))
            .ToSprite("icon_vibration");
    }

    static Sprite PaintPadlock()
    {
        var shackle = Intersect(Ring(64, 50, 26, 12), Box(0, 0, 128, 58));
        // The legs continue the ring's sides straight down into the body, which overlaps them by 6
        // pixels.
        var legs = Union(Box(32, 48, 44, 64), Box(84, 48, 96, 64));
        var body = RoundBox(24, 58, 104, 116, 12);
        var hole = Union(Circle(64, 82, 9), Box(60, 84, 68, 100));
        var all = Union(Union(shackle, legs), body);
        return new IconPainter(S)
            .Fill(Grow(all, 5), Ink)
            .Fill(all, Color.FromHex(0xFFC83D))
            .Fill(Intersect(body, Box(0, 58, 128, 80)), Color.FromHex(0xFFE07A))
            .Fill(hole, Ink)
            .ToSprite("icon_padlock");
    }

    static Sprite PaintClose()
    {
        // The strokes end about 37 from the centre, 48 with their radius, so the cross stays
        // within the red disc of 52.
        var cross = Union(Capsule(38, 38, 90, 90, 11), Capsule(90, 38, 38, 90, 11));
        return new IconPainter(S)
            .Fill(Circle(64, 64, 60), Ink)
            .Fill(Circle(64, 64, 52), Color.FromHex(0xFF5A5F))
            .Fill(cross, Color.White)
            .ToSprite("icon_close");
    }
}
