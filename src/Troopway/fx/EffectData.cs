using Troopway.Platform;

namespace troopway.controller;

/// <summary>
/// One effect as authored in assets/effects/effects.json: the pool name it is spawned under, how long a spawned copy
/// shows, and its emitters in drawing order (each on a child of its own, the first child first).
/// </summary>
[SharedAsset]
public sealed record EffectData(string Name, float Seconds, IReadOnlyList<EmitterData> Emitters);
