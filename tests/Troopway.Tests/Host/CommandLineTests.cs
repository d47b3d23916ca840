/*
 * Checks the command-line parser and its help text against the option table the program itself
 * uses. Parse splits a line into arguments and hands them to CommandLine.Parse, which reports a
 * mistake as text in Error instead of throwing. The tests cover accepted values and defaults, then
 * the wording of each refusal, then the help. The last one compares the options in the README with
 * those in the usage text, so a change to an option has to reach both.
 */
using System.Text.RegularExpressions;
using Troopway.Platform.Host;

namespace Troopway.Tests.Host;

public sealed class CommandLineTests
{
    static readonly CommandLine.GameOption[] game = Troopway.Program.GameOptions;

    /// <summary>
    /// Splitting an empty string would give one empty argument, so an empty line is turned into no
    /// arguments at all. Values that are empty or contain spaces cannot be written this way and
    /// must go to CommandLine.Parse directly.
    /// </summary>
    static CommandLine.Result Parse(string line) => CommandLine.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' '), game);

    /// <summary>
    /// A negative number is accepted as a separate value, as in --seed -3, and the equals form lets
    /// a folder name begin with a dash, as in --data-dir=-x. The empty line shows the defaults.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 300 --seed 7 --data-dir D", true, 300, 7, "D")]
    [InlineData("--frames 1 --seed -3", false, 1, -3, null)]
    [InlineData("--frames=4 --data-dir=-x", false, 4, 0, "-x")]
    [InlineData("", false, 0, 0, null)]
    public void HostOptionsAreRead(string line, bool headless, int frames, int seed, string? dataDir)
    {
        var r = Parse(line);
        Assert.Null(r.Error);
        Assert.Equal(headless, r.Options.Headless);
        Assert.Equal(frames, r.Options.Frames);
        Assert.Equal(seed, r.Options.Seed);
        Assert.Equal(dataDir, r.Options.DataDir);
        // No row sets these three, so they must hold their defaults.
        Assert.Equal((540, 960, 1f), (r.Options.Width, r.Options.Height, r.Options.ScreenshotAt));
    }

    /// <summary>
    /// The .png ending is added only when the name has no extension, and an ending already there
    /// keeps its case.
    /// </summary>
    [Theory]
    [InlineData("out/shot.png", "out/shot.png")]
    [InlineData("out/SHOT.PNG", "out/SHOT.PNG")]
    [InlineData("out/shot", "out/shot.png")]
    public void ScreenshotAndGameOptionsAreKept(string shot, string written)
    {
        var r = Parse($"--screenshot {shot} --screenshot-at 1.5 --width 64 --height 4096 --autoplay --levels 5 --scene demo --lang pt_BR");
        Assert.Null(r.Error);
        Assert.Equal("pt_BR", r.Options.Language);
        Assert.Equal(written, r.Options.ScreenshotPath);
        // 64 and 4096 are the two ends of the allowed size range, and both are accepted.
        Assert.Equal((1.5f, 64, 4096), (r.Options.ScreenshotAt, r.Options.Width, r.Options.Height));
        // An option without a value is kept as an empty string, while one that was not given has
        // no key, so callers test for it with ContainsKey.
        Assert.Equal("", r.Options.Extra["--autoplay"]);
        Assert.Equal("5", r.Options.Extra["--levels"]);
        Assert.Equal("demo", r.Options.Extra["--scene"]);
        Assert.False(r.Options.Extra.ContainsKey("--report"));
    }

    /// <summary>
    /// Messages are matched by Contains, so a row may give just the telling fragment. A value
    /// starting with two dashes is refused as an option even when no such option exists, as in
    /// --scene --nosuch, whereas -1 reaches the number check. The /tmp and /etc/hostname rows need
    /// those paths to exist as a folder and a file.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("@args.txt", "unexpected argument '@args.txt'")]
    [InlineData("--frames", "--frames needs a value (N)")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--width 100000", "--width needs a whole number from 64 to 4096, not '100000'")]
    [InlineData("--height 63", "--height needs a whole number from 64 to 4096, not '63'")]
    [InlineData("--screenshot-at -1", "--screenshot-at needs a number of seconds")]
    [InlineData("--screenshot-at NaN", "--screenshot-at needs a number of seconds")]
    [InlineData("--levels", "--levels needs a value (N)")]
    [InlineData("--levels 0", "--levels needs a whole number of levels, at least 1, not '0'")]
    [InlineData("--data-dir --headless --frames 5", "--data-dir needs a value (DIR), not the option '--headless'")]
    [InlineData("--screenshot --frames 5", "--screenshot needs a value (FILE), not the option '--frames'")]
    [InlineData("--report --autoplay", "--report needs a value (FILE), not the option '--autoplay'")]
    [InlineData("--scene --nosuch", "--scene needs a value (NAME), not the option '--nosuch'")]
    [InlineData("--scene nosuch", "no scene named 'nosuch'; the scenes are loading, gameplay, gameplay_canon, demo")]
    [InlineData("--screenshot shot.jpg", "--screenshot writes PNG files; give a name ending in .png, not 'shot.jpg'")]
    [InlineData("--screenshot shots/", "names a folder")]
    [InlineData("--screenshot /tmp", "names a folder")]
    [InlineData("--data-dir /etc/hostname", "is a file, not a folder")]
    [InlineData("--lang", "--lang needs a value (CODE)")]
    [InlineData("--lang french", "--lang needs a language code such as en, fr or ja_JP, not 'french'")]
    [InlineData("--lang fr/../x", "--lang needs a language code such as en, fr or ja_JP, not 'fr/../x'")]
    public void MistakesAreNamed(string line, string message)
    {
        var r = Parse(line);
        Assert.NotNull(r.Error);
        Assert.Contains(message, r.Error);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--report")]
    public void AnEmptyOrBlankValueIsRefused(string option)
    {
        foreach (var value in new[] { "", "  " })
        {
            var r = CommandLine.Parse(new[] { option, value }, game);
            Assert.Equal($"{option} needs a value ({(option == "--data-dir" ? "DIR" : "FILE")}), not an empty one", r.Error);
        }
    }

    /// <summary>
    /// The third row shows that help wins over a mistake earlier on the same line.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames 0 --help")]
    public void HelpIsAskedFor(string line) => Assert.True(Parse(line).ShowHelp);

    [Fact]
    public void HelpNamesEveryOptionItsPlaceholderAndItsLimits()
    {
        var usage = CommandLine.Usage("troopway", game);
        foreach (var part in new[]
        {
            "--headless", "--frames <N>", "--seed <N>", "--data-dir <DIR>", "--screenshot <FILE>", "--screenshot-at <SECONDS>",
            "--width <N>", "--height <N>", "--autoplay", "--levels <N>", "--report <FILE>", "--scene <NAME>", "--lang <CODE>", "-h, --help",
            "N at least 1", "64 to 4096", "ignored with --headless", ".png is added", "gameplay_canon",
        })
            Assert.Contains(part, usage);
    }

    /// <summary>The README's command-line table lists the same options with the same placeholders as --help.</summary>
    [Fact]
    public void TheReadmeTableMatchesTheHelp()
    {
        // Climbs from the test build to the folder holding the solution; at the root
        // GetDirectoryName gives null, which ends the search with an exception instead of an
        // endless loop.
        string folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Troopway.slnx"))) folder = Path.GetDirectoryName(folder) ?? throw new FileNotFoundException("no Troopway.slnx above the test build");
        var readme = File.ReadAllText(Path.Combine(folder, "README.md"));
        var usage = CommandLine.Usage("troopway", game);

        // "| `--frames <N>` | ..." and "| `--width <N>`, `--height <N>` | ..." in the table; "  --frames <N>   ..." in the help.
        var inReadme = Regex.Matches(readme, @"^\|[^|\n]*\|", RegexOptions.Multiline)
            .SelectMany(row => Regex.Matches(row.Value, @"`(-[^`]+)`").Select(m => m.Groups[1].Value))
            .SelectMany(cell => cell.Split(", "))
            .ToHashSet();
        // Takes only lines indented by exactly two spaces that start with a dash. "  --frames <N>
        // ..." gives "--frames <N>", and "-h, --help" is split into two entries, as the README
        // cells are.
        var inHelp = Regex.Matches(usage, @"^  (-[^\s,]+(?:, --\S+)?(?: <[A-Z]+>)?)", RegexOptions.Multiline)
            .SelectMany(m => m.Groups[1].Value.Split(", "))
            .ToHashSet();
        // Sets have no fixed order, so both are sorted first; an option missing from either side
        // fails.
        Assert.Equal(inHelp.Order(), inReadme.Order());
        foreach (var limit in new[] { "at least 1", "64 to 4096", "ignored with `--headless`" }) Assert.Contains(limit, readme);
    }
}
