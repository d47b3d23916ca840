using System.Numerics;
using Troopway.Platform;

namespace troopway.controller;

/// <summary>Turns its object about a local axis at a steady rate; runs in the physics step so its colliders sweep with it.</summary>
public sealed class RotatingObstacle : Component
{
    /// <summary>Turns per second; negative turns the other way.</summary>
    public float speed = 0.25f;
    /// <summary>Fraction of a turn already made when the level starts.</summary>
    public float phase;
    public Vector3 axis = Vector3.UnitY;
    public float elapsed;
    Quaternion baseRotation = Quaternion.Identity;

    protected internal override void Awake() => baseRotation = Transform.LocalRotation;

    protected internal override void Start() => Apply();

    protected internal override void FixedUpdate()
    {
        elapsed += Time.FixedDeltaTime;
        Apply();
    }

    /// <summary>Angle in degrees after <paramref name="seconds"/> of play.</summary>
    public float AngleAt(float seconds)
    {
        float turns = phase + speed * seconds;
        return (turns - MathF.Floor(turns)) * 360f;
    }

    void Apply()
    {
        var n = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitY;
        Transform.LocalRotation = baseRotation * Quaternion.CreateFromAxisAngle(n, AngleAt(elapsed) * MathUtil.Deg2Rad);
    }
}
