using System.Collections.Concurrent;
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.Services;
using Troopway.Platform.Services.Ads;

namespace Troopway.Tests.Services;

/// <summary>An engine with a scripted finger, the service thread, the ad screen and both simulated ad services, as the game wires them.</summary>
sealed class AdRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly ScriptedPointer Finger = new();
    public readonly Engine Engine;
    public readonly PointerScript Script;
    public readonly ServiceThread Thread;
    public readonly AdScreen Screen;
    public readonly SimulatedMobileAds Ads;
    public readonly SimulatedMediation Mediation;
    public readonly int MainThread = Environment.CurrentManagedThreadId;
    /// <summary>Every event a test subscribed through <see cref="Record"/>, with the thread it arrived on.</summary>
    public readonly ConcurrentQueue<(string Event, int Thread)> Heard = new();

    public AdRig(AdSettings? settings = null, int seed = 1)
    {
        Engine = new Engine(seed, pointerSource: Finger) { ScreenSize = new Vector2(540, 960) };
        Script = new PointerScript(Engine, Finger, Frame);
        Thread = new ServiceThread(Engine);
        Screen = new AdScreen(Engine);
        Ads = new SimulatedMobileAds(Thread, Screen, settings, seed);
        Mediation = new SimulatedMediation(Thread, Screen, settings, seed + 1);
    }

    public Action Record(string name) => () => Heard.Enqueue((name, Environment.CurrentManagedThreadId));
    public Action<T> Record<T>(string name) => _ => Heard.Enqueue((name, Environment.CurrentManagedThreadId));

    public string[] HeardNames => Heard.Select(h => h.Event).ToArray();

    public void InitializeAds()
    {
        bool done = false;
        Ads.Initialize(() => done = true);
        Assert.True(Engine.StepUntil(() => Volatile.Read(ref done), 2f), "the mobile-ads service never finished initialising");
    }

    /// <summary>A loaded ad of that kind, after the service is up.</summary>
    public FullScreenAd Loaded(AdFormat format, string unit = "unit-1")
    {
        if (!Ads.IsInitialized) InitializeAds();
        var ad = format switch
        {
            AdFormat.Rewarded => Ads.CreateRewarded(unit),
            AdFormat.AppOpen => Ads.CreateAppOpen(unit),
            _ => Ads.CreateInterstitial(unit),
        };
        ad.Load();
        Assert.True(Engine.StepUntil(() => ad.IsLoaded, 70f), "the ad never loaded");
        return ad;
    }

    public void Seconds(float seconds) => Engine.StepFrames((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>Window pixels (origin bottom-left, as the pointer reads them) of an element's centre.</summary>
    public static Vector2 Centre(Troopway.Platform.UI.UiRect rect) => rect.ScreenRect.Center;

    public void Dispose() => Engine.Dispose();
}
