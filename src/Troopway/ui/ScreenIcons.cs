using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.UI;
using static Troopway.Platform.UI.IconPainter;

namespace troopway.ui;

/// <summary>The pictures of the screens (upgrade faces, video badge, gear, hand, hero, flag, rays), painted once in code.</summary>
public static class ScreenIcons
{
    const int S = 128;
    static readonly Color Ink = Color.FromHex(0x1D2B4F);
    static readonly Color GoldLight = Color.FromHex(0xFFE07A);
    static readonly Color Gold = Color.FromHex(0xF5B316);
    static readonly Color GoldDark = Color.FromHex(0xB8660B);

    static readonly Lazy<Sprite> sword = new(PaintSword);
    static readonly Lazy<Sprite> shield = new(PaintShield);
    static readonly Lazy<Sprite> moneyBag = new(PaintMoneyBag);
    static readonly Lazy<Sprite> video = new(PaintVideo);
    static readonly Lazy<Sprite> gear = new(PaintGear);
    static readonly Lazy<Sprite> hand = new(PaintHand);
    static readonly Lazy<Sprite> wifiOff = new(PaintWifiOff);
    static readonly Lazy<Sprite> hero = new(PaintHero);
    static readonly Lazy<Sprite> star = new(PaintStar);
    static readonly Lazy<Sprite> flag = new(PaintFlag);
    static readonly Lazy<Sprite> rays = new(PaintRays);
    static readonly Lazy<Sprite> glow = new(PaintGlow);
    static readonly Lazy<Sprite> pointer = new(PaintPointer);
    static readonly Lazy<Sprite> upBadge = new(PaintUpBadge);
    static readonly Lazy<Sprite> noAds = new(PaintNoAds);

    /// <summary>Asks for every picture once, so all of them are painted on worker threads while the game loads.</summary>
    public static void StartPainting()
    {
        foreach (var icon in new[] { sword, shield, moneyBag, video, gear, hand, wifiOff, hero, star, flag, rays, glow, pointer, upBadge, noAds })
            _ = icon.Value;
    }

    public static Sprite Sword => sword.Value;
    public static Sprite Shield => shield.Value;
    public static Sprite MoneyBag => moneyBag.Value;
    /// <summary>The video badge: put on an upgrade that only a rewarded video can buy.</summary>
    public static Sprite Video => video.Value;
    public static Sprite Gear => gear.Value;
    public static Sprite Hand => hand.Value;
    public static Sprite WifiOff => wifiOff.Value;
    /// <summary>A white hero silhouette, tinted by whoever shows it; stands in for heroes without their own picture.</summary>
    public static Sprite Hero => hero.Value;
    public static Sprite Star => star.Value;
    public static Sprite Flag => flag.Value;
    public static Sprite Rays => rays.Value;
    public static Sprite Glow => glow.Value;
    /// <summary>A downward arrow head (the multiplier pointer).</summary>
    public static Sprite Pointer => pointer.Value;
    public static Sprite UpBadge => upBadge.Value;
    public static Sprite NoAds => noAds.Value;

    static Sprite PaintSword()
    {
        var blade = Polygon(new(64, 6), new(76, 22), new(76, 86), new(52, 86), new(52, 22));
        var guard = RoundBox(34, 84, 94, 97, 6);
        var grip = Box(57, 96, 71, 116);
        var pommel = Circle(64, 119, 8);
        var all = Union(Union(blade, guard), Union(grip, pommel));
        Shape R(Shape s) => Rotate(s, 64, 64, 45);
        return new IconPainter(S)
            .Fill(R(Grow(all, 5)), Ink)
            .Fill(R(blade), Color.FromHex(0xC9D3DE))
            .Fill(R(Intersect(blade, Box(52, 0, 64, 90))), Color.FromHex(0xEEF3F8))
            .Fill(R(Box(62, 26, 66, 82)), Color.FromHex(0x9AA7B5))
            .Fill(R(grip), Color.FromHex(0x8A4B24))
            .Fill(R(guard), Gold)
            .Fill(R(Box(34, 84, 94, 89)), GoldLight)
            .Fill(R(pommel), Gold)
            .ToSprite("icon_sword");
    }

