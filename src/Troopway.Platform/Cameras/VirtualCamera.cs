using System.Numerics;

namespace Troopway.Platform.Cameras;

/// <summary>
/// A camera pose the real camera can take: it follows a target at a world-space offset with exponential damping and
/// looks at a target (or keeps a fixed rotation, or its own). The camera system picks the enabled one with the highest
/// <see cref="Priority"/> as live and blends the real camera to it.
/// </summary>
public sealed class VirtualCamera : Component
{
    internal int EnableOrder;
    internal bool Registered;
    bool snap = true;

    /// <summary>Higher wins; among equals the one enabled last.</summary>
    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    /// <summary>World-space offset from the follow target.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 8f, -10f);
    /// <summary>Offset added to the look-at target's position (aim a little above the feet).</summary>
    public Vector3 LookAtOffset { get; set; }
    /// <summary>Time constant of the follow in seconds: after that long the camera has closed 63 % of a gap. 0 follows rigidly.</summary>
    public float Damping { get; set; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Rotation used when there is no look-at target; null keeps this object's own rotation.</summary>
    public Quaternion? FixedRotation { get; set; }
    /// <summary>Seconds of the blend when this camera goes live; null uses the system's default.</summary>
    public float? BlendIn { get; set; }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;
    public bool IsLive => GameObject != null && Engine.Cameras.LiveCamera == this;

    /// <summary>Jumps to the follow target at the next update instead of easing from where it stands.</summary>
    public void SnapToTarget() => snap = true;

    protected internal override void OnEnable()
    {
        snap = true;
        Engine.Cameras.AddVirtualCamera(this);
    }

    protected internal override void OnDisable() => Engine.Cameras.RemoveVirtualCamera(this);

    /// <summary>Computes this frame's pose onto its own transform.</summary>
    internal void UpdatePose(float dt)
    {
        if (Follow != null && !Follow.GameObject.IsDestroyed)
        {
            Vector3 target = Follow.Position + FollowOffset;
            if (snap || Damping <= 0f) Transform.Position = target;
            else Transform.Position = Vector3.Lerp(Transform.Position, target, 1f - MathF.Exp(-dt / Damping));
        }
        snap = false;
        if (LookAt != null && !LookAt.GameObject.IsDestroyed)
        {
            Vector3 d = LookAt.Position + LookAtOffset - Transform.Position;
            if (d.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(d, Vector3.UnitY);
        }
        else if (FixedRotation.HasValue) Transform.Rotation = FixedRotation.Value;
    }
}
