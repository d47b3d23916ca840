using System.Numerics;
using troopway.managers;
using troopway.ui;
using troopway.util;
using Troopway.Bot;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Input;
using Troopway.Platform.Services;
using Troopway.Platform.Storage;

namespace Troopway.Harness;

/// <summary>
/// The whole game as Program builds it, run headless by the real frame loop at fixed 1/60 s frames: the same setup
/// with the same services, every scene registered, the real content, a scripted finger for input, the profile in a
/// folder of its own that goes with the host, and a network that is always there, so a first touch asks nothing of
/// the outside world. Disposing the host fails if any frame recorded an error, so a behaviour that threw fails the test.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float Frame = HeadlessHost.FrameSeconds;
    /// <summary>A point of the play area below the main menu's buttons, where a first touch starts the run.</summary>
    public static readonly Vector2 PlayPoint = new(270f, 330f);

    readonly string? folder;
    bool disposed;

    /// <param name="seed">Seed of the game's one random source.</param>
    /// <param name="store">The profile store; by default a fresh one in a temporary folder.</param>
    /// <param name="autoplay">The bot, level count and report, as the command line asks for them.</param>
    /// <param name="content">Changes the authored content (a map of the test's own) before the game first reads it.</param>
    /// <param name="language">The device language as --lang gives it; English unless a test asks, whatever the machine's locale.</param>
    /// <param name="ads">The --ads text (simulated fill, latency, duration, the controller's switches), as a player gives it.</param>
    public GameHost(int seed = 1, KeyValueStore? store = null, AutoplaySettings? autoplay = null, Action<GameConfig>? content = null,
        string language = "en", string? ads = null)
    {
        if (store == null)
        {
            folder = Path.Combine(Path.GetTempPath(), "troopway-host-" + Guid.NewGuid().ToString("N"));
            store = KeyValueStore.Open(folder);
        }
        var options = new HostOptions { Headless = true, Seed = seed, Language = language };
        if (ads != null) options.Extra[AdsConfig.Option] = ads;
        Game = new GameSetup(options, store, autoplay, Finger,
            services => services.Add<INetworkReachability>(new FixedNetworkReachability(NetworkReachability.ReachableViaLocalAreaNetwork)));
        Pointer = new PointerScript(Game.Engine, Finger, Frame);
        if (content != null) Game.EnsureManagers(data => content(data.gameConfig!));
    }

    /// <summary>
    /// A host on the gameplay scene of level index <paramref name="level"/>, opened directly and settled, for a player
    /// who has been through the upgrade tutorial.
    /// </summary>
    public static GameHost AtLevel(int level, int seed = 1, KeyValueStore? store = null)
    {
        var host = new GameHost(seed, store);
        host.Profile(p => { p.CurrentLevel = level; p.tut &= level == 0; });
        host.OpenLevel();
        return host;
    }

    public GameSetup Game { get; }
    public Engine Engine => Game.Engine;
    public KeyValueStore Store => Engine.Store;
    /// <summary>The data folder beside the profile (the services' files and settings live here).</summary>
    public string DataFolder => Path.GetDirectoryName(Store.FilePath) ?? throw new InvalidOperationException("the store has no file");
    public ScriptedPointer Finger { get; } = new();
    /// <summary>Taps, holds and drags that step real frames.</summary>
    public PointerScript Pointer { get; }

    public DataManager Data => Engine.Services.Find<DataManager>() ?? throw new InvalidOperationException("no profile manager");
    public GameplayManager Manager => Engine.Services.Find<GameplayManager>() ?? throw new InvalidOperationException("no gameplay manager");
    public UIManager Ui => Engine.Services.Find<UIManager>() ?? throw new InvalidOperationException("no UI manager");
    public EndgameController Endgame => Manager.endgame ?? throw new InvalidOperationException("no endgame on the track");
    public AutoplayBot Bot => Game.Session.Bot ?? throw new InvalidOperationException("no bot: autoplay was not asked for");
    public LevelWatcher Watcher => Game.Session.Watcher ?? throw new InvalidOperationException("no level watcher");

    /// <summary>Changes the profile before a scene reads it (the profile manager wakes first, as a directly opened scene has it) and saves it.</summary>
    public void Profile(Action<DataManager.UserData> change)
    {
        Game.EnsureManagers();
        change(Data.userData);
        Data.SaveUserData();
    }

    /// <summary>Opens the loading scene, as the app starts.</summary>
    public void OpenLoading() => Game.OpenFirstScene();

    /// <summary>Opens the gameplay scene of the profile's level directly, as the end-of-level screen loads it, and lets it settle.</summary>
    public void OpenLevel(int settleFrames = 30)
    {
        Game.OpenFirstScene(GameSceneNames.Gameplay);
        Step(settleFrames);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / Frame)));

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxSeconds"/> of game time.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds) => Engine.StepUntil(condition, maxSeconds, Frame);

    /// <summary>The first touch on the play area, as a player starts a level.</summary>
    public void TapToStart() => Pointer.Tap(PlayPoint, heldFrames: 1);

    /// <summary>Taps the centre of an active UI element found by name, like a player's finger; false if none shows.</summary>
    public bool TapElement(string name)
    {
        var element = Engine.Find(name)?.GetComponent<Troopway.Platform.UI.UiRect>();
        if (element == null) return false;
        var r = element.ScreenRect;
        Pointer.Tap(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        string? errors = Engine.Errors.Count > 0 ? Engine.Errors.ToString() : null;
        Game.Dispose();
        if (folder != null)
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (errors != null) throw new InvalidOperationException($"the game recorded failures during the test: {errors}");
    }
}
