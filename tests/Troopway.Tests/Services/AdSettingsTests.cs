/*
 * Checks how ad settings are read from short key=value text and from the "ads" section of a JSON
 * file, and how mediation settings are read from JSON. Both ad routes share their keys and range
 * checks, and text can be laid over settings that came from a file. Bad input must give a
 * FormatException whose message names the trouble, or false and an error from TryParse.
 */
using System.Text.Json;
using Troopway.Platform.Services.Ads;

namespace Troopway.Tests.Services;

public sealed class AdSettingsTests
{
    /// <summary>
    /// Columns after the text are fill, latency, duration, close and showfail. A key left out keeps
    /// its default, which the rows show to be 0.9, 1, 5, 2 and 0. Spaces around keys and values are
    /// ignored, and "end" for close becomes positive infinity, a limit no ad reaches.
    /// </summary>
    public static TheoryData<string, double, double, double, double, double> Good => new()
    {
        { "fill=0.8,latency=1.5,duration=5", 0.8, 1.5, 5, 2, 0 },
        { " fill = 0 , latency=0 ", 0, 0, 5, 2, 0 },
        { "fill=1,duration=0.5,close=0", 1, 1, 0.5, 0, 0 },
        { "close=end,showfail=0.25", 0.9, 1, 5, double.PositiveInfinity, 0.25 },
        { "duration=600,latency=60,close=3.5", 0.9, 60, 600, 3.5, 0 },
        { "fill=1e-1", 0.1, 1, 5, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void GoodTextSetsItsKeysAndKeepsTheRest(string text, double fill, double latency, double duration, double close, double showFail)
    {
        var s = AdSettings.Parse(text);
        Assert.Equal((fill, latency, duration, close, showFail), (s.FillRate, s.LatencySeconds, s.DurationSeconds, s.CloseAfterSeconds, s.ShowFailureRate));
        // Writing the settings out and parsing them again must give an equal value, including the
        // infinite close time, which a plain number in the text can't express.
        Assert.Equal(s, AdSettings.Parse(s.ToText()));
    }

    /// <summary>
    /// The comma always separates pairs, so "fill=0,5" leaves "5" without a key and a trailing
    /// comma leaves an empty pair. Keys are case-sensitive, and a repeated key is refused instead
    /// of the last one winning.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("fill", "not key=value")]
    [InlineData("fill=", "not key=value")]
    [InlineData("=0.5", "not key=value")]
    [InlineData("fill=0.5,", "not key=value")]
    [InlineData("fill=1.2", "'fill' must be from 0 to 1")]
    [InlineData("fill=-0.1", "'fill' must be from 0 to 1")]
    [InlineData("fill=NaN", "finite")]
    [InlineData("latency=Infinity", "finite")]
    [InlineData("latency=-1", "'latency' must be from 0 to 60")]
    [InlineData("duration=0", "'duration' must be more than 0")]
    [InlineData("duration=5s", "'duration' must be a number, not '5s'")]
    [InlineData("fill=0,5", "not key=value")]
    [InlineData("close=-2", "'close' must be 0 seconds or more")]
    [InlineData("Fill=0.5", "unknown ad setting 'Fill'")]
    [InlineData("fill=0.5,fill=0.6", "'fill' is given twice")]
    [InlineData("speed=2", "known: fill, latency, duration, close, showfail")]
    public void BadTextIsAClearError(string text, string expected)
    {
        Assert.False(AdSettings.TryParse(text, out var s, out var error));
        Assert.Contains(expected, error);
        // A failed TryParse hands back the defaults, not the keys it had read before the error.
        Assert.Equal(AdSettings.Default, s);
        Assert.Contains(expected, Assert.Throws<FormatException>(() => AdSettings.Parse(text)).Message);
    }

    [Fact]
    public void TheSettingsFileSectionUsesTheSameKeysAndTheTextGoesOverIt()
    {
        string dir = Path.Combine(Path.GetTempPath(), "troopway-adsettings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "settings.json");
            // The file doesn't exist yet, and that counts as having no settings, not as an error.
            Assert.Equal(AdSettings.Default, AdSettings.Load(file));
            File.WriteAllText(file, """{ "connection_check_url": "http://example.test/", "ads": { "fill": 0.5, "duration": 8, "close": "end" } }""");
            var fromFile = AdSettings.Load(file);
            // Latency isn't in the section, so it stays at 1, and the unrelated key beside "ads"
            // is passed over.
            Assert.Equal((0.5, 1.0, 8.0, double.PositiveInfinity), (fromFile.FillRate, fromFile.LatencySeconds, fromFile.DurationSeconds, fromFile.CloseAfterSeconds));
            // The second argument is the base that the text changes: fill goes from 0.5 to 0 while
            // the duration of 8 from the file stays.
            var both = AdSettings.Parse("fill=0", fromFile);
            Assert.Equal((0.0, 8.0), (both.FillRate, both.DurationSeconds));

            foreach (var (json, expected) in new[]
            {
                ("""{ "ads": { "fill": "0.5" } }""", "\"ads\".\"fill\" must be a number"),
                ("""{ "ads": { "fill": 3 } }""", "'fill' must be from 0 to 1"),
                ("""{ "ads": { "wait": 3 } }""", "unknown ad setting 'wait'"),
                ("""{ "ads": [1] }""", "must be an object"),
                ("""{ "ads": { "fill": 0.5 """, "not valid JSON (line 1)"),
            })
            {
                File.WriteAllText(file, json);
                var e = Assert.Throws<FormatException>(() => AdSettings.Load(file));
                Assert.Contains(expected, e.Message);
                // The message opens with the file's path, so whoever reads it knows which file to
                // correct.
                Assert.StartsWith(file, e.Message);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void MediationSettingsComeFromTheirSectionAndNeverPrintTheirValues()
    {
        // Built from the length constant so that the key passes the length check whatever its
        // characters are.
        string key = new string('k', MediationSettings.SdkKeyLength);
        // With two dollar signs only the doubled braces insert a value; single ones are plain
        // JSON. The unit ids mix lower and upper case because both are accepted as hexadecimal
        // digits.
        var doc = JsonDocument.Parse($$"""{ "sdk_key": "{{key}}", "interstitial_unit": "0123456789abcdef", "rewarded_unit": "0123456789ABCDEF", "banner_unit": "fedcba9876543210" }""");
        var s = MediationSettings.FromJson(doc.RootElement);
        Assert.True(s.IsComplete);
        Assert.Equal("0123456789abcdef", s.InterstitialUnitId);
        // The text form must reveal neither the key nor a unit id, since such strings tend to end
        // up in logs.
        Assert.DoesNotContain(key, s.ToString());
        Assert.DoesNotContain("0123456789abcdef", s.ToString());

        foreach (var (json, expected) in new[]
        {
            ("""{ "sdk_key": "abc" }""", "\"sdk_key\" must be 86"),
            ("""{ "banner_unit": "12345" }""", "\"banner_unit\" must be 16 hexadecimal digits"),
            ("""{ "banner_unit": "0123456789abcdeg" }""", "\"banner_unit\" must be 16 hexadecimal digits"),
            ("""{ "rewarded_unit": 5 }""", "must be a string"),
            ("""{ "key": "x" }""", "unknown mediation setting"),
        })
        {
            var e = Assert.Throws<FormatException>(() => MediationSettings.FromJson(JsonDocument.Parse(json).RootElement));
            Assert.Contains(expected, e.Message);
            // Only the third case contains this value: the error may name the setting but must not
            // echo what was given for it.
            Assert.DoesNotContain("0123456789abcdeg", e.Message);
        }
    }
}
