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

    static void Click(string display, string window, int x, int y) =>
        Xdotool.Run(display, "mousemove", "--window", window, Xdotool.N(x), Xdotool.N(y), "mousedown", "1", "mouseup", "1");

    static void WaitForLine(GameRun game, string text) => Assert.True(game.WaitForError(text, Limit), $"no '{text}' in:\n{game.Stderr}");

    // The player presses Escape, opens the settings from the pause, turns the sound off, closes the settings with
    // Escape and quits: the game ends with 0 and the switch is in the save.
    [Fact]
    public void ThePauseOpensTheSettingsAndQuitsWithTheSaveWritten()
    {
        VirtualScreen.Require("xdotool");
        using var screen = new VirtualScreen();
        using var game = new GameRun(screen.Display, InputLog, "--scene", "gameplay", "--ads", "fill=0");
        WaitForLine(game, "scene loaded: gameplay");
        string window = Xdotool.WindowOf(screen.Display, game.Id);
        Thread.Sleep(1500);
        Xdotool.Run(screen.Display, "key", "--window", window, "Escape");
        Thread.Sleep(700);
        Click(screen.Display, window, 270, 495);
        WaitForLine(game, "input: click 'settings'");
        Thread.Sleep(800);
        Click(screen.Display, window, 270, 400);
        WaitForLine(game, "input: click 'sound'");
        Xdotool.Run(screen.Display, "key", "--window", window, "Escape");
        Thread.Sleep(800);
        Click(screen.Display, window, 270, 590);
        Assert.Equal(0, game.WaitForExit(Limit));
        Assert.Contains("the player quit from the pause popup", game.Stderr);
        using var save = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "prefs.json")));
        Assert.Equal(0, save.RootElement.GetProperty("SOUND").GetInt32());
    }

    // The second level with the upgrade tutorial, as a player meets it: the rating card first, "not now" clicked,
    // then the lifted attack upgrade; the window closed from outside, the save holds the bought level and the
    // tutorial's end.
    [Fact]
    public void TheUpgradeTutorialIsPlayedWithTheMouseAfterTheRatingCard()
    {
        VirtualScreen.Require("xdotool");
        using var screen = new VirtualScreen();
        var user = new System.Text.Json.Nodes.JsonObject { ["CurrentLevel"] = 1, ["Gold"] = 600, ["tut"] = true };
        var profile = new System.Text.Json.Nodes.JsonObject { ["USER_DATA"] = user.ToJsonString() }.ToJsonString();
        using var game = new GameRun(screen.Display, InputLog, profile, new[] { "--scene", "gameplay", "--ads", "fill=0" });
        WaitForLine(game, "review: prompt shown");
        string window = Xdotool.WindowOf(screen.Display, game.Id);
        Thread.Sleep(800);
        Click(screen.Display, window, 270, 605);
        WaitForLine(game, "input: click 'not_now'");
        Thread.Sleep(800);
        Click(screen.Display, window, 97, 760);
        WaitForLine(game, "input: click 'atkUpgrade'");
        Thread.Sleep(300);
        Xdotool.Run(screen.Display, "windowclose", window);
        Assert.Equal(0, game.WaitForExit(Limit));
        using var save = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "prefs.json")));
        using var data = System.Text.Json.JsonDocument.Parse(save.RootElement.GetProperty("USER_DATA").GetString()!);
        Assert.Equal(1, data.RootElement.GetProperty("Attack").GetInt32());
        Assert.Equal(450, data.RootElement.GetProperty("Gold").GetInt32());
        Assert.False(data.RootElement.GetProperty("tut").GetBoolean());
    }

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
