/*
 * Checks the autoplay options on their way from the command line to the settings. Parse applies
 * the game's own option table, and AutoplaySettings.TryParse then turns the parsed options into
 * typed values. The refusal tests try both stages with the same bad value, and the last test runs
 * the program's entry point to see the exit code and the error text.
 */
using Troopway.Bot;
using Troopway.Platform.Host;

namespace Troopway.Tests.Bot;

/// <summary>
/// Console.Error belongs to the whole process, so tests that share this collection must not run at
/// the same time.
/// </summary>
[Collection(Troopway.Tests.Host.ConsoleCollection.Name)]
public sealed class AutoplaySettingsTests
{
    static CommandLine.Result Parse(params string[] args) => CommandLine.Parse(args, Troopway.Program.GameOptions);

    [Theory]
    [InlineData(new[] { "--autoplay" }, true, 0, null)]
    [InlineData(new[] { "--autoplay", "--levels", "5", "--report", "out/r.jsonl" }, true, 5, "out/r.jsonl")]
    [InlineData(new[] { "--levels", "1" }, false, 1, null)]
    [InlineData(new[] { "--report", "r.jsonl" }, false, 0, "r.jsonl")]
    [InlineData(new string[0], false, 0, null)]
    public void OptionsAreReadAsGiven(string[] args, bool autoplay, int levels, string? report)
    {
        var parsed = Parse(args);
        Assert.Null(parsed.Error);
        Assert.True(AutoplaySettings.TryParse(parsed.Options, out var s, out var error));
        Assert.Null(error);
        Assert.Equal(autoplay, s.Autoplay);
        Assert.Equal(levels, s.Levels);
        Assert.Equal(report, s.ReportPath);
        // Any one option makes the settings non-empty: "--levels 1" alone gives false, and only
        // the row without arguments gives true.
        Assert.Equal(!autoplay && levels == 0 && report == null, s.IsEmpty);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("five")]
    [InlineData("2.5")]
    public void ALevelCountThatIsNotAPositiveWholeNumberIsRefused(string value)
    {
        var parsed = Parse("--levels", value);
        Assert.Equal(AutoplaySettings.CheckLevels(value), parsed.Error);
        // Stored by hand so that TryParse meets the bad value itself and must refuse it with the
        // same message.
        parsed.Options.Extra["--levels"] = value;
        Assert.False(AutoplaySettings.TryParse(parsed.Options, out _, out var error));
        Assert.Equal(parsed.Error, error);
        Assert.Contains("--levels", error);
        Assert.Contains(value, error);
    }

    [Fact]
    public void AnEmptyReportNameIsRefused()
    {
        // The name tried is a single space, so blank counts as empty.
        var parsed = Parse("--report", " ");
        Assert.Contains("--report", parsed.Error);
        parsed.Options.Extra["--report"] = " ";
        Assert.False(AutoplaySettings.TryParse(parsed.Options, out _, out var error));
        Assert.Contains("--report", error);
    }

    [Fact]
    public void TheGameExitsWithUsageOnABadLevelCount()
    {
        var saved = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try { Assert.Equal(2, Troopway.Program.Main(new[] { "--headless", "--levels", "zero" })); }
        finally { Console.SetError(saved); }
        Assert.Contains("--levels", err.ToString());
    }
}
