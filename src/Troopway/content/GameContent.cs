using troopway.managers;
using troopway.util;

namespace Troopway.Content;

/// <summary>The game's content: the catalogue read from assets/ and the configuration built from it once, with every template.</summary>
public static class GameContent
{
    /// <summary>
    /// The configuration the game plays: the modules and maps of <paramref name="catalogue"/> built into their
    /// templates, then the units; nothing writes to it after.
    /// </summary>
    public static GameConfig Build(ContentCatalogue catalogue)
    {
        var config = GameConfigBuilder.Build(catalogue,
            module => TrackModuleBuilder.BuildTrackModule(module.Entry, module.Data),
            map => EndgameMapBuilder.Build(map.Entry, map.Data),
            castle => CastleBuilder.Build(castle.Entry, castle.Data));
        UnitTemplates.Attach(config);
        config.giftBoxPrefab = GiftBoxTemplates.Build(catalogue.Effects);
        HeroIcons.Attach(config, Troopway.Platform.Engine.Current.Icons);
        return config;
    }

    /// <summary>
    /// The effect manager survives scene loads; it is made the first time a scene needs it, from the profile manager's
    /// catalogue (the game's own files without one), its busiest pools filled so battles make no effects of their own.
    /// </summary>
    public static void EnsureEffectManager()
    {
        var catalogue = DataManager.InstanceOrNull?.catalogue;
        var manager = catalogue != null ? EffectLibrary.EnsureEffectManager(catalogue.Effects) : EffectLibrary.EnsureEffectManager();
        manager.Prewarm();
    }
}
