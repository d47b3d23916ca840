namespace troopway.controller;

/// <summary>A bed of spikes on the floor.</summary>
public sealed record SpikesPiece(float X, float Z, float Width, float Depth) : TrackPiece;
