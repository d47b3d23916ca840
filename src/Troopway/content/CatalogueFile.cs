namespace Troopway.Content;

/// <summary>assets/modules/catalogue.json: the track modules, the endgame maps and the castles by id.</summary>
internal sealed record CatalogueFile(IReadOnlyList<CatalogueTrackEntry> Track, IReadOnlyList<CatalogueMapEntry> Endgame,
    IReadOnlyList<CatalogueCastleEntry>? Castle = null);
