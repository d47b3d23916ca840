using troopway.managers;
using troopway.ui;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Host;

namespace Troopway.Tests.Window;

/// <summary>The arrow keys steering the crowd on the run in a real window, pressed by xdotool as a keyboard sends them.</summary>
[Collection(WindowCollection.Name)]
public sealed class ArrowKeysWindowTests
{
    const float HoldSeconds = 1.5f;

    /// <summary>Starts the run and notes the crowd's middle when a key first steers and when the keys are let go.</summary>
    sealed class Watcher : Component
    {
        public float before = float.NaN, after = float.NaN;
        public int steeredFrames;
        bool started;

        protected internal override void Update()
        {
            var ui = UIManager.Instance;
            var manager = GameplayManager.Instance;
            if (ui == null || manager == null) return;
            if (!started && Time.Time > 0.5f)
            {
                started = true;
                ui.startgame();
            }
            // A key that never arrives ends the window too, and the test says so.
            if (Time.Time > 15f) Engine.QuitRequested = true;
            float? x = manager.GetPosXCamera();
            if (!started || !x.HasValue) return;
            if (Engine.Keys.Moving)
            {
                if (float.IsNaN(before)) before = x.Value;
                steeredFrames++;
                after = x.Value;
            }
            // The key let go: the picture has told what it had to.
            else if (steeredFrames > 0) Engine.QuitRequested = true;
        }
    }

    [Theory]
    [InlineData("Right", 1)]
    [InlineData("Left", -1)]
    [InlineData("d", 1)]
    public void AHeldArrowSteersTheRunningCrowdThatWay(string key, int side)
    {
        TestDisplay.Require();
        VirtualScreen.Require("xdotool");
        string display = Environment.GetEnvironmentVariable("DISPLAY")!;
        using var host = new GameHost(seed: 3);
        host.Profile(p => { p.CurrentLevel = 2; p.tut = false; });
        var holder = new GameObject("Watcher");
        GameObject.DontDestroyOnLoad(holder);
        var watcher = holder.AddComponent<Watcher>();
        // The keyboard finds the game's window once it is up, waits for the run, holds the key and lets it go.
        using var keys = Xdotool.Start(display, "search", "--sync", "--name", "^Troopway-keys$", "sleep", "2.5",
            "keydown", "--window", "%1", key, "sleep", HoldSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "keyup", "--window", "%1", key);
        host.Game.OpenFirstScene(GameSceneNames.Gameplay);
        var options = new HostOptions { Frames = 60 * 30, Title = "Troopway-keys" };
        Assert.Equal(0, WindowHost.Run(host.Engine, options));
        Assert.True(keys.WaitForExit(TimeSpan.FromSeconds(20)), "xdotool never finished");
        Assert.True(keys.ExitCode == 0, $"xdotool: {keys.StandardError.ReadToEnd()}");

        Assert.True(watcher.steeredFrames >= 5, $"the game read the held key in only {watcher.steeredFrames} frames");
        float moved = (watcher.after - watcher.before) * side;
        Assert.True(moved > 1.5f, $"the crowd moved {watcher.after - watcher.before:F2} across while {key} was held");
    }
}
