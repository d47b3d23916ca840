/*
 * Drives the end-of-level screen as a player would, with real pointer presses sent by xdotool, and
 * checks the gold afterwards. A Player component steps through a small state machine, one look per
 * frame: find the window, wait for an ad, open the end screen, press the video button, then watch
 * the ad out or close it early. It shares the HostOptions object with the window host, so it can
 * set the picture's time once the video appears. The test then reads the player's findings, the
 * stored gold and the saved picture.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using troopway.managers;
using troopway.ui;
using troopway.util;
using Troopway.Bot;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.UI;
using Troopway.Tests.Ads;

namespace Troopway.Tests.Window;

/// <summary>
/// The end-of-level video multiplier pressed with the X pointer in a real window, on either ad service: the rewarded
/// video plays, and watching it pays the multiplied gold while closing it early pays nothing until the player
/// continues for the plain reward. The picture of the video stays in the run's screen folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EndScreenVideoWindowTests
{
    /// <summary>
    /// The plain reward takes the gold from 320 to 770; a watched video must add a larger multiple
    /// of 450, such as 900.
    /// </summary>
    const int StartGold = 320, Reward = 450;
    /// <summary>
    /// In unscaled seconds for the whole run, not per stage. The frame limit is derived from it, 60
    /// * 60 + 600 = 4,200, so at sixty frames a second the player's own failure message comes
    /// first.
    /// </summary>
    const float GiveUpAfter = 60f;

    /// <summary>
    /// A watched video goes from InAd straight to WaitForPay; an early close goes through
    /// AfterEarlyClose and PressContinue first.
    /// </summary>
    enum Stage { FindWindow, WaitForAds, WaitForScreen, PressVideo, InAd, AfterEarlyClose, PressContinue, WaitForPay, Done }

    /// <summary>The player at the window: finds the end screen's buttons and the ad's close button and presses them with xdotool.</summary>
    sealed class Player : Component
    {
        public bool Watch, Mediation;
        /// <summary>
        /// The same object WindowHost.Run receives, which is why changing ScreenshotAt during the
        /// run has an effect.
        /// </summary>
        public HostOptions Options = null!;
        public readonly List<string> Trace = new();
        public string? Failure;
        /// <summary>
        /// Stays at -1 unless the early-close path reads the gold.
        /// </summary>
        public int GoldAfterEarlyClose = -1;
        public bool SawRewardedVideo;

        Stage stage;
        float stageStart, reachableSince = -1f;
        Process? search, press;
        string? window;

        /// <summary>
        /// Each stage change restarts both clocks, so a button seen in one stage must settle again
        /// in the next. The trace entry lets a failure tell how far the run came.
        /// </summary>
        void Next(Stage s)
        {
            stage = s;
            stageStart = Time.UnscaledTime;
            reachableSince = -1f;
            Trace.Add($"{Time.UnscaledTime:0.00}s {s}");
        }

        /// <summary>
        /// A set Failure also makes Update return at once, so the first reason is the one the test
        /// reports.
        /// </summary>
        void Fail(string why)
        {
            Failure = why + " (" + string.Join(", ", Trace) + ")";
            Engine.QuitRequested = true;
        }

        /// <summary>
        /// Arguments go through ArgumentList, so none needs quoting. The caller owns the process
        /// and disposes of it.
        /// </summary>
        static Process Xdotool(params string[] args)
        {
            var psi = new ProcessStartInfo(VirtualScreen.Which("xdotool")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            return Process.Start(psi)!;
        }

        // The press runs beside the game: the frame loop never waits for it. The game's y counts up from the bottom, X's down from the top.
        bool Press(Vector2 at)
        {
            // False means the last press is still running; callers stay in their stage and try
            // again next frame.
            if (press is { HasExited: false }) return false;
            press?.Dispose();
            // Flips the height: on a screen 960 high, a game y of 200 becomes 760 for X.
            int x = (int)at.X, y = (int)(Engine.ScreenSize.Y - at.Y);
            // The button is held for 0.15 seconds, about nine frames at sixty a second, so the
            // game can see it down before it is released.
            press = Xdotool("mousemove", "--window", window!, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
                "mousedown", "1", "sleep", "0.15", "mouseup", "1");
            return true;
        }

        /// <summary>True once the button has been reachable for a moment (its panel has stopped growing in).</summary>
        bool Settled(Component? button, out Vector2 at)
        {
            // A single frame in which the button cannot be reached starts the wait over.
            if (!ScreenAim.TryButton(Engine, button, out at))
            {
                reachableSince = -1f;
                return false;
            }
            // A button first reachable at 5.0 seconds counts as settled once the clock passes 6.0.
            if (reachableSince < 0f) reachableSince = Time.UnscaledTime;
            return Time.UnscaledTime - reachableSince > 1f;
        }

        static int Gold => DataManager.InstanceOrNull?.userData.Gold ?? -1;

        /// <summary>
        /// Releases the process handles only; disposing does not stop an xdotool that is still
        /// running.
        /// </summary>
        protected internal override void OnDestroy()
        {
            search?.Dispose();
            press?.Dispose();
        }

        protected internal override void Update()
        {
            if (Failure != null || stage == Stage.Done) return;
            if (Time.UnscaledTime > GiveUpAfter)
            {
                Fail($"stuck at {stage}");
                return;
            }
            var screen = Engine.Services.Get<AdScreen>();
            var ui = UIManager.Instance;
            var ads = AdsController.instance;
            switch (stage)
            {
                case Stage.FindWindow:
                    // Started once and then polled, so the frame loop goes on drawing while
                    // xdotool waits for the window to appear.
                    search ??= Xdotool("search", "--sync", "--onlyvisible", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
                    if (!search.HasExited) return;
                    // xdotool prints one id per line and the first is used. The process has
                    // exited, so reading to the end does not hold up the loop.
                    window = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim();
                    if (string.IsNullOrEmpty(window)) Fail("xdotool found no window of this process: " + search.StandardError.ReadToEnd());
                    else Next(Stage.WaitForAds);
                    return;
                case Stage.WaitForAds:
                    // Each service has its own sign of readiness. Comparing with true makes a
                    // missing controller or ad count as not ready.
                    bool ready = Mediation
                        ? ads?.maxInstances?.IsInitialized == true && ads.rewardedVideoAvailability
                        : ads?.rewardedAd?.IsLoaded == true;
                    if (!ready || ui == null || Time.UnscaledTime < 1.5f) return;
                    ui.EndGameInter(true, Reward);
                    Next(Stage.WaitForScreen);
                    return;
                case Stage.WaitForScreen:
                case Stage.PressVideo:
                    // Both stages share this code. If the press is refused, the stage is already
                    // PressVideo with its timer cleared, so the button must settle for another
                    // second.
                    if (!Settled(Engine.Find(ScreenNames.VideoButton)?.GetComponent<UIButton>(), out var video)) return;
                    if (stage == Stage.WaitForScreen) Next(Stage.PressVideo);
                    if (Press(video)) Next(Stage.InAd);
                    return;
                case Stage.InAd:
                    var overlay = screen.Overlay;
                    if (overlay != null && overlay.IsShowing)
                    {
                        if (!SawRewardedVideo)
                        {
                            SawRewardedVideo = overlay.Format == AdFormat.Rewarded;
                            // Replaces the far-off shot time, so the picture is taken 0.6 seconds
                            // after the video was first seen.
                            Options.ScreenshotAt = Time.UnscaledTime + 0.6f;
                        }
                        // Closing is configured to open after one second, so the picture is due
                        // before the early close is pressed.
                        if (!Watch && overlay.CloseAllowed && Time.UnscaledTime - stageStart > 1.5f && Press(overlay.CloseButton.Rect.ScreenRect.Center))
                            Next(Stage.AfterEarlyClose);
                        return;
                    }
                    // With no overlay up, either the video has not started yet, which is given
                    // five seconds, or it was seen and has ended.
                    if (!SawRewardedVideo)
                    {
                        if (Time.UnscaledTime - stageStart > 5f) Fail("no video came after the press");
                        return;
                    }
                    Next(Stage.WaitForPay);
                    return;
                case Stage.AfterEarlyClose:
                    // The wait of 1.5 seconds gives a wrongly paid reward time to reach the gold
                    // before it is read.
                    if (screen.IsShowingFullScreenAd || Time.UnscaledTime - stageStart < 1.5f) return;
                    GoldAfterEarlyClose = Gold;
                    Next(Stage.PressContinue);
                    return;
                case Stage.PressContinue:
                    if (Settled(Engine.Find(ScreenNames.ContinueButton)?.GetComponent<UIButton>(), out var go) && Press(go)) Next(Stage.WaitForPay);
                    return;
                case Stage.WaitForPay:
                    // Any change from the starting gold ends the run; if none comes, the overall
                    // time limit reports the stage.
                    if (Gold == StartGold) return;
                    Next(Stage.Done);
                    Engine.QuitRequested = true;
                    return;
            }
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void TheMultiplierPressedInTheWindowPlaysTheVideoAndPaysOnlyForOneWatchedToTheEnd(bool mediation, bool watch)
    {
        VirtualScreen.Require("xdotool");
        TestDisplay.Require();
        string ads = "fill=1,latency=0.2,duration=4,close=1" + (mediation ? ",max=1" : "");
        using var w = new AdsWorld(ads: ads, mediation: mediation, profile: p => { p.CurrentLevel = 0; p.Gold = StartGold; });
        string shot = Path.Combine(Screens.ScreenshotTests.Folder, $"end-video-{(mediation ? "mediation" : "mobile")}-{(watch ? "watched" : "closed")}.png");
        var options = new HostOptions { Seed = 4, Frames = (int)(GiveUpAfter * 60) + 600, ScreenshotPath = shot, ScreenshotAt = 1e6f };
        var holder = new GameObject(w.Engine, "Player");
        GameObject.DontDestroyOnLoad(holder);
        var player = holder.AddComponent<Player>();
        (player.Watch, player.Mediation, player.Options) = (watch, mediation, options);
        w.Host.Game.OpenFirstScene(GameSceneNames.Gameplay);

        Assert.Equal(0, WindowHost.Run(w.Engine, options));
        // Checked before the gold, so a stuck run reports its trace and not a puzzling amount.
        Assert.True(player.Failure == null, player.Failure);
        Assert.True(player.SawRewardedVideo, "the press brought no rewarded video");

        int gold = DataManager.InstanceOrNull!.userData.Gold;
        if (watch)
        {
            int paid = gold - StartGold;
            // A payment of 450 fails the first half, since that is the plain reward; 1,350 passes
            // both.
            Assert.True(paid > Reward && paid % Reward == 0, $"a watched video pays a multiple of {Reward}, not {paid}");
        }
        else
        {
            Assert.Equal(StartGold, player.GoldAfterEarlyClose);
            Assert.Equal(StartGold + Reward, gold);
        }
        // The video came from the service the switch chose.
        Assert.Equal(watch && mediation ? 1 : 0, w.Engine.Store.GetInt(MaxInstances.RewardCountKey, 0));
        // The field holds an ad only when the direct service is in use, so it must stay null under
        // mediation.
        if (mediation) Assert.Null(w.Ads.rewardedAd);
        else Assert.NotNull(w.Ads.rewardedAd);

        Assert.True(File.Exists(shot), "no picture of the video");
        var image = Raylib.LoadImage(shot);
        try
        {
            int blue = 0;
            for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (Math.Abs(c.R - 0x2F) < 26 && Math.Abs(c.G - 0x6F) < 26 && Math.Abs(c.B - 0xED) < 26) blue++;
            }
            // Only every second pixel is sampled each way, so 10,000 samples stand for about
            // 40,000 pixels.
            Assert.True(blue > 10_000, $"the blue rewarded card should fill much of the window: {blue} samples");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
