namespace Troopway.Platform.Host;

/// <summary>What the command line asked of the host.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    /// <summary>Exit after this many frames (0: run until closed or quit).</summary>
    public int Frames { get; set; }
    public int Seed { get; set; }
    public string? DataDir { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>Seconds of the game's unscaled clock at which the screenshot is taken.</summary>
    public float ScreenshotAt { get; set; } = 1f;
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Troopway";
    /// <summary>Language code the player asked for (--lang); null reads the device's locale.</summary>
    public string? Language { get; set; }
    /// <summary>Options the host does not know, left for the game (e.g. --autoplay), name to value ("" for flags).</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);
}
