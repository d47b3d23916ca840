using troopway.controller;

namespace troopway.util;

/// <summary>A castle of the catalogue: its entry (castle id, name, half-length) and its layout.</summary>
public sealed record CatalogueCastle(ModuleEntry Entry, CastleData Data);
