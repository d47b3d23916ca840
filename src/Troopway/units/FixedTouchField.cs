using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.UI;

/// <summary>The whole play area as one invisible touch surface: it measures how far the finger moved this frame.</summary>
public sealed class FixedTouchField : Component, IPointerHandler
{
    /// <summary>Scale applied to the finger's reference units.</summary>
    public float adjusted = 0.1f;
    /// <summary>Finger position of the previous frame, scaled.</summary>
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;
    Canvas? canvas;

    /// <summary>Finger movement of a 60th of a second at this frame's speed, in reference units × <see cref="adjusted"/>.</summary>
    public Vector2 TouchDist { get; set; }
    /// <summary>The last movement measured while pressed.</summary>
    public Vector2 LastTouchDist { get; set; }
    public bool IsPressed => Pressed;

    public event Action? pointerDown;
    public event Action? pointerUp;
    /// <summary>Raised every frame while the area is held.</summary>
    public event Action? pointerHold;

    protected internal override void Awake()
    {
        // The area takes the finger through an invisible graphic; one is added when the scene did not give one.
        UiRect.Ensure(GameObject);
        if (GetComponent<UiGraphic>() == null) AddComponent<UiImage>().Color = Color.Clear;
    }

    protected internal override void Update()
    {
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        pointerHold?.Invoke();
        Vector2 p = FingerPosition() * adjusted;
        // Measured as a speed: the movement of a 60th of a second, so a drag steers alike at any frame rate.
        float dt = Time.UnscaledDeltaTime;
        TouchDist = dt > 0f ? (p - PointerOld) * (ReferenceFrameSeconds / dt) : Vector2.Zero;
        PointerOld = p;
        LastTouchDist = TouchDist;
    }

    /// <summary>The frame length the movement is measured over, whatever the real frame rate.</summary>
    public const float ReferenceFrameSeconds = 1f / 60f;

    /// <summary>
    /// Touch <see cref="PointerId"/> while it is down, the mouse otherwise; our one finger is both. In the reference
    /// units of the area's canvas (1080 across a portrait screen), so a drag means the same in every window.
    /// </summary>
    Vector2 FingerPosition() => ToReference(Engine.Pointer.Position);

    /// <summary>Window pixels per reference unit of the area's canvas.</summary>
    public float PixelsPerUnit
    {
        get
        {
            canvas ??= FindCanvas();
            float scale = canvas != null ? canvas.Scale : 1f;
            return scale > 0f ? scale : 1f;
        }
    }

    Vector2 ToReference(Vector2 screen) => screen / PixelsPerUnit;

    Canvas? FindCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    public void OnPointerDown(PointerEventData e)
    {
        pointerDown?.Invoke();
        Pressed = true;
        PointerId = Pointer.Id;
        PointerOld = ToReference(e.ScreenPosition) * adjusted;
    }

    public void OnPointerUp(PointerEventData e) => Release();

    // Movement is read once per frame in Update, not per drag event.
    public void OnDrag(PointerEventData e) { }

    void Release()
    {
        pointerUp?.Invoke();
        Pressed = false;
    }

    protected internal override void OnDisable()
    {
        // The UI drops a press whose element is switched off, so let go here or the area would stay held for good.
        if (Pressed) Release();
        TouchDist = Vector2.Zero;
    }
}
