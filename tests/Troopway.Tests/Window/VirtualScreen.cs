using System.Diagnostics;

namespace Troopway.Tests.Window;

/// <summary>An Xvfb server of the test's own, on a display number the server picks itself (-displayfd), killed on dispose.</summary>
internal sealed class VirtualScreen : IDisposable
{
    readonly Process server;

    /// <summary>
    /// Skips the calling test where Xvfb (or one of <paramref name="programs"/>) is not installed; fails it instead
    /// where the run was promised a display (CI), as <see cref="TestDisplay"/> does.
    /// </summary>
    public static void Require(params string[] programs)
    {
        string? missing = !OperatingSystem.IsLinux() ? "needs Linux and Xvfb" : null;
        foreach (var name in programs.Prepend("Xvfb"))
            if (missing == null && Which(name) == null) missing = $"needs {name} (apt-get install {name.ToLowerInvariant()})";
        if (missing == null) return;
        if (Environment.GetEnvironmentVariable(TestDisplay.RequiredVariable) == "1") Assert.Fail($"{TestDisplay.RequiredVariable}=1 but {missing}");
        Assert.Skip(missing);
    }

    public string Display { get; }

    /// <param name="arguments">Extra server arguments, e.g. "-extension GLX" or "-terminate".</param>
    public VirtualScreen(params string[] arguments)
    {
        var psi = new ProcessStartInfo(Which("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrEmpty(number.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        Display = ":" + number.Result.Trim();
    }

    public bool HasExited => server.HasExited;

    /// <summary>Ends the server at once, as a crash or a killed session would.</summary>
    public void Kill()
    {
        try { server.Kill(); server.WaitForExit(); } catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        server.Dispose();
    }

    public static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
