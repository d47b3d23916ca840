namespace troopway.controller;

/// <summary>A pressure plate; the first unit on it starts its traps for good.</summary>
public sealed record PlatePiece(float X, float Z, float Width, float Depth, IReadOnlyList<PlateTrapElement> Traps) : TrackPiece;
