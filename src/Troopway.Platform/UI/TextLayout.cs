/*
 * Turns a string into positioned glyphs and lines in two stages, Run and then Align, through two
 * lists the caller owns. Run shapes Arabic and Thai text first, then walks the characters once:
 * TryTag consumes rich-text tags, and Add places each glyph and calls EndLine when a line
 * overflows. With the lines known, right-to-left text is reordered and Measure fills in widths and
 * heights. Align needs those measurements to turn line-relative positions into positions in the
 * rectangle. Glyphs stay in text order throughout; only their coordinates change.
 */
using System.Buffers;
using System.Globalization;

namespace Troopway.Platform.UI;

/// <summary>
/// Lays out a text (rich tags: &lt;sprite=N&gt;, &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;, &lt;size=N|N%&gt;…&lt;/size&gt;)
/// into glyph positions with line wrapping, from font file metrics only: identical headless and in the window.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Limit on remembered nesting of color and size tags. A deeper color replaces the topmost one;
    /// a deeper size takes effect without the previous size being stored.
    /// </summary>
    const int StackDepth = 8;
    /// <summary>
    /// The Unicode object replacement character. It is not a space, so a sprite can overflow a line
    /// and counts towards its width.
    /// </summary>
    const int SpriteCodepoint = 0xFFFC;

    /// <summary>Breaks the text into lines no wider than <paramref name="wrapWidth"/> (infinity: only at newlines); positions are per line start.</summary>
    public static void Run(string text, bool rich, float size, float wrapWidth, FontChain fonts, IReadOnlyList<Sprite> sprites,
        List<LaidGlyph> glyphs, List<TextLine> lines)
    {
        // Text without Arabic or Thai needs no rented buffer.
        if (!TextShaper.NeedsShaping(text))
        {
            Run(text.AsSpan(), rich, size, wrapWidth, fonts, sprites, glyphs, lines);
            return;
        }
        // Shaping writes at most one char for each char read, so the text's own length is enough.
        // The rented array may be longer, hence the slice to n.
        var shaped = ArrayPool<char>.Shared.Rent(text.Length);
        try
        {
            // Shaping comes before wrapping because letter forms depend on neighbours in text
            // order, and merging lam-alef changes which glyphs are measured.
            int n = TextShaper.Shape(text, shaped, fonts.Covers(ThaiLowToneForm));
            Run(shaped.AsSpan(0, n), rich, size, wrapWidth, fonts, sprites, glyphs, lines);
        }
        finally { ArrayPool<char>.Shared.Return(shaped); }
    }

    /// <summary>The low form of the first Thai tone mark: a face that has it keeps all the private-use Thai forms.</summary>
    const int ThaiLowToneForm = 0xF70A;
    const char ZeroWidthSpace = '\u200B';

    /// <summary>
    /// Clears both lists and refills them. Empty text still yields one empty line, from the final
    /// EndLine.
    /// </summary>
    static void Run(ReadOnlySpan<char> text, bool rich, float size, float wrapWidth, FontChain fonts, IReadOnlyList<Sprite> sprites,
        List<LaidGlyph> glyphs, List<TextLine> lines)
    {
        bool rightToLeft = false;
        glyphs.Clear();
        lines.Clear();
        Span<Color> colors = stackalloc Color[StackDepth];
        Span<float> sizes = stackalloc float[StackDepth];
        int colorDepth = 0, sizeDepth = 0;
        float cur = size;
        float boxHeight = fonts.Ascent - fonts.Descent;
        var state = new LineState { Wrap = wrapWidth, BreakAt = -1 };

        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair becomes one codepoint and i moves past its second half; an unpaired
            // half goes on with its own value.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '<' && rich)
            {
                int close = text[(i + 1)..].IndexOf('>');
                if (close >= 0) close += i + 1;
                // At most 39 characters may stand between the brackets. A '<' with no near '>' or
                // with a tag TryTag rejects falls through and is laid out as an ordinary
                // character.
                if (close > i && close - i <= 40)
                {
                    var tag = text.Slice(i + 1, close - i - 1);
                    if (TryTag(tag, size, ref cur, colors, ref colorDepth, sizes, ref sizeDepth, out int spriteIndex))
                    {
                        if (spriteIndex >= 0)
                        {
                            // A sprite is as tall as the font's ascent-to-descent box: at size 20
                            // with a box of 1.2 em it is 24 high, and an aspect of 1.5 makes it
                            // advance 36.
                            float h = cur * boxHeight;
                            float aspect = spriteIndex < sprites.Count ? sprites[spriteIndex].Aspect : 1f;
                            if (spriteIndex >= sprites.Count) Log.Warning($"Rich text asks for sprite {spriteIndex}; only {sprites.Count} are registered.");
                            var sg = new LaidGlyph { Codepoint = SpriteCodepoint, Sprite = spriteIndex, Size = cur, Advance = h * aspect };
                            Add(ref state, sg, breakBefore: true, breakAfter: true, glyphs, lines);
                        }
                        i = close;
                        continue;
                    }
                }
            }
            // Dropped so that a CR LF pair ends one line, not two.
            if (cp == '\r') continue;
            // EndLine leaves X alone, so it is reset here. A newline at the very end leaves an
            // empty last line.
            if (cp == '\n') { EndLine(ref state, glyphs.Count, cur, lines); state.X = 0; continue; }
            if (cp == '\t') cp = ' ';
            // A zero-width space only marks where a line may break (Thai writes no spaces between words).
            if (cp == ZeroWidthSpace) { state.BreakAt = glyphs.Count; continue; }
            rightToLeft |= TextShaper.IsRightToLeft(cp);
            var r = fonts.Resolve(cp);
            var g = new LaidGlyph { Codepoint = cp, Font = r.Font, Sprite = -1, Size = cur, Advance = r.Advance * cur };
            if (colorDepth > 0) { g.HasColor = true; g.Color = colors[colorDepth - 1]; }
            bool cjk = IsCjk(cp);
            // CJK text has no spaces to wrap at, so each such character offers a break on both
            // sides, except before closing punctuation and small kana.
            Add(ref state, g, breakBefore: cjk && !NoBreakBefore(cp), breakAfter: cjk, glyphs, lines);
        }
        EndLine(ref state, glyphs.Count, cur, lines);
        // Reordering needs finished lines, and Measure must follow it because widths are taken
        // from the final X positions.
        if (rightToLeft) ReorderRightToLeft(glyphs, lines);
        Measure(glyphs, lines, fonts);
    }

    /// <summary>
    /// Lays each line of a right-to-left text out from the right: runs of right-to-left letters read backwards, runs of
    /// Latin letters and digits inside them stay left to right, and spaces and punctuation join the Latin run only
    /// when Latin stands on both sides.
    /// </summary>
    static void ReorderRightToLeft(List<LaidGlyph> glyphs, List<TextLine> lines)
    {
        // Runs are visited from the line's logical end while x grows from the left. With advances
        // of 10, the Arabic letters A B, a space and the digits 1 2 give 1 at 0, 2 at 10, the
        // space at 20, B at 30 and A at 40.
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            int start = line.Start, end = line.Start + line.Count;
            // Spaces the line broke after stay at its logical end, out of the reordering.
            while (end > start && IsSpace(glyphs[end - 1].Codepoint)) end--;
            float x = 0f;
            int k = end - 1;
            while (k >= start)
            {
                bool ltr = IsLeftToRight(glyphs, k, start, end);
                int runStart = k;
                while (runStart - 1 >= start && IsLeftToRight(glyphs, runStart - 1, start, end) == ltr) runStart--;
                if (ltr) for (int m = runStart; m <= k; m++) x = Place(glyphs, m, x);
                else for (int m = k; m >= runStart; m--) x = Place(glyphs, m, x);
                k = runStart - 1;
            }
            for (int m = end; m < line.Start + line.Count; m++) x = Place(glyphs, m, x);
        }
    }

    /// <summary>
    /// LaidGlyph is a struct, so the list hands out a copy that must be written back.
    /// </summary>
    static float Place(List<LaidGlyph> glyphs, int index, float x)
    {
        var g = glyphs[index];
        g.X = x;
        glyphs[index] = g;
        return x + g.Advance;
    }

    /// <summary>Latin letters and digits are strong left to right; a neutral between two of them is too; the rest reads right to left.</summary>
    static bool IsLeftToRight(List<LaidGlyph> glyphs, int index, int start, int end)
    {
        int strong = Strength(glyphs[index]);
        if (strong != 0) return strong > 0;
        // A neutral looks both ways for the nearest strong character within the line. Reaching the
        // line's edge leaves 0, so punctuation at either end reads right to left.
        int before = 0, after = 0;
        for (int k = index - 1; k >= start && before == 0; k--) before = Strength(glyphs[k]);
        for (int k = index + 1; k < end && after == 0; k++) after = Strength(glyphs[k]);
        return before > 0 && after > 0;
    }

    /// <summary>1 for a strong left-to-right character, -1 for a right-to-left one, 0 for a neutral.</summary>
    static int Strength(in LaidGlyph g)
    {
        // Sprites are neutral and take their direction from the text around them.
        if (g.IsSprite) return 0;
        int cp = g.Codepoint;
        if (TextShaper.IsRightToLeft(cp)) return -1;
        if (cp < 128) return char.IsAsciiLetterOrDigit((char)cp) ? 1 : 0;
        return char.IsLetterOrDigit((char)cp) ? 1 : 0;
    }

    static bool IsSpace(int cp) => cp == ' ' || cp == 0x3000;

    /// <summary>Places the lines in a rectangle of the given size by the anchor; returns the block's height.</summary>
    public static float Align(List<LaidGlyph> glyphs, List<TextLine> lines, float width, float height, TextAnchor anchor, float lineSpacing, FontChain fonts)
    {
        // Run must have filled the lists first. X is shifted in place, so aligning again with a
        // centred or right anchor needs fresh positions from Run.
        float total = 0;
        for (int l = 0; l < lines.Count; l++) total += lines[l].Height * lineSpacing;
        // Relies on the anchor values running in rows of three: top, middle, bottom, each as left,
        // centre, right.
        int v = (int)anchor / 3, h = (int)anchor % 3;
        // Y points up, so top is the block's upper edge. In a height of 100, a block of 40 in the
        // middle starts at 70 and ends at 30.
        float top = v == 0 ? height : v == 1 ? (height + total) * 0.5f : total;
        float boxHeight = fonts.Ascent - fonts.Descent;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float lh = line.Height * lineSpacing;
            // Centres the font box in the line's height. For a height of 30, size 20, a box of 1.2
            // em and an ascent of 0.9 em, the baseline lies 3 + 18 = 21 below top.
            float baseline = top - (lh - line.Size * boxHeight) * 0.5f - line.Size * fonts.Ascent;
            // Width leaves out trailing spaces, so they do not push centred or right-aligned text
            // aside.
            float x0 = h == 0 ? 0 : h == 1 ? (width - line.Width) * 0.5f : width - line.Width;
            for (int k = line.Start; k < line.Start + line.Count; k++)
            {
                var g = glyphs[k];
                g.X += x0;
                g.Baseline = baseline;
                glyphs[k] = g;
            }
            line.Baseline = baseline;
            lines[l] = line;
            top -= lh;
        }
        return total;
    }

    /// <summary>
    /// Progress of the line being filled. X is the next glyph's left edge, LineStart the line's
    /// first glyph index, and BreakAt the index where the next line could begin, or -1 for none.
    /// </summary>
    struct LineState
    {
        public float Wrap;
        public float X;
        public int LineStart;
        public int BreakAt;
        public int Line;
    }

    /// <summary>
    /// Appends one glyph, first ending the current line if the glyph would not fit.
    /// </summary>
    static void Add(ref LineState s, LaidGlyph g, bool breakBefore, bool breakAfter, List<LaidGlyph> glyphs, List<TextLine> lines)
    {
        bool space = g.Codepoint == ' ' || g.Codepoint == 0x3000;
        // Without glyphs on the line a break here would leave it empty. The other branch withdraws
        // a break offered by the previous glyph when this character should not start a line.
        if (breakBefore && glyphs.Count > s.LineStart) s.BreakAt = glyphs.Count;
        else if (s.BreakAt == glyphs.Count && g.Sprite < 0 && NoBreakBefore(g.Codepoint)) s.BreakAt = -1;
        // Spaces may hang over the edge, the small tolerance absorbs float rounding, and a line's
        // first glyph is accepted however wide it is, so wrapping leaves no empty lines.
        if (!space && s.X + g.Advance > s.Wrap + 1e-3f && glyphs.Count > s.LineStart)
        {
            // Moves the unfinished word down. With wrap 50 and advances of 10, "ab cdef" overflows
            // at e: the break is at index 3, c moves from 30 to 0, d to 10, and e lands at 20.
            if (s.BreakAt > s.LineStart && s.BreakAt < glyphs.Count)
            {
                int from = s.BreakAt;
                float shift = glyphs[from].X;
                EndLine(ref s, from, glyphs[from].Size, lines);
                for (int k = from; k < glyphs.Count; k++)
                {
                    var m = glyphs[k];
                    m.X -= shift;
                    m.Line = s.Line;
                    glyphs[k] = m;
                }
                s.X -= shift;
            }
            else
            {
                // Reached when the break lies exactly here or the line offers none; a word wider
                // than the line is cut before this glyph.
                EndLine(ref s, glyphs.Count, g.Size, lines);
                s.X = 0;
            }
        }
        g.X = s.X;
        g.Line = s.Line;
        glyphs.Add(g);
        s.X += g.Advance;
        // The break lies after the glyph, so a space stays on the line it ends.
        if (space || breakAfter) s.BreakAt = glyphs.Count;
    }

    /// <summary>
    /// The end index is exclusive and becomes the next line's start, so lines cover the glyph list
    /// without gaps. The size given matters for empty lines; Measure replaces it on others.
    /// </summary>
    static void EndLine(ref LineState s, int end, float size, List<TextLine> lines)
    {
        lines.Add(new TextLine { Start = s.LineStart, Count = end - s.LineStart, Size = size });
        s.LineStart = end;
        s.BreakAt = -1;
        s.Line++;
    }

    static void Measure(List<LaidGlyph> glyphs, List<TextLine> lines, FontChain fonts)
    {
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float width = 0, size = 0;
            for (int k = line.Start; k < line.Start + line.Count; k++)
            {
                var g = glyphs[k];
                if (g.Size > size) size = g.Size;
                bool space = g.Codepoint == ' ' || g.Codepoint == 0x3000;
                // Takes the rightmost edge, not the last glyph's, because after reordering the
                // last glyph may stand on the left. Inner spaces count through the glyph beyond
                // them.
                if (!space && g.X + g.Advance > width) width = g.X + g.Advance;
            }
            if (line.Count > 0 && size > 0) line.Size = size;
            line.Width = width;
            line.Height = line.Size * fonts.LineHeight;
            lines[l] = line;
        }
    }

    /// <summary>
    /// Returns true when the tag is consumed and false when it should appear as text. The sprite
    /// index is 0 or more only for a valid sprite tag.
    /// </summary>
    static bool TryTag(ReadOnlySpan<char> tag, float baseSize, ref float cur, Span<Color> colors, ref int colorDepth,
        Span<float> sizes, ref int sizeDepth, out int sprite)
    {
        sprite = -1;
        tag = tag.Trim();
        if (tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
        {
            int eq = tag.IndexOf('=');
            if (eq < 0) return false;
            var v = tag[(eq + 1)..].Trim().Trim('"');
            // A failed parse sets the index to 0, which is a real sprite, so it is put back to -1.
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out sprite) || sprite < 0) { sprite = -1; return false; }
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[6..].Trim().Trim('"');
            if (v.Length > 0 && v[0] == '#') v = v[1..];
            if ((v.Length != 6 && v.Length != 8) || !uint.TryParse(v, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex)) return false;
            // With eight digits the low byte is alpha: FF800080 gives colour FF8000 and alpha
            // 128/255, about 0.5.
            var c = v.Length == 6 ? Color.FromHex(hex) : Color.FromHex(hex >> 8, (hex & 0xFF) / 255f);
            if (colorDepth < colors.Length) colors[colorDepth++] = c;
            else colors[^1] = c;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colorDepth > 0) colorDepth--; return true; }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[5..].Trim().Trim('"');
            bool percent = v.EndsWith('%');
            if (percent) v = v[..^1];
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || n <= 0 || !float.IsFinite(n)) return false;
            // Stores the size being left, whereas the colour stack stores the new colour; the
            // closing tag therefore restores what it pops.
            if (sizeDepth < sizes.Length) sizes[sizeDepth++] = cur;
            // A percentage refers to the text's base size, not the size in force: with base 20,
            // 50% gives 10 even inside a larger size tag.
            cur = percent ? baseSize * n / 100f : n;
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            cur = sizeDepth > 0 ? sizes[--sizeDepth] : baseSize;
            return true;
        }
        // Style tags we accept and ignore: the shipped fonts are already bold.
        return tag is "b" or "/b" or "i" or "/i" or "u" or "/u";
    }

    /// <summary>Han, kana, hangul and full-width forms: a line may break on either side of them.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>
    /// Characters that should stay with the one before them: closing punctuation, the long vowel
    /// mark and small kana.
    /// </summary>
    static bool NoBreakBefore(int cp) =>
        cp is '.' or ',' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or '%'
            or '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '》' or '」' or '』' or '…'
            or 'ー' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ';
}
