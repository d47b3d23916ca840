namespace troopway.controller;

/// <summary>The gate at <see cref="Z"/> that starts the boost and the one at <see cref="EndZ"/> that ends it.</summary>
public sealed record BoostPiece(float Z, float EndZ) : TrackPiece;