    static Sprite PaintShield()
    {
        var outline = Polygon(new(20, 18), new(64, 8), new(108, 18), new(106, 62), new(94, 94), new(64, 120), new(34, 94), new(22, 62));
        var body = Grow(outline, -8);
        var left = Intersect(body, Box(0, 0, 64, 128));
        return new IconPainter(S)
            .Fill(Grow(outline, 4), Ink)
            .Fill(outline, Gold)
            .Fill(body, Color.FromHex(0x2D6CDF))
            .Fill(left, Color.FromHex(0x4A8BF5))
            .Fill(Capsule(64, 30, 64, 96, 7), Color.White)
            .Fill(Capsule(40, 52, 88, 52, 7), Color.White)
            .ToSprite("icon_shield");
    }

    static Sprite PaintMoneyBag()
    {
        var body = Ellipse(58, 82, 46, 40);
        var neck = Polygon(new(40, 24), new(76, 24), new(68, 46), new(48, 46));
        var knot = RoundBox(42, 40, 74, 52, 5);
        var arrow = Polygon(new(104, 6), new(126, 34), new(112, 34), new(112, 58), new(96, 58), new(96, 34), new(82, 34));
        return new IconPainter(S)
            .Fill(Grow(Union(body, neck), 5), Ink)
            .Fill(neck, Color.FromHex(0xC98A4B))
            .Fill(body, Color.FromHex(0xD99A55))
            .Fill(Intersect(body, Circle(44, 70, 32)), Color.FromHex(0xE8B478))
            .Fill(knot, Color.FromHex(0x8A4B24))
            .Fill(Circle(58, 88, 22), GoldDark)
            .Fill(Circle(58, 86, 20), Gold)
            .Fill(Star(58, 86, 13, 5.5f), GoldLight)
            .Fill(Grow(arrow, 4), Ink)
            .Fill(arrow, Color.FromHex(0x3DDC84))
            .ToSprite("icon_income");
    }

    static Sprite PaintVideo()
    {
        var body = RoundBox(12, 28, 116, 100, 20);
        var play = Polygon(new(52, 44), new(86, 64), new(52, 84));
        return new IconPainter(S)
            .Fill(Grow(body, 4), Ink)
            .Fill(body, Color.FromHex(0xE0387A))
            .Fill(Intersect(body, Box(0, 0, 128, 58)), Color.FromHex(0xF25C96))
            .Fill(Grow(play, 3), Color.White)
            .ToSprite("icon_video");
    }

    static Sprite PaintGear()
    {
        Shape teeth = p =>
        {
            var d = p - new Vector2(64, 64);
            float ang = MathF.Atan2(d.Y, d.X);
            float k = ang / MathF.Tau * 8f;
            float frac = k - MathF.Floor(k);
            float r = frac is > 0.2f and < 0.7f ? 54f : 42f;
            return d.Length() - r;
        };
        var gearShape = Cut(Union(teeth, Circle(64, 64, 44)), Circle(64, 64, 17));
        return new IconPainter(S)
            .Fill(Grow(gearShape, 5), Ink)
            .Fill(gearShape, Color.FromHex(0xE8EEF5))
            .Fill(Intersect(gearShape, Circle(58, 58, 40)), Color.White)
            .ToSprite("icon_gear");
    }

    static Sprite PaintHand()
    {
        var finger = Capsule(58, 22, 58, 70, 11);
        var palm = RoundBox(38, 58, 96, 114, 20);
        var thumb = Capsule(42, 80, 24, 62, 10);
        var knuckles = Union(Circle(74, 62, 11), Circle(88, 68, 10));
        var handShape = Union(Union(finger, palm), Union(thumb, knuckles));
        return new IconPainter(S)
            .Fill(Grow(handShape, 6), Ink)
            .Fill(handShape, Color.White)
            .Fill(Intersect(handShape, Box(82, 0, 128, 128)), Color.FromHex(0xDDE3EC))
            .Fill(Capsule(52, 28, 52, 40, 3), Color.FromHex(0xDDE3EC))
            .ToSprite("icon_hand");
    }

    static Sprite PaintWifiOff()
    {
        Shape cone = p =>
        {
            var d = p - new Vector2(64, 100);
            return MathF.Abs(d.X) - (-d.Y) * 1.05f;
        };
        var arcs = Union(Union(Intersect(Ring(64, 100, 26, 12), cone), Intersect(Ring(64, 100, 50, 12), cone)), Intersect(Ring(64, 100, 74, 12), cone));
        var dot = Circle(64, 100, 9);
        var wifi = Union(arcs, dot);
        var slash = Capsule(24, 22, 106, 108, 7);
        return new IconPainter(S)
            .Fill(Cut(wifi, Grow(slash, 7)), Color.FromHex(0x9AA7B5))
            .Fill(slash, Color.FromHex(0xFF4757))
            .ToSprite("icon_wifi_off");
    }

