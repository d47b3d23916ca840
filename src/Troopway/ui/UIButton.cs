using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace troopway.util;

/// <summary>The game's button: grows a little under the finger's hover, sinks while pressed, springs back on release.</summary>
public class UIButton : Button
{
    public bool isScale = true;
    /// <summary>Image of a child named "hover", shown while hovered, when there is one.</summary>
    public UiImage? hover;
    /// <summary>Resting scale, taken at wake.</summary>
    public Vector3 vec3Default = Vector3.One;

    static readonly Vector3 HoverScale = new(1.02f, 1.02f, 1f);
    static readonly Vector3 PressedScale = new(0.95f, 0.95f, 1f);

    bool Scales => isScale && IsInteractable();

    protected internal override void Awake()
    {
        // The scale tweens below replace the platform's press shrink.
        ScaleOnPress = false;
        vec3Default = Transform.LocalScale;
        var t = Transform.Find("hover");
        hover = t?.GameObject.GetComponent<UiImage>();
    }

    protected internal override void OnEnable()
    {
        // A button hidden mid-press comes back at rest.
        Transform.LocalScale = vec3Default;
        if (hover != null) hover.GameObject.SetActive(false);
    }

    public override void OnPointerEnter(PointerEventData e)
    {
        base.OnPointerEnter(e);
        if (!Scales) return;
        if (hover != null)
        {
            hover.GameObject.SetActive(true);
            Tweens.Kill(hover.Transform);
            hover.Transform.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack).SetUpdate(true);
        }
        else ScaleTo(HoverScale, 0.1f);
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        if (!Scales) return;
        ScaleTo(vec3Default, 0.1f);
        if (hover == null) return;
        var h = hover;
        Tweens.Kill(h.Transform);
        h.Transform.TweenScale(vec3Default, 0.05f).SetUpdate(true).OnComplete(() => h.GameObject.SetActive(false));
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (Scales) ScaleTo(PressedScale, 0.1f);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (Scales) ScaleTo(vec3Default, 0.1f);
    }

    public override void OnPointerClick(PointerEventData e) => base.OnPointerClick(e);

    /// <summary>Half-fades the button's first image when it cannot be pressed (its whole group when it has one), and sets whether it can.</summary>
    public void OnSetButtonColor(bool isInteractable)
    {
        float alpha = isInteractable ? 1f : 0.5f;
        var image = GetComponentInChildren<UiImage>(includeInactive: true);
        if (image != null) image.Alpha = alpha;
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = alpha;
        Interactable = isInteractable;
    }

    void ScaleTo(Vector3 scale, float seconds)
    {
        Tweens.Kill(Transform);
        Transform.TweenScale(scale, seconds).SetUpdate(true);
    }
}
