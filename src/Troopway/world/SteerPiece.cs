namespace troopway.controller;

/// <summary>A steering area: "StopLeft", "StopRight", "StopAll" or "None" while the crowd is in it.</summary>
public sealed record SteerPiece(float X, float Z, float Width, float Depth, string MoveType) : TrackPiece;
