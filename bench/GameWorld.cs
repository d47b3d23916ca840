using System.Numerics;
using troopway.managers;
using troopway.ui;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Input;
using Troopway.Platform.Services;
using Troopway.Platform.Storage;
using troopway.util;

namespace Troopway.Bench;

/// <summary>
/// The whole game as Program builds it, headless, with a scripted finger and an in-memory profile. The game keeps its
/// managers and pools per thread, so every world is built on a thread of its own (see <see cref="OnFreshThread"/>).
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    /// <summary>A point of the play area below the main menu's buttons, where a first touch starts the run.</summary>
    public static readonly Vector2 PlayPoint = new(270f, 330f);

    public readonly ScriptedPointer Finger = new();
    public readonly Engine Engine;

    /// <param name="level">Level index of the profile.</param>
    /// <param name="prepareStore">Writes into the store before the game reads it (e.g. a platform's stored defenders).</param>
    public GameWorld(int level, int seed, Action<KeyValueStore>? prepareStore = null)
    {
        Log.WriteToConsole = false;
        var store = KeyValueStore.InMemory();
        prepareStore?.Invoke(store);
        Engine = new Engine(seed, store, Finger);
        GameStartup.Configure(Engine);
        Engine.ScreenSize = new Vector2(540, 960);
        GameScenes.Register(Engine, new HostOptions { Headless = true });
        LoadingSceneBuilder.EnsureManagers();
        var profile = DataManager.Instance.userData;
        profile.CurrentLevel = level;
        profile.CurrentEndgameID = 0;
        profile.CurrentPlatformID = 0;
        LoadLevel();
    }

    /// <summary>Loads the gameplay scene of the profile's level, as the end-of-level screen does; pools and managers stay.</summary>
    public void LoadLevel()
    {
        Engine.Scenes.LoadScene(GameSceneNames.Gameplay);
        Engine.StepFrames(30);
        // No connection check at the first touch: it would ask the outside world.
        Ui.reachability = new FixedNetworkReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
    }

    public GameplayManager Manager => GameplayManager.Instance ?? throw new InvalidOperationException("no gameplay manager");
    public UIManager Ui => UIManager.Instance ?? throw new InvalidOperationException("no UI manager");
    public EndgameController Endgame => Manager.endgame ?? throw new InvalidOperationException("no endgame on the track");

    /// <summary>The first touch on the play area, as a player starts a level.</summary>
    public void TapToStart()
    {
        Finger.Press(PlayPoint);
        Step();
        Finger.Release();
        Step();
    }

    public void Step() => Engine.Step(Frame);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>Runs <paramref name="work"/> on a new thread and hands back its result (or rethrows its failure).</summary>
    public static T OnFreshThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        }, 16 * 1024 * 1024);
        thread.Start();
        thread.Join();
        if (failure != null) throw new InvalidOperationException($"benchmark failed: {failure.Message}", failure);
        return result;
    }
}
