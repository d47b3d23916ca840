using System.Diagnostics;
using System.Globalization;
using Troopway.Platform.Host;

namespace Troopway.Bench;

/// <summary>
/// The game's cold start in a real window, as a player starts it: the built game beside the benchmark started as a
/// process of its own on a fresh profile, timed from the start of the process to its first frame on screen (read
/// from the outside, as the line the game logs arrives) and from the end of the loading bar to the menu's first
/// frame (the game's own figure). Runs <see cref="Runs"/> times; the medians are kept.
/// </summary>
public static class StartBenchmark
{
    public const int Runs = 3;
    const int TimeoutSeconds = 60;

    public readonly record struct Result(bool Measured, double FirstFrameSeconds, double MenuAfterBarSeconds, string Problem);

    public static Result Run()
    {
        if (!WindowHost.IsDisplayAvailable()) return new Result(false, 0, 0, "no display to open a window on");
        string game = Path.Combine(AppContext.BaseDirectory, "Troopway.dll");
        if (!File.Exists(game)) return new Result(false, 0, 0, $"no game build at {game}");
        var first = new double[Runs];
        var menu = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            var (ok, f, m, problem) = Once(game);
            if (!ok) return new Result(false, 0, 0, problem);
            first[i] = f;
            menu[i] = m;
        }
        Array.Sort(first);
        Array.Sort(menu);
        return new Result(true, first[Runs / 2], menu[Runs / 2], "");
    }

    static (bool Ok, double First, double Menu, string Problem) Once(string game)
    {
        string data = Path.Combine(Path.GetTempPath(), "troopway-start-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(game);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        info.Environment[WindowHost.StartLogVariable] = "1";
        double firstSeen = -1, menuSeconds = -1;
        var done = new ManualResetEventSlim();
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) { done.Set(); return; }
            if (firstSeen < 0 && e.Data.Contains("start: first frame shown")) firstSeen = watch.Elapsed.TotalSeconds;
            const string Marker = "start: scene 'gameplay' shown ";
            int at = e.Data.IndexOf(Marker, StringComparison.Ordinal);
            if (at < 0) return;
            var rest = e.Data[(at + Marker.Length)..];
            menuSeconds = double.Parse(rest[..rest.IndexOf(' ')], CultureInfo.InvariantCulture);
            done.Set();
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        bool finished = done.Wait(TimeSpan.FromSeconds(TimeoutSeconds));
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (!finished || firstSeen < 0 || menuSeconds < 0) return (false, 0, 0, "the game did not log its first frame and its menu in time");
        return (true, firstSeen, menuSeconds, "");
    }

    public static string Describe(Result r) => !r.Measured
        ? $"start: not measured: {r.Problem}"
        : string.Create(CultureInfo.InvariantCulture,
            $"start: median of {Runs} cold starts in a 540 × 960 window: first frame {r.FirstFrameSeconds:F3} s after the process started, menu {r.MenuAfterBarSeconds:F3} s after the loading bar");
}
