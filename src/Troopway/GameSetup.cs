using System.Numerics;
using Troopway.Bot;
using troopway.controller;
using troopway.managers;
using Troopway.Content;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Input;
using Troopway.Platform.Storage;
using troopway.util;

namespace Troopway;

/// <summary>
/// The game put together once the command line is read: an engine over the profile store, every scene registered, the
/// bot and the level report if asked for. Program and the test harness both start the game here.
/// </summary>
public sealed class GameSetup : IDisposable
{
    public GameSetup(HostOptions options, KeyValueStore store, AutoplaySettings? autoplay = null, IPointerSource? pointer = null)
    {
        // Pools, the sound counter and the death events are kept per thread and outlive an engine: a new game starts from empty ones.
        ObjectPool.poolingMap.Clear();
        ObjectPool.poolingMapStr.Clear();
        Sound.priority = 0;
        GameplayManager.ClearDeathListeners();
        Engine = new Engine(options.Seed, store, pointer);
        try
        {
            GameStartup.Configure(Engine);
            Engine.ScreenSize = new Vector2(options.Width, options.Height);
            GameScenes.Register(Engine, options);
            Session = AutoplaySession.Start(Engine, autoplay ?? new AutoplaySettings());
        }
        catch
        {
            Engine.Dispose();
            throw;
        }
    }

    public Engine Engine { get; }
    public AutoplaySession Session { get; }

    /// <summary>Whether a scene of that name exists.</summary>
    public bool HasScene(string name) => Engine.Scenes.IndexOf(name) >= 0;

    /// <summary>Opens the loading scene, or the named one directly.</summary>
    public void OpenFirstScene(string? scene = null)
    {
        if (scene == null || scene == GameSceneNames.Loading)
        {
            Engine.Scenes.LoadScene(GameSceneNames.LoadingIndex);
            return;
        }
        EnsureManagers();
        Engine.Scenes.LoadScene(scene);
    }

    /// <summary>
    /// The profile manager and effects that the loading scene makes; a scene opened directly still needs them.
    /// <paramref name="prepare"/> may change the content or the tables before the profile manager first reads them.
    /// </summary>
    public void EnsureManagers(Action<DataManager>? prepare = null) => LoadingSceneBuilder.EnsureManagers(prepare);

    public void Dispose()
    {
        Session.Dispose();
        Engine.Dispose();
    }
}
