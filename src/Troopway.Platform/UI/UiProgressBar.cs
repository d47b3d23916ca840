using System.Numerics;

namespace Troopway.Platform.UI;

/// <summary>A bar of a value from 0 to 1, set at once or animated (ease out) over seconds, shown and hidden by alpha.</summary>
public sealed class UiProgressBar : Component
{
    [Template] float value = 1f, displayed = 1f;
    float from, elapsed, duration;
    bool animating;
    CanvasGroup? group;

    public UiImage? Background { get; set; }
    public UiImage? Fill { get; set; }
    /// <summary>Length of an animated change, in seconds.</summary>
    public float AnimationSeconds { get; set; } = 0.35f;
    /// <summary>Animate on unscaled time (menus that run while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    public UiRect Rect => UiRect.Ensure(GameObject);
    /// <summary>The value the bar is at or heading to.</summary>
    public float Value => value;
    /// <summary>The value the bar shows this frame.</summary>
    public float DisplayedValue => displayed;
    public bool IsShown => Group.Alpha > 0f;

    CanvasGroup Group
    {
        get
        {
            if (group != null) return group;
            group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            return group;
        }
    }

    public Color BarColor
    {
        get => Fill?.Color ?? Color.White;
        set { if (Fill != null) Fill.Color = value; }
    }

    public Color BackgroundColor
    {
        get => Background?.Color ?? Color.Clear;
        set { if (Background != null) Background.Color = value; }
    }

    /// <summary>Builds a rounded background and a left-to-right fill over the whole rectangle unless both were given.</summary>
    public void BuildDefault(Color background, Color bar, float cornerRadius = 0f, float inset = 0f)
    {
        if (Background == null)
        {
            var bg = Rect.CreateChild("Background").Stretch();
            Background = bg.AddComponent<UiImage>();
            Background.Color = background;
            Background.CornerRadius = cornerRadius;
            Background.RaycastTarget = false;
        }
        if (Fill == null)
        {
            var f = Rect.CreateChild("Fill").Stretch(inset);
            Fill = f.AddComponent<UiImage>();
            Fill.Color = bar;
            Fill.CornerRadius = MathF.Max(0, cornerRadius - inset);
            Fill.FillMethod = ImageFillMethod.Horizontal;
            Fill.RaycastTarget = false;
        }
        ApplyFill();
    }

    /// <summary>Sets the value (clamped to 0..1), animated over <see cref="AnimationSeconds"/> unless told otherwise.</summary>
    public void SetValue(float v, bool animate = true)
    {
        v = float.IsFinite(v) ? MathUtil.Clamp01(v) : 0f;
        value = v;
        if (!animate || AnimationSeconds <= 0f)
        {
            animating = false;
            displayed = v;
        }
        else
        {
            from = displayed;
            elapsed = 0f;
            duration = AnimationSeconds;
            animating = true;
        }
        ApplyFill();
    }

    /// <summary>Animates to a value over the given seconds.</summary>
    public void AnimateTo(float v, float seconds)
    {
        float keep = AnimationSeconds;
        AnimationSeconds = seconds;
        SetValue(v, true);
        AnimationSeconds = keep;
    }

    public void Show() => Group.Alpha = 1f;
    public void Hide() => Group.Alpha = 0f;

    protected internal override void Update()
    {
        if (!animating) return;
        elapsed += UnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        float t = duration <= 0 ? 1f : MathUtil.Clamp01(elapsed / duration);
        float eased = 1f - (1f - t) * (1f - t);
        displayed = from + (value - from) * eased;
        if (t >= 1f) { displayed = value; animating = false; }
        ApplyFill();
    }

    void ApplyFill()
    {
        if (Fill != null) Fill.FillAmount = displayed;
    }
}
