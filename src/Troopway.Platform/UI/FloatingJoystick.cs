using System.Numerics;

namespace Troopway.Platform.UI;

/// <summary>
/// An on-screen stick over its whole rectangle: it appears where the finger presses (background and handle), points
/// from there to the finger (length at most 1, reaching 1 at the background's radius) and hides on release.
/// </summary>
public sealed class FloatingJoystick : Component, IPointerHandler
{
    public UiRect? Background { get; set; }
    public UiRect? Handle { get; set; }
    /// <summary>How far the handle travels, as a fraction of the background's radius.</summary>
    public float HandleRange { get; set; } = 1f;
    /// <summary>Directions shorter than this read as zero.</summary>
    public float DeadZone { get; set; }

    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
    public bool IsPressed { get; private set; }

    /// <summary>Invoked on every press of the stick.</summary>
    public Action? pointedDownCallback;
    public event Action? Released;

    Vector2 center;

    public UiRect Rect => UiRect.Ensure(GameObject);

    /// <summary>Travel of the handle in canvas units.</summary>
    public float Radius => (Background == null ? 130f : Background.SizeDelta.X * 0.5f) * HandleRange;

    /// <summary>Builds the default look (a round base and knob) unless both parts were given; colours as asked.</summary>
    public void BuildDefault(Color background, Color handle, float diameter = 260f, float handleDiameter = 110f)
    {
        // The stick's own rectangle takes the press, invisibly.
        if (GetComponent<UiGraphic>() == null) AddComponent<UiImage>().Color = Color.Clear;
        if (Background == null)
        {
            var bg = Rect.CreateChild("Background");
            bg.Place(Vector2.Zero, Vector2.Zero, new Vector2(diameter, diameter));
            bg.Pivot = new Vector2(0.5f, 0.5f);
            var img = bg.AddComponent<UiImage>();
            img.Color = background;
            img.CornerRadius = diameter * 0.5f;
            img.RaycastTarget = false;
            Background = bg;
        }
        if (Handle == null)
        {
            var h = Background.CreateChild("Handle");
            h.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(handleDiameter, handleDiameter));
            var img = h.AddComponent<UiImage>();
            img.Color = handle;
            img.CornerRadius = handleDiameter * 0.5f;
            img.RaycastTarget = false;
            Handle = h;
        }
        Background.GameObject.SetActive(IsPressed);
    }

    protected internal override void Start()
    {
        if (Background != null && !IsPressed) Background.GameObject.SetActive(false);
    }

    public void OnPointerDown(PointerEventData e)
    {
        IsPressed = true;
        var r = Rect.Rect;
        center = e.Position;
        if (Background != null)
        {
            Background.AnchorMin = Background.AnchorMax = Vector2.Zero;
            Background.AnchoredPosition = center - r.Min;
            Background.GameObject.SetActive(true);
        }
        Steer(e.Position);
        pointedDownCallback?.Invoke();
    }

    public void OnDrag(PointerEventData e) => Steer(e.Position);

    public void OnPointerUp(PointerEventData e) => ReleaseStick();

    void Steer(Vector2 at)
    {
        float radius = Radius;
        var d = radius <= 0 ? Vector2.Zero : (at - center) / radius;
        float len = d.Length();
        if (len > 1f) d /= len;
        if (len < DeadZone) d = Vector2.Zero;
        Direction = d;
        if (Handle != null) Handle.AnchoredPosition = d * radius;
    }

    void ReleaseStick()
    {
        bool was = IsPressed;
        IsPressed = false;
        Direction = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
        if (Background != null && !Background.IsDestroyed) Background.GameObject.SetActive(false);
        if (was) Released?.Invoke();
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        Direction = Vector2.Zero;
    }
}
