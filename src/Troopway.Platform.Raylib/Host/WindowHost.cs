using System.Numerics;
using Raylib_cs;
using Troopway.Platform.Render;

namespace Troopway.Platform.Host;

/// <summary>The real window: Raylib, portrait, resizable; reads the mouse as the finger, steps the engine, draws.</summary>
public static class WindowHost
{
    const float FirstFrameSeconds = 1f / 60f;
    // A stall (window drag, debugger) must not arrive as one giant step.
    const float LongestFrameSeconds = 0.25f;

    /// <summary>Whether a window can open (an X display answers on Linux).</summary>
    public static bool IsDisplayAvailable() => DisplayProbe.IsDisplayAvailable();

    /// <summary>Runs until the window closes, the frame limit is reached or the game asks to quit; returns the exit code.</summary>
    public static int Run(Engine engine, HostOptions options)
    {
        if (!DisplayProbe.IsDisplayAvailable())
        {
            Console.Error.WriteLine($"troopway: {DisplayProbe.MissingDisplayMessage}");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("troopway: the window could not be opened (no usable OpenGL 3.3 display)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        AudioOutput.TryStart(engine);
        int fps = engine.TargetFrameRate;
        Raylib.SetTargetFPS(fps);

        var previousSource = engine.Pointer.Source;
        engine.Pointer.Source = new RaylibPointerSource();
        RaylibRenderer? renderer = null;
        try
        {
            renderer = new RaylibRenderer();
            RunLoop(engine, options, renderer, ref fps);
            return 0;
        }
        catch (InvalidOperationException e) when (renderer == null)
        {
            Console.Error.WriteLine($"troopway: {e.Message}");
            return 1;
        }
        finally
        {
            engine.Pointer.Source = previousSource;
            UiRenderer.Unload();
            renderer?.Dispose();
            AudioOutput.Shutdown(engine);
            Raylib.CloseWindow();
        }
    }

    static void RunLoop(Engine engine, HostOptions options, RaylibRenderer renderer, ref int fps)
    {
        int frame = 0;
        bool screenshotPending = !string.IsNullOrEmpty(options.ScreenshotPath);
        while (!Raylib.WindowShouldClose())
        {
            if (engine.TargetFrameRate != fps) { fps = engine.TargetFrameRate; Raylib.SetTargetFPS(fps); }
            if (engine.RequestedScreenSize is { } asked)
            {
                engine.RequestedScreenSize = null;
                Raylib.SetWindowSize(Math.Max(64, (int)asked.X), Math.Max(64, (int)asked.Y));
            }
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            engine.ScreenSize = new Vector2(width, height);
            float dt = frame == 0 ? FirstFrameSeconds : MathF.Min(Raylib.GetFrameTime(), LongestFrameSeconds);
            engine.Step(dt);

            Raylib.BeginDrawing();
            renderer.DrawScene(engine, width, height);
            UiRenderer.DrawScreen(engine, width, height);
            frame++;
            bool last = engine.QuitRequested || (options.Frames > 0 && frame >= options.Frames);
            if (screenshotPending && (engine.Time.Time >= options.ScreenshotAt || last))
            {
                screenshotPending = false;
                Rlgl.DrawRenderBatchActive();
                WriteScreenshot(options.ScreenshotPath!);
            }
            Raylib.EndDrawing();
            if (last) break;
        }
    }

    // Reads the back buffer before it is presented, so the picture is exactly this frame with its UI.
    static void WriteScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Image image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"screenshot written: {path}");
            else Log.Error($"screenshot could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot could not be written to {path}: {e.Message}");
        }
    }
}
