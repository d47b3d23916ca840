using System.Numerics;

namespace Troopway.Platform.UI;

/// <summary>The finger as a UI handler sees it; one instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pixels, origin bottom-left, y up.</summary>
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 ScreenDelta { get; internal set; }
    public Vector2 PressScreenPosition { get; internal set; }
    /// <summary>The position in the receiving element's layout space (canvas units), the space its Rect is in.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>The movement of this frame in the receiving element's canvas units.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The element under the finger that took the raycast.</summary>
    public UiRect? Target { get; internal set; }
    /// <summary>The handler's object where the press began (null when the press began elsewhere).</summary>
    public GameObject? PressTarget { get; internal set; }
}
