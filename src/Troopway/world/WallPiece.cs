namespace troopway.controller;

/// <summary>A wall across the track at <see cref="Z"/> with the openings the crowd runs through.</summary>
public sealed record WallPiece(float Z, IReadOnlyList<WallGap> Gaps, float Depth, float Height) : TrackPiece;
