/*
 * Checks text from font files up to laid-out lines: which font supplies a character, and where
 * glyphs, inline sprites and line breaks end up. MakeText puts a label of known size in the middle
 * of a fresh canvas, and the tests then read its glyphs, lines and preferred size. Layout follows
 * the current text and settings, either through EnsureLayout or when Glyphs or Lines is read.
 * Expected widths are mostly ranges based on a hanzi being about one em wide, because exact
 * advances depend on the fonts.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.UI;
using troopway.ui;

namespace Troopway.Tests.UI;

public class UiTextTests
{
    /// <summary>
    /// The box is what wrapping, alignment and best fit work against, so each test picks its size
    /// to force the case it wants. One engine may hold several such labels, each on its own canvas.
    /// </summary>
    static UiText MakeText(Engine engine, string text, float size, Vector2 box, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var canvas = engine.Ui.CreateCanvas("c");
        var t = canvas.Rect.CreateChild("label").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, box).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Alignment = anchor;
        return t;
    }

    [Fact]
    public void ShippedFontsCoverTheGameWordsDigitsAndPunctuation()
    {
        var chain = FontChain.CreateDefault();
        Assert.Equal(4, chain.Fonts.Count);
        const string words = "关卡等级胜利失败继续免费设置声音振动攻击防御收入";
        foreach (char c in words + "0123456789.,:!?%+-/×ABCxyz，。！？")
            Assert.True(chain.Covers(c), $"no glyph for '{c}' (U+{(int)c:X4})");
        // Digits come from the Latin display font, hanzi from the CJK face, Arabic and Thai from theirs.
        Assert.Equal(0, chain.Resolve('1').Font);
        Assert.Equal(1, chain.Resolve('关').Font);
        // This is an Arabic presentation form, a shaped letter, not the base letter. The font
        // index is the position in the chain, so reordering the fonts breaks these four checks.
        Assert.Equal(2, chain.Resolve('\uFE8D').Font);
        Assert.Equal(3, chain.Resolve('\u0E01').Font);
        Assert.False(chain.Covers(0xE000)); // private use: nobody draws it
    }

    [Fact]
    public void TheCjkFaceIsReadFromItsOwnTables()
    {
        var font = TrueTypeFont.Load(UiAssets.Resolve("fonts/NotoSansCJKjp-Black-Game.ttf"));
        Assert.Equal(1000, font.UnitsPerEm);
        // The descender lies below the baseline and is negative, so the height of a line is
        // ascender minus descender, not their sum.
        Assert.True(font.Ascender > 0 && font.Descender < 0);
        int g = font.GlyphIndex('卡');
        // Glyph 0 is the missing-glyph box in TrueType, so a real character must map above it.
        Assert.True(g > 0 && g < font.GlyphCount);
        Assert.True(font.AdvanceWidth(g) > 0);
        // A code point that cannot exist gives the missing glyph instead of an exception.
        Assert.Equal(0, font.GlyphIndex(-5));
    }

    [Fact]
    public void LevelCaptionHasWidthAndHeightAndEveryGlyphIsReal()
    {
        using var engine = new Engine();
        var t = MakeText(engine, "关卡. 1", 80, new Vector2(600, 200));
        t.EnsureLayout();
        // Two hanzi, a full stop, a space and a digit: the space gets its own glyph, and below it
        // must have an advance too.
        Assert.Equal(5, t.Glyphs.Count);
        Assert.True(t.PreferredWidth > 200 && t.PreferredWidth < 600, $"width {t.PreferredWidth}");
        Assert.True(t.PreferredHeight > 60, $"height {t.PreferredHeight}");
        foreach (var g in t.Glyphs) Assert.True(g.Advance > 0, $"U+{g.Codepoint:X4} has no advance");
        // Two hanzi are about one em each.
        Assert.InRange(t.Glyphs[1].X - t.Glyphs[0].X, 70f, 90f);
        // Centred: equal room left and right.
        float left = t.Glyphs[0].X, right = 600 - (t.Glyphs[^1].X + t.Glyphs[^1].Advance);
        Assert.Equal(left, right, 1);
    }

    [Fact]
    public void InlineSpriteGetsAGlyphSizedBoxBetweenTheRuns()
    {
        using var engine = new Engine();
        // Registers the icons, so that index 0 in the tag below finds the coin.
        UiIcons.Install(engine.Ui);
        var t = MakeText(engine, "金币<sprite=0>250", 60, new Vector2(800, 200), TextAnchor.MiddleLeft);
        var gs = t.Glyphs;
        // Two hanzi, one sprite and three digits. The whole tag becomes a single glyph entry.
        Assert.Equal(6, gs.Count);
        var sprite = gs[2];
        Assert.True(sprite.IsSprite);
        Assert.Equal(UiIcons.CoinIndex, sprite.Sprite);
        Assert.Same(UiIcons.Coin, engine.Ui.Sprites[0]);
        var fonts = engine.Ui.Fonts;
        // Ascent and descent are fractions of the font size here. The sprite is as tall as the
        // line box, and its width follows from its aspect ratio.
        float boxHeight = 60 * (fonts.Ascent - fonts.Descent);
        Assert.Equal(boxHeight * UiIcons.Coin.Aspect, sprite.Advance, 3);
        // The sprite starts exactly where the hanzi end, and the digits start where it ends, so
        // nothing overlaps and no gap is added.
        Assert.Equal(gs[1].X + gs[1].Advance, sprite.X, 3);
        Assert.Equal(sprite.X + sprite.Advance, gs[3].X, 3);
        Assert.Equal(gs[1].Baseline, sprite.Baseline, 3);
        Assert.Equal('2', gs[3].Codepoint);
    }

    [Fact]
    public void ColourAndSizeTagsApplyToTheirRunsAndUnknownTagsStayAsText()
    {
        using var engine = new Engine();
        var t = MakeText(engine, "a<color=#FF0000>b<size=120>c</size></color>d<x>", 60, new Vector2(1000, 300));
        var gs = t.Glyphs;
        // Recognised tags leave no glyphs, while the unknown <x> contributes its three characters.
        Assert.Equal("abcd<x>", string.Concat(gs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        Assert.False(gs[0].HasColor);
        Assert.True(gs[1].HasColor);
        Assert.Equal(1f, gs[1].Color.R);
        Assert.Equal(0f, gs[1].Color.G);
        Assert.Equal(120f, gs[2].Size);
        // After both closing tags the label's own size and colour are back, so tags act only on
        // their run.
        Assert.Equal(60f, gs[3].Size);
        Assert.False(gs[3].HasColor);
        t.RichText = false;
        // Without rich text all 47 characters of the string are laid out. Reading Glyphs right
        // after the change also shows that the switch discards the old layout.
        Assert.True(t.Glyphs.Count > 20);
    }

    [Fact]
    public void LongTextsWrapAtSpacesAndBetweenHanziInsideTheRectangle()
    {
        using var engine = new Engine();
        var latin = MakeText(engine, "Tap and hold to run, drag to steer the crowd", 60, new Vector2(500, 800));
        Assert.True(latin.Lines.Count >= 3, $"lines {latin.Lines.Count}");
        foreach (var line in latin.Lines) Assert.True(line.Width <= 500.01f, $"line width {line.Width}");
        // Words are not split: every line starts right after a space (or at the text's start).
        foreach (var line in latin.Lines)
        {
            int first = line.Start;
            // Start is an index into Glyphs. The space at a break stays in that list, which is why
            // the glyph before a line start can be inspected.
            Assert.True(first == 0 || latin.Glyphs[first - 1].Codepoint == ' ', $"line starts mid-word at {first}");
        }
        var cjk = MakeText(engine, "关卡等级金币钥匙胜利失败继续免费获得设置", 60, new Vector2(310, 800));
        // There are 20 hanzi at 60 units each: five take about 300 of the 310 units, a sixth would
        // need 360, so four lines result.
        Assert.Equal(4, cjk.Lines.Count); // five hanzi of about one em fit in 310
        foreach (var line in cjk.Lines) Assert.True(line.Width <= 310.01f);
        // The y axis points up, so later lines have smaller baselines.
        Assert.True(cjk.Lines[0].Baseline > cjk.Lines[1].Baseline);
    }

    [Fact]
    public void BestFitShrinksToTheRectangleAndNoFurtherThanTheMinimum()
    {
        using var engine = new Engine();
        var t = MakeText(engine, "9999999", 200, new Vector2(300, 200));
        // Without wrapping, shrinking is the only way to make the digits fit the width.
        t.WrapLines = false;
        t.BestFit = true;
        t.MinFontSize = 20;
        t.EnsureLayout();
        Assert.True(t.RenderedFontSize < 200 && t.RenderedFontSize > 20, $"size {t.RenderedFontSize}");
        Assert.True(t.PreferredWidth <= 300.01f);
        // Guards against a fit that shrinks too far, which the upper bound alone would accept.
        Assert.True(t.PreferredWidth > 280f, $"best fit wastes room: {t.PreferredWidth}");
        // Seven digits at 150 are too wide for 300 units. The minimum size wins over the box and
        // the text is allowed to overflow.
        t.MinFontSize = 150;
        t.EnsureLayout();
        Assert.Equal(150, t.RenderedFontSize, 1);
    }

    [Fact]
    public void NewCharactersBumpTheFontVersionOnceSoTheRendererRebuildsOnlyThen()
    {
        using var engine = new Engine();
        var t = MakeText(engine, "关卡", 60, new Vector2(400, 100));
        t.EnsureLayout();
        int v = engine.Ui.Fonts.Version;
        // The same two characters in another order need no new glyphs, so the version must stay as
        // it was.
        t.Text = "卡关";
        t.EnsureLayout();
        Assert.Equal(v, engine.Ui.Fonts.Version);
        t.Text = "胜利";
        t.EnsureLayout();
        Assert.True(engine.Ui.Fonts.Version > v);
        // Index 1 is the CJK face, the same order as in the default chain.
        Assert.Contains((int)'胜', engine.Ui.Fonts.UsedCodepoints(1));
    }
}
