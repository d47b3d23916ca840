namespace Troopway.Platform.UI;

/// <summary>
/// A text label: size in canvas units (em), colour, 9-way alignment, outline, wrapping in its rectangle, optional best
/// fit, and rich text with inline sprites (&lt;sprite=N&gt; from the UI system's sheet). Layout is redone only when
/// something changes.
/// </summary>
public sealed class UiText : UiGraphic
{
    [Template] string text = "";
    List<LaidGlyph> glyphs = new();
    List<TextLine> lines = new();
    string? laidText;
    float laidSize = -1, laidWidth = -1, laidHeight = -1, laidSpacing, laidMin;
    TextAnchor laidAnchor;
    bool laidWrap, laidRich, laidBestFit;
    int laidSpritesVersion = -1;
    FontChain? laidFonts;

    public UiText() => RaycastTarget = false;

    public string Text { get => text; set => text = value ?? ""; }
    public float FontSize { get; set; } = 60f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public bool WrapLines { get; set; } = true;
    public bool RichText { get; set; } = true;
    /// <summary>Shrinks the size (not below <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10f;
    /// <summary>Line height multiplier.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The size the text is drawn at after best fit.</summary>
    public float RenderedFontSize { get; private set; }
    /// <summary>Width of the widest line and height of the block, in canvas units.</summary>
    public float PreferredWidth { get; private set; }
    public float PreferredHeight { get; private set; }

    /// <summary>Glyphs relative to the rectangle's lower-left corner, after the latest layout.</summary>
    public IReadOnlyList<LaidGlyph> Glyphs { get { EnsureLayout(); return glyphs; } }
    public IReadOnlyList<TextLine> Lines { get { EnsureLayout(); return lines; } }

    /// <summary>Lays the text out again if its text, size, rectangle or fonts changed since the last time.</summary>
    public void EnsureLayout()
    {
        var ui = Engine.Ui;
        var fonts = ui.Fonts;
        var r = Rect.Rect;
        if (ReferenceEquals(laidText, text) && laidSize == FontSize && laidWidth == r.Width && laidHeight == r.Height
            && laidAnchor == Alignment && laidWrap == WrapLines && laidRich == RichText && laidBestFit == BestFit
            && laidSpacing == LineSpacing && laidMin == MinFontSize && laidFonts == fonts && laidSpritesVersion == ui.SpritesVersion)
            return;
        laidText = text; laidSize = FontSize; laidWidth = r.Width; laidHeight = r.Height; laidAnchor = Alignment;
        laidWrap = WrapLines; laidRich = RichText; laidBestFit = BestFit; laidSpacing = LineSpacing; laidMin = MinFontSize;
        laidFonts = fonts; laidSpritesVersion = ui.SpritesVersion;

        float wrap = WrapLines ? MathF.Max(r.Width, 0f) : float.PositiveInfinity;
        float size = MathF.Max(FontSize, 0.01f);
        RunAt(size, wrap, fonts, ui);
        if (BestFit && !Fits(r))
        {
            // Largest size that fits, to a tenth of a unit.
            float lo = MathF.Min(MinFontSize, size), hi = size;
            for (int i = 0; i < 14 && hi - lo > 0.1f; i++)
            {
                float mid = (lo + hi) * 0.5f;
                RunAt(mid, wrap, fonts, ui);
                if (Fits(r)) lo = mid; else hi = mid;
            }
            size = lo;
            RunAt(size, wrap, fonts, ui);
        }
        RenderedFontSize = size;
        PreferredWidth = 0;
        for (int i = 0; i < lines.Count; i++) PreferredWidth = MathF.Max(PreferredWidth, lines[i].Width);
        PreferredHeight = TextLayout.Align(glyphs, lines, r.Width, r.Height, Alignment, LineSpacing, fonts);
    }

    void RunAt(float size, float wrap, FontChain fonts, UiSystem ui) =>
        TextLayout.Run(text, RichText, size, wrap, fonts, ui.Sprites, glyphs, lines);

    bool Fits(RectF r)
    {
        float h = 0, w = 0;
        for (int i = 0; i < lines.Count; i++) { h += lines[i].Height * LineSpacing; w = MathF.Max(w, lines[i].Width); }
        return h <= r.Height + 1e-3f && w <= r.Width + 1e-3f;
    }
}
