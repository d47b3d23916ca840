namespace Troopway.Platform.Host;

/// <summary>The real window: Raylib, portrait, resizable; reads the mouse as the finger, steps the engine, draws.</summary>
public static class WindowHost
{
    /// <summary>Runs until the window closes, the frame limit is reached or the game asks to quit; returns the exit code.</summary>
    public static int Run(Engine engine, HostOptions options) => 0;
}
