using System.Numerics;

namespace Troopway.Platform.Physics;

/// <summary>
/// The upright character capsule every unit moves with. <see cref="Move"/> slides it along solid colliders and other
/// capsules and reports what it touched; a disabled capsule neither moves nor collides nor shows up in queries.
/// </summary>
public sealed class CharacterController : Collider
{
    [Template] Vector3 center;
    [Template] float radius = 0.5f;
    [Template] float height = 2f;

    internal bool WasGrounded;
    /// <summary>Moves too small to make yet while the crowd presses; made once they add up (see PhysicsWorld.CrowdRest).</summary>
    internal Vector3 HeldOffset;

    public Vector3 Center { get => center; set { center = value; MarkShapeDirty(); } }
    public float Radius { get => radius; set { radius = value; MarkShapeDirty(); } }
    public float Height { get => height; set { height = value; MarkShapeDirty(); } }
    /// <summary>Contacts this close count as touching when the move heads into them.</summary>
    public float SkinWidth { get; set; } = 0.08f;
    /// <summary>Ledges up to this height above the feet are climbed while walking.</summary>
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Steepest ground, in degrees, the capsule stands on.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Touching walkable ground below during the last move.</summary>
    public bool IsGrounded { get; internal set; }
    /// <summary>Actual displacement of the last move divided by the fixed step.</summary>
    public Vector3 Velocity { get; internal set; }
    public CollisionFlags CollisionFlags { get; internal set; }

    internal override bool CanBeTrigger => false;

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what it meets.</summary>
    public CollisionFlags Move(Vector3 motion) => Engine.Physics.MoveCharacter(this, motion);

    internal override ShapeCore ComputeCore()
    {
        var t = Transform;
        Vector3 s = t.LossyScale;
        float r = MathF.Max(0f, radius * MaxAbs(s.X, s.Z));
        float half = MathF.Max(0f, height * MathF.Abs(s.Y) * 0.5f - r);
        Vector3 c = Vector3.Transform(center, t.LocalToWorld);
        return ShapeCore.Capsule(c - Vector3.UnitY * half, c + Vector3.UnitY * half, r);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Velocity = Vector3.Zero;
        HeldOffset = Vector3.Zero;
    }
}
