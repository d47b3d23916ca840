using troopway.util;

namespace Troopway.Content;

/// <summary>A track module of the catalogue: its permanent id (the level table's), its name and what it mainly asks of the player.</summary>
internal sealed record CatalogueTrackEntry(int Id, string Name, ModuleKind Kind);
