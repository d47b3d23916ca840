namespace Troopway.Platform.Render;

/// <summary>Draws the UI canvases with Raylib: world-space elements inside the 3D pass, screen canvases after it.</summary>
internal static class UiRenderer
{
    /// <summary>Called inside the 3D pass (camera set) for world-space elements such as health bars.</summary>
    public static void DrawWorldSpace(Engine engine) { }

    /// <summary>Called after the 3D pass, in window pixels (origin top-left as Raylib draws).</summary>
    public static void DrawScreen(Engine engine, int windowWidth, int windowHeight) { }
}
