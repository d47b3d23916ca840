/*
 * Builds a banner ad as UI on a canvas of its own and reports presses on it through a callback.
 * Create makes the canvas, stores the callback and runs Build, which lays out the strip, dividing
 * line, badge and label, then leaves the canvas inactive until SetVisible shows it. SetTexts and
 * Background later change the built elements in place, so they rely on Build having run.
 */
using System.Numerics;
using Troopway.Platform.UI;

namespace Troopway.Platform.Services.Ads;

/// <summary>A banner ad in the window: a strip across the bottom (or top) with an "Ad" badge; a press on it is a click.</summary>
public sealed class BannerStrip : Component
{
    /// <summary>Height in canvas units of the 1080-wide reference screen: a standard 320 × 50 banner at full width.</summary>
    public const float Height = 168f;

    /// <summary>
    /// Null until Build assigns them; Create is the path that guarantees this before handing out
    /// the strip.
    /// </summary>
    UiImage face = null!;
    UiText label = null!, badgeLabel = null!;
    Action? clicked;

    public UiRect Strip { get; private set; } = null!;
    public Button Button { get; private set; } = null!;
    public bool IsVisible => GameObject.ActiveSelf;
    public string Label => label.Text;

    internal static BannerStrip Create(Engine engine, int sortOrder, BannerPosition position, AdOverlayTexts texts, Action onClick)
    {
        var canvas = engine.Ui.CreateCanvas("AdBanner", sortOrder);
        // Keeps the banner's canvas alive across scene changes.
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var strip = canvas.GameObject.AddComponent<BannerStrip>();
        strip.clicked = onClick;
        strip.Build(canvas.Rect, position, texts);
        canvas.GameObject.SetActive(false);
        return strip;
    }

    void Build(UiRect root, BannerPosition position, AdOverlayTexts texts)
    {
        // The anchored edge: 1 is the top, 0 the bottom. With the pivot at the same y, the strip
        // grows inward from that screen edge.
        float y = position == BannerPosition.Top ? 1f : 0f;
        Strip = root.CreateChild("strip");
        Strip.SetAnchors(new Vector2(0, y), new Vector2(1, y));
        Strip.Pivot = new Vector2(0.5f, y);
        // Zero extra width leaves the strip as wide as its anchors span, the full canvas.
        Strip.SizeDelta = new Vector2(0, Height);
        Strip.AnchoredPosition = Vector2.Zero;
        face = Strip.AddComponent<UiImage>();
        face.Color = Color.White;
        Button = Strip.AddComponent<Button>();
        Button.ScaleOnPress = false;
        Button.OnClick += () => clicked?.Invoke();

        var edge = Strip.CreateChild("edge");
        // 1 - y picks the side facing the game: for a bottom banner y is 0, so the line runs along
        // the strip's top.
        edge.SetAnchors(new Vector2(0, 1 - y), new Vector2(1, 1 - y));
        edge.Pivot = new Vector2(0.5f, 1 - y);
        edge.SizeDelta = new Vector2(0, 4);
        var line = edge.AddComponent<UiImage>();
        line.Color = Color.FromHex(0xD0D4DC);
        // Lets a press on the line reach the strip's button beneath.
        line.RaycastTarget = false;

        var badge = Strip.CreateChild("badge").Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(104, 64));
        var badgeFace = badge.AddComponent<UiImage>();
        badgeFace.Color = Color.FromHex(0xFFC83D);
        badgeFace.CornerRadius = 14f;
        badgeFace.RaycastTarget = false;
        badgeLabel = MakeText(badge, 40f);
        badgeLabel.Text = texts.BannerBadge;

        var area = Strip.CreateChild("label");
        area.SetAnchors(Vector2.Zero, Vector2.One);
        // The insets leave room for the badge on the left and a text height of 168 - 20 - 20 = 128
        // units.
        area.OffsetMin = new Vector2(170, 20);
        area.OffsetMax = new Vector2(-36, -20);
        label = MakeText(area, 48f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Text = texts.Banner;
    }

    static UiText MakeText(UiRect parent, float size)
    {
        var t = parent.CreateChild("text").Stretch().AddComponent<UiText>();
        t.FontSize = size;
        t.Color = Color.FromHex(0x1F2330);
        t.WrapLines = false;
        t.BestFit = true;
        return t;
    }

    public Color Background
    {
        get => face.Color;
        set => face.Color = value;
    }

    internal void SetVisible(bool visible)
    {
        if (GameObject.ActiveSelf != visible) GameObject.SetActive(visible);
    }

    internal void SetTexts(AdOverlayTexts texts)
    {
        label.Text = texts.Banner;
        badgeLabel.Text = texts.BannerBadge;
    }
}
