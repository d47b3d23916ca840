namespace Troopway.Platform.UI;

/// <summary>
/// One character or inline sprite after layout, relative to the text rectangle's lower-left corner (canvas units).
/// A sprite's box spans the line's descent to ascent at its left edge <see cref="X"/>.
/// </summary>
public struct LaidGlyph
{
    public int Codepoint;
    /// <summary>Font of the chain that draws it.</summary>
    public int Font;
    /// <summary>Index into the rich-text sprite list, or -1 for a character.</summary>
    public int Sprite;
    public float X;
    public float Baseline;
    /// <summary>Font size (em) in canvas units.</summary>
    public float Size;
    public float Advance;
    public int Line;
    /// <summary>Colour from a colour tag; when false the text's own colour applies.</summary>
    public bool HasColor;
    public Color Color;

    public readonly bool IsSprite => Sprite >= 0;
    public readonly bool IsVisible => IsSprite || (Codepoint > 32 && Codepoint != 0x3000);
}
