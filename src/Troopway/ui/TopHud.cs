using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// The screen elements along the top of the window (level title, top bar, progress, gold, the boss's bar): badges
/// floating over the world keep out from under them.
/// </summary>
public sealed class TopHud
{
    readonly List<UiRect> parts = new();
    int measuredFrame = -1;
    float measuredHeight, bottom;

    public void Add(UiRect? part)
    {
        if (part != null) parts.Add(part);
    }

    public int Count => parts.Count;

    /// <summary>
    /// The lowest edge, in window pixels from the bottom, of the parts showing; the window's height when none shows.
    /// Measured once a frame.
    /// </summary>
    public float Bottom(int frame, float screenHeight)
    {
        if (frame == measuredFrame && screenHeight == measuredHeight) return bottom;
        measuredFrame = frame;
        measuredHeight = screenHeight;
        bottom = screenHeight;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.IsDestroyed || !part.GameObject.ActiveInHierarchy) continue;
            float y = part.ScreenRect.Min.Y;
            if (y < bottom) bottom = y;
        }
        return bottom;
    }
}
