namespace troopway.controller;

/// <summary>A squad of track enemies of enemy table <see cref="Id"/> (-1: the kind after the player's skin), each waiting to claim a runner.</summary>
public sealed record EnemiesPiece(int Id, float X, float Z, int Count, string Pattern) : TrackPiece;
