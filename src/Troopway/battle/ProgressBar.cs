using Troopway.Platform;
using Troopway.Platform.UI;

/// <summary>A plain holder of a fill image, an icon and a label; the loading screen sets the fill.</summary>
public sealed class ProgressBar : Component
{
    public UiImage? image;
    public UiImage? icon;
    public UiText? text;
}
