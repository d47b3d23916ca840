/*
 * Loads and shows one simulated ad, lets the window host draw it over the demo scene, then judges
 * the saved picture by counting samples of known colours. The engine is first stepped without a
 * window until the ad service has initialised and the ad has had time to load, so the host starts
 * with the ad already requested. The picture's time is taken from the engine clock those steps
 * have moved, and the checks read the file, not the live window.
 */
using System.Numerics;
using Raylib_cs;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Services;
using Troopway.Platform.Services.Ads;

namespace Troopway.Tests.Window;

/// <summary>
/// The simulated ads as a player sees them, over the demo scene in a real window (under xvfb-run): the rewarded card
/// with its close button, an interstitial before closing is allowed, and the banner strip. The pictures stay under
/// the run's screen folder for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdOverlayWindowTests
{
    /// <summary>
    /// With closing allowed after 2 seconds and a length of 6, the rewarded shot at 2.6 falls where
    /// the close button can be seen, and the interstitial shot at 1.0 falls before closing is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("rewarded", 2.6f)]
    [InlineData("interstitial", 1.0f)]
    [InlineData("banner", 1.0f)]
    public void TheAdDrawsOverTheGame(string kind, float shotAfter)
    {
        TestDisplay.Require();
        using var engine = new Engine(3) { ScreenSize = new Vector2(540, 960) };
        DemoScene.Build();
        var thread = new ServiceThread(engine);
        var screen = new AdScreen(engine);
        var ads = new SimulatedMobileAds(thread, screen, new AdSettings { FillRate = 1, LatencySeconds = 0.2, DurationSeconds = 6, CloseAfterSeconds = 2 }, 3);
        bool ready = false;
        ads.Initialize(() => ready = true);
        Assert.True(engine.StepUntil(() => Volatile.Read(ref ready), 2f));
        // The banner is only loaded, with no Show call, and a fixed twenty frames take the place
        // of waiting on IsLoaded.
        if (kind == "banner")
        {
            ads.CreateBanner("banner-1").Load();
            engine.StepFrames(20);
        }
        else
        {
            var ad = kind == "rewarded" ? ads.CreateRewarded("rewarded-1") : ads.CreateInterstitial("inter-1");
            ad.Load();
            Assert.True(engine.StepUntil(() => ad.IsLoaded, 1f));
            ad.Show();
        }
        string shot = Path.Combine(Screens.ScreenshotTests.Folder, $"ad-{kind}.png");
        // The shot time is absolute on the unscaled clock, so the time already spent stepping has
        // to be added.
        float at = engine.Time.UnscaledTime + shotAfter;
        // The frame limit leaves ten frames after the shot at sixty a second: 1.0 gives 70 frames,
        // with the picture due around the 60th.
        var options = new HostOptions { Frames = (int)(shotAfter * 60) + 10, ScreenshotPath = shot, ScreenshotAt = at };
        Assert.Equal(0, WindowHost.Run(engine, options));
        Assert.True(File.Exists(shot), "no picture written");

        var image = Raylib.LoadImage(shot);
        try
        {
            // Samples every second pixel both ways, so one hit stands for about four pixels, and a
            // channel may differ by up to 25. A 540 by 960 picture has 129,600 samples.
            int Count(int r, int g, int b, int yFrom = 0, int yTo = int.MaxValue)
            {
                int n = 0;
                for (int y = Math.Max(0, yFrom); y < Math.Min(image.Height, yTo); y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (Math.Abs(c.R - r) < 26 && Math.Abs(c.G - g) < 26 && Math.Abs(c.B - b) < 26) n++;
                }
                return n;
            }
            int badge = Count(0xFF, 0xC8, 0x3D);
            switch (kind)
            {
                case "rewarded":
                    Assert.True(Count(0x2F, 0x6F, 0xED) > 10_000, "the blue rewarded card should fill much of the screen");
                    Assert.True(badge > 800, $"the yellow Advertisement badge: {badge} samples");
                    break;
                case "interstitial":
                    Assert.True(Count(0x7B, 0x3F, 0xE4) > 10_000, "the purple interstitial card should fill much of the screen");
                    Assert.True(badge > 800, $"the yellow Advertisement badge: {badge} samples");
                    break;
                default:
                    int white = Count(0xFF, 0xFF, 0xFF, image.Height - 80, image.Height - 4);
                    // The 76 rows sampled in steps of two give the 38; at a width of 540 the strip
                    // needs more than 0.6 * 270 * 38 = 6,156 white samples.
                    Assert.True(white > 0.6 * (image.Width / 2) * 38, $"the white banner strip across the bottom: {white} samples");
                    Assert.True(badge > 100, $"the banner's yellow Ad badge: {badge} samples");
                    break;
            }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
