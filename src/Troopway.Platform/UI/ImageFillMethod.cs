namespace Troopway.Platform.UI;

/// <summary>How much of an image shows for its fill amount.</summary>
public enum ImageFillMethod
{
    None,
    /// <summary>From the left edge to the right.</summary>
    Horizontal,
    /// <summary>From the bottom edge up.</summary>
    Vertical,
    /// <summary>A clockwise sweep starting at the top.</summary>
    Radial360,
}
