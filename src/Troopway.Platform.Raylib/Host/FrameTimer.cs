using System.Diagnostics;
using Raylib_cs;
using Troopway.Platform.Render;

namespace Troopway.Platform.Host;

/// <summary>
/// A window with no frame cap and no vertical sync in which engines are stepped, drawn and presented frame after
/// frame and timed, for benchmarks of drawing. Used from the thread that opened it.
/// </summary>
public sealed class FrameTimer : IDisposable
{
    readonly RaylibRenderer renderer;
    bool disposed;

    FrameTimer(int width, int height, RaylibRenderer renderer)
    {
        Width = width;
        Height = height;
        this.renderer = renderer;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Draw calls and instances of the last frame drawn.</summary>
    public int LastDrawCalls => renderer.LastDrawCalls;
    public int LastInstances => renderer.LastInstances;

    /// <summary>Opens the window with the game's own settings less the frame cap; none, with the reason, when no window can open.</summary>
    public static FrameTimer? TryOpen(int width, int height, out string problem)
    {
        if (!WindowHost.TryOpenWindow(width, height, "Troopway frame timer", ConfigFlags.Msaa4xHint, out problem)) return null;
        Raylib.SetTargetFPS(0);
        SoftwareRasterizer.DrawSingleSampledIfSoftware();
        try
        {
            return new FrameTimer(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new RaylibRenderer());
        }
        catch (InvalidOperationException e)
        {
            Raylib.CloseWindow();
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Frames per second over <paramref name="frames"/> frames, each stepping the engine by <paramref name="stepSeconds"/>
    /// (not at all when 0), drawing its scene, its screens when <paramref name="drawUi"/>, and presenting.
    /// </summary>
    public double Measure(Engine engine, int frames, float stepSeconds, bool drawUi)
    {
        engine.ScreenSize = new System.Numerics.Vector2(Width, Height);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            if (stepSeconds > 0f) engine.Step(stepSeconds);
            Raylib.BeginDrawing();
            renderer.DrawScene(engine, Width, Height);
            if (drawUi) UiRenderer.DrawScreen(engine, Width, Height);
            Raylib.EndDrawing();
        }
        watch.Stop();
        return frames / Math.Max(watch.Elapsed.TotalSeconds, 1e-9);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        UiRenderer.Unload();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
