using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.UI;
using static Troopway.Platform.UI.IconPainter;

namespace troopway.ui;

/// <summary>The few icons the game's texts show inline (coin, key, gem), painted in code so no art files are needed.</summary>
public static class UiIcons
{
    const int Size = 96;
    static readonly Lazy<Sprite> coin = new(() => Paint("coin", PaintCoin));
    static readonly Lazy<Sprite> key = new(() => Paint("key", PaintKey));
    static readonly Lazy<Sprite> gem = new(() => Paint("gem", PaintGem));

    public static Sprite Coin => coin.Value;
    public static Sprite Key => key.Value;
    public static Sprite Gem => gem.Value;

    /// <summary>Rich-text sprite indices of the game's sheet: coin is 0.</summary>
    public const int CoinIndex = 0, KeyIndex = 1, GemIndex = 2;

    /// <summary>Puts the icons on the engine's rich-text sheet at their indices.</summary>
    public static void Install(UiSystem ui)
    {
        ui.SetSprite(CoinIndex, Coin);
        ui.SetSprite(KeyIndex, Key);
        ui.SetSprite(GemIndex, Gem);
    }

    static Sprite Paint(string name, Func<IconPainter, IconPainter> paint) => paint(new IconPainter(Size)).ToSprite(name);

    static IconPainter PaintCoin(IconPainter p) => p
        .Fill(Circle(48, 50, 44), Color.FromHex(0xB8660B))
        .Fill(Circle(48, 46, 44), Color.FromHex(0xF5B316))
        .Fill(Circle(48, 46, 33), Color.FromHex(0xE39A0C))
        .Fill(Circle(48, 44, 31), Color.FromHex(0xFFD23F))
        // A five-pointed star stamped in the middle, and a shine across the upper left.
        .Fill(Star(48, 46, 20f, 8.5f), Color.FromHex(0xE39A0C))
        .Fill(Cut(Circle(48, 46, 40), Circle(56, 54, 40)), new Color(1, 1, 1, 0.35f));

    static IconPainter PaintKey(IconPainter p)
    {
        var dark = Color.FromHex(0xA8640A);
        var gold = Color.FromHex(0xFFC928);
        return p
            .Fill(Ring(30, 34, 18, 16), dark)
            .Fill(Box(42, 28, 88, 42), dark)
            .Fill(Box(66, 38, 76, 60), dark)
            .Fill(Box(80, 38, 90, 54), dark)
            .Fill(Ring(30, 32, 18, 10), gold)
            .Fill(Box(45, 30, 86, 38), gold)
            .Fill(Box(69, 36, 73, 56), gold)
            .Fill(Box(83, 36, 87, 50), gold)
            .Fill(Ring(30, 32, 20, 2), new Color(1, 1, 1, 0.4f));
    }

    static IconPainter PaintGem(IconPainter p)
    {
        static Vector2 V(float x, float y) => new(x, y);
        return p
            .Fill(Polygon(V(26, 12), V(70, 12), V(92, 36), V(48, 90), V(4, 36)), Color.FromHex(0x1B6FD1))
            .Fill(Polygon(V(26, 14), V(70, 14), V(88, 36), V(8, 36)), Color.FromHex(0x6CC8FF))
            .Fill(Polygon(V(8, 36), V(88, 36), V(48, 86)), Color.FromHex(0x2F8CF0))
            .Fill(Polygon(V(32, 36), V(64, 36), V(48, 86)), Color.FromHex(0x4FB0FF))
            .Fill(Polygon(V(34, 14), V(62, 14), V(64, 36), V(32, 36)), Color.FromHex(0xA8E2FF))
            .Fill(Polygon(V(30, 18), V(40, 18), V(24, 32), V(16, 32)), new Color(1, 1, 1, 0.7f));
    }
}
