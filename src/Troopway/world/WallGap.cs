namespace troopway.controller;

/// <summary>An opening in a wall: its centre across the track and its width.</summary>
public sealed record WallGap(float X, float Width);
