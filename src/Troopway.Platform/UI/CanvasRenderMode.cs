namespace Troopway.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Laid out at the reference resolution and scaled to the window.</summary>
    ScreenSpace,
    /// <summary>Placed in the 3D world (health bars, labels over units); drawn projected through the main camera.</summary>
    WorldSpace,
}
