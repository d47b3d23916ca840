using troopway.controller;

namespace troopway.util;

/// <summary>An endgame map of the catalogue: its entry (endgame id, name, half-length) and its layout.</summary>
public sealed record CatalogueMap(ModuleEntry Entry, EndgameMapData Data);
