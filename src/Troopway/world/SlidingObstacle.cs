using System.Numerics;
using Troopway.Platform;

namespace troopway.controller;

/// <summary>Slides its object to and fro along a local axis, easing at both ends, in the physics step.</summary>
public sealed class SlidingObstacle : Component
{
    /// <summary>How far either side of its authored place it travels.</summary>
    public float range = 3f;
    /// <summary>Full back-and-forth trips per second.</summary>
    public float speed = 0.4f;
    /// <summary>Fraction of a trip already made when the level starts.</summary>
    public float phase;
    public Vector3 axis = Vector3.UnitX;
    public float elapsed;
    Vector3 origin;

    protected internal override void Awake() => origin = Transform.LocalPosition;

    protected internal override void Start() => Apply();

    protected internal override void FixedUpdate()
    {
        elapsed += Time.FixedDeltaTime;
        Apply();
    }

    /// <summary>Offset from the authored place after <paramref name="seconds"/> of play, along the axis.</summary>
    public float OffsetAt(float seconds) => range * MathF.Sin(2f * MathF.PI * (phase + speed * seconds));

    void Apply() => Transform.LocalPosition = origin + axis * OffsetAt(elapsed);
}
