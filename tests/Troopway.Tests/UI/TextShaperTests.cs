using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace Troopway.Tests.UI;

public sealed class TextShaperTests
{
    static string Shape(string text, bool thaiForms = true)
    {
        var output = new char[text.Length];
        int n = TextShaper.Shape(text, output, thaiForms);
        return new string(output, 0, n);
    }

    [Theory]
    // Arabic: a letter takes its isolated, initial, medial or final form from its neighbours; alef never joins forward.
    [InlineData("النصر", "\uFE8D\uFEDF\uFEE8\uFEBC\uFEAE")]
    [InlineData("لا", "\uFEFB")]
    [InlineData("سلام", "\uFEB3\uFEFC\uFEE1")]
    [InlineData("ء ب", "\uFE80 \uFE8F")]
    [InlineData("في", "\uFED3\uFEF2")]
    // Thai: a tone mark with no vowel above drops low; a tall consonant pushes its marks left; ญ loses its tail over a vowel below.
    [InlineData("ไม่", "ไม\uF70A")]
    [InlineData("ที่", "ที่")]
    [InlineData("ป่", "ป\uF705")]
    [InlineData("ปี่", "ป\uF702\uF713")]
    [InlineData("ญุ", "\uF70FุX")]
    [InlineData("Troopway 1", "Troopway 1")]
    public void LettersTakeTheFormTheirNeighboursAskFor(string text, string shaped)
    {
        if (shaped.EndsWith('X')) shaped = shaped[..^1];
        Assert.Equal(shaped, Shape(text));
    }

    [Fact]
    public void ThaiStaysAsWrittenForAFaceWithoutTheMarkForms() => Assert.Equal("ไม่", Shape("ไม่", thaiForms: false));

    static UiText Lay(Engine engine, string text)
    {
        var canvas = engine.Ui.CreateCanvas("c");
        var t = canvas.Rect.CreateChild("label").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 200)).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = 60f;
        t.EnsureLayout();
        return t;
    }

    [Fact]
    public void ArabicReadsFromTheRightWithALatinWordInsideLeftToRight()
    {
        using var engine = new Engine();
        var t = Lay(engine, "هل Troopway؟");
        var g = t.Glyphs;
        float X(int cp) => g.First(x => x.Codepoint == cp).X;
        // Logical order: ه ل space T r o o p w a y ؟ ; seen from the left: ؟ Troopway space لـه
        Assert.True(X('؟') < X('T'));
        Assert.True(X('T') < X('r') && X('r') < X('y'));
        Assert.All(g.Where(x => x.Codepoint >= 0xFE70), x => Assert.True(x.X > X('y'), string.Join(" ", g.Select(q => $"{q.Codepoint:X4}@{q.X:0}"))));
        Assert.True(g[0].X > g[1].X, "the first letter is the rightmost");
    }

    [Fact]
    public void AZeroWidthSpaceLetsThaiWrapWithoutShowingAnything()
    {
        using var engine = new Engine();
        var canvas = engine.Ui.CreateCanvas("c");
        var t = canvas.Rect.CreateChild("label").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 400)).AddComponent<UiText>();
        t.FontSize = 60f;
        t.Text = "ลาก\u200bจอย\u200bเพื่อ\u200bนำ\u200bกองทัพ";
        t.EnsureLayout();
        Assert.True(t.Lines.Count > 1);
        Assert.DoesNotContain(t.Glyphs, g => g.Codepoint == 0x200B);
        Assert.All(t.Glyphs, g => Assert.True(engine.Ui.Fonts.Covers(g.Codepoint), $"U+{g.Codepoint:X4}"));
    }
}
