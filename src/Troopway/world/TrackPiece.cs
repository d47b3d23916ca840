using System.Text.Json.Serialization;

namespace troopway.controller;

/// <summary>
/// One thing placed on a track module, by coordinates from the module's centre (x sideways, z along the track). Each
/// kind is a record of its own; its fields and their defaults are the kind's entry in assets/modules/pieces.json, so a
/// record as read always holds every value and nobody downstream guesses a default.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(RecruitsPiece), "recruits")]
[JsonDerivedType(typeof(WallPiece), "wall")]
[JsonDerivedType(typeof(BlockPiece), "block")]
[JsonDerivedType(typeof(SpikesPiece), "spikes")]
[JsonDerivedType(typeof(SliderPiece), "slider")]
[JsonDerivedType(typeof(SawPiece), "saw")]
[JsonDerivedType(typeof(SpinnerPiece), "spinner")]
[JsonDerivedType(typeof(HammerPiece), "hammer")]
[JsonDerivedType(typeof(PlatePiece), "plate")]
[JsonDerivedType(typeof(JumpPiece), "jump")]
[JsonDerivedType(typeof(HolePiece), "hole")]
[JsonDerivedType(typeof(BoostPiece), "boost")]
[JsonDerivedType(typeof(SteerPiece), "steer")]
[JsonDerivedType(typeof(DecorPiece), "decor")]
[JsonDerivedType(typeof(FlagPiece), "flag")]
[JsonDerivedType(typeof(EnemiesPiece), "enemies")]
[JsonDerivedType(typeof(KeyPiece), "key")]
public abstract record TrackPiece;
