using System.Runtime.InteropServices;

namespace Troopway.Platform.Host;

/// <summary>Tells whether a window can open here, without opening one (Raylib crashes when it cannot).</summary>
public static unsafe class DisplayProbe
{
    static bool? cached;

    /// <summary>True when an X display answers on Linux; always true on other systems.</summary>
    public static bool IsDisplayAvailable() => cached ??= Probe();

    /// <summary>What to tell the player when no window can open.</summary>
    public const string MissingDisplayMessage =
        "no display to open a window on (DISPLAY is not set or the X server does not answer); run with --headless or under xvfb-run";

    static bool Probe()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close)) return false;
            nint display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (display == 0) return false;
            ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
