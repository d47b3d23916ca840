namespace Troopway.Platform.UI;

/// <summary>
/// A pressable element: a click is a press and a release over the same button while it is interactable (its own flag
/// and every canvas group above). Shrinks a little while held. Game buttons derive from it and override the handlers.
/// </summary>
public class Button : Component, IPointerHandler, IPointerClickHandler, IPointerHoverHandler
{
    public bool Interactable { get; set; } = true;
    /// <summary>Raised on every click.</summary>
    public event Action? OnClick;
    /// <summary>Whether the button shrinks to <see cref="PressScale"/> while held (a subclass with its own scaling turns it off).</summary>
    public bool ScaleOnPress { get; set; } = true;
    public float PressScale { get; set; } = 0.92f;

    /// <summary>A press began on this button and the finger is still down.</summary>
    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }
    public int ClickCount { get; private set; }

    public UiRect Rect => UiRect.Ensure(GameObject);

    /// <summary>Own flag, active, and no canvas group above says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>Fires the click as if pressed, when interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        ClickCount++;
        OnClick?.Invoke();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    public virtual void OnDrag(PointerEventData e) { }

    public virtual void OnPointerClick(PointerEventData e) => Click();

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    protected internal override void Update()
    {
        if (!ScaleOnPress) return;
        float target = IsPressed && IsHovered && IsInteractable() ? PressScale : 1f;
        var r = Rect;
        // About 0.08 s from rest to fully pressed, on unscaled time so paused menus still respond.
        r.VisualScale = MathUtil.MoveTowards(r.VisualScale, target, Time.UnscaledDeltaTime * (1f - PressScale) / 0.08f);
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        var r = GetComponent<UiRect>();
        if (r != null && ScaleOnPress) r.VisualScale = 1f;
    }
}
