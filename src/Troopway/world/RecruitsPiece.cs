namespace troopway.controller;

/// <summary>Idle units that join the crowd on touch, laid out as "row", "column", "grid", "wedge" or "ring".</summary>
public sealed record RecruitsPiece(float X, float Z, int Count, string Pattern, float Spacing) : TrackPiece;
