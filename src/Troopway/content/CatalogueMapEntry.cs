namespace Troopway.Content;

/// <summary>An endgame map of the catalogue: its endgame id and its name.</summary>
internal sealed record CatalogueMapEntry(int Id, string Name);
