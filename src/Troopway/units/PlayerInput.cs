using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.UI;
using troopway.managers;

namespace Strider;

/// <summary>Turns the finger on the play area into the smoothed steering every running unit reads.</summary>
public sealed class PlayerInput : Component
{
    /// <summary>Steering is accepted; the castle battle turns it off and every newly enabled input turns it on.</summary>
    public static bool canControl { get => Engine.State<LevelFlags>().CanControl; set => Engine.State<LevelFlags>().CanControl = value; }

    public MoveType moveType = MoveType.None;
    public FixedTouchField? fixedTouchField;
    /// <summary>The endgame's on-screen stick; units in the joystick state read its direction directly.</summary>
    public FloatingJoystick? floatingJoystick;
    public float speed = 5f;
    public float MoveAxisDeadZone = 0.2f;
    /// <summary>A held arrow (or A, D) steers as a finger dragging sideways at this <see cref="FixedTouchField.TouchDist"/>.</summary>
    public const float KeySteer = 0.6f;
    /// <summary>Smoothed raw steering before the dead zone: x sideways, y forward.</summary>
    public float x;
    public float y;

    FixedTouchField? subscribed;

    /// <summary>Steering after the dead zone.</summary>
    public Vector2 MoveInput { get; private set; }
    /// <summary>The last non-zero <see cref="MoveInput"/>.</summary>
    public Vector2 LastMoveInput { get; private set; }
    /// <summary>Control-rotation input; nothing in the game turns the view by hand, so it stays zero.</summary>
    public Vector2 CameraInput { get; private set; }
    public bool JumpInput { get; private set; }
    public bool HasMoveInput { get; private set; }

    protected internal override void OnEnable()
    {
        canControl = true;
        subscribed = fixedTouchField;
        if (subscribed == null) return;
        subscribed.pointerDown += OnPointerDown;
        subscribed.pointerUp += OnPointerUp;
    }

    protected internal override void OnDisable()
    {
        if (subscribed == null) return;
        subscribed.pointerDown -= OnPointerDown;
        subscribed.pointerUp -= OnPointerUp;
        subscribed = null;
    }

    public void OnPointerDown()
    {
        if (moveType != MoveType.StopAll) y = 1f;
    }

    public void OnPointerUp() => y = 0f;

    /// <summary>One step of the steering; every running unit calls it every frame, so a bigger crowd steers more briskly.</summary>
    public void UpdateInput()
    {
        if (canControl) UpdateTouch();
        else x = y = 0f;

        var next = new Vector2(DeadZone(x), DeadZone(y));
        if (HasMoveInput && next == Vector2.Zero) LastMoveInput = MoveInput;
        MoveInput = next;
        HasMoveInput = next != Vector2.Zero;
        // A one-finger phone has no jump button; the motor's jump comes from pads, not from here.
        JumpInput = false;
    }

    float DeadZone(float v) => MathF.Abs(v) < MoveAxisDeadZone ? 0f : v;

    void UpdateTouch()
    {
        Vector2 dist;
        if (fixedTouchField != null && fixedTouchField.Pressed) dist = fixedTouchField.TouchDist;
        else if (GameplayManager.Run && Engine.Keys.Moving) dist = new Vector2(Engine.Keys.Steer * KeySteer, 0f);
        else
        {
            x = y = 0f;
            return;
        }
        // Straight ahead while the finger stands still, turning towards the side it moves to, never backwards.
        var d = Vector2.Normalize(new Vector2(2f * dist.X, 1f));
        // The blend of a rate, 1 - e^(-rate × frame): the same over a second at 15 or 60 frames.
        float t = 1f - MathF.Exp(-Time.DeltaTime * (dist.Length() + 5f));
        x += (d.X - x) * t;
        y += (d.Y - y) * t;

        switch (moveType)
        {
            case MoveType.StopAll:
                x = y = 0f;
                break;
            case MoveType.StopRight:
                x = MathF.Min(x, 0f);
                if (x < 0f) moveType = MoveType.None;
                break;
            case MoveType.StopLeft:
                x = MathF.Max(x, 0f);
                if (x > 0f) moveType = MoveType.None;
                break;
        }
    }
}
