namespace Troopway.Tests.Window;

/// <summary>The built game played with X input (xdotool's mouse and keys) in a window on a display of the test's own.</summary>
public sealed class MouseWindowTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    static readonly Dictionary<string, string> InputLog = new() { ["TROOPWAY_INPUT_LOG"] = "1" };

    static void WaitFor(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
    }

    static int Count(GameRun game, string text) => game.ErrorLines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Theory]
    [InlineData(10, 40)]
    [InlineData(6, 0)]
    public void EveryQuickClickIsReadOnceAsAPressAndARelease(int clicks, int delayMs)
    {
        VirtualScreen.Require("xdotool");
        using var screen = new VirtualScreen();
        using var game = new GameRun(screen.Display, InputLog, "--scene", "gameplay");
        Assert.True(game.WaitForError("scene loaded: gameplay", Limit), game.Stderr);
        string window = Xdotool.WindowOf(screen.Display, game.Id);
        Xdotool.Run(screen.Display, "mousemove", "--window", window, "270", "700");
        Thread.Sleep(500);
        // xdotool holds a click for no time at all: press and release reach the game between two of its frames.
        Xdotool.Run(screen.Display, "click", "--repeat", Xdotool.N(clicks), "--delay", Xdotool.N(delayMs), "1");
        // One edge a frame: a slow frame rate (a busy machine) takes a while to hand them all over.
        WaitFor(() => Count(game, "input: release") >= clicks);
        Thread.Sleep(500);
        Assert.Equal(clicks, Count(game, "input: press"));
        Assert.Equal(clicks, Count(game, "input: release"));
    }
}
