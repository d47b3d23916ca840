using Troopway.Platform;
using Troopway.Platform.Render;

namespace troopway.controller;

/// <summary>
/// One particle emitter of an effect: a burst of <see cref="Count"/> particles (and a stream of <see cref="RateOverTime"/>
/// a second for <see cref="Duration"/>), drawn unlit. The fields an emitter leaves out come from the "defaults" entry
/// of effects.json; without <see cref="MaxParticles"/> there is room for four bursts.
/// </summary>
[SharedAsset]
public sealed record EmitterData(
    string Name, int Count, FloatRange Lifetime, FloatRange Speed, FloatRange Size, Color Color, Color? AltColor,
    PrimitiveShape Shape, ParticleSystem.EmissionShape Emission, float ShapeRadius, float ConeAngle, float RateOverTime,
    float Duration, int? MaxParticles, float SizeOverLifeStart, float SizeOverLifeEnd, Color ColorOverLifeStart,
    Color ColorOverLifeEnd, Color TintAtSpawn, float GravityModifier, float Damping);
