/*
 * Plays the game in a real window while a background thread takes the X input focus away and gives
 * it back, then checks the analytics events, the open-ads flag and the picture. The ad is loaded
 * before the window loop starts, so one is ready when the focus returns. During the run a
 * component inside the engine watches the ad overlay and asks to quit, which is what normally ends
 * the loop on the test thread. The focus switcher shares nothing with the game except the X
 * server.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Window;

/// <summary>
/// The real window losing and regaining the X focus, as a player switching away and back does: the window host tells
/// the game, which logs "screen_Lost" and shows its welcome-back ad. The picture stays in the run's screen folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AppOpenWindowTests
{
    /// <summary>Ends the window's run once the welcome-back ad has been on screen a moment, or when nothing came in time.</summary>
    sealed class StopWhenWelcomed : Component
    {
        /// <summary>
        /// Set by the test after the component is added; until then Update sees no overlay and only
        /// the time limit can end the run.
        /// </summary>
        public AdScreen? Screen;
        /// <summary>
        /// Unscaled time of the first frame with the ad on screen; negative means not seen yet.
        /// </summary>
        float shownAt = -1f;

        protected internal override void Update()
        {
            var overlay = Screen?.Overlay;
            if (overlay != null && overlay.IsShowing && overlay.Format == AdFormat.AppOpen && shownAt < 0f) shownAt = Time.UnscaledTime;
            // An ad first seen at 3.0 ends the run on the first frame past 3.6. The 20 second
            // limit comes well before the 3000 frames run out at sixty a second.
            if ((shownAt >= 0f && Time.UnscaledTime - shownAt > 0.6f) || Time.UnscaledTime > 20f) Engine.QuitRequested = true;
        }
    }

    [Fact]
    public void LosingAndRegainingTheWindowsFocusShowsTheWelcomeBackAd()
    {
        TestDisplay.Require();
        string folder = GameProcess.TempFolder("troopway-focus-");
        try
        {
            // The run never reaches a shot time of a million seconds, so the test relies on the
            // host writing the picture as the run ends, when the ad is still up.
            var options = new HostOptions { Seed = 2, Frames = 3000, ScreenshotPath = Path.Combine(Screens.ScreenshotTests.Folder, "app-open-on-return.png"), ScreenshotAt = 1e6f };
            // Must be in the options before GameSetup receives them. A length of 6 seconds keeps
            // the ad on screen past the 0.6 seconds the watcher waits.
            options.Extra[AdsConfig.Option] = "fill=1,latency=0.2,duration=6,close=2";
            using var game = new Troopway.GameSetup(options, KeyValueStore.Open(folder));
            game.OpenFirstScene(GameSceneNames.Gameplay);
            var engine = game.Engine;
            Assert.True(engine.StepUntil(() => AppOpenAdManager.Instance.IsAdAvailable, 5f), "no app-open ad loaded");
            new GameObject(engine, "StopWhenWelcomed").AddComponent<StopWhenWelcomed>().Screen = engine.Services.Get<AdScreen>();

            // The clock starts here, just before the loop: focus leaves after about 1.5 seconds
            // and returns a second later, so the window must be up and focused by then. A
            // background thread cannot keep the test process alive if an X call hangs.
            var switcher = new Thread(() => XFocus.AwayAndBack(TimeSpan.FromSeconds(1.5), TimeSpan.FromSeconds(1))) { IsBackground = true };
            switcher.Start();
            Assert.Equal(0, WindowHost.Run(engine, options));
            switcher.Join(TimeSpan.FromSeconds(10));

            var analytics = AnalyticsManager.Instance!;
            // One trip away must log exactly one loss and one shown ad; a repeated focus event
            // would raise a count.
            Assert.Equal(1, analytics.Events.Count(e => e.Name == "screen_Lost"));
            Assert.Equal(1, analytics.Events.Count(e => e.Name == "show_opened_ads"));
            Assert.Equal(0, AppOpenAdManager.OpenAdsFlag);

            var image = Raylib.LoadImage(options.ScreenshotPath);
            try
            {
                int teal = 0;
                for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (Math.Abs(c.R - 0x00) < 26 && Math.Abs(c.G - 0x89) < 26 && Math.Abs(c.B - 0x7B) < 26) teal++;
                }
                Assert.True(teal > 10_000, $"the teal welcome-back card should fill much of the window: {teal} samples");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { GameProcess.TryDelete(folder); }
    }

    /// <summary>Moves the X input focus to the root window and back to the window that had it, over a connection of its own.</summary>
    static unsafe class XFocus
    {
        /// <summary>
        /// Xlib's value for handing focus to the parent window should the focused one stop being
        /// viewable.
        /// </summary>
        const int RevertToParent = 2;

        /// <summary>
        /// Looks the Xlib functions up at run time, so each pointer type must match the C
        /// prototype; nint carries both the display pointer and window ids. If no display opens it
        /// returns without moving the focus, and the run then ends through the watcher's time
        /// limit.
        /// </summary>
        public static void AwayAndBack(TimeSpan before, TimeSpan away)
        {
            var x11 = NativeLibrary.Load("libX11.so.6");
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var root = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var getFocus = (delegate* unmanaged<nint, nint*, int*, int>)NativeLibrary.GetExport(x11, "XGetInputFocus");
            var setFocus = (delegate* unmanaged<nint, nint, int, nint, int>)NativeLibrary.GetExport(x11, "XSetInputFocus");
            var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            Thread.Sleep(before);
            nint display = open(null);
            if (display == 0) return;
            try
            {
                nint window;
                int revert;
                // Remembers whichever window holds the focus now, which must be read before the
                // next call moves it to the root.
                getFocus(display, &window, &revert);
                setFocus(display, root(display), RevertToParent, 0);
                // Xlib buffers requests; without the sync the focus change could stay in the
                // client through the sleep. The zero keeps queued events.
                sync(display, 0);
                Thread.Sleep(away);
                setFocus(display, window, RevertToParent, 0);
                sync(display, 0);
            }
            finally { close(display); }
        }
    }
}
