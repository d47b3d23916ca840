/*
 * Runs the program's Main inside the test process with the console captured, and checks the exit
 * code, both output streams and the disk. A refused command line must exit with 2, explain itself
 * on standard error and create no folder; help and a good run exit with 0. Run swaps the
 * process-wide console writers, which is why the class belongs to the collection that does not run
 * in parallel.
 */
namespace Troopway.Tests.Host;

/// <summary>The game's entry point on good and bad command lines: exit codes, messages, and what it leaves on disk.</summary>
[Collection(Troopway.Tests.Host.ConsoleCollection.Name)]
public sealed class ProgramStartTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each row gets a folder name of its
    /// own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-start-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A refused run never creates the folder, and deleting a missing one throws
    /// DirectoryNotFoundException, which is an IOException and is swallowed here.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var (savedOut, savedErr) = (Console.Out, Console.Error);
        var (output, error) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(error);
        // The tuple is evaluated left to right, so the writers are read only after Main has
        // returned and hold everything it wrote.
        try { return (Troopway.Program.Main(args), output.ToString(), error.ToString()); }
        finally
        {
            Console.SetOut(savedOut);
            Console.SetError(savedErr);
        }
    }

    /// <summary>
    /// Arguments are separated by a bar instead of a space, so a row can hold an empty argument, as
    /// in "--data-dir|", or a blank one.
    /// </summary>
    [Theory]
    // "DIR" stands for this test's own data folder, which must not be created by a refused command line.
    [InlineData("--data-dir|", "--data-dir needs a value (DIR), not an empty one")]
    [InlineData("--data-dir| |--headless|--frames|1", "--data-dir needs a value (DIR), not an empty one")]
    [InlineData("--data-dir|--headless|--frames|5", "--data-dir needs a value (DIR), not the option '--headless'")]
    [InlineData("--data-dir|DIR|--headless|--frames|1|--scene|nosuch", "no scene named 'nosuch'; the scenes are loading, gameplay, gameplay_canon, demo")]
    [InlineData("--data-dir|DIR|--width|100000", "--width needs a whole number from 64 to 4096, not '100000'")]
    [InlineData("--data-dir|DIR|--headless|--frames|1|--levels|0", "--levels needs a whole number of levels, at least 1")]
    [InlineData("--data-dir|DIR|--headless|--frames|1|--screenshot|shot.bmp", "--screenshot writes PNG files")]
    [InlineData("--data-dir|DIR|--bogus", "unknown option '--bogus'")]
    [InlineData("--data-dir|DIR|--headless|--frames|1|--ads|fill=2", "--ads: ad setting 'fill' must be from 0 to 1, not 2")]
    [InlineData("--data-dir|DIR|--ads|testads=maybe", "--ads: ad setting 'testads' takes 0 or 1 (on/off, true/false), not 'maybe'")]
    public void ABadCommandLineSaysWhatIsWrongShowsTheUsageAndExitsWith2BeforeCreatingAnything(string line, string message)
    {
        var run = Run(line.Replace("DIR", dir).Split('|'));
        Assert.Equal(2, run.Code);
        // The reason must come on the very first line, ahead of the usage text.
        Assert.StartsWith($"troopway: {message}", run.Err.Split('\n')[0]);
        Assert.Contains("Usage:", run.Err);
        Assert.Equal("", run.Out);
        Assert.False(Directory.Exists(dir), "the data folder was created");
        // These are the values that would become folder names in the working directory if the
        // parser took them for the data folder.
        foreach (var stray in new[] { "--headless", " " })
            Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, stray)), $"a folder named '{stray}' was created");
    }

    [Fact]
    public void HelpGoesToStandardOutputAndExitsWith0()
    {
        var run = Run("-h");
        Assert.Equal(0, run.Code);
        Assert.Contains("--data-dir <DIR>", run.Out);
        Assert.Equal("", run.Err);
    }

    [Fact]
    public void AGoodHeadlessRunCreatesItsDataFolderAndExitsWith0()
    {
        // The loading screen makes the profile a few frames in, after reading and building the content a step a frame.
        var run = Run("--headless", "--frames", "8", "--data-dir", dir);
        Assert.Equal(0, run.Code);
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
        Assert.Equal("", run.Out);
    }
}
