using System.Globalization;

namespace Troopway.Bot;

/// <summary>
/// What a run of many levels came to, for tuning the levels' data: how often the bot won, how long it was held on one
/// level, how long a level lasted, how big the crowd grew and how much of it reached the board, and how the endgame
/// maps were taken.
/// </summary>
public sealed record PacingSummary
{
    /// <summary>Levels from this index on count to the late crowd figures (the early levels are short on purpose).</summary>
    public const int LateFromLevel = 20;

    public int Plays { get; init; }
    public int Wins { get; init; }
    public double WinRate => Plays == 0 ? 0 : (double)Wins / Plays;
    /// <summary>Most plays in a row that were lost.</summary>
    public int LongestLosingStreak { get; init; }
    public int LongestLosingLevel { get; init; } = -1;
    public float LongestSeconds { get; init; }
    public int LongestLevel { get; init; } = -1;
    public double MedianCrowdMax { get; init; }
    /// <summary>Median crowd peak of the plays of level <see cref="LateFromLevel"/> and later (0 when there were none).</summary>
    public double MedianLateCrowdMax { get; init; }
    /// <summary>Median share of the crowd peak that stood on the board, over plays whose crowd reached one.</summary>
    public double MedianArrivedShare { get; init; }
    /// <summary>Most plays in a row that took no platform of the endgame (castle and bonus levels, which have none, neither count nor break a stretch).</summary>
    public int LongestDryStretch { get; init; }
    /// <summary>Endgame maps won to their last platform (the profile moved on to the next map).</summary>
    public int MapsCleared { get; init; }
    public int HighestLevel { get; init; }

    public static PacingSummary Of(IReadOnlyList<LevelRecord> records)
    {
        int wins = 0, streak = 0, longestStreak = 0, streakLevel = -1, dry = 0, longestDry = 0, cleared = 0, highest = 0;
        float longest = 0f;
        int longestLevel = -1;
        var crowd = new List<double>();
        var late = new List<double>();
        var arrived = new List<double>();
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (r.Level > highest) highest = r.Level;
            if (r.IsWin)
            {
                wins++;
                streak = 0;
            }
            else if (++streak > longestStreak)
            {
                longestStreak = streak;
                streakLevel = r.Level;
            }
            if (r.Seconds > longest)
            {
                longest = r.Seconds;
                longestLevel = r.Level;
            }
            if (i > 0 && r.EndgameId != records[i - 1].EndgameId) cleared++;
            if (r.Form == LevelWatcher.CannonForm) continue;
            crowd.Add(r.CrowdMax);
            if (r.Level >= LateFromLevel) late.Add(r.CrowdMax);
            if (r.CrowdMax > 0 && r.UnitsAtEndgame > 0) arrived.Add((double)r.UnitsAtEndgame / r.CrowdMax);
            if (r.Form != LevelWatcher.EndgameForm) continue;
            dry = r.PlatformsWon > 0 ? 0 : dry + 1;
            if (dry > longestDry) longestDry = dry;
        }
        return new PacingSummary
        {
            Plays = records.Count,
            Wins = wins,
            LongestLosingStreak = longestStreak,
            LongestLosingLevel = streakLevel,
            LongestSeconds = longest,
            LongestLevel = longestLevel,
            MedianCrowdMax = Median(crowd),
            MedianLateCrowdMax = Median(late),
            MedianArrivedShare = Median(arrived),
            LongestDryStretch = longestDry,
            MapsCleared = cleared,
            HighestLevel = highest,
        };
    }

    static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    /// <summary>The summary in one line, as the pacing tool ends with it.</summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"plays {Plays}, wins {Wins} ({WinRate * 100:0.0} %), highest level {HighestLevel}, longest losing streak {LongestLosingStreak}" +
        $"{(LongestLosingLevel >= 0 ? $" (level {LongestLosingLevel})" : "")}, longest level {LongestSeconds:0.0} s" +
        $"{(LongestLevel >= 0 ? $" (level {LongestLevel})" : "")}, median crowd peak {MedianCrowdMax:0.#} " +
        $"({MedianLateCrowdMax:0.#} from level {LateFromLevel}), median share at the board {MedianArrivedShare * 100:0} %, " +
        $"longest stretch without a platform {LongestDryStretch}, maps cleared {MapsCleared}");
}
