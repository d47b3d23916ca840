namespace Troopway.Content;

/// <summary>assets/modules/catalogue.json: the track modules and the endgame maps by id.</summary>
internal sealed record CatalogueFile(IReadOnlyList<CatalogueTrackEntry> Track, IReadOnlyList<CatalogueMapEntry> Endgame);
