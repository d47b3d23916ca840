namespace troopway.controller;

/// <summary>A jump pad across the track ending at <see cref="Z"/>, where a real gap of <see cref="Gap"/> opens in the floor.</summary>
public sealed record JumpPiece(float Z, float Gap, float Depth) : TrackPiece;
