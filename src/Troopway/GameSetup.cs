using System.Numerics;
using Troopway.Bot;
using troopway.managers;
using Troopway.Content;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Input;
using Troopway.Platform.Services;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.Services.Analytics;
using Troopway.Platform.Storage;
using troopway.util;

namespace Troopway;

/// <summary>
/// The game put together once the command line is read, the one place that composes it: an engine over the profile
/// store and the seed, its services registered, every scene registered, the bot and the level report if asked for.
/// Program and the test harness both start the game here.
/// </summary>
public sealed class GameSetup : IDisposable
{
    /// <summary>
    /// <paramref name="services"/> runs after the game's own services are registered and before any scene is built;
    /// tests replace an outside-world service there (the network's reachability, a connection check).
    /// </summary>
    public GameSetup(HostOptions options, KeyValueStore store, AutoplaySettings? autoplay = null, IPointerSource? pointer = null,
        Action<ServiceRegistry>? services = null)
    {
        // The engine registers the store, its clock and its random source as it is made.
        Engine = new Engine(options.Seed, store, pointer);
        try
        {
            RegisterServices(Engine, options);
            services?.Invoke(Engine.Services);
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

    /// <summary>The words of the simulated ads' screens and banner in the player's language; the close cross stays a sign.</summary>
    static AdOverlayTexts AdTexts(LocalizationTable captions, SystemLanguage language)
    {
        string C(string key) => LocalizationText.Caption(captions[key], language);
        return AdOverlayTexts.Default with
        {
            Badge = C("ad_badge"),
            InterstitialTitle = C("ad_sponsored"),
            RewardedTitle = C("ad_rewarded"),
            AppOpenTitle = C("ad_welcome_back"),
            Body = C("ad_body"),
            CallToAction = C("ad_learn_more"),
            EndsIn = C("ad_ends_in"),
            RewardIn = C("ad_reward_in"),
            RewardHint = C("ad_reward_hint"),
            BannerBadge = C("ad_banner_badge"),
            Banner = C("ad_banner"),
        };
    }

    /// <summary>
    /// The device (its language, or the one --lang asks for) with the game's captions, and the simulated outside world: network reachability and the connection check, the store's review
    /// service, the service thread with the ad screen and both ad services, the analytics and attribution files and
    /// the remote configuration, all beside the profile (in memory for a store without a file).
    /// </summary>
    static void RegisterServices(Engine engine, HostOptions options)
    {
        var folder = DataFolder(engine);
        var services = engine.Services;
        var language = DeviceLanguage.Resolve(options.Language);
        services.Add(language);
        var captions = LocalizationReader.ReadDefault();
        services.Add(captions);
        services.Add<INetworkReachability>(new SystemNetworkReachability());
        services.Add<IConnectionProbe>(new HeadConnectionProbe(ConnectionCheckSettings.Resolve(folder), HeadConnectionProbe.DefaultTimeout));
        services.Add(new ReviewService(engine, UIManager.AppName)
        {
            Texts = new ReviewPromptTexts
            {
                Title = LocalizationText.Caption(captions["review_title"], language.Language).Replace("{", "{{").Replace("}", "}}"),
                Subtitle = LocalizationText.Caption(captions["review_subtitle"], language.Language),
                NotNow = LocalizationText.Caption(captions["not_now"], language.Language),
            },
            BuildCard = Troopway.Content.ReviewCardBuilder.Build,
        });

        var thread = new ServiceThread(engine);
        services.Add(thread);
        var screen = new AdScreen(engine, AdTexts(captions, language.Language));
        services.Add(screen);
        var ads = AdsConfigFor(folder, options);
        services.Add(ads);
        services.Add(new SimulatedMobileAds(thread, screen, ads.Simulation, options.Seed));
        services.Add(new SimulatedMediation(thread, screen, ads.Simulation, options.Seed + 1));
        services.Add(MediationSettingsIn(folder));
        services.Add(new AnalyticsSink(folder, engine.Time));
        services.Add(new AttributionSink(folder, engine.Time));
        services.Add(new AnalyticsDependencies(thread));
        services.Add(new RemoteConfigSource(thread, folder));
    }

    static string? DataFolder(Engine engine)
    {
        var file = engine.Store.FilePath;
        return file == null ? null : Path.GetDirectoryName(file);
    }

    // The mediation service's key and unit ids are settings (the file's "mediation" section, the key also from the
    // environment); a fault leaves the mediation path without them, and its ads never load.
    static MediationSettings MediationSettingsIn(string? folder)
    {
        try { return MediationSettings.Load(folder == null ? "" : Path.Combine(folder, ConnectionCheckSettings.SettingsFile)); }
        catch (FormatException e)
        {
            Log.Warning($"{e.Message}; the mediation service has no settings.");
            return MediationSettings.Empty;
        }
    }

    /// <summary>The "ads" section of the settings file with the --ads text over it.</summary>
    static AdsConfig AdsConfigFor(string? folder, HostOptions options)
    {
        var config = AdsConfigIn(folder);
        if (!options.Extra.TryGetValue(AdsConfig.Option, out var text)) return config;
        // The command line was checked whole before the game was made; a caller of its own that gets it wrong hears so.
        if (!AdsConfig.TryParse(text, out var overridden, out var error, config)) throw new ArgumentException($"{AdsConfig.Option}: {error}");
        return overridden;
    }

    // Simulated ads never stop the game: a settings file that cannot be read leaves them at their defaults.
    static AdsConfig AdsConfigIn(string? folder)
    {
        if (folder == null) return AdsConfig.Default;
        try { return AdsConfig.Load(Path.Combine(folder, ConnectionCheckSettings.SettingsFile)); }
        catch (FormatException e)
        {
            Log.Warning($"{e.Message}; the ads keep their default settings.");
            return AdsConfig.Default;
        }
    }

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
    public void EnsureManagers(Action<DataManager>? prepare = null)
    {
        Engine.MakeCurrent();
        LoadingSceneBuilder.EnsureManagers(prepare);
    }

    public void Dispose()
    {
        Session.Dispose();
        Engine.Dispose();
    }
}
