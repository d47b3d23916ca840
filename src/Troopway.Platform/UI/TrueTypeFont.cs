/*
 * Reads a font file's metrics and character map directly from its bytes. The constructor finds the
 * tables, reads the fixed metrics and lets PickCmap choose one character map, throwing
 * InvalidDataException when a needed piece is missing. After that, GlyphIndex searches the chosen
 * map and AdvanceWidth takes the resulting glyph id to look up its width. Both read the byte array
 * on each call, so its content must stay unchanged.
 */
using System.Buffers.Binary;

namespace Troopway.Platform.UI;

/// <summary>
/// The metrics of one TrueType/OpenType file read straight from its tables (head, hhea, maxp, hmtx, cmap 4 and 12),
/// so text layout needs no graphics context and is the same headless and in the window.
/// </summary>
[SharedAsset]
public sealed class TrueTypeFont
{
    readonly byte[] data;
    /// <summary>
    /// Table positions are absolute byte offsets into data.
    /// </summary>
    readonly int hmtx, numberOfHMetrics;
    readonly int cmapSubtable, cmapFormat;

    public TrueTypeFont(string name, byte[] data)
    {
        Name = name;
        this.data = data;
        if (data.Length < 12) throw new InvalidDataException($"{name}: too short to be a font file.");
        // The table count is followed, from byte 12, by 16-byte records holding the tag at 0 and
        // the table's offset at 8.
        int numTables = U16(4);
        int head = -1, hhea = -1, maxp = -1, cmap = -1;
        hmtx = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            // A cut-off directory ends the search; tables not found by then are reported below.
            if (rec + 16 > data.Length) break;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x6D617870: maxp = offset; break; // maxp
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || maxp < 0 || hmtx < 0 || cmap < 0)
            throw new InvalidDataException($"{name}: a head, hhea, maxp, hmtx or cmap table is missing.");
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm == 0) throw new InvalidDataException($"{name}: unitsPerEm is 0.");
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        // At least 1, so that AdvanceWidth's fallback to the last entry never gets index -1.
        numberOfHMetrics = Math.Max(1, (int)U16(hhea + 34));
        GlyphCount = U16(maxp + 4);
        (cmapSubtable, cmapFormat) = PickCmap(cmap);
        if (cmapSubtable < 0) throw new InvalidDataException($"{name}: no Unicode cmap of format 4 or 12.");
    }

    public static TrueTypeFont Load(string path) => new(Path.GetFileName(path), File.ReadAllBytes(path));

    public string Name { get; }
    /// <summary>The whole file, kept for the renderer to rasterise from.</summary>
    public byte[] Data => data;
    public int UnitsPerEm { get; }
    /// <summary>hhea ascender, descender (negative below the baseline) and line gap, in font units.</summary>
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>Glyph id of a Unicode codepoint; 0 when the font lacks it.</summary>
    public int GlyphIndex(int codepoint) =>
        codepoint < 0 ? 0 : cmapFormat == 12 ? LookupFormat12(codepoint) : LookupFormat4(codepoint);

    /// <summary>
    /// Glyph 0 is the font's missing-glyph shape, so it counts as absent.
    /// </summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceWidth(int glyph)
    {
        // Entries are 4 bytes, starting with the advance. Glyphs past the last entry share its
        // advance: with 3 entries, glyph 10 uses entry 2.
        int i = glyph < numberOfHMetrics ? glyph : numberOfHMetrics - 1;
        int at = hmtx + i * 4;
        return at + 2 <= data.Length ? U16(at) : 0;
    }

    (int offset, int format) PickCmap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            // Records are 8 bytes: platform, encoding, and an offset counted from the start of
            // cmap, not of the file.
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            if (sub + 2 > data.Length) continue;
            int format = U16(sub);
            // Full-Unicode tables first, then the BMP ones.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            // A lower rank wins and the first of equals stays. With no match best remains -1,
            // which the constructor rejects.
            if (rank < bestRank) { bestRank = rank; best = sub; bestFormat = format; }
        }
        return (best, bestFormat);
    }

    /// <summary>
    /// Format 4 covers codepoints up to 0xFFFF in segments sorted by end code, held in four
    /// parallel arrays.
    /// </summary>
    int LookupFormat4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        int t = cmapSubtable;
        // The file stores twice the segment count.
        int segCount = U16(t + 6) / 2;
        // Two padding bytes separate the end codes from the start codes.
        int ends = t + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        int lo = 0, hi = segCount - 1;
        // Finds the first segment whose end is not below cp; cp may still fall in the gap before
        // its start.
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (U16(ends + mid * 2) < cp) lo = mid + 1; else hi = mid;
        }
        if (U16(ends + lo * 2) < cp) return 0;
        int start = U16(starts + lo * 2);
        if (cp < start) return 0;
        int delta = I16(deltas + lo * 2);
        int rangeAt = ranges + lo * 2;
        int range = U16(rangeAt);
        // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
        if (range == 0) return (cp + delta) & 0xFFFF;
        // The range offset counts from its own position in the file, not from the table's start.
        int glyphAt = rangeAt + range + (cp - start) * 2;
        if (glyphAt + 2 > data.Length) return 0;
        int g = U16(glyphAt);
        // 0 means missing and must not be shifted by the delta into a real glyph id.
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    /// <summary>
    /// Searches 12-byte groups of start, end and first glyph, sorted by codepoint. A group from
    /// 0x1F600 with first glyph 500 maps 0x1F602 to 502.
    /// </summary>
    int LookupFormat12(int cp)
    {
        int t = cmapSubtable;
        long groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(t + 12));
        int lo = 0, hi = (int)groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int g = t + 16 + mid * 12;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g));
            uint end = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g + 4));
            if ((uint)cp < start) hi = mid - 1;
            else if ((uint)cp > end) lo = mid + 1;
            else return (int)(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g + 8)) + ((uint)cp - start));
        }
        return 0;
    }

    /// <summary>
    /// Font files are big-endian. An offset outside the data throws ArgumentOutOfRangeException.
    /// </summary>
    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
    /// <summary>
    /// Signed, for values such as the descender and the format 4 deltas: bytes FF 38 read as -200.
    /// </summary>
    int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));
}
