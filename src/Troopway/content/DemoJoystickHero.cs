using System.Numerics;
using Strider;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>
/// Walks a figure over a patch of track as the on-screen stick points (up the screen is +z, right is +x), turning it
/// to face its way and running the run cycle at the stick's tilt; the resting hint hides while the stick is held.
/// </summary>
public sealed class DemoJoystickHero : Component
{
    static readonly int SpeedId = Animator.StringToHash(HumanoidAnimator.HorizontalSpeed);

    Animator? animator;
    float yaw;

    public FloatingJoystick? Joystick { get; set; }
    /// <summary>Shown while the stick is not held, so one can see where to drag.</summary>
    public GameObject? Hint { get; set; }
    public float Speed { get; set; } = 4.5f;
    /// <summary>Corners of the patch (x, z) the figure stays inside.</summary>
    public Vector2 Min { get; set; } = new(-3.5f, -1f);
    public Vector2 Max { get; set; } = new(3.5f, 3f);
    /// <summary>Turn rate in degrees a second.</summary>
    public float TurnSpeed { get; set; } = 720f;

    protected internal override void Start()
    {
        animator = GetComponent<Animator>();
        yaw = MathUtil.ToEuler(Transform.Rotation).Y;
    }

    protected internal override void Update()
    {
        var stick = Joystick;
        Vector2 d = stick?.Direction ?? Vector2.Zero;
        bool held = stick != null && stick.IsPressed;
        if (Hint != null && Hint.ActiveSelf == held) Hint.SetActive(!held);

        float tilt = MathF.Min(d.Length(), 1f);
        animator?.SetFloat(SpeedId, tilt);
        if (tilt < 0.05f) return;
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        p.X = MathUtil.Clamp(p.X + d.X * Speed * dt, Min.X, Max.X);
        p.Z = MathUtil.Clamp(p.Z + d.Y * Speed * dt, Min.Y, Max.Y);
        Transform.Position = p;
        // Positive yaw turns +z towards +x, so the heading of (x, z) is atan2(x, z).
        float target = MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
        yaw = MathUtil.MoveTowardsAngle(yaw, target, TurnSpeed * dt);
        Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
    }
}
