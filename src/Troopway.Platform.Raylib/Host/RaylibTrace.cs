using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Troopway.Platform.Host;

/// <summary>
/// Raylib's own log lines (printed to stdout by default) go through the game's log instead. While the window opens
/// they are also watched: Raylib 5.5 carries on after a failed platform start and crashes in its first GL call, so a
/// failure it reports ends the game here, cleanly and with the reason, before it gets there.
/// </summary>
public static unsafe class RaylibTrace
{
    // GLFW error codes that leave no window: no API, no version, platform error, no pixel format, no platform.
    static readonly int[] fatalGlfwErrors = { 65542, 65543, 65544, 65545, 65550 };
    static readonly string[] fatalLines =
    {
        "GLFW: Failed to initialize GLFW", "GLFW: Failed to get primary monitor", "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphic", "GLAD: Cannot load OpenGL extensions",
    };

    static bool installed;
    static bool opening;
    static string? quiet;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Raylib.InitWindow with every way it can fail turned into one line on stderr and exit code 1.</summary>
    public static void InitWindow(int width, int height, string title)
    {
        Install();
        opening = true;
        try { Raylib.InitWindow(width, height, title); }
        finally { opening = false; }
    }

    /// <summary>
    /// Raylib lines starting with this are dropped while it is set, where the caller says in one line what came of it
    /// ("AUDIO:" while the device opens, "FILEIO:" while a screenshot is written).
    /// </summary>
    public static string? Quiet { get => quiet; set => quiet = value; }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        string text = Logging.GetLogMessage((nint)format, (nint)args);
        if (opening && IsFatal(text))
        {
            Console.Error.WriteLine($"{Log.Prefix}: the window could not be opened: {Reason(text)}");
            Console.Error.Flush();
            Environment.Exit(1);
        }
        if (quiet != null && text.StartsWith(quiet, StringComparison.Ordinal)) return;
        // A glyph taller than its font size ('(' and ')' of most fonts) is drawn all the same.
        if (text.StartsWith("FONT: Character", StringComparison.Ordinal)) return;
        if (level >= (int)TraceLogLevel.Error) Log.Error($"raylib: {text}");
        else if (level == (int)TraceLogLevel.Warning) Log.Warning($"raylib: {text}");
    }

    static bool IsFatal(string text)
    {
        foreach (var line in fatalLines) if (text.StartsWith(line, StringComparison.Ordinal)) return true;
        const string glfwError = "GLFW: Error: ";
        if (!text.StartsWith(glfwError, StringComparison.Ordinal)) return false;
        int end = text.IndexOf(' ', glfwError.Length);
        return end > 0 && int.TryParse(text.AsSpan(glfwError.Length, end - glfwError.Length), out int code) && Array.IndexOf(fatalGlfwErrors, code) >= 0;
    }

    // "GLFW: Error: 65542 Description: GLX: GLX extension not found" -> "GLX: GLX extension not found".
    static string Reason(string text)
    {
        int at = text.IndexOf("Description: ", StringComparison.Ordinal);
        return at >= 0 ? text[(at + "Description: ".Length)..] : text;
    }
}
