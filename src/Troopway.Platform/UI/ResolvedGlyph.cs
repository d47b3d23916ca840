namespace Troopway.Platform.UI;

/// <summary>Which font of a chain draws a character, its glyph id and advance (fraction of the font size).</summary>
public readonly record struct ResolvedGlyph(int Font, int Glyph, float Advance);
