namespace Troopway.Platform.Services.Ads;

/// <summary>
/// Where simulated ads appear in the window: one full-screen overlay shared by every ad service (only one full-screen
/// ad shows at a time) and the banner strips. Headless runs build the same widgets, draw nothing, and ads still end
/// after their duration. Main thread only.
/// </summary>
public sealed class AdScreen
{
    /// <summary>Above every game canvas (the review prompt is 900), so an ad takes all input while it shows.</summary>
    public const int OverlaySortOrder = 10000;
    public const int BannerSortOrder = 9000;

    readonly Engine engine;
    readonly List<BannerStrip> banners = new();
    AdOverlay? overlay;
    AdOverlayTexts texts;

    public AdScreen(Engine engine, AdOverlayTexts? texts = null)
    {
        this.engine = engine;
        this.texts = texts ?? AdOverlayTexts.Default;
    }

    /// <summary>The words shown; a change applies to the next ad and to every banner at once.</summary>
    public AdOverlayTexts Texts
    {
        get => texts;
        set
        {
            texts = value ?? AdOverlayTexts.Default;
            for (int i = 0; i < banners.Count; i++) if (!banners[i].IsDestroyed) banners[i].SetTexts(texts);
        }
    }

    /// <summary>A full-screen ad is on screen: the game's time and sound are paused and the finger is the ad's while this holds.</summary>
    public bool IsShowingFullScreenAd => overlay != null && !overlay.IsDestroyed && overlay.IsShowing;

    /// <summary>The overlay, once the first full-screen ad has opened it.</summary>
    public AdOverlay? Overlay => overlay;

    /// <summary>Banner strips made so far (tests look at them).</summary>
    public IReadOnlyList<BannerStrip> Banners => banners;

    internal bool TryPresent(IAdPresentation ad, AdFormat format, float seconds, float closeAfterSeconds)
    {
        if (IsShowingFullScreenAd) return false;
        if (overlay == null || overlay.IsDestroyed) overlay = AdOverlay.Create(engine, OverlaySortOrder, this);
        overlay.Present(ad, format, texts, seconds, closeAfterSeconds);
        return true;
    }

    // While a full-screen ad shows the game holds still and hears nothing, and the finger is the ad's. An interstitial
    // or rewarded ad covers the app as an ad's own screen does on a phone; an app-open ad is the welcome back itself.
    internal void OnOverlayShown(AdFormat format)
    {
        engine.Time.Paused = true;
        engine.Audio.Paused = true;
        engine.Pointer.Modal = true;
        engine.App.SetCovered(format != AdFormat.AppOpen);
    }

    internal void OnOverlayHidden()
    {
        engine.Time.Paused = false;
        engine.Audio.Paused = false;
        engine.Pointer.Modal = false;
        engine.App.SetCovered(false);
    }

    internal BannerStrip CreateBanner(BannerPosition position, Action onClick)
    {
        var strip = BannerStrip.Create(engine, BannerSortOrder, position, texts, onClick);
        banners.Add(strip);
        return strip;
    }

    internal void RemoveBanner(BannerStrip strip)
    {
        banners.Remove(strip);
        if (!strip.IsDestroyed) GameObject.Destroy(strip.GameObject);
    }
}
