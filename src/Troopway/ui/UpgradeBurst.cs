using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>A short shower of stars and a flash over an interface element, drawn above everything of its canvas.</summary>
public sealed class UpgradeBurst : Component
{
    const int Stars = 10;
    const float Seconds = 0.7f;

    float endAt;

    /// <summary>Plays the burst centred on <paramref name="at"/>; returns it, or none when the element is not on a canvas.</summary>
    public static UpgradeBurst? Play(UiRect at)
    {
        var canvas = at.Canvas;
        if (canvas == null) return null;
        var centre = at.Rect.Center;
        var root = canvas.Rect.CreateChild("upgrade_burst").Place(Vector2.Zero, centre, Vector2.Zero);
        var burst = root.AddComponent<UpgradeBurst>();
        burst.Build(root, MathF.Max(at.Rect.Width, 120f));
        return burst;
    }

    void Build(UiRect root, float width)
    {
        endAt = Time.Time + Seconds;
        var flash = root.CreateChild("flash").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width * 1.4f, width * 1.4f));
        var glow = flash.AddComponent<UiImage>();
        glow.Sprite = ScreenIcons.Glow;
        glow.Color = new Color(1f, 0.95f, 0.6f, 0.9f);
        glow.RaycastTarget = false;
        flash.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        flash.Transform.TweenScale(new Vector3(1.1f, 1.1f, 1f), Seconds * 0.6f).SetEase(Ease.OutQuad);
        Tweens.To(() => glow.Alpha, v => glow.Alpha = v, 0f, Seconds * 0.6f).SetTarget(glow);

        // A fixed scatter: the burst must not draw from the game's random sequence.
        for (int i = 0; i < Stars; i++)
        {
            float jitter = (i * 7 % 5) / 5f;
            float angle = (i + jitter * 0.6f) / Stars * MathF.Tau;
            float size = 36f + 28f * ((i * 3 % 4) / 3f);
            var star = root.CreateChild("star").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            var img = star.AddComponent<UiImage>();
            img.Sprite = ScreenIcons.Star;
            img.RaycastTarget = false;
            float reach = width * (0.45f + 0.3f * jitter);
            var to = new Vector3(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach + 40f, 0f);
            star.Transform.TweenLocalMove(to, Seconds).SetEase(Ease.OutCubic);
            star.Transform.TweenScale(new Vector3(0.2f, 0.2f, 1f), Seconds).SetEase(Ease.InQuad);
            Tweens.To(() => img.Alpha, v => img.Alpha = v, 0f, Seconds * 0.5f).SetDelay(Seconds * 0.5f).SetTarget(img);
        }
    }

    protected internal override void Update()
    {
        if (Time.Time >= endAt) GameObject.Destroy(GameObject);
    }
}
