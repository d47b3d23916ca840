using System.Numerics;
using Raylib_cs;
using Troopway.Platform.Input;
using Troopway.Platform.Render;

namespace Troopway.Platform.Host;

/// <summary>The real window: Raylib, portrait, resizable; reads the mouse as the finger, steps the engine, draws.</summary>
public static class WindowHost
{
    const float FirstFrameSeconds = 1f / 60f;
    // A stall (window drag, debugger) must not arrive as one giant step.
    const float LongestFrameSeconds = 0.25f;
    /// <summary>Set to 1, the window logs how long the start took: to the first frame shown, and each scene switch to its first frame.</summary>
    public const string StartLogVariable = "TROOPWAY_START_LOG";

    /// <summary>Whether a window can open (an X display answers on Linux).</summary>
    public static bool IsDisplayAvailable() => DisplayProbe.IsDisplayAvailable();

    /// <summary>Runs until the window closes, the frame limit is reached or the game asks to quit; returns the exit code.</summary>
    public static int Run(Engine engine, HostOptions options)
    {
        if (!TryOpenWindow(options.Width, options.Height, options.Title, ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint, out var problem))
        {
            Console.Error.WriteLine($"{Log.Prefix}: {problem}");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        SoftwareRasterizer.DrawSingleSampledIfSoftware();
        AudioOutput.TryStart(engine);
        int fps = engine.TargetFrameRate;
        Raylib.SetTargetFPS(fps);

        var previousSource = engine.Pointer.Source;
        using var mouse = new RaylibPointerSource();
        engine.Pointer.Source = mouse;
        engine.Pointer.LogEdges = Environment.GetEnvironmentVariable(Pointer.LogVariable) == "1";
        var previousKeys = engine.Keys.Source;
        engine.Keys.Source = new RaylibKeySource();
        RaylibRenderer? renderer = null;
        // A lost X server ends the process from inside Xlib: the store is written first, whole.
        XErrorTrap.BeforeExit = engine.Store.Flush;
        try
        {
            renderer = new RaylibRenderer();
            return RunLoop(engine, options, renderer, ref fps);
        }
        catch (InvalidOperationException e) when (renderer == null)
        {
            Console.Error.WriteLine($"{Log.Prefix}: {e.Message}");
            return 1;
        }
        finally
        {
            XErrorTrap.BeforeExit = null;
            engine.Pointer.Source = previousSource;
            engine.Keys.Source = previousKeys;
            UiRenderer.Unload();
            renderer?.Dispose();
            AudioOutput.Shutdown(engine);
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the Raylib window, or says in one line why it cannot. Raylib itself crashes when its window start fails,
    /// so the display is probed first, and a failure Raylib reports while opening ends the process with its reason.
    /// </summary>
    public static bool TryOpenWindow(int width, int height, string title, ConfigFlags flags, out string problem)
    {
        problem = "";
        if (!DisplayProbe.IsDisplayAvailable())
        {
            problem = DisplayProbe.Problem;
            return false;
        }
        Raylib.SetConfigFlags(flags);
        RaylibTrace.InitWindow(ClampSize(width), ClampSize(height), title);
        if (!Raylib.IsWindowReady())
        {
            problem = "the window could not be opened (no usable OpenGL 3.3 display)";
            return false;
        }
        return true;
    }

    static int ClampSize(int size) => Math.Clamp(size, CommandLine.MinWindowSize, CommandLine.MaxWindowSize);

    /// <summary>
    /// True once the window is gone from under the game (destroyed by another client, as xdotool windowclose does):
    /// the X server then answers every request on it with BadWindow or BadDrawable, which is taken as a close.
    /// </summary>
    static bool WindowDestroyed(ref int errorsSeen)
    {
        int errors = XErrorTrap.ErrorCount;
        if (errors == errorsSeen) return false;
        errorsSeen = errors;
        if (XErrorTrap.LastCode is XErrorTrap.BadWindow or XErrorTrap.BadDrawable) return true;
        Log.Warning($"X error: {XErrorTrap.LastError}");
        return false;
    }

    static int RunLoop(Engine engine, HostOptions options, RaylibRenderer renderer, ref int fps)
    {
        int frame = 0;
        int errorsSeen = XErrorTrap.ErrorCount;
        bool screenshotPending = !string.IsNullOrEmpty(options.ScreenshotPath);
        bool startLog = Environment.GetEnvironmentVariable(StartLogVariable) == "1";
        var switchWatch = new System.Diagnostics.Stopwatch();
        while (!Raylib.WindowShouldClose())
        {
            if (WindowDestroyed(ref errorsSeen))
            {
                Log.Info("the window was closed from outside; the game stops");
                break;
            }
            if (engine.TargetFrameRate != fps) { fps = engine.TargetFrameRate; Raylib.SetTargetFPS(fps); }
            if (engine.RequestedScreenSize is { } asked)
            {
                engine.RequestedScreenSize = null;
                Raylib.SetWindowSize(ClampSize((int)asked.X), ClampSize((int)asked.Y));
            }
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            engine.ScreenSize = new Vector2(width, height);
            // Losing focus or being minimised is the player leaving the app; the game hears it at the frame's start.
            engine.App.SetFocus(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
            float dt = frame == 0 ? FirstFrameSeconds : MathF.Min(Raylib.GetFrameTime(), LongestFrameSeconds);
            int loads = engine.Scenes.LoadCount;
            switchWatch.Restart();
            engine.Step(dt);

            renderer.DrawIcons(engine);
            Raylib.BeginDrawing();
            renderer.DrawScene(engine, width, height);
            UiRenderer.DrawScreen(engine, width, height);
            frame++;
            bool last = engine.QuitRequested || (options.Frames > 0 && frame >= options.Frames);
            // Unscaled: a paused game (a full-screen ad on screen) still reaches its picture.
            if (screenshotPending && (engine.Time.UnscaledTime >= options.ScreenshotAt || last))
            {
                screenshotPending = false;
                Rlgl.DrawRenderBatchActive();
                if (!WriteScreenshot(options.ScreenshotPath!))
                {
                    Raylib.EndDrawing();
                    return 1;
                }
            }
            Raylib.EndDrawing();
            if (startLog) LogStart(engine, frame, loads, switchWatch);
            if (last) break;
        }
        return 0;
    }

    // The scene switch happens at the end of a step and is drawn in the same frame: the frame's time is the switch's.
    static void LogStart(Engine engine, int frame, int loadsBefore, System.Diagnostics.Stopwatch frameWatch)
    {
        if (frame == 1)
        {
            double since = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"start: first frame shown {since:F3} s after the process started"));
        }
        if (engine.Scenes.LoadCount != loadsBefore && frame > 1)
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"start: scene '{engine.Scenes.ActiveSceneName}' shown {frameWatch.Elapsed.TotalSeconds:F3} s after the switch began"));
    }

    // Reads the back buffer before it is presented, so the picture is exactly this frame with its UI.
    static bool WriteScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Opening it first gives the system's own reason when it cannot be written; Raylib only says it failed.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            Image image = Raylib.LoadImageFromScreen();
            RaylibTrace.Quiet = "FILEIO:";
            bool ok;
            try { ok = Raylib.ExportImage(image, full); }
            finally { RaylibTrace.Quiet = null; }
            Raylib.UnloadImage(image);
            if (ok && File.Exists(full))
            {
                Log.Info($"screenshot written: {path}");
                return true;
            }
            Log.Error($"screenshot could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot could not be written to {path}: {e.Message}");
        }
        return false;
    }
}
