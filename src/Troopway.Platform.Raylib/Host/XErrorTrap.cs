using System.Runtime.InteropServices;

namespace Troopway.Platform.Host;

/// <summary>
/// Xlib's own handlers print and exit(1) on any X error, and end the process on a lost connection. These replace them
/// for the whole process: an error is counted and kept for the window host to judge (a window destroyed from outside
/// is a close), and a lost connection ends the game with one line of its own.
/// </summary>
public static unsafe class XErrorTrap
{
    public const byte BadWindow = 3, BadDrawable = 9;

    [StructLayout(LayoutKind.Sequential)]
    struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    static DisplayProbe.X11? x11;
    static int errorCount;
    static byte lastCode, lastRequest;
    static nuint lastResource;
    static nint lastDisplay;

    /// <summary>
    /// What the window's game does before a lost connection ends the process (writes its store); Xlib's handlers are
    /// the process's, so the one window host sets it while its window is open.
    /// </summary>
    internal static Action? BeforeExit { get; set; }

    /// <summary>X errors seen since the process started.</summary>
    public static int ErrorCount => Volatile.Read(ref errorCount);
    public static byte LastCode => lastCode;
    public static nuint LastResource => lastResource;

    /// <summary>The last error in words, as Xlib names it.</summary>
    public static string LastError
    {
        get
        {
            if (ErrorCount == 0) return "no X error";
            var text = $"error {lastCode}";
            if (x11 != null && x11.GetErrorText != null && lastDisplay != 0)
            {
                byte* buffer = stackalloc byte[128];
                x11.GetErrorText(lastDisplay, lastCode, buffer, 128);
                text = Marshal.PtrToStringUTF8((nint)buffer) ?? text;
            }
            return $"{text}, request {lastRequest}, resource 0x{lastResource:x}";
        }
    }

    internal static void Install(DisplayProbe.X11 lib)
    {
        if (x11 != null || lib.SetErrorHandler == 0 || lib.SetIOErrorHandler == 0) return;
        x11 = lib;
        ((delegate* unmanaged<delegate* unmanaged<nint, XErrorEvent*, int>, nint>)lib.SetErrorHandler)(&OnError);
        ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)lib.SetIOErrorHandler)(&OnLostConnection);
    }

    [UnmanagedCallersOnly]
    static int OnError(nint display, XErrorEvent* e)
    {
        lastDisplay = display;
        lastCode = e->ErrorCode;
        lastRequest = e->RequestCode;
        lastResource = e->ResourceId;
        Interlocked.Increment(ref errorCount);
        return 0;
    }

    // Xlib ends the process after this returns in any case; the game says why first and ends it the managed way.
    [UnmanagedCallersOnly]
    static int OnLostConnection(nint display)
    {
        try { BeforeExit?.Invoke(); }
        catch (Exception e) { Console.Error.WriteLine($"{Log.Prefix}: could not save before stopping: {e.Message}"); }
        Console.Error.WriteLine($"{Log.Prefix}: lost the connection to the X display (the X server closed or went away); the game stops");
        Console.Error.Flush();
        Environment.Exit(1);
        return 0;
    }
}