    static Sprite PaintHero()
    {
        var head = Circle(64, 44, 22);
        var helmet = Intersect(Circle(64, 42, 26), Box(0, 0, 128, 42));
        var crest = RoundBox(58, 8, 70, 26, 5);
        var body = RoundBox(26, 70, 102, 140, 30);
        return new IconPainter(S)
            .Fill(Union(Union(head, body), Union(helmet, crest)), Color.White)
            .Fill(Box(34, 38, 94, 44), Color.FromHex(0xD5DCE6))
            .Fill(Capsule(64, 84, 64, 120, 5), Color.FromHex(0xD5DCE6))
            .ToSprite("icon_hero");
    }

    static Sprite PaintStar()
    {
        return new IconPainter(S)
            .Fill(Grow(Star(64, 68, 58, 25), 5), Ink)
            .Fill(Star(64, 68, 58, 25), Gold)
            .Fill(Star(64, 64, 40, 17), GoldLight)
            .ToSprite("icon_star");
    }

    static Sprite PaintFlag()
    {
        var pole = Capsule(30, 14, 30, 118, 5);
        var cloth = Box(35, 14, 107, 62);
        var painter = new IconPainter(S).Fill(Grow(Union(pole, cloth), 4), Ink).Fill(pole, Color.FromHex(0xC9D3DE)).Fill(cloth, Color.White);
        for (int row = 0; row < 4; row++)
        for (int col = 0; col < 6; col++)
            if ((row + col) % 2 == 0) painter.Fill(Box(35 + col * 12, 14 + row * 12, 47 + col * 12, 26 + row * 12), Color.FromHex(0x222222));
        return painter.ToSprite("icon_flag");
    }

    static Sprite PaintRays()
    {
        const int size = 256;
        var c = new Vector2(size / 2f);
        Shape wedges = p =>
        {
            var d = p - c;
            float k = MathF.Atan2(d.Y, d.X) / MathF.Tau * 12f;
            float frac = k - MathF.Floor(k);
            return MathF.Max(MathF.Abs(frac - 0.5f) - 0.22f, d.Length() - size / 2f);
        };
        return new IconPainter(size)
            .Paint(wedges, p =>
            {
                float t = Math.Clamp(Vector2.Distance(p, c) / (size / 2f), 0f, 1f);
                return new Color(1f, 1f, 1f, MathF.Pow(1f - t, 1.4f));
            })
            .ToSprite("fx_rays");
    }

    static Sprite PaintGlow()
    {
        const int size = 128;
        var c = new Vector2(size / 2f);
        return new IconPainter(size)
            .Paint(Circle(64, 64, 64), p =>
            {
                float t = Math.Clamp(Vector2.Distance(p, c) / 64f, 0f, 1f);
                return new Color(1f, 1f, 1f, (1f - t) * (1f - t));
            })
            .ToSprite("fx_glow");
    }

    static Sprite PaintPointer()
    {
        var head = Polygon(new(20, 24), new(108, 24), new(64, 112));
        return new IconPainter(S)
            .Fill(Grow(head, 6), Ink)
            .Fill(head, Color.White)
            .Fill(Polygon(new(64, 30), new(100, 30), new(64, 100)), Color.FromHex(0xDDE3EC))
            .ToSprite("icon_pointer");
    }

    static Sprite PaintUpBadge()
    {
        var arrow = Polygon(new(64, 26), new(98, 62), new(76, 62), new(76, 100), new(52, 100), new(52, 62), new(30, 62));
        return new IconPainter(S)
            .Fill(Circle(64, 64, 60), Color.White)
            .Fill(Circle(64, 64, 52), Color.FromHex(0x2DBE6C))
            .Fill(Intersect(Circle(64, 64, 52), Box(0, 0, 128, 60)), Color.FromHex(0x3DDC84))
            .Fill(arrow, Color.White)
            .ToSprite("icon_up");
    }

    static Sprite PaintNoAds()
    {
        var ring = Ring(64, 64, 50, 14);
        var slash = Rotate(Capsule(64, 16, 64, 112, 7), 64, 64, -45);
        return new IconPainter(S)
            .Fill(Grow(Union(ring, slash), 3), Color.White)
            .Fill(Union(ring, slash), Color.FromHex(0xFF4757))
            .ToSprite("icon_no_ads");
    }
}
