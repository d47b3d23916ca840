/*
 * Draws the icons and light effects of the screens from layered shapes and keeps one sprite for
 * each. A property reads its Lazy field, whose first read runs the Paint method behind it; later
 * reads return the stored sprite. A Paint method builds shapes in pixel coordinates, y growing
 * downward, passes them to an IconPainter and ends with ToSprite. A shape gives a number for a
 * point, below zero inside, as the hand-written ones show. Later fills cover earlier ones, so a
 * grown silhouette laid first in Ink becomes the outline.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.UI;
using static Troopway.Platform.UI.IconPainter;

namespace troopway.ui;

/// <summary>The pictures of the screens (upgrade faces, video badge, gear, hand, hero, flag, rays), painted once in code.</summary>
public static class ScreenIcons
{
    /// <summary>
    /// Tile side in pixels. The coordinates below are written out for 128 and do not scale with S,
    /// so changing it alone would crop the drawings or leave them in a corner. The chest, rays and
    /// glow set their own size.
    /// </summary>
    const int S = 128;
    static readonly Color Ink = Color.FromHex(0x1D2B4F);
    static readonly Color GoldLight = Color.FromHex(0xFFE07A);
    static readonly Color Gold = Color.FromHex(0xF5B316);
    static readonly Color GoldDark = Color.FromHex(0xB8660B);

    /// <summary>
    /// Only the method is stored here, so loading the class paints nothing. A first read locks:
    /// other threads wait for the same sprite. An exception thrown while painting is kept and
    /// thrown again on later reads.
    /// </summary>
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
    static readonly Lazy<Sprite> chestClosed = new(() => PaintChest(open: false));
    static readonly Lazy<Sprite> chestOpen = new(() => PaintChest(open: true));
    static readonly Lazy<Sprite> padlock = new(PaintPadlock);
    static readonly Lazy<Sprite> shirt = new(PaintShirt);
    static readonly Lazy<Sprite> book = new(PaintBook);
    static readonly Lazy<Sprite> tick = new(PaintTick);
    static readonly Lazy<Sprite> back = new(PaintBack);

    /// <summary>Asks for every picture once, so all of them are painted on worker threads while the game loads.</summary>
    public static void StartPainting()
    {
        // Reading Value is what runs the painter, so the result can be dropped. The list is kept
        // by hand: an icon left out still works, but is painted when its property is first read.
        foreach (var icon in new[] { sword, shield, moneyBag, video, gear, hand, wifiOff, hero, star, flag, rays, glow, pointer, upBadge, noAds, chestClosed, chestOpen, padlock, shirt, book, tick, back })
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
    /// <summary>A closed treasure box of the key chest, and the same box opened with its gold showing.</summary>
    public static Sprite ChestClosed => chestClosed.Value;
    public static Sprite ChestOpen => chestOpen.Value;
    public static Sprite Padlock => padlock.Value;
    /// <summary>The skins button: a fighter's tunic.</summary>
    public static Sprite Shirt => shirt.Value;
    /// <summary>The collection button: a book of heroes.</summary>
    public static Sprite Book => book.Value;
    public static Sprite Tick => tick.Value;
    public static Sprite Back => back.Value;

    static Sprite PaintSword()
    {
        var blade = Polygon(new(64, 6), new(76, 22), new(76, 86), new(52, 86), new(52, 22));
        var guard = RoundBox(34, 84, 94, 97, 6);
        var grip = Box(57, 96, 71, 116);
        var pommel = Circle(64, 119, 8);
        var all = Union(Union(blade, guard), Union(grip, pommel));
        // The sword is drawn upright and turned only when filled, with one pivot for all layers so
        // they stay aligned. The turn also makes room: upright, the outlined pommel would end at
        // 119 + 8 + 5 = 132, past the tile's 128.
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
        // A negative grow shrinks: the blue field ends 8 pixels inside the outline, and the gold
        // under it shows as the rim.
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
        // The corners average to x = (52 + 86 + 52) / 3, about 63, so the triangle looks centred
        // although its extent, 52 to 86, lies to the right.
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
            // The angle in eighths of a turn, -4 to 4, one eighth for each tooth. Subtracting the
            // floor keeps frac from 0 to 1 for negative angles too: k = -0.3 gives 0.7.
            float k = ang / MathF.Tau * 8f;
            float frac = k - MathF.Floor(k);
            // Half of an eighth is tooth: at 22.5 degrees k is 0.5 and r is 54, while at 0 degrees
            // k is 0 and r is 42.
            float r = frac is > 0.2f and < 0.7f ? 54f : 42f;
            return d.Length() - r;
        };
        // The circle of 44 lies over the 42 between the teeth, so the gaps end at 44. The hole is
        // cut after the union, which would otherwise fill it again.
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
        // The parts become one shape before Grow, so the ink runs round the whole hand and not
        // between the fingers.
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
            // Below zero in a wedge opening upward from (64, 100), about 46 degrees to either
            // side. At (64, 50) d is (0, -50) and the result -52.5, inside; below the point -d.Y
            // is negative, so the result is positive.
            return MathF.Abs(d.X) - (-d.Y) * 1.05f;
        };
        // The rings are 12 wide around radii 26, 50 and 74, which leaves gaps of 12. The dot is
        // joined after the wedge has cut them, so it stays a full circle.
        var arcs = Union(Union(Intersect(Ring(64, 100, 26, 12), cone), Intersect(Ring(64, 100, 50, 12), cone)), Intersect(Ring(64, 100, 74, 12), cone));
        var dot = Circle(64, 100, 9);
        var wifi = Union(arcs, dot);
        // Grown by 7, the slash is also cut out of the signal, so an empty strip parts the two
        // without an ink outline.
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
        // Runs to y 140, past the tile's 128, so the bottom edge crops the figure to a bust.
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
        // The 6 by 4 squares of 12 fill the 72 by 48 cloth exactly, so its size and these counts
        // change together. Row 1, column 1 is even and darkens (47, 26) to (59, 38). Fill changes
        // the painter itself, so its return value can be dropped.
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
            // Inside only when both terms are below zero: frac between 0.28 and 0.72, about 13 of
            // a sector's 30 degrees, and less than 128 pixels from the centre. A frac of 0.5 gives
            // -0.22; 0.1 gives 0.18 and falls between two rays.
            return MathF.Max(MathF.Abs(frac - 0.5f) - 0.22f, d.Length() - size / 2f);
        };
        return new IconPainter(size)
            .Paint(wedges, p =>
            {
                // The clamp keeps 1 - t from going negative, for which Pow with exponent 1.4 gives
                // NaN. Halfway out the opacity is 0.5 to the power 1.4, about 0.38.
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
                // Opacity is 1 at the centre, 0.25 halfway and 0 at the rim; without the clamp the
                // square would rise again beyond it. The 64 here and in the circle is half of size
                // and must follow it.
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
        // The slash's ends lie 48 from the centre, within the ring's band of 43 to 57, and their
        // radius of 7 takes them to 55, so it joins the ring without sticking out.
        var slash = Rotate(Capsule(64, 16, 64, 112, 7), 64, 64, -45);
        return new IconPainter(S)
            .Fill(Grow(Union(ring, slash), 3), Color.White)
            .Fill(Union(ring, slash), Color.FromHex(0xFF4757))
            .ToSprite("icon_no_ads");
    }

    /// <summary>
    /// Both states use the same tile, body and bands, so the box stays in place when one sprite
    /// replaces the other.
    /// </summary>
    static Sprite PaintChest(bool open)
    {
        const int size = 256;
        var wood = Color.FromHex(0xC0712A);
        var woodDark = Color.FromHex(0x8A4B1C);
        var woodLight = Color.FromHex(0xD98B3F);
        var body = RoundBox(26, 118, 230, 226, 18);
        var bands = Union(Box(62, 0, 82, 256), Box(174, 0, 194, 256));
        var painter = new IconPainter(size);
        if (!open)
        {
            // The upper half of an ellipse, cut at y 118, joined to a strip from 96 to 122. The
            // strip reaches 4 pixels into the body so no gap shows, and the gold rim covers the
            // join.
            var lid = Union(Intersect(Ellipse(128, 118, 102, 70), Box(26, 40, 230, 118)), Box(26, 96, 230, 122));
            var all = Union(body, lid);
            var lockPlate = RoundBox(106, 98, 150, 150, 8);
            painter.Fill(Grow(all, 7), Ink)
                .Fill(body, wood)
                .Fill(Intersect(body, Box(0, 186, 256, 256)), woodDark)
                .Fill(lid, woodLight)
                .Fill(Intersect(lid, Box(0, 40, 256, 76)), Color.FromHex(0xE9A25A))
                .Fill(Intersect(all, bands), Gold)
                .Fill(Intersect(Intersect(all, bands), Box(0, 40, 256, 100)), GoldLight)
                .Fill(Box(26, 112, 230, 126), GoldDark)
                .Fill(Box(26, 112, 230, 118), Gold)
                .Fill(Grow(lockPlate, 4), Ink)
                .Fill(lockPlate, Gold)
                .Fill(Intersect(lockPlate, Box(0, 0, 256, 118)), GoldLight)
                .Fill(Circle(128, 120, 7), Ink)
                .Fill(Box(125, 120, 131, 138), Ink);
            return painter.ToSprite("icon_chest_closed");
        }
        var lidOpen = RoundBox(34, 22, 222, 70, 14);
        var inside = Polygon(new(34, 70), new(222, 70), new(230, 122), new(26, 122));
        var shellOpen = Union(Union(body, lidOpen), inside);
        painter.Fill(Grow(shellOpen, 7), Ink)
            .Fill(lidOpen, woodDark)
            .Fill(Intersect(lidOpen, bands), GoldDark)
            .Fill(inside, Color.FromHex(0x5A2E10))
            .Paint(Ellipse(128, 104, 96, 30), p =>
            {
                // Distance is divided by 96, the ellipse's half width, so full gold is reached
                // only at its left and right ends; 30 pixels straight up, t is about 0.31.
                float t = Math.Clamp(Vector2.Distance(p, new Vector2(128, 104)) / 96f, 0f, 1f);
                return Color.Lerp(Color.FromHex(0xFFF3B0), Gold, t);
            });
        // Coins heaped above the rim.
        (float X, float Y)[] coins = { (84, 100), (112, 88), (146, 92), (174, 102), (128, 106), (100, 112), (158, 114) };
        foreach (var (x, y) in coins)
            painter.Fill(Circle(x, y, 17), GoldDark).Fill(Circle(x, y - 2, 15), Gold).Fill(Circle(x - 4, y - 6, 5), GoldLight);
        // The front wall goes on after the coins to hide what hangs below y 118: the coin at (158,
        // 114) reaches 131. Filled earlier, it would lie behind them.
        painter.Fill(body, wood)
            .Fill(Intersect(body, Box(0, 186, 256, 256)), woodDark)
            .Fill(Intersect(body, bands), Gold)
            .Fill(Box(26, 118, 230, 130), GoldDark)
            .Fill(Box(26, 118, 230, 124), Gold);
        return painter.ToSprite("icon_chest_open");
    }

    static Sprite PaintPadlock()
    {
        // The ring spans 20 to 32 from its centre, so at y 52 its sides meet the legs' boxes, x 32
        // to 44 and 84 to 96. The legs go straight down where the ring would curve inward, and the
        // body covers their ends.
        var shackle = Intersect(Ring(64, 52, 26, 12), Box(0, 0, 128, 62));
        var legs = Union(Box(32, 50, 44, 66), Box(84, 50, 96, 66));
        var body = RoundBox(24, 60, 104, 118, 14);
        return new IconPainter(S)
            .Fill(Grow(Union(Union(shackle, legs), body), 5), Ink)
            .Fill(Union(shackle, legs), Color.FromHex(0xC9D3DE))
            .Fill(body, Color.FromHex(0x7D8BA3))
            .Fill(Intersect(body, Box(0, 60, 128, 84)), Color.FromHex(0x98A6BD))
            .Fill(Circle(64, 84, 8), Ink)
            .Fill(Box(61, 84, 67, 102), Ink)
            .ToSprite("icon_padlock");
    }

    static Sprite PaintShirt()
    {
        // The points mirror around x 64, such as 118 and 10, so move them in pairs.
        var shirtShape = Polygon(new(40, 16), new(52, 16), new(64, 28), new(76, 16), new(88, 16), new(118, 40), new(104, 62), new(94, 56),
            new(94, 114), new(34, 114), new(34, 56), new(24, 62), new(10, 40));
        return new IconPainter(S)
            .Fill(Grow(shirtShape, 5), Ink)
            .Fill(shirtShape, Color.FromHex(0x2F80ED))
            .Fill(Intersect(shirtShape, Box(0, 0, 64, 128)), Color.FromHex(0x4A93F2))
            .Fill(Box(34, 80, 94, 90), Color.FromHex(0xF5D33B))
            .Fill(Star(64, 56, 15, 6.5f), Color.White)
            .ToSprite("icon_shirt");
    }

    static Sprite PaintBook()
    {
        var cover = RoundBox(20, 14, 108, 114, 10);
        var pages = Box(30, 96, 104, 108);
        return new IconPainter(S)
            .Fill(Grow(cover, 5), Ink)
            .Fill(cover, Color.FromHex(0xA259FF))
            .Fill(Box(20, 14, 36, 114), Color.FromHex(0x6B2FC0))
            .Fill(pages, Color.FromHex(0xF3E9D2))
            .Fill(Grow(Star(70, 54, 26, 11), 3), Ink)
            .Fill(Star(70, 54, 26, 11), Gold)
            .Fill(Star(70, 52, 16, 7), GoldLight)
            .ToSprite("icon_book");
    }

    static Sprite PaintTick()
    {
        // Both strokes share the point (54, 86) and radius 9, so their round ends merge into one
        // corner.
        var mark = Union(Capsule(34, 66, 54, 86, 9), Capsule(54, 86, 94, 40, 9));
        return new IconPainter(S)
            .Fill(Circle(64, 64, 60), Color.White)
            .Fill(Circle(64, 64, 52), Color.FromHex(0x2DBE6C))
            .Fill(mark, Color.White)
            .ToSprite("icon_tick");
    }

    static Sprite PaintBack()
    {
        // Head and shaft overlap from x 50 to 62 and are joined before Grow, so no ink line
        // crosses the arrow.
        var arrow = Union(Polygon(new(18, 64), new(62, 22), new(62, 106)), RoundBox(50, 48, 110, 80, 10));
        return new IconPainter(S)
            .Fill(Grow(arrow, 5), Ink)
            .Fill(arrow, Color.White)
            .ToSprite("icon_back");
    }
}
