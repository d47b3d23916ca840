/*
 * Drives simulated full-screen ads through AdRig and checks the overlay they put on the screen:
 * its close button, texts, countdown, hold on input and cost per frame. A test loads an ad, shows
 * it and steps a frame or more before it looks at the overlay's state. Time moves only when the
 * rig steps the engine, so waits are exact frame counts, and events subscribed through Record are
 * compared afterwards by name. Texts and Collect gather the wording visible on the overlay.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.UI;

namespace Troopway.Tests.Services;

public sealed class AdOverlayTests
{
    const float Frame = AdRig.Frame;

    [Theory]
    [InlineData(AdFormat.Interstitial, 2.0, 5.0)]
    [InlineData(AdFormat.Rewarded, 3.0, 5.0)]
    [InlineData(AdFormat.Rewarded, 0.0, 4.0)]
    [InlineData(AdFormat.AppOpen, 10.0, 4.0)]
    public void TheCloseButtonAppearsOnlyWhenAllowedAndTakesThePressHeadless(AdFormat format, double closeAfter, double duration)
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.1, DurationSeconds = duration, CloseAfterSeconds = closeAfter });
        var ad = rig.Loaded(format);
        ad.Closed += rig.Record("closed");
        ad.Show();
        rig.Engine.Step(Frame);
        var overlay = rig.Screen.Overlay!;
        var close = overlay.CloseButton;
        var at = AdRig.Centre(close.Rect);
        Assert.Contains("Advertisement", Texts(overlay));
        Assert.Contains(rig.Screen.Texts.TitleFor(format), Texts(overlay));

        // Closing can't be allowed later than the ad's own end: 2 and 5 seconds give 2, while 10
        // and 4 give 4, the case in which the button never gets its turn.
        float allowedAt = (float)Math.Min(closeAfter, duration);
        if (allowedAt > Frame)
        {
            // Together with the frame stepped after Show this stops one frame short of the limit:
            // for 2 seconds, 118 + 1 = 119 of 120 frames. Closing must still be refused there, and
            // a raycast at the button's place must find something other than the button.
            rig.Seconds(allowedAt - 2 * Frame);
            Assert.True(rig.Ads.IsShowingAd);
            Assert.False(overlay.CloseAllowed);
            Assert.False(overlay.TryClose());
            var under = rig.Engine.Ui.Raycast(at);
            Assert.NotNull(under);
            Assert.NotSame(close.Rect, under);
        }
        // Only the 10 and 4 second case comes here. It returns early because the steps below need
        // a moment at which the ad is still showing and may be closed.
        if (closeAfter >= duration)
        {
            // Unskippable: the ad only ends by playing out.
            rig.Seconds(3 * Frame);
            Assert.False(rig.Ads.IsShowingAd);
            Assert.Equal(new[] { "closed" }, rig.HeardNames);
            return;
        }
        if (allowedAt > Frame)
        {
            // A press that starts before the button is there is not a click on it.
            rig.Script.Tap(at, heldFrames: 1);
            Assert.True(rig.Ads.IsShowingAd);
        }
        // Leaves a margin of frames past the limit; it also serves the case with a limit of 0,
        // which skipped both blocks above.
        rig.Seconds(3 * Frame);
        Assert.True(overlay.CloseAllowed);
        Assert.Same(close.Rect, rig.Engine.Ui.Raycast(at));
        rig.Script.Tap(at);
        Assert.False(rig.Ads.IsShowingAd);
        Assert.Equal(new[] { "closed" }, rig.HeardNames);
        // Elapsed has to be back at zero once the ad is closed.
        Assert.True(overlay.Elapsed == 0f && rig.Engine.Time.UnscaledTime < 1f + duration, "the press closed the ad before its end");
    }

    [Fact]
    public void APressDuringAnAdNeverReachesTheGameUiBelowAndTheAdCountsItsClicks()
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.1, DurationSeconds = 3, CloseAfterSeconds = 1 });
        var hud = rig.Engine.Ui.CreateCanvas("hud", 100);
        // The button is stretched over the whole canvas, so wherever a press lands during the ad,
        // this button would take it if the overlay let it through.
        var playRect = hud.Rect.CreateChild("play").Stretch();
        playRect.AddComponent<UiImage>().Color = Color.White;
        var play = playRect.AddComponent<Button>();
        int plays = 0;
        play.OnClick += () => plays++;
        var ad = rig.Loaded(AdFormat.Interstitial);
        ad.Clicked += rig.Record("clicked");
        ad.Show();
        rig.Engine.Step(Frame);

        var overlay = rig.Screen.Overlay!;
        // Corners (the dark backdrop), the card's face and the ad picture itself.
        var points = new[] { new Vector2(5, 5), new Vector2(535, 955), AdRig.Centre(overlay.Card) + new Vector2(0, -300), AdRig.Centre(overlay.CreativeButton.Rect) };
        foreach (var p in points)
        {
            rig.Script.Tap(p);
            Assert.True(rig.Engine.Pointer.OverUi);
            Assert.NotSame(play.Rect, rig.Engine.Ui.Raycast(p));
        }
        // A drag begins and ends at different places and must reach the game no more than the taps
        // do.
        rig.Script.Drag(new Vector2(100, 200), new Vector2(400, 700), 0.3f);
        Assert.Equal(0, plays);
        Assert.Equal(0, play.ClickCount);
        // Four taps and a drag give exactly one click event, so presses on the backdrop or the
        // card's face don't count as clicks on the ad.
        Assert.Equal(new[] { "clicked" }, rig.HeardNames);
        Assert.True(rig.Ads.IsShowingAd);

        rig.Seconds(3f);
        Assert.False(rig.Ads.IsShowingAd);
        // The same kind of tap works once the ad is gone, which shows that the zeros above came
        // from the overlay and not from a button that can't be pressed.
        rig.Script.Tap(new Vector2(270, 480));
        Assert.Equal(1, plays);
    }

    [Fact]
    public void TheCallerCanRewordTheOverlayAndTheCountdownFollowsTheClock()
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.1, DurationSeconds = 3, CloseAfterSeconds = 3 });
        // The with expression replaces three texts and keeps the others at their defaults; {0} is
        // where the remaining seconds go.
        rig.Screen.Texts = AdOverlayTexts.Default with { Badge = "Anuncio", RewardIn = "Premio en {0} s", RewardHint = "Mira hasta el final" };
        var ad = rig.Loaded(AdFormat.Rewarded);
        ad.Show();
        rig.Engine.Step(Frame);
        var overlay = rig.Screen.Overlay!;
        Assert.Contains("Anuncio", Texts(overlay));
        Assert.Contains("Mira hasta el final", Texts(overlay));
        // Remaining seconds are rounded up. After 1 frame 2.98 are left and 3 is shown; after 67
        // frames 1.88 are left and 2 is shown; after 127 frames 0.88 are left and 1 is shown.
        Assert.Equal("Premio en 3 s", overlay.CountdownText);
        rig.Seconds(1.1f);
        Assert.Equal("Premio en 2 s", overlay.CountdownText);
        rig.Seconds(1f);
        Assert.Equal("Premio en 1 s", overlay.CountdownText);
        var fill = overlay.GetComponentInChildren<UiProgressBar>()!;
        // The bar shows the share already played: 127 frames are 2.117 seconds, and 2.117 / 3 is
        // about 0.706.
        Assert.InRange(fill.Value, 0.69f, 0.71f);
    }

    [Fact]
    public void AnAdOnScreenAndTheBannerStayThroughASceneLoad()
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.1, DurationSeconds = 2, CloseAfterSeconds = 1 });
        rig.Engine.Scenes.Register("next", static () => { });
        var ad = rig.Loaded(AdFormat.Rewarded);
        var banner = rig.Ads.CreateBanner("banner-1");
        banner.Load();
        ad.RewardEarned += rig.Record<AdReward>("reward");
        ad.Show();
        // The scene changes while the ad is up; 30 + 96 frames then make 2.1 seconds, just past
        // its length of 2, so the reward must still arrive, and only once.
        rig.Engine.Scenes.LoadScene("next");
        rig.Seconds(0.5f);
        Assert.True(rig.Ads.IsShowingAd);
        Assert.True(banner.IsVisible);
        rig.Seconds(1.6f);
        Assert.Equal(new[] { "reward" }, rig.HeardNames);
    }

    [Fact]
    public void FramesOfAnAdWithABannerAllocateNothingOnceWarm()
    {
        using var rig = new AdRig(new AdSettings { FillRate = 1, LatencySeconds = 0.1, DurationSeconds = 30, CloseAfterSeconds = 2 });
        var banner = rig.Ads.CreateBanner("banner-1");
        var ad = rig.Loaded(AdFormat.Rewarded);
        banner.Load();
        ad.Show();
        // This local function hides the class constant of the same name, hence AdRig.Frame inside
        // it. Laying out every drawn text makes the measurement cover text layout as well as the
        // engine's step.
        void Frame()
        {
            rig.Engine.Step(AdRig.Frame);
            var order = rig.Engine.Ui.DrawOrder;
            for (int k = 0; k < order.Count; k++) (order[k].Graphic as UiText)?.EnsureLayout();
        }
        // Warm past the runtime's tier-up, and past the countdown's first change and the close button's arrival.
        for (int i = 0; i < 150; i++) Frame();
        Assert.True(banner.IsVisible);
        Assert.True(rig.Screen.Overlay!.CloseAllowed);
        long least = long.MaxValue;
        // A single stray allocation may spoil one window, but something allocated regularly shows
        // in all three, so the smallest figure counts and a zero ends the loop. Each window lasts
        // 2 seconds and so includes changes of the countdown. Warm-up and windows take at most 8.5
        // of the ad's 30 seconds.
        for (int window = 0; window < 3 && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) Frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(rig.Ads.IsShowingAd);
        Assert.Equal(0, least);
    }

    static List<string> Texts(AdOverlay overlay)
    {
        var found = new List<string>();
        Collect(overlay.Transform, found);
        return found;
    }

    static void Collect(Transform t, List<string> found)
    {
        var text = t.GameObject.GetComponent<UiText>();
        // Children of inactive objects are still visited, so the check on the whole hierarchy is
        // what keeps hidden wording out of the list.
        if (text != null && t.GameObject.ActiveInHierarchy) found.Add(text.Text);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), found);
    }
}
