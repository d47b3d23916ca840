using System.Numerics;
using Troopway.Content;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace Troopway.Tests.Localization;

/// <summary>
/// Every text the game authors, in every language it carries, lays out with each character drawn by the face of its
/// script: no box for a missing glyph, no character borrowed from another face. A failure means a caption uses a
/// character the faces were not cut to: run tools/cut_fonts.py (assets/fonts/README.md).
/// </summary>
public sealed class FontCoverageTests
{
    const string Latin = "LeagueSpartan-Black.ttf", Cjk = "NotoSansCJKjp-Black-Game.ttf", Arabic = "NotoSansArabic-Bold-Game.ttf", Thai = "Garuda-Bold-Game.ttf";

    /// <summary>The face that should draw a character: each script has one, Latin letters, digits and punctuation are the display face's.</summary>
    static string FaceOf(int cp) => cp switch
    {
        >= 0x0600 and <= 0x06FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF => Arabic,
        >= 0x0E00 and <= 0x0E7F or >= 0xF700 and <= 0xF71F => Thai,
        >= 0x0400 and <= 0x04FF or >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF => Cjk,
        _ => Latin,
    };

    public static IEnumerable<object[]> Languages() => LocalizationData.Codes.Select(c => new object[] { c });

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryCaptionDrawsEachCharacterInTheFaceOfItsScript(string code)
    {
        using var engine = new Engine();
        var canvas = engine.Ui.CreateCanvas("c");
        var label = canvas.Rect.CreateChild("label").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 400)).AddComponent<UiText>();
        label.FontSize = 60f;
        var fonts = engine.Ui.Fonts;
        Assert.Equal(FontChain.DefaultFiles, fonts.Fonts.Select(f => f.Name));
        var texts = LocalizationReader.ReadDefault().Entries.Select(e => (e.key, text: e.Get(code))).Where(t => t.text.Length > 0).ToList();
        if (code is "ar" or "th" or "ja" or "en") Assert.NotEmpty(texts);
        texts.Add(("fixed", ScreenWords.Fixed + "0123456789+-x%"));
        var faults = new List<string>();
        foreach (var (key, text) in texts)
        {
            label.Text = text;
            label.EnsureLayout();
            foreach (var g in label.Glyphs)
            {
                if (!g.IsVisible) continue;
                var font = fonts.Fonts[g.Font];
                string where = $"{key}.{code} U+{g.Codepoint:X4} '{char.ConvertFromUtf32(g.Codepoint)}'";
                if (font.GlyphIndex(g.Codepoint) == 0) faults.Add($"{where} has no glyph in any face");
                else if (font.Name != FaceOf(g.Codepoint)) faults.Add($"{where} is drawn by {font.Name}, not {FaceOf(g.Codepoint)}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
