using troopway.util;
using Troopway.Platform;

namespace Troopway.Content;

/// <summary>The authored content of the game: configuration with every template attached, and the shared managers.</summary>
public static class GameContent
{
    public static GameConfig Build()
    {
        var config = GameConfigBuilder.Build();
        UnitTemplates.Attach(config);
        TrackModuleBuilder.AttachTemplates(config);
        return config;
    }

    /// <summary>The effect manager survives scene loads; it is made the first time a scene needs it, its busiest pools filled so battles make no effects of their own.</summary>
    public static void EnsureEffectManager() => EffectLibrary.EnsureEffectManager().Prewarm();
}
