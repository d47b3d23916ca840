/*
 * Follows the player's language from the locale string to the words on screen. DeviceLanguage
 * turns a locale or the environment variables into a SystemLanguage, LocalizationText picks the
 * caption field for it, and labels, the rating card and the ad screens show the result. The
 * remaining tests cover the caption table itself: the shipped one must be complete, and a broken
 * one must be reported with its file and line.
 */
using Troopway.Content;
using troopway.ui;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Services;
using Troopway.Platform.UI;

namespace Troopway.Tests.Localization;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives every case its
    /// own folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-captions-" + Guid.NewGuid().ToString("N"));

    public LocalizationTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind rather than failing
    /// a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    // The second level's rating card is the game's own (the popups' card with its title band and the chunky
    // button) in the player's language, and the simulated ads' screens speak it too; Chinese reads English.
    [Theory]
    [InlineData("fr", "Vous aimez Troopway ?", "Plus tard", "Publicité", "Fin de la pub dans 3 s")]
    [InlineData("ja", "Troopwayを楽しんでいますか？", "あとで", "広告", "広告はあと3秒で終了")]
    [InlineData("zh", "Enjoying Troopway?", "Not now", "Advertisement", "Ad ends in 3 s")]
    public void TheRatingCardAndTheAdScreensSpeakThePlayersLanguage(string lang, string title, string notNow, string badge, string endsIn)
    {
        using var w = new GameHost(language: lang);
        w.Profile(p => { p.CurrentLevel = 1; p.tut = false; });
        w.OpenLevel();
        var review = w.Engine.Services.Get<ReviewService>();
        // The prompt opens some time after the level does, so the test steps until it exists
        // before reading its texts.
        Assert.True(w.StepUntil(() => review.OpenPrompt != null, 5f));
        w.Step(2);
        var texts = new List<UiText>();
        review.OpenPrompt!.GameObject.GetComponentsInChildren(texts);
        var shown = texts.Select(t => t.Text).ToList();
        Assert.Contains(title, shown);
        Assert.Contains(notNow, shown);
        Assert.NotNull(w.Engine.Find("band"));
        // Only stars that are the game's own UIButton are counted, so a star of another type
        // brings the number below five.
        Assert.Equal(5, review.OpenPrompt.StarButtons.Count(b => b is UIButton));

        var ads = w.Engine.Services.Get<Troopway.Platform.Services.Ads.AdScreen>().Texts;
        Assert.Equal(badge, ads.Badge);
        // EndsIn is a format string with a slot for the seconds; filling in 3 checks both the
        // wording and the place of the number.
        Assert.Equal(endsIn, string.Format(System.Globalization.CultureInfo.InvariantCulture, ads.EndsIn, 3));
    }

    /// <summary>
    /// Region, encoding and modifier do not affect the result and case does not matter:
    /// "zh_CN.GB18030" gives Chinese and "AR" Arabic. The C and POSIX locales count as English,
    /// while a language outside the known ones gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", SystemLanguage.French)]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("sr_RS@latin", SystemLanguage.Unknown)]
    [InlineData("zh_CN.GB18030", SystemLanguage.Chinese)]
    [InlineData("AR", SystemLanguage.Arabic)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void ALocaleNamesItsLanguage(string locale, SystemLanguage language) =>
        Assert.Equal(language, DeviceLanguage.FromLocale(locale));

    /// <summary>
    /// The order is the explicit language, then LC_ALL, LC_MESSAGES and LANG, with English when
    /// none is set. An empty value counts as unset: in the second row LC_ALL is "" and the Italian
    /// LC_MESSAGES wins.
    /// </summary>
    [Theory]
    [InlineData(null, "de_DE.UTF-8", "it_IT.UTF-8", "es_ES.UTF-8", SystemLanguage.German)]
    [InlineData(null, "", "it_IT.UTF-8", "es_ES.UTF-8", SystemLanguage.Italian)]
    [InlineData(null, null, null, "es_ES.UTF-8", SystemLanguage.Spanish)]
    [InlineData(null, null, null, null, SystemLanguage.English)]
    [InlineData("ko", "de_DE.UTF-8", "it_IT.UTF-8", "es_ES.UTF-8", SystemLanguage.Korean)]
    public void TheStrongestLocaleVariableWinsAndLangOverridesThemAll(string? lang, string? lcAll, string? lcMessages, string? langVar, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = langVar };
        // The indexer throws for a name not in the dictionary, so Resolve asking for any variable
        // beyond these three would fail the test.
        Assert.Equal(expected, DeviceLanguage.Resolve(lang, name => env[name]).Language);
    }

    /// <summary>
    /// Chinese, Hindi, Dutch and Unknown have no caption field of their own to choose and so share
    /// "en".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Arabic, "ar")]
    [InlineData(SystemLanguage.French, "fr")]
    [InlineData(SystemLanguage.German, "de")]
    [InlineData(SystemLanguage.Italian, "it")]
    [InlineData(SystemLanguage.Japanese, "ja")]
    [InlineData(SystemLanguage.Korean, "ko")]
    [InlineData(SystemLanguage.Portuguese, "pt")]
    [InlineData(SystemLanguage.Russian, "ru")]
    [InlineData(SystemLanguage.Spanish, "es")]
    [InlineData(SystemLanguage.Thai, "th")]
    [InlineData(SystemLanguage.Vietnamese, "vi")]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.Chinese, "en")]
    [InlineData(SystemLanguage.Hindi, "en")]
    [InlineData(SystemLanguage.Dutch, "en")]
    [InlineData(SystemLanguage.Unknown, "en")]
    public void EachLanguageReadsItsFieldAndEveryOtherReadsEnglish(SystemLanguage language, string field)
    {
        Assert.Equal(field, LocalizationText.FieldFor(language));
        var data = new LocalizationData { key = "k" };
        // Each field gets a text naming its own code, so reading the wrong one shows up: French
        // must give "text fr", not "text en".
        foreach (var code in LocalizationData.Codes) SetField(data, code, "text " + code);
        Assert.Equal("text " + field, LocalizationText.Caption(data, language));
    }

    /// <summary>
    /// The code doubles as the name of a public field on LocalizationData; one without such a field
    /// ends in a null reference here.
    /// </summary>
    static void SetField(LocalizationData data, string code, string value) =>
        typeof(LocalizationData).GetField(code)!.SetValue(data, value);

    [Theory]
    [InlineData("zh", "Tap to start")]
    [InlineData("fr_CA.UTF-8", "Touchez pour jouer")]
    [InlineData("ja", "タップしてスタート")]
    [InlineData("nl_NL", "Tap to start")]
    public void ALabelWritesTheCaptionOfTheDeviceLanguageWhenItStarts(string locale, string shown)
    {
        using var engine = new Engine(0, null, null);
        // The language must be registered before the step below, in which the label looks up its
        // caption.
        engine.Services.Add(DeviceLanguage.Resolve(locale));
        var canvas = engine.Ui.CreateCanvas("c");
        var label = canvas.Rect.CreateChild("caption").Stretch().AddComponent<UiText>();
        label.AddComponent<LocalizationText>().textData = LocalizationReader.ReadDefault()["tap_to_start"];
        // Assigning textData writes nothing yet; the caption appears with the first frame.
        Assert.Equal("", label.Text);
        engine.Step(1f / 60f);
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void EveryShippedCaptionHasATextForEachLanguageADeviceCanChoose()
    {
        // The codes come from ChosenCodes, so a language that falls back to English needs no text
        // of its own.
        var table = LocalizationReader.ReadDefault();
        Assert.NotEmpty(table.Entries);
        foreach (var entry in table.Entries)
        foreach (var code in LocalizationText.ChosenCodes)
            Assert.False(string.IsNullOrWhiteSpace(entry.Get(code)), $"{entry.key} has no {code} text");
    }

    const string Good = "[\n  {\"key\": \"retry\", \"en\": \"Retry\", \"vi\": \"Thử lại\", \"ko\": \"다시 시도\", \"ja\": \"再試行\", \"fr\": \"Réessayer\",\n" +
        "   \"de\": \"Erneut\", \"pt\": \"Tentar\", \"ar\": \"إعادة\", \"ru\": \"Повторить\", \"it\": \"Riprova\", \"es\": \"Reintentar\", \"th\": \"ลองใหม่\"},\n" +
        "  {\"key\": \"ok\", \"en\": \"OK\", \"vi\": \"OK\", \"ko\": \"확인\", \"ja\": \"OK\", \"fr\": \"OK\",\n" +
        "   \"de\": \"OK\", \"pt\": \"OK\", \"ar\": \"حسنا\", \"ru\": \"ОК\", \"it\": \"OK\", \"es\": \"Aceptar\", \"th\": \"ตกลง\", \"zh\": \"确定\"}\n]";

    [Theory]
    [InlineData("\"fr\": \"OK\",", "", "\"ar\": \"حسنا\"", "missing required properties including: 'fr'")]
    [InlineData("\"th\": \"ตกลง\"", "\"th\": \" \"", "\"th\": \" \"", "'ok': the \"th\" text is empty")]
    [InlineData("\"key\": \"ok\"", "\"key\": \"retry\"", "{\"key\": \"retry\", \"en\": \"OK\"", "the key 'retry' is given twice")]
    [InlineData("\"key\": \"ok\"", "\"key\": \"Ok!\"", "\"Ok!\"", "\"Ok!\" is no caption key")]
    [InlineData("\"zh\": \"确定\"", "\"zh\": \"确定\", \"xx\": \"?\"", "\"xx\"", "unknown field at $[1].xx")]
    public void ABrokenCaptionIsNamedByItsFileAndLine(string from, string to, string onLine, string fault)
    {
        // The unbroken table must parse, so that the failure below can only come from the
        // replacement.
        Assert.Equal(2, LocalizationReader.Parse(new TextAsset("captions.json", Good)).Entries.Count);
        var text = Good.Replace(from, to);
        // A search text that no longer occurs in Good would leave the table valid, and this says
        // so directly.
        Assert.NotEqual(Good, text);
        var path = Path.Combine(dir, LocalizationReader.FileName);
        File.WriteAllText(path, text);
        var e = Assert.Throws<TableLoadException>(() => LocalizationReader.Read(path));
        Assert.Equal(path, e.File);
        Assert.Contains(fault, e.Message);
        int line = text[..text.IndexOf(onLine, StringComparison.Ordinal)].Count(c => c == '\n') + 1;
        Assert.True(line == e.Line, $"expected line {line}: {e.Message}");
    }
}
