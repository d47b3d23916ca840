/*
 * Plays one ad at a time on a reusable full-screen card and reports how it ended. Create builds
 * the card on its own canvas and leaves it inactive; Present fills it in for an ad and activates
 * it; Update then moves the countdown and bar until time is up. Running out, the close button and
 * TryClose all meet in Finish, while OnDestroy ends an ad that is cut short. These paths share the
 * showing field: it is null when no ad plays, and it is cleared before anyone is told, so an ad's
 * end is not reported twice.
 */
using System.Globalization;
using System.Numerics;
using Troopway.Platform.UI;

namespace Troopway.Platform.Services.Ads;

/// <summary>
/// The full-screen ad the player sees: an "Advertisement" card over a dark screen that takes every press, a
/// countdown, a progress bar and a close button that appears when the ad allows it. Plays on unscaled time, so a
/// paused game does not stall it. Built once, shown again for every ad.
/// </summary>
public sealed class AdOverlay : Component
{
    static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.94f);
    static readonly Color CardFace = Color.FromHex(0xFAFAFC);
    static readonly Color Ink = Color.FromHex(0x1F2330);
    static readonly Color Muted = Color.FromHex(0x666C7A);
    static readonly Color BadgeFace = Color.FromHex(0xFFC83D);

    UiText badge = null!, title = null!, body = null!, action = null!, countdown = null!, hint = null!, closeLabel = null!;
    UiImage creative = null!, actionFace = null!;
    UiProgressBar progress = null!;
    IAdPresentation? showing;
    AdScreen? owner;
    /// <summary>
    /// Indexed by whole seconds left, so entry 0 is the lowest count; kept between ads together
    /// with the format it was made from.
    /// </summary>
    string[] countdownTexts = Array.Empty<string>();
    string countdownFormat = "";
    /// <summary>
    /// The countdown index now on screen; -1 matches no index, so the next Refresh writes its text
    /// whatever the last ad left there.
    /// </summary>
    int shownSecond = -1;
    float startedAt, duration, closeAfter;

    /// <summary>The dark full-screen layer under the card; it takes every press that misses the card's buttons.</summary>
    public UiImage Blocker { get; private set; } = null!;
    public UiRect Card { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    /// <summary>The ad's picture: a press on it is a click on the ad.</summary>
    public Button CreativeButton { get; private set; } = null!;
    public AdFormat Format { get; private set; }
    public bool IsShowing => showing != null;
    /// <summary>
    /// Reads the button's own flag, which Finish leaves as it was. It can still be true after an ad
    /// ends, so TryClose tests showing as well.
    /// </summary>
    public bool CloseAllowed => CloseButton.GameObject.ActiveSelf;
    /// <summary>Seconds the current ad has played.</summary>
    public float Elapsed => showing == null ? 0f : Time.UnscaledTime - startedAt;
    public float Duration => duration;
    public string CountdownText => countdown.Text;

    /// <summary>
    /// The component sits on the canvas object itself, so switching its GameObject shows or hides
    /// the whole card. Surviving scene loads keeps the card, and an ad in progress, through a scene
    /// change.
    /// </summary>
    internal static AdOverlay Create(Engine engine, int sortOrder, AdScreen owner)
    {
        var canvas = engine.Ui.CreateCanvas("AdOverlay", sortOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var overlay = canvas.GameObject.AddComponent<AdOverlay>();
        overlay.owner = owner;
        overlay.Build(canvas.Rect);
        canvas.GameObject.SetActive(false);
        return overlay;
    }

    void Build(UiRect root)
    {
        var blocker = root.CreateChild("blocker").Stretch();
        blocker.FillsWindow = true;
        Blocker = blocker.AddComponent<UiImage>();
        Blocker.Color = Backdrop;

        Card = root.CreateChild("card");
        Card.SetAnchors(new Vector2(0.05f, 0.07f), new Vector2(0.95f, 0.93f));
        Card.SizeDelta = Vector2.Zero;
        var face = Card.AddComponent<UiImage>();
        face.Color = CardFace;
        face.CornerRadius = 44f;

        var pill = Card.CreateChild("badge").Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(440, 84));
        var pillFace = pill.AddComponent<UiImage>();
        pillFace.Color = BadgeFace;
        // Half the height of 84, which rounds the ends fully; the close button's 58 is likewise
        // half of its 116, which makes a circle.
        pillFace.CornerRadius = 42f;
        badge = Label(pill, "text", 46f, Ink);

        var close = Card.CreateChild("close").Place(new Vector2(1, 1), new Vector2(-32, -32), new Vector2(116, 116));
        var closeFace = close.AddComponent<UiImage>();
        closeFace.Color = new Color(0.12f, 0.14f, 0.19f, 0.85f);
        closeFace.CornerRadius = 58f;
        closeLabel = Label(close, "glyph", 96f, Color.White);
        CloseButton = close.AddComponent<Button>();
        // Goes to Finish without testing CloseAllowed: the button is inactive until closing is
        // allowed, and that is what holds early presses back.
        CloseButton.OnClick += () => Finish(false);

        var art = Card.CreateChild("creative");
        art.SetAnchors(new Vector2(0, 0.3f), new Vector2(1, 0.9f));
        art.SizeDelta = new Vector2(-80, 0);
        creative = art.AddComponent<UiImage>();
        creative.CornerRadius = 32f;
        CreativeButton = art.AddComponent<Button>();
        CreativeButton.ScaleOnPress = false;
        // Looks up showing at the moment of the press, because this handler is attached once and
        // serves every later ad. A click does not end the ad.
        CreativeButton.OnClick += () => showing?.OnAdClicked();
        title = Label(Area(art, "title", 0.62f, 0.86f, 60), "text", 96f, Color.White);
        body = Label(Area(art, "body", 0.36f, 0.58f, 90), "text", 46f, new Color(1f, 1f, 1f, 0.9f));
        body.WrapLines = true;
        body.BestFit = false;
        var cta = art.CreateChild("action").Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(460, 116));
        actionFace = cta.AddComponent<UiImage>();
        actionFace.Color = Color.White;
        actionFace.CornerRadius = 58f;
        // The action face is only drawn; not being a raycast target, it leaves presses on it to
        // the creative button around it.
        actionFace.RaycastTarget = false;
        action = Label(cta, "text", 50f, Ink);

        countdown = Label(Area(Card, "countdown", 0.17f, 0.26f, 80), "text", 64f, Ink);
        hint = Label(Area(Card, "hint", 0.1f, 0.17f, 80), "text", 40f, Muted);

        var bar = Card.CreateChild("progress");
        bar.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(-120, 30);
        bar.AnchoredPosition = new Vector2(0, 70);
        progress = bar.AddComponent<UiProgressBar>();
        progress.UnscaledTime = true;
        progress.BuildDefault(Color.FromHex(0xE1E4EA), Color.FromHex(0x2F6FED), 15f);
        progress.SetValue(0f, animate: false);
    }

    static UiRect Area(UiRect parent, string name, float yMin, float yMax, float inset)
    {
        var r = parent.CreateChild(name);
        r.SetAnchors(new Vector2(0, yMin), new Vector2(1, yMax));
        // The anchors span the parent's full width, so a negative size narrows the area: an inset
        // of 80 takes 160 off in total.
        r.SizeDelta = new Vector2(-2 * inset, 0);
        return r;
    }

    static UiText Label(UiRect parent, string name, float size, Color color)
    {
        var t = parent.CreateChild(name).Stretch().AddComponent<UiText>();
        t.FontSize = size;
        t.Color = color;
        t.WrapLines = false;
        t.BestFit = true;
        return t;
    }

    /// <summary>Puts an ad on screen; its clock starts now.</summary>
    internal void Present(IAdPresentation ad, AdFormat format, AdOverlayTexts texts, float seconds, float closeAfterSeconds)
    {
        showing = ad;
        Format = format;
        // The floor keeps elapsed / duration finite and the countdown at one second or more when
        // the requested length is zero or negative.
        duration = MathF.Max(seconds, 0.01f);
        closeAfter = closeAfterSeconds;
        startedAt = Time.UnscaledTime;
        badge.Text = texts.Badge;
        title.Text = texts.TitleFor(format);
        body.Text = texts.Body;
        action.Text = texts.CallToAction;
        closeLabel.Text = texts.Close;
        hint.Text = format == AdFormat.Rewarded ? texts.RewardHint : "";
        creative.Color = format switch
        {
            AdFormat.Rewarded => Color.FromHex(0x2F6FED),
            AdFormat.AppOpen => Color.FromHex(0x00897B),
            _ => Color.FromHex(0x7B3FE4),
        };
        PrepareCountdown(format == AdFormat.Rewarded ? texts.RewardIn : texts.EndsIn);
        shownSecond = -1;
        // Without a close delay the button is there from the start; otherwise Refresh brings it in
        // later.
        CloseButton.GameObject.SetActive(closeAfter <= 0f);
        progress.SetValue(0f, animate: false);
        GameObject.SetActive(true);
        owner?.OnOverlayShown(format);
        Refresh(0f);
    }

    // Every countdown text is made when the ad opens, so the frames of an ad allocate nothing.
    void PrepareCountdown(string format)
    {
        // Rounds up and adds a slot for zero: 4.5 s gives 5, hence six texts, 5 down to 0. They
        // are reused when both the count and the format match.
        int seconds = (int)MathF.Ceiling(duration);
        if (countdownTexts.Length == seconds + 1 && countdownFormat == format) return;
        countdownFormat = format;
        countdownTexts = new string[seconds + 1];
        for (int i = 0; i <= seconds; i++) countdownTexts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
    }

    protected internal override void Update()
    {
        if (showing == null) return;
        float elapsed = Time.UnscaledTime - startedAt;
        // Same tolerance as the service timers: 300 frames of 1/60 s are 5 s.
        if (elapsed >= duration - 1e-4f)
        {
            Finish(true);
            return;
        }
        Refresh(elapsed);
    }

    void Refresh(float elapsed)
    {
        // The tolerance stops a second from lingering through float error: with 5 s to play and
        // 0.99995 elapsed, 4.00005 left shows 4, not 5. The clamp keeps the index inside the
        // prepared texts.
        int left = Math.Clamp((int)MathF.Ceiling(duration - elapsed - 1e-4f), 0, countdownTexts.Length - 1);
        if (left != shownSecond)
        {
            shownSecond = left;
            countdown.Text = countdownTexts[left];
        }
        progress.SetValue(elapsed / duration, animate: false);
        // Once shown, the button stays for the rest of the ad. With a delay longer than the ad,
        // Update finishes first and it does not appear.
        if (!CloseButton.GameObject.ActiveSelf && elapsed >= closeAfter - 1e-4f) CloseButton.GameObject.SetActive(true);
    }

    /// <summary>Closes the ad as the player's close button does (only while closing is allowed); false when it is not.</summary>
    public bool TryClose()
    {
        if (showing == null || !CloseAllowed) return false;
        Finish(false);
        return true;
    }

    void Finish(bool watchedToEnd)
    {
        var ad = showing;
        if (ad == null) return;
        // Cleared first, so a close or a second Finish made from the callbacks below finds no ad
        // and does nothing.
        showing = null;
        GameObject.SetActive(false);
        owner?.OnOverlayHidden();
        // Told last, when the card is already hidden: if the ad's handler presents another one
        // here, nothing afterwards hides it again.
        ad.OnAdFinished(watchedToEnd);
    }

    protected internal override void OnDestroy()
    {
        // Torn down mid-ad (engine closing): the ad still ends, unpaid.
        var ad = showing;
        showing = null;
        // Pairs with the OnOverlayShown call in Present, so the owner hears of the hiding only if
        // an ad was up.
        if (ad != null) owner?.OnOverlayHidden();
        ad?.OnAdFinished(false);
    }
}
