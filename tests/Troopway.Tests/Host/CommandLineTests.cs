using Troopway.Platform.Host;

namespace Troopway.Tests.Host;

public sealed class CommandLineTests
{
    static readonly CommandLine.GameOption[] game = { new("--autoplay", false, "bot"), new("--levels", true, "count") };

    [Theory]
    [InlineData("--headless --frames 300 --seed 7 --data-dir D", true, 300, 7, "D")]
    [InlineData("--frames 1 --seed -3", false, 1, -3, null)]
    public void HostOptionsAreRead(string line, bool headless, int frames, int seed, string? dataDir)
    {
        var r = CommandLine.Parse(line.Split(' '), game);
        Assert.Null(r.Error);
        Assert.Equal(headless, r.Options.Headless);
        Assert.Equal(frames, r.Options.Frames);
        Assert.Equal(seed, r.Options.Seed);
        Assert.Equal(dataDir, r.Options.DataDir);
    }

    [Fact]
    public void ScreenshotAndGameOptionsAreKept()
    {
        var r = CommandLine.Parse(new[] { "--screenshot", "out/shot.png", "--screenshot-at", "1.5", "--autoplay", "--levels", "5" }, game);
        Assert.Null(r.Error);
        Assert.Equal("out/shot.png", r.Options.ScreenshotPath);
        Assert.Equal(1.5f, r.Options.ScreenshotAt);
        Assert.Equal("", r.Options.Extra["--autoplay"]);
        Assert.Equal("5", r.Options.Extra["--levels"]);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--screenshot-at -1", "--screenshot-at needs a number of seconds")]
    [InlineData("--levels", "--levels needs a value")]
    public void MistakesAreNamed(string line, string message)
    {
        var r = CommandLine.Parse(line.Split(' '), game);
        Assert.NotNull(r.Error);
        Assert.Contains(message, r.Error);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        Assert.True(CommandLine.Parse(new[] { "--help" }).ShowHelp);
        var usage = CommandLine.Usage("troopway", game);
        foreach (var name in new[] { "--headless", "--frames", "--seed", "--data-dir", "--screenshot", "--screenshot-at", "--autoplay", "--levels" })
            Assert.Contains(name, usage);
    }
}
