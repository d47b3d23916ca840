using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.Services.Analytics;

namespace Troopway.Tests.Ads;

/// <summary>
/// The game as the program builds it with the --ads text the test gives, its start-up managers made as the loading
/// scene makes them, and the services' files in the host's folder: what the ad scenarios share. A remote
/// configuration file, the dependency check's answer and the UTC clock can be set before the managers wake.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public const string Filled = "fill=1,latency=0.5,duration=5,close=2";

    public readonly GameHost Host;
    public readonly ManualTime Utc = new(new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc));
    public readonly int MainThread = Environment.CurrentManagedThreadId;

    readonly string? ownFolder;

    /// <param name="folder">A data folder to play in (a restart over an earlier run's files); else one of the world's own.</param>
    /// <param name="mediation">Writes the mediation service's settings (an SDK key and unit ids made for this run) into the folder first.</param>
    public AdsWorld(string ads = Filled, string? remoteConfig = null, AnalyticsDependencyStatus dependencies = AnalyticsDependencyStatus.Available,
        Action<DataManager.UserData>? profile = null, int seed = 1, string? folder = null, bool mediation = false, Troopway.Bot.AutoplaySettings? autoplay = null)
    {
        if (folder == null && (mediation || autoplay != null)) folder = ownFolder = NewFolder();
        if (folder != null && mediation && !File.Exists(Path.Combine(folder, "settings.json"))) WriteMediationSettings(folder);
        Host = new GameHost(seed, folder == null ? null : Troopway.Platform.Storage.KeyValueStore.Open(folder), autoplay, ads: ads);
        Engine.Services.Add<TimeProvider>(Utc);
        Engine.Services.Get<AnalyticsDependencies>().Answer = dependencies;
        if (remoteConfig != null) File.WriteAllText(Path.Combine(Host.DataFolder, RemoteConfigSource.FileName), remoteConfig);
        if (profile != null) Host.Profile(profile);
        Host.Game.EnsureManagers();
    }

    public Engine Engine => Host.Engine;
    public AdsController Ads => AdsController.instance ?? throw new InvalidOperationException("no ad controller");
    public AnalyticsManager Analytics => AnalyticsManager.Instance ?? throw new InvalidOperationException("no analytics manager");
    public AdScreen Screen => Engine.Services.Get<AdScreen>();
    public AdOverlay? Overlay => Screen.Overlay;
    public SimulatedMobileAds MobileAds => Engine.Services.Get<SimulatedMobileAds>();
    public AppOpenAdManager AppOpen => AppOpenAdManager.Instance;
    public bool Showing => Screen.IsShowingFullScreenAd;

    /// <summary>Names of the analytics events so far, oldest first.</summary>
    public List<string> Events => Analytics.Events.Select(e => e.Name).ToList();
    public int Count(string name) => Analytics.Events.Count(e => e.Name == name);
    public List<string> AttributionEvents => Engine.Services.Get<AttributionSink>().Events.Select(e => e.Name).ToList();

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float seconds) => Host.StepSeconds(seconds);
    public bool StepUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, seconds);

    /// <summary>Steps until the remote values are in, the mobile-ads service is up and its first loads have answered.</summary>
    public AdsWorld Ready(bool interstitial = true, bool rewarded = true)
    {
        Assert.True(StepUntil(() => Analytics.RemoteSettled && Ads.IsReady, 5f), "the ad controller never came up");
        if (interstitial) Assert.True(StepUntil(() => Ads.interstitial?.IsLoaded == true, 5f), "no interstitial loaded");
        if (rewarded) Assert.True(StepUntil(() => Ads.rewardedAd?.IsLoaded == true, 5f), "no rewarded ad loaded");
        return this;
    }

    /// <summary>The player's finger on the ad's close button, once it shows; false when it is not shown yet.</summary>
    public bool TapClose()
    {
        var overlay = Overlay;
        if (overlay == null || !overlay.IsShowing || !overlay.CloseAllowed) return false;
        Host.Pointer.Tap(overlay.CloseButton.Rect.ScreenRect.Center);
        return true;
    }

    /// <summary>Waits for the close button, presses it, and lets the close reach the game.</summary>
    public void CloseAd()
    {
        Assert.True(StepUntil(() => Overlay?.CloseAllowed == true, 10f), "the ad never let the player close it");
        Assert.True(TapClose());
        Step(3);
        Assert.False(Showing);
    }

    /// <summary>The app goes to the background and comes back after <paramref name="away"/> seconds, as the window host reports it.</summary>
    public void LeaveAndReturn(float away = 1f)
    {
        Engine.App.SetFocus(false);
        Seconds(away);
        Engine.App.SetFocus(true);
        Step(3);
    }

    public string? Toast => Engine.Services.Find<Toast>()?.Showing;

    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "troopway-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A settings file with a mediation key and unit ids made up for this run (a real key is a setting, never in the code).</summary>
    public static void WriteMediationSettings(string folder)
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        var key = new string(Enumerable.Range(0, MediationSettings.SdkKeyLength).Select(_ => alphabet[Random.Shared.Next(alphabet.Length)]).ToArray());
        string Unit() => Convert.ToHexString(Guid.NewGuid().ToByteArray()[..8]).ToLowerInvariant();
        File.WriteAllText(Path.Combine(folder, "settings.json"),
            $"{{\"mediation\": {{\"sdk_key\": \"{key}\", \"interstitial_unit\": \"{Unit()}\", \"rewarded_unit\": \"{Unit()}\", \"banner_unit\": \"{Unit()}\"}}}}");
    }

    public MaxInstances Max => Ads.maxInstances ?? throw new InvalidOperationException("no mediation manager: max=1 not given");
    public MediationSettings Mediation => Engine.Services.Get<MediationSettings>();

    /// <summary>Steps until the mediation service is up and its interstitial and rewarded units have loaded.</summary>
    public AdsWorld MaxReady(bool loaded = true)
    {
        Assert.True(StepUntil(() => Analytics.RemoteSettled && Ads.maxInstances?.IsInitialized == true, 5f), "the mediation path never came up");
        if (loaded) Assert.True(StepUntil(() => Ads.rewardedVideoAvailability && Engine.Services.Get<SimulatedMediation>().Interstitials.IsReady(Mediation.InterstitialUnitId), 5f), "the mediation units never loaded");
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownFolder != null) try { Directory.Delete(ownFolder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A UTC clock the test moves by hand.</summary>
internal sealed class ManualTime(DateTime start) : TimeProvider
{
    DateTime now = start;

    public override DateTimeOffset GetUtcNow() => new(now, TimeSpan.Zero);

    public void Advance(TimeSpan by) => now += by;
}
