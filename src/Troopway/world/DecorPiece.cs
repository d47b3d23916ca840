namespace troopway.controller;

/// <summary>Scenery without a collider; without <see cref="Y"/> it stands on what is under it, without a colour in its shape's own.</summary>
public sealed record DecorPiece(string Shape, float X, float Z, float? Y, float Width, float Depth, float Height, string? Color) : TrackPiece;
