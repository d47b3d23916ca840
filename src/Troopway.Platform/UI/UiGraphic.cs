namespace Troopway.Platform.UI;

/// <summary>Something a UI element draws (an image or a text); one per object. Takes the pointer when <see cref="RaycastTarget"/> is set.</summary>
public abstract class UiGraphic : Component
{
    UiRect? rect;

    public Color Color { get; set; } = Color.White;
    /// <summary>Whether this graphic stops the pointer (even when fully transparent, as a touch field is).</summary>
    public bool RaycastTarget { get; set; } = true;

    public UiRect Rect => rect ??= UiRect.Ensure(GameObject);

    /// <summary>Alpha of the colour, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(MathUtil.Clamp01(value));
    }

    protected internal override void OnEnable() => Rect.Graphic = this;

    protected internal override void OnDisable()
    {
        if (rect != null && rect.Graphic == this) rect.Graphic = null;
    }
}
