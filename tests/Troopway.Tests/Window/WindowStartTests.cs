/*
 * Runs the built game as a separate process against private Xvfb servers and judges it by its exit
 * code and by what it prints. Each test first calls VirtualScreen.Require, which skips or fails
 * when a needed program is missing, then starts a server, then a GameRun on that server's display.
 * Tests that break the display in mid-run wait for the gameplay line on stderr before they act.
 * Screens and games are held by using declarations, so the game is disposed before the server it
 * talks to.
 */
using System.Diagnostics;
using System.Security.Cryptography;

namespace Troopway.Tests.Window;

/// <summary>
/// The built game on displays that misbehave, each an X server of the test's own: whatever the display does, the game
/// ends with its own one-line reason and an exit code, never on a signal.
/// </summary>
public sealed class WindowStartTests
{
    /// <summary>
    /// A ceiling for each single wait, not for a whole test: one that waits for gameplay and then
    /// for the exit may take twice this.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    const string GameplayUp = "scene loaded: gameplay";

    /// <summary>An X authority file holding one random cookie: a server started with it turns away every other client.</summary>
    static string CookieFile()
    {
        // The entry is a family of FF FF, which matches any host, then four fields: empty address,
        // empty display number, protocol name and cookie. No client is told the random cookie, so
        // none can present it.
        var path = Path.Combine(Path.GetTempPath(), "troopway-xauth-" + Guid.NewGuid().ToString("N"));
        // Each field is a two-byte length, high byte first, followed by its bytes: the 18-letter
        // protocol name starts with 00 12, the 16-byte cookie with 00 10, and an empty field is
        // just 00 00.
        static byte[] Field(byte[] b) => new[] { (byte)(b.Length >> 8), (byte)b.Length }.Concat(b).ToArray();
        var entry = new byte[] { 0xFF, 0xFF }.Concat(Field(Array.Empty<byte>())).Concat(Field(Array.Empty<byte>()))
            .Concat(Field("MIT-MAGIC-COOKIE-1"u8.ToArray())).Concat(Field(RandomNumberGenerator.GetBytes(16))).ToArray();
        File.WriteAllBytes(path, entry);
        return path;
    }

