/*
 * Tests LevelReport on real files: one JSON line per level, a fresh file on each opening, and an
 * IOException for a path that cannot be a report. The records come from Sample, and ReadShared
 * reads the file back while the report still holds it open. One test goes through the program's
 * entry point instead and looks at the exit code and the error text. The files live in a temporary
 * folder that Dispose removes after each test.
 */
using System.Text.Json;
using Troopway.Bot;

namespace Troopway.Tests.Bot;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// one test here swaps Console.Error for the whole process.
/// </summary>
[Collection(Troopway.Tests.Host.ConsoleCollection.Name)]
public sealed class LevelReportTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder. xUnit builds a new instance per test case, so
    /// the Guid gives each case its own folder.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "troopway-report-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The check keeps a test that failed before creating its folder from failing a second time
        // here.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Win and loss differ in outcome, reward, paid amount and form, so a test can tell the two
    /// lines apart. Seconds has a third decimal to exercise the rounding.
    /// </summary>
    static LevelRecord Sample(int level, bool win) => new()
    {
        Level = level, Outcome = win ? "win" : "lose", Reward = win ? 450 : 50, Paid = win ? 450 : 50, Gold = 1234,
        CrowdMax = 17, UnitsAtEndgame = 12, PlatformsWon = 2, GiftBoxes = 1, EndgameId = 1, PlatformId = 3, Keys = 3, KeysSpent = 3, Seconds = 41.256f, Scene = "gameplay",
        Form = win ? LevelWatcher.CastleForm : LevelWatcher.BossCastleForm,
    };

    [Fact]
    public void EveryLineIsOneJsonObjectWithTheLevelsFiguresAndIsOnDiskAtOnce()
    {
        // Neither the folder nor "deeper" exists yet, so Open has to create both levels.
        var path = Path.Combine(folder, "deeper", "r.jsonl");
        // Closed when the method ends, which is before the class's Dispose deletes the folder
        // around it.
        using var report = LevelReport.Open(path);
        report.Write(Sample(0, true));
        // Readable while the game still runs: each line is flushed as it is written.
        var first = ReadShared(path);
        Assert.Single(first);
        report.Write(Sample(1, false));
        var lines = ReadShared(path);
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[1]);
        var o = doc.RootElement;
        Assert.Equal(1, o.GetProperty("level").GetInt32());
        Assert.Equal("lose", o.GetProperty("outcome").GetString());
        Assert.Equal(50, o.GetProperty("reward").GetInt32());
        Assert.Equal(1234, o.GetProperty("gold").GetInt32());
        Assert.Equal(17, o.GetProperty("crowd_max").GetInt32());
        Assert.Equal(12, o.GetProperty("units_at_endgame").GetInt32());
        Assert.Equal(2, o.GetProperty("platforms_won").GetInt32());
        Assert.Equal(1, o.GetProperty("gift_boxes").GetInt32());
        Assert.Equal(1, o.GetProperty("endgame_id").GetInt32());
        Assert.Equal(3, o.GetProperty("platform_id").GetInt32());
        Assert.Equal(3, o.GetProperty("keys").GetInt32());
        Assert.Equal(3, o.GetProperty("keys_spent").GetInt32());
        // Both sides are rounded to two decimals before they are compared, so 41.256 would pass as
        // well as 41.26.
        Assert.Equal(41.26, o.GetProperty("seconds").GetDouble(), 2);
        Assert.Equal("gameplay", o.GetProperty("scene").GetString());
        Assert.Equal("boss_castle", o.GetProperty("form").GetString());
        Assert.Equal(2, report.LinesWritten);
    }

    [Fact]
    public void OpeningAgainStartsAFreshReport()
    {
        var path = Path.Combine(folder, "r.jsonl");
        // The braces close the first report before the path is opened again; its two lines must
        // then be gone, leaving only level 7.
        using (var report = LevelReport.Open(path)) { report.Write(Sample(0, true)); report.Write(Sample(1, true)); }
        using (var report = LevelReport.Open(path)) report.Write(Sample(7, true));
        var lines = File.ReadAllLines(path);
        Assert.Single(lines);
        Assert.Contains("\"level\":7", lines[0]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("FOLDER")]
    [InlineData("FOLDER/")]
    [InlineData("FILE/under-a-file.jsonl")]
    public void APathThatCannotBeAReportFileIsRefusedWithItsReason(string path)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "plain"), "x");
        // Attribute arguments must be constants, so the rows carry placeholders that become real
        // paths here: an existing folder, with and without a trailing slash, and a path below a
        // regular file.
        path = path.Replace("FOLDER", folder).Replace("FILE", Path.Combine(folder, "plain"));
        var e = Assert.Throws<IOException>(() => LevelReport.Open(path));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void TheGameRefusesToStartWhenTheReportCannotBeWritten()
    {
        Directory.CreateDirectory(folder);
        var saved = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        int code;
        // The report path is an existing folder, so opening it fails. The finally restores
        // Console.Error even if Main throws, or later tests would write into this writer.
        try { code = Troopway.Program.Main(new[] { "--headless", "--frames", "1", "--data-dir", folder, "--report", folder }); }
        finally { Console.SetError(saved); }
        Assert.Equal(1, code);
        Assert.Contains("level report", err.ToString());
    }

    /// <summary>
    /// The report still has the file open for writing, so the reader must share write access or the
    /// open can be refused. Dropping empty entries keeps the final newline from counting as a line.
    /// </summary>
    static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
