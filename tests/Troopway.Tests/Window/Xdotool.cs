using System.Diagnostics;
using System.Globalization;

namespace Troopway.Tests.Window;

/// <summary>Real X input for a window test: xdotool on the test's own display, as a mouse and keyboard would send it.</summary>
internal static class Xdotool
{
    /// <summary>Runs xdotool to its end; fails the test when it hangs or fails. Returns what it printed.</summary>
    public static string Run(string display, params string[] args)
    {
        using var p = Start(display, args);
        var output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), $"xdotool {string.Join(' ', args)} hung");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return output.Result;
    }

    /// <summary>Starts xdotool and leaves it running, for input the test reads while it is sent.</summary>
    public static Process Start(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(VirtualScreen.Which("xdotool")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        return Process.Start(psi)!;
    }

    /// <summary>The game's window, found by its process.</summary>
    public static string WindowOf(string display, int pid) =>
        Run(display, "search", "--sync", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    public static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
