using Troopway.Content;
using troopway.util;

namespace Troopway.Tests.World;

public sealed class ModuleLoaderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-modules-" + Guid.NewGuid().ToString("N"));

    public ModuleLoaderTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    const string Head = "{\"id\": 4, \"name\": \"wall_gaps\", \"length\": 16.5, \"pieces\": [";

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
    public void ABrokenPieceIsReportedWithItsFileAndPlace(string pieces, string expected)
    {
        var path = Path.Combine(dir, "4_wall_gaps.json");
        var e = Assert.Throws<TableLoadException>(() => ModuleLoader.Parse(new TextAsset(path, Head + pieces + "]}"), TrackModuleBuilder.HalfWidth));
        Assert.Equal(path, e.File);
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("{\"id\": 4, \"name\": ", "line 1, byte ")]
    [InlineData("{\"id\": 4,\n  // walls\n  \"name\": \"wall_gaps\"}", "line 2, byte 3")]
    [InlineData("", "the file is empty")]
    [InlineData("[]", "not a valid module")]
    public void AFileThatIsNotAModuleIsReportedWhereItBreaks(string text, string expected)
    {
        var path = Path.Combine(dir, "4_wall_gaps.json");
        var e = Assert.Throws<TableLoadException>(() => ModuleLoader.Parse(new TextAsset(path, text), TrackModuleBuilder.HalfWidth));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData(null, "the module file of 'wall_gaps' (id 4) is missing")]
    [InlineData("{\"id\": 5, \"name\": \"wall_gaps\", \"length\": 16.5}", "\"id\" is 5 but the file stands for catalogue id 4")]
    [InlineData("{\"id\": 4, \"name\": \"walls\", \"length\": 16.5}", "catalogue id 4 is \"wall_gaps\"")]
    [InlineData("{\"id\": 4, \"name\": \"wall_gaps\", \"length\": 20}", "the catalogue gives 'wall_gaps' a half-length of 16.5")]
    public void AFileMustMatchItsCatalogueEntry(string? text, string expected)
    {
        var path = Path.Combine(dir, "4_wall_gaps.json");
        if (text != null) File.WriteAllText(path, text);
        var entry = new ModuleEntry(4, "wall_gaps", ModuleKind.Obstacles, 16.5f);
        var e = Assert.Throws<TableLoadException>(() => ModuleLoader.LoadFor(entry, dir));
        Assert.Equal(path, e.File);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void StartUpStopsAtABrokenModuleNamingItsFile()
    {
        foreach (var file in Directory.GetFiles(ModuleLoader.DefaultFolder)) File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        var broken = Path.Combine(dir, "6_spinning_bars.json");
        File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"spinner\"", "\"spinnner\""));
        using var engine = new Troopway.Platform.Engine();
        var config = GameConfigBuilder.Build();
        var e = Assert.Throws<TableLoadException>(() => TrackModuleBuilder.AttachTemplates(config, dir));
        Assert.Equal(broken, e.File);
        Assert.Contains("unknown piece kind \"spinnner\"", e.Message);
    }

    [Fact]
    public void EnemiesAreReadButNotPlacedYet()
    {
        var path = Path.Combine(dir, "11_scout_patrol.json");
        var data = ModuleLoader.Parse(new TextAsset(path,
            "{\"id\": 11, \"name\": \"scout_patrol\", \"length\": 16.5, \"pieces\": [], \"enemies\": [{\"id\": 2, \"x\": 1, \"z\": 3, \"count\": 4, \"pattern\": \"grid\"}]}"),
            TrackModuleBuilder.HalfWidth);
        var enemy = Assert.Single(data.Enemies);
        Assert.Equal((2, 4, "grid"), (enemy.Id, enemy.Count, enemy.Pattern));
        var e = Assert.Throws<TableLoadException>(() => ModuleLoader.Parse(new TextAsset(path,
            "{\"id\": 11, \"name\": \"scout_patrol\", \"length\": 16.5, \"enemies\": [{\"x\": 9, \"z\": 3}]}"), TrackModuleBuilder.HalfWidth));
        Assert.Contains("enemies[0]: a member at (9, 3) stands off the track", e.Message);
    }
}
