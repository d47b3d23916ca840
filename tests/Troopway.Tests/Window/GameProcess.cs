using System.Diagnostics;

namespace Troopway.Tests.Window;

/// <summary>Runs the built game as a player would start it, in a process of its own, and collects what it printed.</summary>
internal static class GameProcess
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Output, string Stderr);

    /// <summary>Runs the game on this process's display (or with none) with <paramref name="args"/> and its profile in <paramref name="dataDir"/>.</summary>
    public static Result Run(string dataDir, bool withDisplay, params string[] args)
    {
        string game = GameDll();
        var psi = new ProcessStartInfo { FileName = DotnetHost(), RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.WorkingDirectory = Path.GetDirectoryName(game)!;
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        if (!withDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stderr = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        if (!p.WaitForExit(Timeout))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            Assert.Fail($"game did not finish within {Timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        string err = stderr.Result;
        return new Result(p.ExitCode, stdout.Result + err, err);
    }

    /// <summary>A fresh folder for one run's profile and pictures.</summary>
    public static string TempFolder(string prefix) => Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    public static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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
}
