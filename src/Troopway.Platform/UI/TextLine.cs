namespace Troopway.Platform.UI;

/// <summary>One laid-out line of a text: its glyphs, width without trailing spaces, height and baseline (canvas units).</summary>
public struct TextLine
{
    public int Start;
    public int Count;
    public float Width;
    public float Height;
    public float Baseline;
    /// <summary>Largest font size on the line (the size in force for an empty line).</summary>
    public float Size;
}
