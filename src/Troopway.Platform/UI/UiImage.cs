using System.Numerics;

namespace Troopway.Platform.UI;

/// <summary>A coloured panel (square or rounded) or a sprite, optionally filled partly (bars, radial timers).</summary>
public sealed class UiImage : UiGraphic
{
    [Template] float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    /// <summary>Corner radius in canvas units of a panel without sprite; capped at half the shorter side.</summary>
    public float CornerRadius { get; set; }
    public ImageFillMethod FillMethod { get; set; }
    public float FillAmount { get => fillAmount; set => fillAmount = MathUtil.Clamp01(value); }
    /// <summary>Fit the sprite inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixels (one pixel per canvas unit).</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Rect.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }

    /// <summary>Where the picture lands inside a rectangle: all of it, or centred at the sprite's proportions.</summary>
    public RectF ContentRect(RectF r)
    {
        if (!PreserveAspect || Sprite == null || r.Height <= 0) return r;
        float aspect = Sprite.Aspect, boxAspect = r.Width / r.Height;
        if (boxAspect > aspect)
        {
            float w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}
