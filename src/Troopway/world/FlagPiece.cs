namespace troopway.controller;

/// <summary>A flag on a pole beside the track; without <see cref="Y"/> it stands on what is under it, without a colour it is gold.</summary>
public sealed record FlagPiece(float X, float Z, float? Y, float Height, string? Color) : TrackPiece;
