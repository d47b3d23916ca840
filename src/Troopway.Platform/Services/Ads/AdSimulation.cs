namespace Troopway.Platform.Services.Ads;

/// <summary>What one simulated ad service shares between its ads: thread, screen, settings, its own seeded random source and one lock.</summary>
internal sealed class AdSimulation
{
    public const string Currency = "USD";
    // Networks that "serve" the simulated ads; names of our own, not of any real company.
    static readonly string[] Networks = { "SimExchange", "SimVideo", "SimDisplay" };

    public readonly object Gate = new();
    readonly GameRandom random;
    AdSettings settings;

    public AdSimulation(ServiceThread thread, AdScreen screen, AdSettings settings, int seed)
    {
        Thread = thread;
        Screen = screen;
        this.settings = settings ?? AdSettings.Default;
        random = new GameRandom(seed);
    }

    public ServiceThread Thread { get; }
    public AdScreen Screen { get; }
    public bool Initialized { get; set; }

    public AdSettings Settings
    {
        get { lock (Gate) return settings; }
        set { lock (Gate) settings = value ?? AdSettings.Default; }
    }

    /// <summary>Whether a load fills; call under <see cref="Gate"/>.</summary>
    public bool DrawFill(double rate) => rate >= 1 || (rate > 0 && random.Value < rate);

    /// <summary>A plausible price of one impression in micro-dollars (a few dollars per thousand for full-screen ads); under <see cref="Gate"/>.</summary>
    public long DrawValueMicros(AdFormat format)
    {
        (int min, int max) = format switch
        {
            AdFormat.Rewarded => (8_000, 25_000),
            AdFormat.Interstitial => (4_000, 14_000),
            AdFormat.AppOpen => (3_000, 10_000),
            _ => (150, 900),
        };
        return random.Range(min / 10, max / 10 + 1) * 10L;
    }

    public string DrawNetwork() => Networks[random.Range(0, Networks.Length)];

    public void RequireMainThread(string what)
    {
        if (!Thread.IsMainThread) throw new InvalidOperationException($"{what} must be called on the main thread");
    }
}
