using System.Numerics;
using Troopway.Platform;

/// <summary>Sets the render resolution and refresh rate once: on the desktop, the window size (kept portrait).</summary>
public sealed class AvoidMobileNativeResolution : Component
{
    public float overideScale = 1f;
    public int perfectFps = 60;
    public bool fullScreen = true;
    public int originWidth, originHeight;
    public int targetWidth, targetHeight;

    protected internal override void Start()
    {
        originWidth = (int)Engine.ScreenSize.X;
        originHeight = (int)Engine.ScreenSize.Y;
        targetWidth = (int)(overideScale * originWidth);
        targetHeight = (int)(overideScale * originHeight);
        // A desktop window never goes full screen for this; it only takes the portrait size asked for.
        if (targetWidth > 0 && targetHeight > 0 && (targetWidth != originWidth || targetHeight != originHeight))
            Engine.RequestedScreenSize = new Vector2(targetWidth, targetHeight);
        Engine.TargetFrameRate = perfectFps;
    }
}
