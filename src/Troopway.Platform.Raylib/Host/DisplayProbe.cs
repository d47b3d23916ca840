using System.Runtime.InteropServices;

namespace Troopway.Platform.Host;

/// <summary>
/// Tells whether a window can open here, without opening one: Raylib crashes when its window start fails, so what it
/// needs from the display is asked first through libX11 (the display answers, has the GLX extension and a TrueColor
/// visual of 16 bits or more, and libGL is there). The probe's connection stays open for the life of the process, so an X
/// server that resets when its last client leaves (Xvfb under xvfb-run) cannot reset between the probe and the
/// window; X errors and a lost connection are handled by <see cref="XErrorTrap"/> from then on, and whatever else
/// fails while the window opens (no GL config, no OpenGL 3.3) is caught by <see cref="RaylibTrace"/>. Nothing here
/// calls into the GL driver: its first call is the window's own.
/// </summary>
public static unsafe class DisplayProbe
{
    const int TrueColor = 4;
    static readonly int[] visualDepths = { 24, 32, 30, 16 };

    static readonly object gate = new();
    static bool? cached;
    static string problem = "";
    // Never closed: while it is open the server has a client and does not reset.
    static nint held;

    /// <summary>What to tell the player when no display answers at all.</summary>
    public const string MissingDisplayMessage =
        "no display to open a window on (DISPLAY is not set or the X server does not answer); run with --headless or under xvfb-run";

    /// <summary>True when a window can open (always on systems other than Linux, where the probe has nothing to ask).</summary>
    public static bool IsDisplayAvailable()
    {
        // Tests ask from several threads at once; the probe runs once and swaps the process's stderr for a moment.
        lock (gate) return cached ??= Probe(out problem);
    }

    /// <summary>Why no window can open, in one line; empty when one can.</summary>
    public static string Problem => IsDisplayAvailable() ? "" : problem;

    static bool Probe(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) { why = MissingDisplayMessage; return false; }
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint lib)) { why = "libX11 (libX11.so.6) is not installed, so no window can open; run with --headless"; return false; }
        var x = new X11(lib);
        if (x.OpenDisplay == null || x.QueryExtension == null || x.MatchVisualInfo == null || x.DefaultScreen == null)
        {
            why = "libX11.so.6 lacks the calls the window needs; run with --headless";
            return false;
        }
        // The handlers go in before the first request, so a server that dies during the probe is a clean exit too.
        XErrorTrap.Install(x);
        nint d = OpenQuietly(x, out string said);
        if (d == 0)
        {
            why = said.Length > 0
                ? $"the X display {name} refused the connection ({said}); run with --headless or under xvfb-run"
                : $"the X display {name} does not answer (not running, or this user may not connect); run with --headless or under xvfb-run";
            return false;
        }
        why = Check(x, d, name);
        if (why.Length > 0) { x.CloseDisplay(d); return false; }
        held = d;
        return true;
    }

    [DllImport("libc", SetLastError = true)] static extern int pipe(int* fds);
    [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] static extern int dup2(int fd, int to);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] static extern nint read(int fd, byte* buffer, nint count);

    /// <summary>
    /// XOpenDisplay, with what Xlib prints to stderr when the server turns it away ("Authorization required, ...")
    /// caught and handed back, so the game's own line can say it; printed as it was when the display opens after all.
    /// </summary>
    static nint OpenQuietly(X11 x, out string said)
    {
        said = "";
        int* fds = stackalloc int[2];
        int saved = -1;
        try
        {
            Console.Error.Flush();
            if (pipe(fds) != 0) return x.OpenDisplay(null);
            saved = dup(2);
            if (saved < 0 || dup2(fds[1], 2) < 0)
            {
                close(fds[0]);
                close(fds[1]);
                if (saved >= 0) close(saved);
                return x.OpenDisplay(null);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return x.OpenDisplay(null); }
        nint d = x.OpenDisplay(null);
        dup2(saved, 2);
        close(saved);
        close(fds[1]);
        var bytes = new byte[4096];
        int total = 0;
        nint n;
        fixed (byte* b = bytes)
            while (total < bytes.Length && (n = read(fds[0], b + total, bytes.Length - total)) > 0) total += (int)n;
        close(fds[0]);
        var text = System.Text.Encoding.UTF8.GetString(bytes, 0, total);
        if (d != 0) { Console.Error.Write(text); return d; }
        said = string.Join("; ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return d;
    }

    static string Check(X11 x, nint d, string name)
    {
        int opcode = 0, firstEvent = 0, firstError = 0;
        fixed (byte* glx = "GLX"u8)
            if (x.QueryExtension(d, glx, &opcode, &firstEvent, &firstError) == 0)
                return $"the X display {name} has no GLX extension, so it cannot show OpenGL windows; start the X server with GLX or run with --headless";
        byte* visual = stackalloc byte[128];
        bool found = false;
        foreach (int depth in visualDepths) found = found || x.MatchVisualInfo(d, x.DefaultScreen(d), depth, TrueColor, visual) != 0;
        if (!found) return $"the X display {name} has no TrueColor visual (16 bits or more) for an OpenGL window; run with --headless";
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
            return "OpenGL (libGL.so.1) is not installed, so no window can open; install libgl1 and libglx-mesa0, or run with --headless";
        return "";
    }

    /// <summary>The few libX11 calls the probe and the error trap make.</summary>
    internal sealed class X11(nint lib)
    {
        public readonly delegate* unmanaged<byte*, nint> OpenDisplay = (delegate* unmanaged<byte*, nint>)Export(lib, "XOpenDisplay");
        public readonly delegate* unmanaged<nint, int> CloseDisplay = (delegate* unmanaged<nint, int>)Export(lib, "XCloseDisplay");
        public readonly delegate* unmanaged<nint, int> DefaultScreen = (delegate* unmanaged<nint, int>)Export(lib, "XDefaultScreen");
        public readonly delegate* unmanaged<nint, byte*, int*, int*, int*, int> QueryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)Export(lib, "XQueryExtension");
        // XVisualInfo is 64 bytes on 64-bit systems; the caller's buffer is larger.
        public readonly delegate* unmanaged<nint, int, int, int, byte*, int> MatchVisualInfo = (delegate* unmanaged<nint, int, int, int, byte*, int>)Export(lib, "XMatchVisualInfo");
        public readonly nint SetErrorHandler = Export(lib, "XSetErrorHandler");
        public readonly nint SetIOErrorHandler = Export(lib, "XSetIOErrorHandler");
        public readonly delegate* unmanaged<nint, int, byte*, int, int> GetErrorText = (delegate* unmanaged<nint, int, byte*, int, int>)Export(lib, "XGetErrorText");
    }

    static nint Export(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out nint f) ? f : 0;
}
