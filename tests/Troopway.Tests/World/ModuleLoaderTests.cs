/*
 * Checks that faulty module JSON is refused with a TableLoadException that names the file and the
 * place, and that a sound enemies piece is read and built. Most cases pass text straight to
 * ModuleLoader.Parse in a TextAsset, where the path only serves to label the error. The
 * missing-file and start-up tests go through the disk instead. xUnit creates a new instance for
 * each case, so the folder made in the constructor belongs to that case alone until Dispose
 * deletes it.
 */
using Troopway.Content;
using troopway.controller;
using troopway.util;

namespace Troopway.Tests.World;

public sealed class ModuleLoaderTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps cases that run at the same time out of each other's
    /// folders.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-modules-" + Guid.NewGuid().ToString("N"));

    public ModuleLoaderTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// An IOException, such as one from a file still in use, is swallowed so that a failed clean-up
    /// does not fail the test. Other exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Leaves the array and the object open. The test adds the pieces and then the closing
    /// brackets, so one case can hold several pieces separated by commas.
    /// </summary>
    const string Head = "{\"length\": 16.5, \"pieces\": [";

    /// <summary>
    /// The numbers sit just past a rule. The block at x 5 is 1.5 wide by default and so reaches
    /// 5.75, the recruit at z 17 is beyond the length of 16.5, and the recruit at (2.5, 1) is about
    /// 2.69 from the spinner's centre, inside its radius of 3. Where two pieces clash, the later
    /// one is blamed and the earlier one is named as what it stands in.
    /// </summary>
    [Theory]
    [InlineData("{\"kind\": \"spiner\", \"x\": 0, \"z\": 0}", "unknown piece kind \"spiner\"")]
    [InlineData("{\"kind\": \"block\", \"x\": 5, \"z\": 0}", "pieces[0] (\"block\"): 1.5 x 1.5 at (5, 0) reaches off the track")]
    [InlineData("{\"kind\": \"recruits\", \"x\": 0, \"z\": 17, \"count\": 2}", "stands off the track")]
    [InlineData("{\"kind\": \"block\", \"spead\": 1}", "unknown field at $.pieces[0].spead")]
    [InlineData("{\"kind\": \"wall\", \"z\": 0, \"gaps\": []}", "at least one gap")]
    [InlineData("{\"kind\": \"wall\", \"z\": 0, \"gaps\": [{\"x\": 0, \"width\": 1}]}", "gaps are at least 1.8")]
    [InlineData("{\"kind\": \"jump\", \"z\": 0, \"gap\": 5}", "at most 4")]
    [InlineData("{\"kind\": \"slider\", \"x\": 3, \"z\": 0, \"range\": 3}", "leaves the track")]
    [InlineData("{\"kind\": \"steer\", \"z\": 0, \"moveType\": \"Left\"}", "\"moveType\" must be StopLeft")]
    [InlineData("{\"kind\": \"plate\", \"z\": 0, \"traps\": [{\"kind\": \"laser\", \"z\": 5}]}", "traps[0]: unknown trap kind \"laser\"")]
    [InlineData("{\"kind\": \"plate\", \"z\": 0, \"traps\": [{\"kind\": \"spikes\", \"z\": 5}]}, {\"kind\": \"recruits\", \"z\": 0, \"count\": 1}", "pieces[1] (\"recruits\"): the recruit at (0, 0) stands in pieces[0] (\"plate\")")]
    [InlineData("{\"kind\": \"spinner\", \"x\": 0, \"z\": 0, \"radius\": 3}, {\"kind\": \"recruits\", \"x\": 2.5, \"z\": 1, \"count\": 1}", "the recruit at (2.5, 1) stands in pieces[0] (\"spinner\")")]
    [InlineData("{\"kind\": \"decor\", \"shape\": \"crate\", \"x\": 0, \"z\": 0}", "decorations stand beside the track")]
    [InlineData("{\"kind\": \"block\", \"x\": \"left\", \"z\": 0}", "not a valid module at $.pieces[0].x")]
    [InlineData("{\"kind\": \"slider\", \"x\": 0, \"z\": 0}", "pieces[0] (\"slider\"): \"range\" is missing")]
    [InlineData("{\"kind\": \"block\", \"gap\": 2}", "pieces[0] (\"block\") takes x, z, width, depth, height")]
    [InlineData("{\"kind\": \"key\", \"x\": 0, \"z\": 3}, {\"kind\": \"key\", \"x\": 1, \"z\": 4}", "pieces[1] (\"key\"): a module has one key spot at most")]
    public void ABrokenPieceIsReportedWithItsFileAndPlace(string pieces, string expected)
    {
        var path = Path.Combine(dir, "4_wall_gaps.json");
        var e = Assert.Throws<TableLoadException>(() => ModuleLoader.Parse(new TextAsset(path, Head + pieces + "]}"), TrackModuleBuilder.HalfWidth));
        Assert.Equal(path, e.File);
        Assert.StartsWith(path + ": line 1, byte ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void APieceFaultNamesTheLineOfThePiece()
    {
        var text = "{\"length\": 16.5, \"pieces\": [\n  {\"kind\": \"block\", \"x\": 0, \"z\": -9},\n  {\"kind\": \"jump\", \"z\": 0, \"gap\": 5}\n]}";
        var e = Assert.Throws<TableLoadException>(() => ModuleLoader.Parse(new TextAsset("m.json", text), TrackModuleBuilder.HalfWidth));
        // Both numbers count from 1. Two spaces precede the brace on the third line, so the
        // position is that of the piece's opening brace, not of the faulty field inside it.
        Assert.Equal((3, 3), (e.Line, e.BytePosition));
        Assert.StartsWith("m.json: line 3, byte 3: pieces[1] (\"jump\"): \"gap\" must be above 0 and at most 4", e.Message);
    }

    [Theory]
    [InlineData("{\"length\": ", "line 1, byte ")]
    [InlineData("{\"length\": 16.5,\n  // walls\n  \"pieces\": []}", "line 2, byte 3")]
    [InlineData("", "the file is empty")]
    [InlineData("[]", "not a valid module")]
    [InlineData("{\"id\": 4, \"length\": 16.5}", "unknown field at $.id")]
    public void AFileThatIsNotAModuleIsReportedWhereItBreaks(string text, string expected)
    {
        var path = Path.Combine(dir, "4_wall_gaps.json");
        var e = Assert.Throws<TableLoadException>(() => ModuleLoader.Parse(new TextAsset(path, text), TrackModuleBuilder.HalfWidth));
        // Only the path is required as a prefix, because the cases differ in what follows it. The
        // first two expect a position, and the second shows that a comment in the JSON is refused
        // where it begins.
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AMissingModuleFileIsNamedWithItsCatalogueEntry()
    {
        // The folder is empty at this point, so the lookup fails on the name built from the id and
        // the catalogue name.
        var e = Assert.Throws<TableLoadException>(() => ModuleLoader.LoadFor(4, "wall_gaps", dir, PieceKindReader.ReadDefault()));
        Assert.Equal(Path.Combine(dir, "4_wall_gaps.json"), e.File);
        Assert.Contains("the module file of 'wall_gaps' (id 4) is missing", e.Message);
    }

    [Fact]
    public void StartUpStopsAtABrokenModuleNamingItsFile()
    {
        // The copy must come first, as it supplies the file that is then spoiled. The rest of the
        // content stays intact, so the misspelt kind is the only cause for the read to stop.
        ContentCopy.Make(dir);
        var broken = Path.Combine(dir, "modules", "track", "6_spinning_bars.json");
        File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"spinner\"", "\"spinnner\""));
        var e = Assert.Throws<TableLoadException>(() => ContentReader.Read(dir));
        Assert.Equal(broken, e.File);
        Assert.Contains("unknown piece kind \"spinnner\"", e.Message);
    }

    [Fact]
    public void TrackEnemiesAreReadAndPlaced()
    {
        // The engine has to exist before the module's game objects are built further down.
        using var engine = new Troopway.Platform.Engine();
        var path = Path.Combine(dir, "11_scout_patrol.json");
        var data = ModuleLoader.Parse(new TextAsset(path,
            "{\"length\": 16.5, \"pieces\": [{\"kind\": \"enemies\", \"id\": 2, \"x\": 1, \"z\": 3, \"count\": 4, \"pattern\": \"grid\"}]}"),
            TrackModuleBuilder.HalfWidth);
        var enemy = Assert.IsType<EnemiesPiece>(Assert.Single(data.Pieces));
        Assert.Equal((2, 4, "grid"), (enemy.Id, enemy.Count, enemy.Pattern));
        var module = TrackModuleBuilder.BuildTrackModule(new ModuleEntry(11, "scout_patrol", ModuleKind.Enemies, 16.5f), data);
        // The count of 4 in the JSON must come out as four controllers in the built module, not
        // just as a number in the data.
        Assert.Equal(4, WorldKit.FindAll<EnemyController>(module).Count);
        // Each member's own place is checked against the track, so even a piece that gives no
        // count is refused at x 9.
        var e = Assert.Throws<TableLoadException>(() => ModuleLoader.Parse(new TextAsset(path,
            "{\"length\": 16.5, \"pieces\": [{\"kind\": \"enemies\", \"id\": 0, \"x\": 9, \"z\": 3}]}"), TrackModuleBuilder.HalfWidth));
        Assert.Contains("pieces[0] (\"enemies\"): a member at (9, 3) stands off the track", e.Message);
    }
}
