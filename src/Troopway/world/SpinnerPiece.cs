namespace troopway.controller;

/// <summary><see cref="Count"/> bars turning about a post; a negative speed turns the other way.</summary>
public sealed record SpinnerPiece(float X, float Z, float Radius, float Speed, float Phase, int Count) : TrackPiece;
