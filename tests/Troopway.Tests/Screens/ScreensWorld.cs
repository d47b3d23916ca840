using System.Numerics;
using troopway.managers;
using troopway.ui;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Input;
using Troopway.Platform.Services;
using Troopway.Platform.Storage;
using Troopway.Tests.Core;
using troopway.util;

namespace Troopway.Tests.Screens;

/// <summary>
/// A gameplay scene with the real screens, touch area and camera rig over plain track modules, registered at its
/// build index so the end-of-level screen can reload it; the profile and analytics live across loads.
/// </summary>
internal sealed class ScreensWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string NoFill = "fill=0";

    readonly GameSetup game;

    public readonly ScriptedPointer Finger = new();
    public readonly Engine Engine;
    public readonly DataManager Data;
    public readonly AnalyticsManager Analytics;
    public readonly AdsController Ads;
    public readonly FakeProbe Probe = new();
    public readonly FixedNetworkReachability Reachability;
    public int Builds;

    /// <param name="ads">The --ads text; by default no ad ever fills, so a screen's flow is never held by one.</param>
    public ScreensWorld(Action<DataManager.UserData>? profile = null, KeyValueStore? store = null,
        NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork, string? levels = null, string language = "en", string ads = NoFill)
    {
        var options = new HostOptions { Headless = true, Seed = 1, Language = language };
        options.Extra[AdsConfig.Option] = ads;
        game = new GameSetup(options, store ?? KeyValueStore.InMemory(), pointer: Finger);
        Engine = game.Engine;
        Reachability = new FixedNetworkReachability(network);
        // The game's scenes, with the level a plain one whose screens use the test's connection check.
        Engine.Scenes.Register(GameSceneNames.Gameplay, BuildLevel, GameSceneNames.GameplayIndex);
        game.EnsureManagers(data => GameplayFixture.Prepare(data, levels, configure: null));
        Data = DataManager.Instance;
        if (profile != null)
        {
            profile(Data.userData);
            Data.SaveUserData();
        }

        // The managers that survive every load are made with the profile manager, as the loading scene makes them.
        Analytics = AnalyticsManager.Instance ?? throw new InvalidOperationException("no analytics manager");
        Ads = AdsController.Ensure();

        Engine.Scenes.LoadScene(GameSceneNames.GameplayIndex);
        Engine.Step(Frame);
        Engine.Step(Frame);
    }

    void BuildLevel()
    {
        Builds++;
        var camera = CameraRigBuilder.Build(CameraRigBuilder.StartPosition, null, out var input);
        var ui = ScreensBuilder.Build(input);
        ui.reachability = Reachability;
        ui.connectionProbe = Probe;
        var managerObj = new GameObject("GameplayManager");
        managerObj.SetActive(false);
        var manager = managerObj.AddComponent<GameplayManager>();
        manager._playerInput = input;
        manager._playerCamera = camera;
        managerObj.SetActive(true);
    }

    public UIManager Ui => UIManager.Instance ?? throw new InvalidOperationException("no UI manager");
    public GameplayManager Manager => GameplayManager.Instance ?? throw new InvalidOperationException("no gameplay manager");

    public void Step(float seconds) => Engine.StepFrames(Math.Max(1, (int)MathF.Round(seconds / Frame)));

    /// <summary>A press and release on the play area, away from every button.</summary>
    public void TapPlayArea()
    {
        Finger.Press(new Vector2(270f, 520f));
        Engine.Step(Frame);
        Finger.Release();
        Engine.Step(Frame);
    }

    public int EventCount(string name)
    {
        int n = 0;
        foreach (var e in Analytics.Events) if (e.Name == name) n++;
        return n;
    }

    public void Dispose() => game.Dispose();
}

/// <summary>A connection check the test answers: at once with a fixed answer, or when told to.</summary>
internal sealed class FakeProbe : IConnectionProbe
{
    TaskCompletionSource<bool>? pending;

    public bool Answer { get; set; } = true;
    /// <summary>Hold the answer until <see cref="Release"/>.</summary>
    public bool Hold { get; set; }
    public int Calls;
    public int CallingThread;

    public Task<bool> IsOnlineAsync(CancellationToken cancellation = default)
    {
        CallingThread = Environment.CurrentManagedThreadId;
        Interlocked.Increment(ref Calls);
        if (!Hold) return Task.FromResult(Answer);
        pending = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        return pending.Task;
    }

    public void Release(bool answer)
    {
        SpinWait.SpinUntil(() => pending != null, 2000);
        pending!.SetResult(answer);
    }
}
