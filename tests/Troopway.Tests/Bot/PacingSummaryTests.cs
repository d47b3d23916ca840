using Troopway.Bot;

namespace Troopway.Tests.Bot;

public sealed class PacingSummaryTests
{
    // level, outcome, form, seconds, crowd peak, units at the board, platforms taken, endgame map after the level
    static LevelRecord Play(int level, string outcome, string form, float seconds, int crowd, int board, int platforms, int map) => new()
    {
        Level = level, Outcome = outcome, Form = form, Seconds = seconds, CrowdMax = crowd, UnitsAtEndgame = board,
        PlatformsWon = platforms, EndgameId = map, Scene = form == LevelWatcher.CannonForm ? "gameplay_canon" : "gameplay",
    };

    static readonly LevelRecord[] Run =
    {
        Play(19, "win", LevelWatcher.EndgameForm, 40f, 10, 10, 1, 0),
        Play(20, "lose", LevelWatcher.EndgameForm, 12f, 30, 0, 0, 0),
        Play(20, "lose", LevelWatcher.EndgameForm, 160f, 50, 20, 0, 0),
        Play(20, "lose", LevelWatcher.EndgameForm, 30f, 44, 11, 0, 0),
        // The bonus level has no crowd and no platform: it neither counts to the crowd nor breaks the dry stretch.
        Play(20, "win", LevelWatcher.CannonForm, 21f, 0, 0, 0, 0),
        Play(20, "win", LevelWatcher.CastleForm, 35f, 40, 40, 0, 0),
        Play(21, "win", LevelWatcher.EndgameForm, 60f, 60, 30, 2, 1),
    };

    [Fact]
    public void TheSummaryCountsStreaksLongestLevelMediansAndClearedMaps()
    {
        var s = PacingSummary.Of(Run);
        Assert.Equal(7, s.Plays);
        Assert.Equal(4, s.Wins);
        Assert.Equal(3, s.LongestLosingStreak);
        Assert.Equal(20, s.LongestLosingLevel);
        Assert.Equal(160f, s.LongestSeconds);
        Assert.Equal(20, s.LongestLevel);
        // Crowd peaks without the bonus level: 10 30 50 44 40 60; from level 20: 30 50 44 40 60.
        Assert.Equal(42, s.MedianCrowdMax);
        Assert.Equal(44, s.MedianLateCrowdMax);
        // Shares at the board, of the plays that got there: 1, 0.4, 0.25, 1, 0.5.
        Assert.Equal(0.5, s.MedianArrivedShare, 6);
        // Endgame plays without a platform: 20, 20, 20 (the castle and the bonus level leave the stretch alone).
        Assert.Equal(3, s.LongestDryStretch);
        Assert.Equal(1, s.MapsCleared);
        Assert.Equal(21, s.HighestLevel);
        Assert.Contains("wins 4 (57.1 %)", s.Line());
        Assert.Contains("longest level 160.0 s (level 20)", s.Line());
    }

    [Fact]
    public void AnEmptyRunSummarisesToZerosAndTheTableRoundTripsTheReport()
    {
        var empty = PacingSummary.Of(Array.Empty<LevelRecord>());
        Assert.Equal(0, empty.Plays);
        Assert.Equal(0, empty.WinRate);
        Assert.Equal(-1, empty.LongestLevel);

        var writer = new StringWriter();
        var read = new List<LevelRecord>();
        foreach (var r in Run) read.Add(LevelReport.FromJson(LevelReport.ToJson(r)));
        PacingTable.Write(writer, read);
        var lines = writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(PacingTable.Header, lines[0]);
        Assert.Equal(Run.Length + 2, lines.Length);
        Assert.Equal(PacingTable.Row(3, Run[2]), lines[3]);
        Assert.Equal(PacingSummary.Of(Run).Line(), lines[^1]);
        Assert.Throws<FormatException>(() => LevelReport.FromJson("{\"level\":1}"));
    }
}
