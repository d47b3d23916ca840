using Troopway.Platform;
using Troopway.Platform.UI;
using troopway.managers;

/// <summary>
/// The defender counter over an island shows only where it matters: over the island the army fights next and the one
/// after it, while it stands near enough to read and clear of the screen's top bar. Far ones and those the title,
/// progress or gold would cover fade out.
/// </summary>
public sealed class DefenderBadge : Component
{
    /// <summary>Share of the window's height under which a badge is too small to read, and from which it shows fully.</summary>
    public const float HiddenBelowShare = 0.012f, FullFromShare = 0.018f;
    /// <summary>How far (in its own heights) a badge stands below the top bar's edge before it shows fully.</summary>
    public const float ClearanceHeights = 0.5f;
    public const float FadeSeconds = 0.25f;

    public EndgamePlatform? platform;
    public CanvasGroup? group;
    public Canvas? canvas;

    /// <summary>The alpha the badge is fading towards.</summary>
    public float Target { get; private set; }

    protected internal override void OnEnable()
    {
        // A badge coming back (its island's counter shown again) starts from where it should be, not from a fade.
        Target = Measure();
        if (group != null) group.Alpha = Target;
    }

    protected internal override void LateUpdate()
    {
        if (group == null) return;
        Target = Measure();
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        float a = group.Alpha;
        group.Alpha = a < Target ? MathF.Min(Target, a + step) : MathF.Max(Target, a - step);
    }

    float Measure()
    {
        var cam = Engine.Cameras.Main;
        if (platform == null || canvas == null || cam == null || !Matters(platform)) return 0f;
        var screen = Engine.ScreenSize;
        var at = cam.WorldToScreenPoint(Transform.Position);
        if (at.Z <= cam.NearClip || screen.Y <= 0f) return 0f;
        float pixelsPerUnit = screen.Y / (2f * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad) * at.Z);
        var rect = canvas.Rect;
        float height = rect.SizeDelta.Y * canvas.WorldUnitsPerUnit * MathF.Abs(Transform.LossyScale.Y) * pixelsPerUnit;
        float top = at.Y + (1f - rect.Pivot.Y) * height;
        var hud = UIManager.Instance?.topHud;
        float hudBottom = hud != null ? hud.Bottom(Time.FrameCount, screen.Y) : screen.Y;
        return Alpha(height, top, screen.Y, hudBottom);
    }

    /// <summary>The island the army fights next, or the one after it, on the endgame the profile stands at.</summary>
    public static bool Matters(EndgamePlatform platform)
    {
        var profile = DataManager.InstanceOrNull?.userData;
        var endgame = platform.GetComponentInParent<EndgameController>() ?? GameplayManager.Instance?.endgame;
        if (profile == null || endgame == null || endgame.endgameID != profile.CurrentEndgameID) return false;
        int ahead = platform.platformID - profile.CurrentPlatformID;
        return ahead == 0 || ahead == 1;
    }

    /// <summary>
    /// How much a badge <paramref name="height"/> pixels tall, its top edge at <paramref name="top"/> (pixels from the
    /// bottom), shows in a window <paramref name="screenHeight"/> tall whose top bar reaches down to <paramref name="hudBottom"/>.
    /// </summary>
    public static float Alpha(float height, float top, float screenHeight, float hudBottom)
    {
        if (height <= 0f || screenHeight <= 0f) return 0f;
        float share = height / screenHeight;
        float size = MathUtil.Clamp01((share - HiddenBelowShare) / (FullFromShare - HiddenBelowShare));
        float clear = MathUtil.Clamp01((hudBottom - top) / (ClearanceHeights * height));
        return MathF.Min(size, clear);
    }
}