    /// <summary>A display number no server listens on.</summary>
    static string UnusedDisplay()
    {
        // Counts up from a random start between 7000 and 7999 until a number has neither a socket
        // nor a lock file, so test runs side by side seldom try the same one.
        for (int n = 7000 + Random.Shared.Next(1000); ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
    }

    [Theory]
    [InlineData("without GLX", "has no GLX extension")]
    [InlineData("refusing the client", "refused the connection (Authorization required")]
    [InlineData("not running", "does not answer")]
    public void AWindowThatCannotOpenSaysWhyInOneLineAndExitsWith1(string server, string reason)
    {
        VirtualScreen.Require();
        string? cookies = server == "refusing the client" ? CookieFile() : null;
        // Stays null for "not running"; using accepts null, and the game is then pointed at an
        // unused display number.
        using var screen = server switch
        {
            "without GLX" => new VirtualScreen("-extension", "GLX"),
            "refusing the client" => new VirtualScreen("-auth", cookies!),
            _ => null,
        };
        try
        {
            using var game = new GameRun(screen?.Display ?? UnusedDisplay(), "--frames", "60");
            Assert.Equal(1, game.WaitForExit(Limit));
            // Single fails on no line as well as on a second one, so a library's own message next
            // to the game's reason would break the test.
            var line = Assert.Single(game.ErrorLines);
            Assert.StartsWith("troopway: ", line);
            Assert.Contains(reason, line);
            Assert.Equal("", game.Stdout);
        }
        finally { if (cookies != null) File.Delete(cookies); }
    }

    // Xvfb -terminate ends when its last client leaves: a probe that let go of its connection before the window
    // opened would find the server gone, as xvfb-run's server, which resets at that moment, sometimes is.
    [Fact]
    public void AServerThatEndsWhenItsLastClientLeavesStillGetsTheWindow()
    {
        VirtualScreen.Require();
        using var screen = new VirtualScreen("-terminate");
        using var game = new GameRun(screen.Display, "--frames", "30");
        Assert.True(game.WaitForExit(Limit) == 0, game.Stderr);
    }

    [Fact]
    public void AServerThatGoesAwayWhileTheGameRunsEndsItWithOneLineAndExitCode1()
    {
        VirtualScreen.Require();
        using var screen = new VirtualScreen();
        using var game = new GameRun(screen.Display);
        // Killing the server before gameplay is up would exercise the failure to open a window
        // instead of the loss of a running one.
        Assert.True(game.WaitForError(GameplayUp, Limit), game.Stderr);
        screen.Kill();
        Assert.Equal(1, game.WaitForExit(Limit));
        // Only the last line is compared, since the run has already printed others, such as the
        // one for the loaded scene.
        Assert.Contains("troopway: lost the connection to the X display", game.ErrorLines[^1]);
        // Xlib's default handler reports a lost server with a line starting "XIO"; its absence
        // shows the game's own message took that place.
        Assert.DoesNotContain("XIO", game.Stderr);
        // What the game had saved is on disk, whole: the profile reads back as one.
        var store = Troopway.Platform.Storage.KeyValueStore.Open(game.DataDir);
        // Looked for after the store has been opened, so a file set aside during that opening
        // would be found too.
        Assert.Empty(Directory.GetFiles(game.DataDir, "*.corrupt-*"));
        Assert.Contains("\"UnlockedSkinIds\":[0]", store.GetString(troopway.managers.DataManager.UserDataKey));
    }

    [Fact]
    public void AWindowDestroyedFromOutsideIsAClose()
    {
        VirtualScreen.Require("xdotool");
        using var screen = new VirtualScreen();
        using var game = new GameRun(screen.Display);
        Assert.True(game.WaitForError(GameplayUp, Limit), game.Stderr);
        // With --sync the search blocks until a window of this process exists; it prints one id
        // per line and the first is used.
        var search = Xdotool.Run(screen.Display, "search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var window = search.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        // windowclose destroys the window on the server instead of sending the client a polite
        // request to close, so the game learns of it only afterwards.
        Xdotool.Run(screen.Display, "windowclose", window);
        Assert.True(game.WaitForExit(Limit) == 0, game.Stderr);
        Assert.Contains("troopway: the window was closed from outside", game.Stderr);
        Assert.DoesNotContain("X Error", game.Stderr);
    }

    [Fact]
    public void StartingUpPrintsOnlyTheGamesOwnLinesOnStderr()
    {
        VirtualScreen.Require();
        using var screen = new VirtualScreen();
        using var game = new GameRun(screen.Display, "--frames", "30");
        Assert.True(game.WaitForExit(Limit) == 0, game.Stderr);
        Assert.Equal("", game.Stdout);
        Assert.All(game.ErrorLines, line => Assert.StartsWith("troopway: ", line));
        Assert.DoesNotContain("ALSA", game.Stderr);
        // One line about audio is allowed at most. On a machine without /dev/snd that line must be
        // there, with exactly the wording below.
        var audio = game.ErrorLines.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(audio.Count <= 1, string.Join("\n", audio));
        if (!Directory.Exists("/dev/snd")) Assert.Equal("troopway: audio: no output device, running silent", Assert.Single(audio));
    }

    /// <summary>
    /// The kernel lets no file be created under /proc, so that path must fail with 1. The second
    /// path has no extension and lies in a folder the test does not make: the game must create it
    /// and add ".png".
    /// </summary>
    [Theory]
    [InlineData("/proc/shot.png", 1, null)]
    [InlineData("{data}/shots/plain", 0, "{data}/shots/plain.png")]
    public void AScreenshotIsWrittenOrTheGameExitsWith1(string shot, int code, string? written)
    {
        VirtualScreen.Require();
        using var screen = new VirtualScreen();
        // Only a name at this point. When the game never creates the folder, the delete at the end
        // throws DirectoryNotFoundException, an IOException, which is swallowed there.
        string data = Path.Combine(Path.GetTempPath(), "troopway-shot-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameRun(screen.Display, "--frames", "5", "--screenshot-at", "0", "--screenshot", shot.Replace("{data}", data));
            Assert.True(game.WaitForExit(Limit) == code, game.Stderr);
            if (written != null) Assert.True(File.Exists(written.Replace("{data}", data)), game.Stderr);
            else Assert.Contains($"troopway: error: screenshot could not be written to {shot}", Assert.Single(game.ErrorLines, l => l.Contains("screenshot")));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }
}
