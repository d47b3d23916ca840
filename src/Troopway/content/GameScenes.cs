/*
 * Gives the engine a build method for each scene under its name and index; the methods are passed
 * as delegates and not called here, so name, builder and index must stay matched on each line.
 */
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Host;

namespace Troopway.Content;

/// <summary>Every scene of the game, registered under its name and build index.</summary>
public static class GameScenes
{
    public static void Register(Engine engine, HostOptions options)
    {
        engine.Scenes.Register(GameSceneNames.Loading, LoadingSceneBuilder.Build, GameSceneNames.LoadingIndex);
        engine.Scenes.Register(GameSceneNames.GameplayCanon, GameplaySceneBuilder.BuildCanon, GameSceneNames.GameplayCanonIndex);
        engine.Scenes.Register(GameSceneNames.Gameplay, GameplaySceneBuilder.Build, GameSceneNames.GameplayIndex);
        engine.Scenes.Register(GameSceneNames.Demo, DemoScene.Build, GameSceneNames.DemoIndex);
    }
}
