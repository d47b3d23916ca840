using System.Numerics;

namespace Troopway.Platform.Render;

/// <summary>One live particle as the renderer draws it: <see cref="Size"/> and <see cref="Color"/> are this frame's values.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    /// <summary>Size and colour it was born with; the over-life curves scale these.</summary>
    public float StartSize;
    public Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
