using System.Numerics;
using Troopway.Bot;
using Troopway.Content;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Storage;
using troopway.util;

namespace Troopway.Tests.Bot;

/// <summary>The whole game as the command line starts it (loading scene, real content), headless, with the bot and the watcher.</summary>
internal sealed class BotGame : IDisposable
{
    public const float Frame = HeadlessHost.FrameSeconds;

    public readonly Engine Engine;
    public readonly AutoplaySession Session;

    public BotGame(int seed = 1, int levels = 0, string? report = null, bool autoplay = true, KeyValueStore? store = null)
    {
        // Pools are kept per thread and outlive engines; a test starts from empty ones.
        ObjectPool.poolingMap.Clear();
        ObjectPool.poolingMapStr.Clear();
        Engine = new Engine(seed, store ?? KeyValueStore.InMemory());
        GameStartup.Configure(Engine);
        Engine.ScreenSize = new Vector2(540, 960);
        var options = new HostOptions { Headless = true, Seed = seed };
        GameScenes.Register(Engine, options);
        Session = AutoplaySession.Start(Engine, new AutoplaySettings { Autoplay = autoplay, Levels = levels, ReportPath = report });
        Engine.Scenes.LoadScene(GameSceneNames.LoadingIndex);
    }

    public AutoplayBot Bot => Session.Bot!;
    public LevelWatcher Watcher => Session.Watcher!;

    /// <summary>Steps the headless loop until the game asks to quit; false if that took longer than <paramref name="maxSeconds"/> of game time.</summary>
    public bool RunUntilQuit(float maxSeconds, Action? everyFrame = null)
    {
        float end = Engine.Time.Time + maxSeconds;
        while (!Engine.QuitRequested)
        {
            if (Engine.Time.Time >= end) return false;
            Engine.Step(Frame);
            everyFrame?.Invoke();
        }
        return true;
    }

    public void Dispose()
    {
        Session.Dispose();
        Engine.Dispose();
    }
}
