using Troopway.Platform;

namespace Troopway.Content;

/// <summary>The game's colours, in one place: bright, saturated low-poly over a soft sky.</summary>
public static class Palette
{
    public static readonly Color Sky = Color.FromHex(0x9FD3F0);
    public static readonly Color SkyWarm = Color.FromHex(0xF4C9A0);
    public static readonly Color Water = Color.FromHex(0x3FA7E0);
    public static readonly Color WaterDeep = Color.FromHex(0x2A7FC0);

    public static readonly Color Track = Color.FromHex(0xF4F1EA);
    public static readonly Color TrackStripe = Color.FromHex(0xE2DDD3);
    // Kerbs, rails and walls stay neutral, so red on the track always means an enemy.
    public static readonly Color Curb = Color.FromHex(0x9AA3AD);
    public static readonly Color CurbAlt = Color.FromHex(0xFFFFFF);
    public static readonly Color Grass = Color.FromHex(0x7ED957);
    public static readonly Color Stone = Color.FromHex(0xB8B2A7);
    public static readonly Color Wood = Color.FromHex(0xC68B59);

    public static readonly Color Player = Color.FromHex(0x2F80ED);
    public static readonly Color PlayerDark = Color.FromHex(0x1B4FA0);
    /// <summary>The one enemy colour: every enemy fighter wears it, and nothing else on the track does.</summary>
    public static readonly Color Enemy = Color.FromHex(EnemyRgb);
    public const uint EnemyRgb = 0xE63946;
    public static readonly Color EnemyDark = Color.FromHex(EnemyDarkRgb);
    public const uint EnemyDarkRgb = 0x9D1C26;
    /// <summary>The dark iron of the enemy: every enemy fighter's helmet, spiked or horned, and the bosses' armour.</summary>
    public static readonly Color EnemyIron = Color.FromHex(0x3A3438);
    public static readonly Color BossHammer = Color.FromHex(0x8E44AD);
    public static readonly Color BossMagic = Color.FromHex(0x16A085);
    public static readonly Color Skin = Color.FromHex(0xFFD3A8);
    public static readonly Color Gold = Color.FromHex(GoldRgb);
    public const uint GoldRgb = 0xFFC83D;
    /// <summary>Whatever kills shares one look: dark steel with yellow and black warning stripes and bright blades.</summary>
    public static readonly Color Hazard = Color.FromHex(0x383D45);
    public static readonly Color HazardYellow = Color.FromHex(0xFFC21A);
    public static readonly Color HazardBlack = Color.FromHex(0x1C1E22);
    public static readonly Color HazardBlade = Color.FromHex(0xDDE3EA);
    public static readonly Color Metal = Color.FromHex(0x9AA5B1);
    public static readonly Color Boost = Color.FromHex(0x00D2FF);
    /// <summary>Dark grooves and frames in the floor, and the gantries' darker steel: neutral parts of the track.</summary>
    public static readonly Color Slot = Color.FromHex(0x2B3445);
    public static readonly Color MetalDark = Color.FromHex(0x6B7785);

    // The fighters' own parts; the robes of each level and kind are the rosters in UnitTemplates.
    public static readonly Color FigureSkinTone = Color.FromHex(0xF4B98C);
    public static readonly Color FigureLegs = Color.FromHex(0x243047);
    public static readonly Color EnemyLegs = Color.FromHex(0x3A1F24);
    public static readonly Color FigureSteel = Color.FromHex(0xC3CCD6);
    public static readonly Color FigureWood = Color.FromHex(0x8A5A2B);
    public static readonly Color Boot = Color.FromHex(0x4A3222);
    public static readonly Color Eye = Color.FromHex(0x1B1B22);
    public static readonly Color Bone = Color.FromHex(0xF3E9D2);
    public static readonly Color CrownGold = Color.FromHex(0xF7C531);
    /// <summary>A deeper gold than the coins and the gift box's light, so a level badge is never taken for either.</summary>
    public static readonly Color BadgeGold = Color.FromHex(0xF5A623);

    public static readonly Color Panel = Color.FromHex(0x243B6B);
    public static readonly Color PanelLight = Color.FromHex(0x3A5A9B);
    public static readonly Color ButtonGreen = Color.FromHex(0x3DDC84);
    public static readonly Color ButtonOrange = Color.FromHex(0xFF9F1C);
    public static readonly Color ButtonBlue = Color.FromHex(0x2D9CDB);
    public static readonly Color TextLight = Color.FromHex(0xFFFFFF);
    public static readonly Color TextOutline = Color.FromHex(0x1D2B4F);
    public static readonly Color BarBack = Color.FromHex(0x1D2B4F, 0.85f);

    /// <summary>The colours a lethal obstacle is made of, and nothing else.</summary>
    public static readonly Color[] HazardLook = { Hazard, HazardYellow, HazardBlack, HazardBlade };

    /// <summary>
    /// The neutral grey a fighter waiting to be recruited wears in place of <paramref name="c"/>: its brightness kept
    /// but flattened, so its gear still reads while it is plainly no one's yet.
    /// </summary>
    public static Color Waiting(Color c)
    {
        float lum = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        float g = 0.5f * lum + 0.3f;
        return new Color(g, g, g, c.A);
    }

    /// <summary>
    /// Whether <paramref name="c"/> would be taken for the enemy's colour: a strong, not too dark colour within 25° of
    /// its hue. Browns, oranges, pinks and pale tints pass as other colours.
    /// </summary>
    public static bool ReadsAsEnemy(Color c)
    {
        var (hue, saturation, value) = Hsv(c);
        var (enemyHue, _, _) = Hsv(Enemy);
        float apart = MathF.Abs(hue - enemyHue) % 360f;
        apart = MathF.Min(apart, 360f - apart);
        return apart <= 25f && saturation >= 0.45f && value >= 0.35f;
    }

    static (float Hue, float Saturation, float Value) Hsv(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), span = max - min;
        if (max <= 0f) return (0f, 0f, 0f);
        float hue = span <= 0f ? 0f
            : max == c.R ? 60f * ((c.G - c.B) / span)
            : max == c.G ? 60f * ((c.B - c.R) / span + 2f)
            : 60f * ((c.R - c.G) / span + 4f);
        return (hue < 0f ? hue + 360f : hue, span / max, max);
    }
}
