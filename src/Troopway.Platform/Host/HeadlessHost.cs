namespace Troopway.Platform.Host;

/// <summary>Runs the same frame loop as the window, with fixed 1/60 s frames and nothing drawn.</summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(Engine engine, HostOptions options)
    {
        if (options.ScreenshotPath != null) Log.Warning("--screenshot needs a window; ignored with --headless.");
        int frame = 0;
        while (!engine.QuitRequested && (options.Frames <= 0 || frame < options.Frames))
        {
            engine.Step(FrameSeconds);
            frame++;
        }
        return 0;
    }
}
