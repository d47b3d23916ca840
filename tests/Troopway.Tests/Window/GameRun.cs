using System.Diagnostics;
using System.Text;

namespace Troopway.Tests.Window;

/// <summary>
/// The built game run as a player runs it, on a display of the test's choosing, left running while the test acts on
/// it (kills its X server, closes its window) and waited for; what it printed is kept.
/// </summary>
internal sealed class GameRun : IDisposable
{
    readonly Process process;
    readonly StringBuilder stdout = new(), stderr = new();
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "troopway-run-" + Guid.NewGuid().ToString("N"));

    /// <param name="display">The DISPLAY to run on; null runs without one.</param>
    public GameRun(string? display, params string[] args) : this(display, null, args) { }

    /// <param name="display">The DISPLAY to run on; null runs without one.</param>
    /// <param name="environment">Variables set for the game besides the test's own.</param>
    public GameRun(string? display, IReadOnlyDictionary<string, string>? environment, params string[] args) : this(display, environment, null, args) { }

    /// <param name="display">The DISPLAY to run on; null runs without one.</param>
    /// <param name="environment">Variables set for the game besides the test's own.</param>
    /// <param name="profile">A prefs.json the game finds in its data folder at start.</param>
    public GameRun(string? display, IReadOnlyDictionary<string, string>? environment, string? profile, string[] args)
    {
        if (profile != null)
        {
            Directory.CreateDirectory(DataDir);
            File.WriteAllText(Path.Combine(DataDir, "prefs.json"), profile);
        }
        string game = Path.Combine(AppContext.BaseDirectory, "Troopway.dll");
        Assert.True(File.Exists(game), $"game build not found at {game}");
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.WorkingDirectory = AppContext.BaseDirectory;
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("XAUTHORITY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }
    public string[] ErrorLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Waits for a line on stderr containing <paramref name="text"/>; false if the game ended or the time ran out first.</summary>
    public bool WaitForError(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (Stderr.Contains(text)) return true;
            if (process.HasExited) return Stderr.Contains(text);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>The exit code; a death by signal N shows as 128 + N, as a shell reports it. Fails the test on a hang.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            Assert.Fail($"the game did not end within {timeout.TotalSeconds} s:\n{Stderr}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public int Id => process.Id;

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string DotnetHost() => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
}
