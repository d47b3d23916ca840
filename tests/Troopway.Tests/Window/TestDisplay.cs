using System.Runtime.InteropServices;

namespace Troopway.Tests.Window;

/// <summary>
/// The X display window tests draw on. A test that needs one calls <see cref="Require"/>, which has the framework
/// report it skipped where no display answers. The first call keeps one connection open until the run ends: an X
/// server resets when its last client leaves, and one resetting between two windows fails the second.
/// </summary>
internal static unsafe class TestDisplay
{
    public const string Hint = "run the tests under xvfb-run -a";
    /// <summary>Set to 1 where a display was given (CI does): a window test that finds none then fails instead of skipping.</summary>
    public const string RequiredVariable = "TROOPWAY_REQUIRE_DISPLAY";

    static readonly Lazy<string?> missing = new(Open, LazyThreadSafetyMode.ExecutionAndPublication);
    static nint held;

    /// <summary>Skips the calling test unless a window can open here.</summary>
    public static void Require()
    {
        string? reason = missing.Value;
        if (reason == null) return;
        if (Environment.GetEnvironmentVariable(RequiredVariable) == "1") Assert.Fail($"{RequiredVariable}=1 but no window can open: {reason}");
        Assert.Skip(reason);
    }

    /// <summary>Why no window can open here, or null when one can.</summary>
    static string? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return $"needs a display (DISPLAY is not set): {Hint}";
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return $"needs a display (libX11 is not installed): {Hint}";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open)) return "needs a display (libX11 has no XOpenDisplay)";
        held = ((delegate* unmanaged<byte*, nint>)open)(null);
        return held == 0 ? $"needs a display (the X server on {Environment.GetEnvironmentVariable("DISPLAY")} does not answer): {Hint}" : null;
    }
}
