using System.Globalization;

namespace Troopway.Bot;

/// <summary>The pacing tool's table: one row per ended level, under a header, then the summary line.</summary>
public static class PacingTable
{
    public const string Header = " play  level  form         outcome  seconds  crowd  board  platforms  map  gold";

    public static string Row(int play, LevelRecord r) => string.Create(CultureInfo.InvariantCulture,
        $"{play,5}  {r.Level,5}  {r.Form,-11}  {r.Outcome,-7}  {r.Seconds,7:0.0}  {r.CrowdMax,5}  {r.UnitsAtEndgame,5}  {r.PlatformsWon,9}  {r.EndgameId,3}  {r.Gold,4}");

    public static void Write(TextWriter output, IReadOnlyList<LevelRecord> records)
    {
        output.WriteLine(Header);
        for (int i = 0; i < records.Count; i++) output.WriteLine(Row(i + 1, records[i]));
        output.WriteLine(PacingSummary.Of(records).Line());
    }
}
