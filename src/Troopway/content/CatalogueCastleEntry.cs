namespace Troopway.Content;

/// <summary>A castle of the catalogue: its id (the level table's "Castle") and its name.</summary>
internal sealed record CatalogueCastleEntry(int Id, string Name);
