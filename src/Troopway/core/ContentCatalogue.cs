using Troopway.Platform;
using troopway.controller;

namespace troopway.util;

/// <summary>
/// Everything the game reads from assets/ at start-up, each fact from the one file that holds it, checked once: the
/// track modules, endgame maps and castles of the catalogue, the map themes, the effects and their emitters, the table of piece
/// kinds and the five game tables. Built once and handed to the profile manager; nothing changes it afterwards.
/// </summary>
[SharedAsset]
public sealed record ContentCatalogue(
    IReadOnlyList<CatalogueModule> Modules,
    IReadOnlyList<CatalogueMap> Maps,
    IReadOnlyList<EndgameThemeData> Themes,
    IReadOnlyList<EffectData> Effects,
    PieceKindTable Pieces,
    GameTables Tables,
    IReadOnlyList<CatalogueCastle> Castles);
