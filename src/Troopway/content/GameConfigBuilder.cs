using Troopway.Platform;
using troopway.util;

namespace Troopway.Content;

/// <summary>
/// Builds the game's configuration from the content catalogue and the counts of unit kinds below: the module and map
/// entries come from the catalogue with the templates the caller builds for them (none when it builds none), the unit
/// lists are sized for the unit builders to fill.
/// </summary>
public static class GameConfigBuilder
{
    /// <summary>Hero levels: one model and one hero table row each; merging stops at the last.</summary>
    public const int HeroLevels = 15;
    /// <summary>Hero skins the player can own; endgame progress stops the skin at 12.</summary>
    public const int Skins = 13;
    public const int EnemyKinds = 8;
    public const int BossKinds = 3;

    /// <summary>The configuration of the game's own catalogue, without templates.</summary>
    public static GameConfig Build() => Build(ContentReader.ReadDefault());

    public static GameConfig Build(ContentCatalogue catalogue) => Build(catalogue, null, null);

    public static GameConfig Build(ContentCatalogue catalogue, Func<CatalogueModule, GameObject>? moduleTemplate, Func<CatalogueMap, GameObject>? mapTemplate,
        Func<CatalogueCastle, GameObject>? castleTemplate = null)
    {
        var config = new GameConfig();
        foreach (var module in catalogue.Modules) config.modules.Add(module.Entry.WithTemplate(moduleTemplate?.Invoke(module)));
        foreach (var map in catalogue.Maps) config.moduleCastles.Add(map.Entry.WithTemplate(mapTemplate?.Invoke(map)));
        foreach (var castle in catalogue.Castles) config.castles.Add(castle.Entry.WithTemplate(castleTemplate?.Invoke(castle)));
        for (int i = 0; i < Skins; i++) config.mainCharacters.Add(new GameConfig.MainCharacter());
        for (int i = 0; i < HeroLevels; i++)
        {
            config.characters.Add(null);
            config.iconCharacters.Add(null);
        }
        for (int i = 0; i < EnemyKinds; i++) config.enemies.Add(null);
        for (int i = 0; i < BossKinds; i++) config.bossPrefabs.Add(null);

        // Even levels under a cool morning sky, odd levels in warm afternoon haze.
        config.fogColors.Add(Color.FromHex(0x9FD3F0));
        config.fogColors.Add(Color.FromHex(0xF4C9A0));

        // Death bursts: entry 0 the player's crowd, in its own blue so a fallen runner never reads as a felled enemy;
        // entry 1 enemies; a boss takes the entry of its id.
        config.playerColors.Add(Palette.Player);
        config.playerColors.Add(Color.FromHex(0x5B2A86));
        config.playerColors.Add(Color.FromHex(0x2E7D32));
        config.playerColors.Add(Color.FromHex(0xF57C00));

        // The castle king's robes: royal purple trimmed in gold.
        config.enemyTexture = new Strider.UnitTexture(Color.FromHex(0x6A2C91), Color.FromHex(0xF7C531), Color.FromHex(0x2E1A3B));
        return config;
    }
}
