using System.Diagnostics;
using Raylib_cs;

namespace Troopway.Tests.Window;

/// <summary>Runs the built game in a real window (under Xvfb when there is no display) and reads back its screenshot.</summary>
// Without a display each game run starts its own xvfb-run -a, and two started at once can pick the same display.
[Collection(WindowCollection.Name)]
public class GameWindowTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData(null)]
    [InlineData("demo")]
    public void Screenshot_is_portrait_and_shows_the_scene(string? scene)
    {
        if (!CanOpenWindow(out string? skip)) { Console.WriteLine(skip); return; }
        string dir = Path.Combine(Path.GetTempPath(), "troopway-window-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "shots", "shot.png");
        try
        {
            var args = new List<string> { "--frames", "120", "--screenshot", shot, "--screenshot-at", "1.5" };
            if (scene != null) { args.Add("--scene"); args.Add(scene); }
            var run = RunGame(dir, withDisplay: true, args.ToArray());
            Assert.True(run.ExitCode == 0, $"game exited with {run.ExitCode}:\n{run.Output}");
            Assert.Contains($"screenshot written: {shot}", run.Output);
            Assert.True(File.Exists(shot), "no screenshot file");

            Image image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(540, image.Width);
                Assert.Equal(960, image.Height);
                var distinct = new HashSet<uint>();
                for (int y = 0; y < image.Height; y += 16)
                    for (int x = 0; x < image.Width; x += 16)
                        distinct.Add(Pack(Raylib.GetImageColor(image, x, y)));
                Assert.True(distinct.Count >= 8, $"only {distinct.Count} distinct colours: the scene did not draw");
                if (scene == "demo") AssertDemoPicture(image);
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { TryDelete(dir); }
    }

    // The demo track has an orange rail at -x and a blue one at +x: the blue must be on the right of the picture.
    static void AssertDemoPicture(Image image)
    {
        var top = Raylib.GetImageColor(image, image.Width / 2, 4);
        var centre = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
        Assert.NotEqual(Pack(top), Pack(centre));
        int blueLeft = 0, blueRight = 0, orangeLeft = 0, orangeRight = 0;
        for (int y = image.Height * 6 / 10; y < image.Height * 9 / 10; y += 4)
            for (int x = 0; x < image.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, y);
                bool right = x >= image.Width / 2;
                if (c.B > c.R + 60 && c.B > c.G + 30) { if (right) blueRight++; else blueLeft++; }
                if (c.R > c.B + 60 && c.G > c.B + 30) { if (right) orangeRight++; else orangeLeft++; }
            }
        Assert.True(blueRight > 3 * blueLeft + 20, $"+x rail not on the right: blue {blueLeft} left, {blueRight} right");
        Assert.True(orangeLeft > 3 * orangeRight + 20, $"-x rail not on the left: orange {orangeLeft} left, {orangeRight} right");
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_1()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "troopway-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = RunGame(dir, withDisplay: false, "--frames", "5");
            Assert.Equal(1, run.ExitCode);
            var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var errors = lines.Where(l => l.Contains("display", StringComparison.OrdinalIgnoreCase)).ToList();
            Assert.Single(errors);
            Assert.DoesNotContain("   at ", run.Stderr);
        }
        finally { TryDelete(dir); }
    }

    static uint Pack(Raylib_cs.Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    static bool CanOpenWindow(out string? skip)
    {
        skip = null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux()) return true;
        if (FindOnPath("xvfb-run") != null) return true;
        skip = "SKIPPED: window test needs a display or xvfb-run, and neither is available";
        return false;
    }

    sealed record Run(int ExitCode, string Output, string Stderr);

    static Run RunGame(string dataDir, bool withDisplay, params string[] args)
    {
        string game = GameDll();
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.WorkingDirectory = Path.GetDirectoryName(game)!;
        bool wrap = withDisplay && OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (wrap)
        {
            psi.FileName = FindOnPath("xvfb-run")!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", DotnetHost() }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = DotnetHost();
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        if (!withDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            Assert.Fail($"game did not finish within {Timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        string err = stderr.Result;
        return new Run(p.ExitCode, stdout.Result + err, err);
    }

    // The game's build sits next to this test assembly (project reference); TROOPWAY_GAME_DLL points elsewhere.
    static string GameDll()
    {
        string? overridePath = Environment.GetEnvironmentVariable("TROOPWAY_GAME_DLL");
        if (!string.IsNullOrEmpty(overridePath)) return overridePath;
        string path = Path.Combine(AppContext.BaseDirectory, "Troopway.dll");
        Assert.True(File.Exists(path), $"game build not found at {path}");
        return path;
    }

    static string DotnetHost() => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
