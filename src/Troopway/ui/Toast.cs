using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// A short message over the game's screens, above the banner and below any full-screen ad: it fades in, stays a
/// moment and fades out on unscaled time, and never takes the finger. Made once per engine, survives scene loads.
/// </summary>
public sealed class Toast : Component
{
    /// <summary>Above every screen and popup of the game (and the banner), below a full-screen ad.</summary>
    public const int SortOrder = 9500;
    public const float FadeSeconds = 0.2f;
    public const float ShowSeconds = 1.8f;

    CanvasGroup group = null!;
    UiText label = null!;
    float shownAt = float.NegativeInfinity;

    /// <summary>The message on screen now, or none.</summary>
    public string? Showing => GameObject.ActiveSelf ? label.Text : null;
    /// <summary>How many messages were shown since the game started.</summary>
    public int Count { get; private set; }

    /// <summary>The toast of <paramref name="engine"/>, made on first use; main thread.</summary>
    public static Toast For(Engine engine)
    {
        var t = engine.Services.Find<Toast>();
        if (t != null && !t.IsDestroyed) return t;
        var canvas = engine.Ui.CreateCanvas("Toast", SortOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        t = canvas.GameObject.AddComponent<Toast>();
        t.Build(canvas.Rect);
        canvas.GameObject.SetActive(false);
        return t;
    }

    /// <summary>Shows <paramref name="text"/> on the running engine's toast.</summary>
    public static void Show(string text) => For(Engine.Current).Say(text);

    protected internal override void Awake() => Engine.Services.Claim(this);

    protected internal override void OnDestroy() => Engine.Services.Release(this);

    void Build(UiRect root)
    {
        group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var pill = root.CreateChild("pill").Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(900f, 140f));
        pill.Pivot = new Vector2(0.5f, 0.5f);
        var face = pill.AddComponent<UiImage>();
        face.Color = new Color(0.06f, 0.08f, 0.14f, 0.88f);
        face.CornerRadius = 70f;
        face.RaycastTarget = false;
        label = pill.CreateChild("text").Stretch(24f).AddComponent<UiText>();
        label.FontSize = 54f;
        label.Color = Color.White;
        label.WrapLines = false;
        label.BestFit = true;
        label.MinFontSize = 28f;
    }

    /// <summary>Shows the message now, replacing any on screen.</summary>
    public void Say(string text)
    {
        label.Text = text;
        Count++;
        shownAt = Time.UnscaledTime;
        group.Alpha = 0f;
        GameObject.SetActive(true);
    }

    protected internal override void Update()
    {
        float age = Time.UnscaledTime - shownAt;
        float end = FadeSeconds + ShowSeconds;
        if (age >= end + FadeSeconds)
        {
            GameObject.SetActive(false);
            return;
        }
        group.Alpha = age < FadeSeconds ? age / FadeSeconds : age < end ? 1f : 1f - (age - end) / FadeSeconds;
    }
}
