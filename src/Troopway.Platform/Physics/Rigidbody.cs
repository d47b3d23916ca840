using System.Numerics;

namespace Troopway.Platform.Physics;

/// <summary>
/// A simple physics body: velocity, gravity, drag and forces, moved in the physics step; its own collider (taken as
/// a sphere or capsule) is pushed out of solid colliders and reports new contacts with OnCollisionEnter.
/// </summary>
public sealed class Rigidbody : Component
{
    [Template] float mass = 1f;

    internal int Slot = -1;
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingVelocityChange;
    internal bool HasNextPosition, HasNextRotation;
    internal Vector3 NextPosition;
    internal Quaternion NextRotation = Quaternion.Identity;
    internal List<Collision> Contacts = new();
    internal List<Collision> PreviousContacts = new();

    public Vector3 Velocity { get; set; }
    public bool UseGravity { get; set; } = true;
    /// <summary>A kinematic body ignores forces and gravity and moves only by MovePosition / MoveRotation or its transform.</summary>
    public bool IsKinematic { get; set; }
    public float Mass { get => mass; set => mass = MathF.Max(value, 1e-4f); }
    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>Applies a force in the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            default: PendingVelocityChange += force; break;
        }
    }

    /// <summary>Moves the body to this position in the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        NextPosition = position;
        HasNextPosition = true;
    }

    /// <summary>Turns the body to this rotation in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        NextRotation = rotation;
        HasNextRotation = true;
    }

    internal void ClearForces()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
    }

    protected internal override void OnEnable() => Engine.Physics.Register(this);
    protected internal override void OnDisable() => Engine.Physics.Unregister(this);
}
