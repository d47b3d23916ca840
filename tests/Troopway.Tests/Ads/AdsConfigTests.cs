/*
 * Checks the two ways ad settings enter the program: a comma-separated text given to
 * AdsConfig.TryParse and AdsConfig.Check, and the "ads" object of a JSON file given to
 * AdsConfig.Load. A refused text yields false, a reason and the default settings, while a refused
 * file throws a FormatException. The last test joins the two, passing the loaded settings to
 * TryParse as the base that the text overrides.
 */
using System.Text.Json;

namespace Troopway.Tests.Ads;

/// <summary>The ad settings as the --ads text and the "ads" section of settings.json give them.</summary>
public sealed class AdsConfigTests
{
    /// <summary>
    /// Values a row does not name are the defaults, so the second row pins fill 0.9, latency 1,
    /// duration 5 and close 2. Its space after the comma must be tolerated, and "close=end" must
    /// come out as positive infinity.
    /// </summary>
    [Theory]
    // text -> fill, latency, duration, close, test units, never show, mediation path
    [InlineData("fill=0.8,latency=1.5,duration=5", 0.8, 1.5, 5.0, 2.0, true, false, false)]
    [InlineData("testads=0, dontshow=on", 0.9, 1.0, 5.0, 2.0, false, true, false)]
    [InlineData("close=end,fill=0,testads=true,dontshow=false,max=1", 0.0, 1.0, 5.0, double.PositiveInfinity, true, false, true)]
    public void AGoodTextSetsWhatItNamesAndKeepsTheRest(string text, double fill, double latency, double duration, double close, bool testAds, bool dontShow, bool useMax)
    {
        Assert.True(AdsConfig.TryParse(text, out var c, out var error), error);
        Assert.Equal((fill, latency, duration, close), (c.Simulation.FillRate, c.Simulation.LatencySeconds, c.Simulation.DurationSeconds, c.Simulation.CloseAfterSeconds));
        Assert.Equal((testAds, dontShow, useMax), (c.TestAds, c.DontShowForTest, c.UseMax));
        Assert.Null(AdsConfig.Check(text));
    }

    [Theory]
    [InlineData("", "ad settings are empty")]
    [InlineData("fill=1.5", "ad setting 'fill' must be from 0 to 1, not 1.5")]
    [InlineData("testads", "ad setting 'testads' takes 0 or 1")]
    [InlineData("dontshow=2", "ad setting 'dontshow' takes 0 or 1")]
    [InlineData("volume=3", "unknown ad setting 'volume' (known: fill, latency, duration, close, showfail, max, testads, dontshow)")]
    [InlineData("max=yes", "ad setting 'max' takes 0 or 1")]
    [InlineData("fill=0.5,fill=0.6", "ad setting 'fill' is given twice")]
    public void ABadTextIsRefusedWithItsReasonAndChangesNothing(string text, string reason)
    {
        // The repeated "fill" row fails although its first value is valid, so a half-read text
        // must not leak out: the result has to be the very Default object, checked by reference.
        Assert.False(AdsConfig.TryParse(text, out var c, out var error));
        Assert.StartsWith(reason, error);
        Assert.Same(AdsConfig.Default, c);
    }

    [Theory]
    [InlineData("{\"ads\": {\"fill\": 0.5, \"testads\": false, \"max\": true, \"interstitial_ids\": [\"i-1\", \"i-2\"], \"open_ad_ids\": [\"o-1\"], \"close\": \"end\"}}", null)]
    [InlineData("{\"ads\": {\"testads\": \"no\"}}", "\"ads\".\"testads\" must be true or false, not a string")]
    [InlineData("{\"ads\": {\"banner_ids\": [\"\"]}}", "\"ads\".\"banner_ids\" holds a string; each entry must be a unit id of 1 to 200 characters")]
    [InlineData("{\"ads\": {\"fill\": true}}", "\"ads\".\"fill\" must be a number, not true")]
    [InlineData("{\"ads\": [1]}", "\"ads\" must be an object")]
    public void TheSettingsFileSectionIsReadStrictlyAndNamesTheFileOnAFault(string json, string? fault)
    {
        var file = Path.Combine(Path.GetTempPath(), "troopway-ads-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, json);
        try
        {
            if (fault != null)
            {
                var e = Assert.Throws<FormatException>(() => AdsConfig.Load(file));
                // The whole message is compared here, path included, whereas a bad text is matched
                // by the start of its reason.
                Assert.Equal($"{file}: {fault}", e.Message);
                return;
            }
            var c = AdsConfig.Load(file);
            Assert.Equal(0.5, c.Simulation.FillRate);
            Assert.True(double.IsPositiveInfinity(c.Simulation.CloseAfterSeconds));
            Assert.False(c.TestAds);
            Assert.True(c.UseMax);
            Assert.Equal(new[] { "i-1", "i-2" }, c.InterstitialIDs);
            Assert.Equal(new[] { "o-1" }, c.OpenAdIDs);
            // The command line's text goes over the file's section.
            Assert.True(AdsConfig.TryParse("fill=0.7,max=0", out var over, out _, c));
            // Fill and max come from the text, while test units stay off because the file said so
            // and the text is silent.
            Assert.Equal((0.7, false, false), (over.Simulation.FillRate, over.TestAds, over.UseMax));
        }
        finally { File.Delete(file); }
    }
}
