using Troopway.Platform;

namespace troopway.controller;

/// <summary>The colours of an endgame map's scheme (assets/modules/endgame/themes.json): ground, rock, walls, roofs, board, trees, rails.</summary>
public sealed record EndgameThemeData(string Name, Color Ground, Color Rock, Color RockDark, Color Wall, Color Roof, Color TileLight,
    Color TileDark, Color Frame, Color Foliage, Color FoliageDark, Color Rail, Color Scorch, Color Path);
