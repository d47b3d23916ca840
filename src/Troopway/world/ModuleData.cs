namespace troopway.controller;

/// <summary>
/// One track module as authored in assets/modules/track: its half-length along z and the pieces placed on it (key
/// spot and track enemies among them), as read and checked.
/// </summary>
public sealed record ModuleData(float Length, IReadOnlyList<TrackPiece> Pieces);
