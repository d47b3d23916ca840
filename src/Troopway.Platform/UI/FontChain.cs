namespace Troopway.Platform.UI;

/// <summary>
/// Fonts tried in order for every character (the Latin display face first, then the faces of the other scripts), with
/// the metrics layout needs and the set of characters actually used per font, which the renderer turns into glyph atlases.
/// </summary>
[SharedAsset]
public sealed class FontChain
{
    /// <summary>Latin, Vietnamese and digits; CJK, kana, hangul and Cyrillic; Arabic; Thai: heavy faces cut to the game's texts.</summary>
    public static readonly string[] DefaultFiles =
        { "LeagueSpartan-Black.ttf", "NotoSansCJKjp-Black-Game.ttf", "NotoSansArabic-Bold-Game.ttf", "Garuda-Bold-Game.ttf" };

    static readonly object defaultLock = new();
    static TrueTypeFont[]? defaultFonts;

    readonly TrueTypeFont[] fonts;
    readonly Dictionary<int, ResolvedGlyph> cache = new();
    readonly List<int>[] used;
    readonly HashSet<int>[] usedSet;

    public FontChain(params TrueTypeFont[] fonts)
    {
        this.fonts = fonts;
        used = new List<int>[fonts.Length];
        usedSet = new HashSet<int>[fonts.Length];
        for (int i = 0; i < fonts.Length; i++) { used[i] = new List<int>(); usedSet[i] = new HashSet<int>(); }
        if (fonts.Length > 0)
        {
            var p = fonts[0];
            float em = p.UnitsPerEm;
            Ascent = p.Ascender / em;
            Descent = p.Descender / em;
            LineGap = p.LineGap / em;
        }
        else { Ascent = 0.8f; Descent = -0.2f; LineGap = 0f; }
    }

    /// <summary>The shipped fonts from assets/fonts, parsed once per process and shared (they are read-only).</summary>
    public static FontChain CreateDefault()
    {
        lock (defaultLock)
        {
            if (defaultFonts == null)
            {
                var list = new List<TrueTypeFont>();
                foreach (var file in DefaultFiles)
                {
                    string path = UiAssets.Resolve("fonts/" + file);
                    try { list.Add(TrueTypeFont.Load(path)); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                    { Log.Error($"UI font {path} could not be read: {e.Message}"); }
                }
                defaultFonts = list.ToArray();
            }
            return new FontChain(defaultFonts);
        }
    }

    public IReadOnlyList<TrueTypeFont> Fonts => fonts;
    /// <summary>Ascent, descent (negative) and gap of the first font, as fractions of the font size.</summary>
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }
    /// <summary>Height of one line as a fraction of the font size; at least 1.2 so stacked hanzi (taller than the Latin font's box) do not touch.</summary>
    public float LineHeight => MathF.Max(Ascent - Descent + LineGap, 1.2f);
    /// <summary>Bumped whenever a character is used for the first time; the renderer rebuilds atlases then.</summary>
    public int Version { get; private set; }

    /// <summary>Characters of one font that texts have used so far.</summary>
    public IReadOnlyList<int> UsedCodepoints(int fontIndex) => used[fontIndex];

    /// <summary>The font that draws the character, its glyph and its advance as a fraction of the font size.</summary>
    public ResolvedGlyph Resolve(int codepoint)
    {
        if (cache.TryGetValue(codepoint, out var r)) return r;
        r = new ResolvedGlyph(0, 0, 0.5f);
        for (int i = 0; i < fonts.Length; i++)
        {
            int g = fonts[i].GlyphIndex(codepoint);
            if (g == 0) continue;
            r = new ResolvedGlyph(i, g, fonts[i].AdvanceWidth(g) / (float)fonts[i].UnitsPerEm);
            break;
        }
        if (r.Glyph == 0 && fonts.Length > 0) r = new ResolvedGlyph(0, 0, fonts[0].AdvanceWidth(0) / (float)fonts[0].UnitsPerEm);
        cache[codepoint] = r;
        if (r.Glyph != 0 && codepoint > 32 && usedSet[r.Font].Add(codepoint))
        {
            used[r.Font].Add(codepoint);
            Version++;
        }
        return r;
    }

    /// <summary>Whether some font of the chain has the character.</summary>
    public bool Covers(int codepoint) => Resolve(codepoint).Glyph != 0;

    /// <summary>Marks characters as used ahead of time so the first frame that shows them needs no atlas rebuild.</summary>
    public void Preload(string characters)
    {
        for (int i = 0; i < characters.Length; i++)
        {
            int cp = char.IsHighSurrogate(characters[i]) && i + 1 < characters.Length ? char.ConvertToUtf32(characters[i], characters[++i]) : characters[i];
            Resolve(cp);
        }
    }
}
