/*
 * Lets the bot play two seeded levels from the loading screen until it asks to quit, then reads
 * back the analytics and attribution files from the data folder. Read turns each line of JSON into
 * a Line record, and InOrder checks that the expected names occur in sequence with other events
 * allowed between them. The files are read while the game is still alive, so each event must
 * already have reached the disk.
 */
using System.Text.Json;
using Troopway.Bot;
using Troopway.Platform.Services.Analytics;

namespace Troopway.Tests.Ads;

/// <summary>The analytics and attribution files of levels the bot played, with the ads the game showed on the way.</summary>
public sealed class EventFileTests
{
    sealed record Line(string Name, Dictionary<string, JsonElement> Params, double GameTime, DateTime Utc);

    static List<Line> Read(string file) => File.ReadAllLines(file).Select(l =>
    {
        using var doc = JsonDocument.Parse(l);
        var root = doc.RootElement;
        // Each value is cloned because the document is disposed when the lambda returns, and an
        // element still tied to it could no longer be read.
        var ps = root.GetProperty("params").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
        return new Line(root.GetProperty("name").GetString()!, ps, root.GetProperty("game_time").GetDouble(), root.GetProperty("utc").GetDateTime());
    }).ToList();

    /// <summary>Where each expected name is found in order in <paramref name="names"/>, or fails naming the first one missing.</summary>
    static void InOrder(List<string> names, params string[] expected)
    {
        int at = 0;
        foreach (var e in expected)
        {
            // The search starts just after the last match, so a repeated name needs a second
            // occurrence: expecting a, a in a, b, a finds positions 0 and 2. A start equal to the
            // list's length is allowed and simply finds nothing.
            int found = names.IndexOf(e, at);
            Assert.True(found >= 0, $"'{e}' missing after position {at} in: {string.Join(", ", names)}");
            at = found + 1;
        }
    }

    [Fact]
    public void TwoLevelsPlayedByTheBotWriteTheirLevelAndAdEventsInOrder()
    {
        using var game = new GameHost(seed: 1, autoplay: new AutoplaySettings { Autoplay = true, Levels = 2 });
        game.OpenLoading();
        // The limit is in game seconds; on a stall the message tells how many levels were
        // finished.
        Assert.True(game.StepUntil(() => game.Engine.QuitRequested, 400f), $"only {game.Watcher.LevelsEnded} levels ended");
        var records = game.Watcher.Records;
        Assert.All(records, r => Assert.True(r.IsWin, "the seeded bot wins both levels"));

        var lines = Read(Path.Combine(game.DataFolder, AnalyticsSink.FileName));
        var names = lines.Select(l => l.Name).ToList();
        InOrder(names,
            "show_opened_ads",
            "start_level_0", "level_start", "win_level_0", "level_passed",
            "rw_x3_money", "rewarded_ad_eligible", "rewarded_displayed", "show_rewarded_ads",
            "start_level_1", "level_start", "win_level_1", "level_passed",
            "inters_ad_eligible", "inters_displayed", "show_interstitial_ads",
            "rw_x3_money", "rewarded_ad_eligible", "rewarded_displayed", "show_rewarded_ads");
        // InOrder tolerates extra events, so this exact list is what rules out a level started or
        // passed twice.
        Assert.Equal(new long[] { 0, 1 }, lines.Where(l => l.Name == "level_start").Select(l => l.Params["level"].GetInt64()));
        Assert.Equal(new long[] { 0, 1 }, lines.Where(l => l.Name == "level_passed").Select(l => l.Params["level"].GetInt64()));
        // Written as they happened: game time and UTC never go back.
        for (int i = 1; i < lines.Count; i++)
        {
            // Equal times are allowed, since several events can be logged in one frame.
            Assert.True(lines[i].GameTime >= lines[i - 1].GameTime);
            Assert.True(lines[i].Utc >= lines[i - 1].Utc);
        }

        var attribution = Read(Path.Combine(game.DataFolder, AttributionSink.FileName));
        InOrder(attribution.Select(l => l.Name).ToList(), "rewarded_ad_eligible", "rewarded_displayed", "inters_ad_eligible", "inters_displayed");
        var revenue = attribution.Where(l => l.Name == AttributionSink.AdRevenueEvent).ToList();
        Assert.Contains(revenue, l => l.Params["placement"].GetString() == "rewarded-ad");
        Assert.Contains(revenue, l => l.Params["placement"].GetString() == "inter-ad");
        Assert.All(revenue, l => Assert.InRange(l.Params["revenue"].GetDouble(), 0.0001, 0.05));

        // The bot watched both videos to the end (each paid its multiplier) and closed what it could close.
        Assert.Equal(2, game.Bot.VideosAsked);
        // Paid exceeds the plain reward only if the video's multiplier was applied.
        Assert.All(records, r => Assert.True(r.Paid > r.Reward, $"level {r.Level} paid {r.Paid} of {r.Reward}"));
        Assert.True(game.Bot.AdsClosed >= 2, $"the bot closed {game.Bot.AdsClosed} ads");
    }
}
