using Troopway.Platform;
using Troopway.Platform.Render;

namespace troopway.controller;

/// <summary>
/// One particle emitter of an effect: a burst of <see cref="Count"/> particles (and a stream of <see cref="RateOverTime"/>
/// a second for <see cref="Duration"/>), drawn unlit. Only the first six fields must be given; the rest start as a
/// plain burst: sphere particles from a point, no gravity, no damping, unchanged in size and colour. (Settable, not
/// init-only, so the reader keeps these starting values for the fields a file leaves out.)
/// </summary>
public sealed class EmitterData
{
    public required string Name { get; init; }
    public required int Count { get; init; }
    /// <summary>Seconds a particle lives.</summary>
    public required FloatRange Lifetime { get; init; }
    public required FloatRange Speed { get; init; }
    public required FloatRange Size { get; init; }
    public required Color Color { get; init; }
    /// <summary>A particle takes a colour between <see cref="Color"/> and this one.</summary>
    public Color? AltColor { get; set; }
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Sphere;
    public ParticleSystem.EmissionShape Emission { get; set; } = ParticleSystem.EmissionShape.Point;
    public float ShapeRadius { get; set; } = 0.5f;
    public float ConeAngle { get; set; } = 25f;
    public float RateOverTime { get; set; }
    public float Duration { get; set; } = 0.1f;
    /// <summary>Without a value, room for four bursts.</summary>
    public int? MaxParticles { get; set; }
    public float SizeOverLifeStart { get; set; } = 1f;
    public float SizeOverLifeEnd { get; set; } = 1f;
    public Color ColorOverLifeStart { get; set; } = Color.White;
    public Color ColorOverLifeEnd { get; set; } = Color.White;
    public Color TintAtSpawn { get; set; } = Color.White;
    public float GravityModifier { get; set; }
    public float Damping { get; set; }
}
