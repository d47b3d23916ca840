/*
 * Checks what GameSetup puts together: the services registered on the engine, where their files
 * go, and what the level's screens and manager receive. Most tests build a headless GameSetup over
 * an in-memory or on-disk KeyValueStore and question its service registry; the last one uses a
 * running level from GameHost. Tests with a folder must dispose the game before deleting it.
 */
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Services;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.Services.Analytics;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Core;

/// <summary>The one place the game is composed: what it registers, where the files go, and what the screens are handed.</summary>
public sealed class GameSetupTests
{
    /// <summary>
    /// Interfaces are listed beside concrete classes, so a service must be found under the type its
    /// users ask for.
    /// </summary>
    public static readonly TheoryData<Type> Registered = new()
    {
        typeof(KeyValueStore), typeof(Clock), typeof(GameRandom), typeof(INetworkReachability), typeof(IConnectionProbe),
        typeof(ReviewService), typeof(ServiceThread), typeof(AdScreen), typeof(SimulatedMobileAds), typeof(SimulatedMediation),
        typeof(AnalyticsSink), typeof(AttributionSink), typeof(RemoteConfigSource),
    };

    /// <summary>
    /// The type is known only at run time, so the generic Find is closed over it by reflection.
    /// This relies on ServiceRegistry having a single public Find without parameters; an overload
    /// would make GetMethod throw.
    /// </summary>
    static object? Find(ServiceRegistry services, Type type) =>
        typeof(ServiceRegistry).GetMethod(nameof(ServiceRegistry.Find))!.MakeGenericMethod(type).Invoke(services, null);

    [Theory]
    [MemberData(nameof(Registered))]
    public void TheGameRegistersEachServiceBeforeItsFirstScene(Type type)
    {
        using var game = new GameSetup(new HostOptions { Headless = true, Seed = 3 }, KeyValueStore.InMemory());
        Assert.IsAssignableFrom(type, Find(game.Engine.Services, type));
        // An empty scene name shows that no scene is active yet, so the services are there before
        // any scene code can ask for them.
        Assert.Equal("", game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void TheServiceFilesLieBesideTheProfileAndTheServicesEndWithTheGame()
    {
        // A fresh Guid keeps parallel runs and leftovers of earlier ones apart.
        var folder = Path.Combine(Path.GetTempPath(), "troopway-setup-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Kept outside the using so its state can be read once the game has been disposed.
            ServiceThread thread;
            using (var game = new GameSetup(new HostOptions { Headless = true }, KeyValueStore.Open(folder)))
            {
                var services = game.Engine.Services;
                Assert.Equal(Path.Combine(folder, AnalyticsSink.FileName), services.Get<AnalyticsSink>().FilePath);
                Assert.Equal(Path.Combine(folder, AttributionSink.FileName), services.Get<AttributionSink>().FilePath);
                Assert.Equal(Path.Combine(folder, RemoteConfigSource.FileName), services.Get<RemoteConfigSource>().FilePath);
                thread = services.Get<ServiceThread>();
                Assert.False(thread.IsDisposed);
            }
            Assert.True(thread.IsDisposed);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AProfileInMemoryKeepsTheServiceRecordsInMemoryToo()
    {
        using var game = new GameSetup(new HostOptions { Headless = true }, KeyValueStore.InMemory());
        // A null path means there is no file: the records follow the profile's choice of storage.
        Assert.Null(game.Engine.Services.Get<AnalyticsSink>().FilePath);
        Assert.Null(game.Engine.Services.Get<AttributionSink>().FilePath);
        Assert.Null(game.Engine.Services.Get<RemoteConfigSource>().FilePath);
    }

    [Fact]
    public void AnUnreadableSettingsFileLeavesTheSimulatedAdsAtTheirDefaults()
    {
        var folder = Path.Combine(Path.GetTempPath(), "troopway-setup-" + Guid.NewGuid().ToString("N"));
        // Created by hand because the settings file has to be there before the store opens the
        // folder and the game is composed.
        Directory.CreateDirectory(folder);
        try
        {
            // The text is well-formed JSON, but a fill of 7 is not accepted and the ads keep their
            // defaults. The same key with 0.25 is taken over below, which proves that the file is
            // read. Each case composes a new game after writing its file.
            File.WriteAllText(Path.Combine(folder, ConnectionCheckSettings.SettingsFile), "{ \"ads\": { \"fill\": 7 } }");
            using (var game = new GameSetup(new HostOptions { Headless = true }, KeyValueStore.Open(folder)))
                Assert.Equal(AdSettings.Default, game.Engine.Services.Get<SimulatedMobileAds>().Settings);
            File.WriteAllText(Path.Combine(folder, ConnectionCheckSettings.SettingsFile), "{ \"ads\": { \"fill\": 0.25 } }");
            using (var game = new GameSetup(new HostOptions { Headless = true }, KeyValueStore.Open(folder)))
                Assert.Equal(0.25, game.Engine.Services.Get<SimulatedMediation>().Settings.FillRate);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheScreensAreHandedTheEngineServicesAndTheManagerTheSceneInputAndCamera()
    {
        using var host = GameHost.AtLevel(0);
        var services = host.Engine.Services;
        var reachability = services.Get<INetworkReachability>();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reachability.Current);
        // Identity matters here: a screen with its own copy of a service would miss what others
        // change in the shared one.
        Assert.Same(reachability, host.Ui.reachability);
        Assert.Same(services.Get<IConnectionProbe>(), host.Ui.connectionProbe);
        Assert.Same(services.Get<ReviewService>(), host.Ui.reviewService);
        Assert.NotNull(host.Manager._playerInput);
        // The screen and the player's input must hold the same touch field and joystick, or
        // touches on the screen would never reach the input.
        Assert.Same(host.Manager._playerInput!.fixedTouchField, host.Ui.fixedTouchField);
        Assert.Same(host.Manager._playerInput.floatingJoystick, host.Ui.floatingJoystick);
        Assert.NotNull(host.Manager._playerCamera);
        Assert.Same(host.Manager, services.Get<GameplayManager>());
    }
}
