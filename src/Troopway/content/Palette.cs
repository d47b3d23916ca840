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
    public static readonly Color Curb = Color.FromHex(0xFF7A59);
    public static readonly Color CurbAlt = Color.FromHex(0xFFFFFF);
    public static readonly Color Grass = Color.FromHex(0x7ED957);
    public static readonly Color Stone = Color.FromHex(0xB8B2A7);
    public static readonly Color Wood = Color.FromHex(0xC68B59);

    public static readonly Color Player = Color.FromHex(0x2F80ED);
    public static readonly Color PlayerDark = Color.FromHex(0x1B4FA0);
    public static readonly Color Enemy = Color.FromHex(0xE63946);
    public static readonly Color EnemyDark = Color.FromHex(0x9D1C26);
    public static readonly Color BossHammer = Color.FromHex(0x8E44AD);
    public static readonly Color BossMagic = Color.FromHex(0x16A085);
    public static readonly Color Skin = Color.FromHex(0xFFD3A8);
    public static readonly Color Gold = Color.FromHex(0xFFC83D);
    public static readonly Color Obstacle = Color.FromHex(0xFF4757);
    public static readonly Color Metal = Color.FromHex(0x9AA5B1);
    public static readonly Color Boost = Color.FromHex(0x00D2FF);

    public static readonly Color Panel = Color.FromHex(0x243B6B);
    public static readonly Color PanelLight = Color.FromHex(0x3A5A9B);
    public static readonly Color ButtonGreen = Color.FromHex(0x3DDC84);
    public static readonly Color ButtonOrange = Color.FromHex(0xFF9F1C);
    public static readonly Color ButtonBlue = Color.FromHex(0x2D9CDB);
    public static readonly Color TextLight = Color.FromHex(0xFFFFFF);
    public static readonly Color TextOutline = Color.FromHex(0x1D2B4F);
    public static readonly Color BarBack = Color.FromHex(0x1D2B4F, 0.85f);
}
