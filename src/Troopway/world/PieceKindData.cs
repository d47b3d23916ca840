namespace troopway.controller;

/// <summary>A kind of track piece (or of a part of one, such as a wall's gap) as pieces.json describes it: its fields in order and what it is.</summary>
public sealed record PieceKindData(string Kind, string About, IReadOnlyList<PieceFieldData> Fields);
