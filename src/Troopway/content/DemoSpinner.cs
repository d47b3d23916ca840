using System.Numerics;
using Troopway.Platform;

namespace Troopway.Content;

/// <summary>Turns an object about the world's up axis and bobs it, as pickups do on the track.</summary>
public sealed class DemoSpinner : Component
{
    Vector3 home;
    Quaternion rest;

    public float DegreesPerSecond { get; set; } = 180f;
    public float Bob { get; set; } = 0.15f;
    public float Phase { get; set; }

    protected internal override void Start()
    {
        home = Transform.Position;
        rest = Transform.Rotation;
    }

    protected internal override void Update()
    {
        float t = Time.Time;
        Transform.Rotation = rest * MathUtil.Euler(0f, t * DegreesPerSecond, 0f);
        Transform.Position = home + new Vector3(0f, MathF.Sin(t * 3f + Phase) * Bob, 0f);
    }
}
