using System.Numerics;
using Troopway.Platform;

namespace Troopway.Content;

/// <summary>Walks its object back and forth along x with a little bounce, so the demo scene has life in it.</summary>
public sealed class DemoWalker : Component
{
    Vector3 home;

    public float Span { get; set; } = 2f;
    public float Speed { get; set; } = 1f;
    public float Phase { get; set; }

    protected internal override void Start() => home = Transform.Position;

    protected internal override void Update()
    {
        float t = Time.Time * Speed + Phase;
        float x = MathF.Sin(t) * Span;
        float bounce = MathF.Abs(MathF.Sin(t * 4f)) * 0.12f;
        Transform.Position = home + new Vector3(x, bounce, 0f);
        // Faces the way it walks: +yaw turns +z towards +x.
        float heading = MathF.Cos(t) >= 0f ? 90f : -90f;
        Transform.Rotation = MathUtil.Euler(0f, heading, 0f);
    }
}
