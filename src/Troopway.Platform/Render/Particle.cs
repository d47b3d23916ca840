using System.Numerics;

namespace Troopway.Platform.Render;

/// <summary>One live particle as the renderer draws it.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}
