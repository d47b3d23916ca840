using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.UI;

/// <summary>The whole play area as one invisible touch surface: it measures how far the finger moved this frame.</summary>
public sealed class FixedTouchField : Component, IPointerHandler
{
    /// <summary>Scale applied to screen pixels.</summary>
    public float adjusted = 0.1f;
    /// <summary>Finger position of the previous frame, scaled.</summary>
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;

    /// <summary>Finger movement of this frame, in pixels × <see cref="adjusted"/>.</summary>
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
        TouchDist = p - PointerOld;
        PointerOld = p;
        LastTouchDist = TouchDist;
    }

    /// <summary>Touch <see cref="PointerId"/> while it is down, the mouse otherwise; our one finger is both.</summary>
    Vector2 FingerPosition() => Engine.Pointer.Position;

    public void OnPointerDown(PointerEventData e)
    {
        pointerDown?.Invoke();
        Pressed = true;
        PointerId = Pointer.Id;
        PointerOld = e.ScreenPosition * adjusted;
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
