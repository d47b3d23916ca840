/*
 * Builds two 128-unit icons from geometric shapes instead of loading image assets. Each painter
 * method combines outlines into a silhouette, then stacks coloured fills on an IconPainter and
 * turns the result into a sprite. The public properties read lazy fields, so callers share one
 * sprite per icon.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.UI;
using static Troopway.Platform.UI.IconPainter;

namespace troopway.ui;

/// <summary>The pictures of the gift and support offers (a ribboned gift, the support jet), painted once in code.</summary>
public static class OfferIcons
{
    const int S = 128;
    static readonly Color Ink = Color.FromHex(0x1D2B4F);

    /// <summary>
    /// Painting waits for the first read of Value; later reads return the same instance, so a
    /// change made to it reaches every user.
    /// </summary>
    static readonly Lazy<Sprite> gift = new(PaintGift);
    static readonly Lazy<Sprite> jet = new(PaintJet);

    public static Sprite Gift => gift.Value;
    public static Sprite Jet => jet.Value;

    static Sprite PaintGift()
    {
        var body = RoundBox(18, 56, 110, 118, 8);
        var lid = RoundBox(10, 38, 118, 60, 7);
        var leftBow = Rotate(Ellipse(46, 26, 20, 12), 46, 26, 25);
        // Mirrors the left loop about x = 64: centres 46 and 82 sum to 128, and the angle changes
        // sign.
        var rightBow = Rotate(Ellipse(82, 26, 20, 12), 82, 26, -25);
        var bows = Union(leftBow, rightBow);
        var all = Union(Union(body, lid), bows);
        var red = Color.FromHex(0xFF4D6D);
        var redLight = Color.FromHex(0xFF7A93);
        var gold = Color.FromHex(0xFFC83D);
        var goldLight = Color.FromHex(0xFFE27A);
        // Later fills cover earlier ones, so the grown silhouette goes first and stays visible as
        // a 5-unit rim. The bow's cut-out holes show that ink too.
        return new IconPainter(S)
            .Fill(Grow(all, 5), Ink)
            .Fill(body, red)
            .Fill(Intersect(body, Box(0, 0, 52, 128)), redLight)
            .Fill(lid, Color.FromHex(0xE83A5C))
            .Fill(Intersect(lid, Box(0, 0, 128, 48)), redLight)
            .Fill(Box(56, 38, 72, 118), gold)
            .Fill(Box(56, 38, 62, 118), goldLight)
            .Fill(Cut(bows, Union(Ellipse(46, 26, 9, 5), Ellipse(82, 26, 9, 5))), gold)
            .Fill(Circle(64, 32, 9), goldLight)
            .ToSprite("icon_gift");
    }

    static Sprite PaintJet()
    {
        var hull = Capsule(64, 14, 64, 112, 13);
        var wings = Polygon(new(64, 46), new(122, 82), new(122, 94), new(64, 80), new(6, 94), new(6, 82));
        var tail = Polygon(new(64, 92), new(92, 118), new(92, 124), new(64, 114), new(36, 124), new(36, 118));
        var jetShape = Union(Union(hull, wings), tail);
        var blue = Color.FromHex(0x2F80ED);
        var blueDark = Color.FromHex(0x1B4FA0);
        // The last triangle is outside jetShape, so it gets no rim; it reaches y = 128, past the
        // hull's end at 112 + 13 = 125.
        return new IconPainter(S)
            .Fill(Grow(jetShape, 5), Ink)
            .Fill(jetShape, blue)
            .Fill(Intersect(jetShape, Box(0, 0, 64, 128)), Color.FromHex(0x5CA0F5))
            .Fill(Intersect(wings, Box(0, 86, 128, 128)), blueDark)
            .Fill(Capsule(64, 26, 64, 44, 6), Color.FromHex(0xBFE6FF))
            .Fill(Circle(20, 88, 6), Color.FromHex(0xFF4757))
            .Fill(Circle(108, 88, 6), Color.FromHex(0xFF4757))
            .Fill(Polygon(new(56, 116), new(72, 116), new(64, 128)), Color.FromHex(0xFFC83D))
            .ToSprite("icon_jet");
    }
}
