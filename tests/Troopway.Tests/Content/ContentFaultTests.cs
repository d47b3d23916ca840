/*
 * Breaks one entry at a time in a temporary copy of the content and checks that reading it throws
 * a TableLoadException with the right file, line and message. Faults supplies the rows: a file, an
 * edit to its text, a snippet found on the line to be reported, and part of the expected message.
 * The theory copies the content, applies the edit, reads the folder and works out the expected
 * line from the edited text. Two further tests delete a file the catalogue names instead of
 * editing one.
 */
using Troopway.Content;
using troopway.util;
using Troopway.Tests.World;

namespace Troopway.Tests.Content;

/// <summary>A broken entry of the catalogue, a castle, a theme, an effect or the piece table stops start-up naming its file and its line.</summary>
public sealed class ContentFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case edits a folder of
    /// its own and cases cannot disturb one another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A folder that was never made raises DirectoryNotFoundException, which is an IOException, so
    /// clean-up does not fail the test in that case either.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Paths are relative to the content root; the theory joins them to the temporary folder both
    /// to edit the file and to check the one the exception names.
    /// </summary>
    const string Catalogue = "modules/catalogue.json", Themes = "modules/endgame/themes.json", Effects = "effects/effects.json", Pieces = "modules/pieces.json",
        Castle = "modules/castle/0_stone_keep.json";

    /// <summary>
    /// Ignores the file's own text and puts the given text in its place, for cases that need a
    /// small file with known lines.
    /// </summary>
    static Func<string, string> Text(string text) => _ => text;
    /// <summary>
    /// Throws when the snippet is missing, so an asset edited later breaks the row loudly instead
    /// of leaving it to test an unbroken file. Each occurrence of the snippet is replaced, so it
    /// must be specific enough to hit just the intended entry.
    /// </summary>
    static Func<string, string> Replace(string from, string to) => s => s.Contains(from) ? s.Replace(from, to) : throw new ArgumentException($"no '{from}' to replace");

    const string OneEffect = "{\"defaults\": {\"altColor\": null, \"shape\": \"sphere\", \"emission\": \"point\", \"shapeRadius\": 0.5, \"coneAngle\": 25,\n" +
        "  \"rateOverTime\": 0, \"duration\": 0.1, \"maxParticles\": null, \"sizeOverLifeStart\": 1, \"sizeOverLifeEnd\": 1, \"colorOverLifeStart\": \"FFFFFF\",\n" +
        "  \"colorOverLifeEnd\": \"FFFFFF\", \"tintAtSpawn\": \"FFFFFF\", \"gravityModifier\": 0, \"damping\": 0},\n" +
        " \"effects\": [\n" +
        "  {\"name\": \"hit_fx\", \"seconds\": 0.8, \"emitters\": [\n" +
        "    {\"name\": \"sparks\", \"count\": 18, \"lifetime\": [0.2, 0.34], \"speed\": 5, \"size\": 0.2, \"color\": \"FFF8E1\"}\n" +
        "  ]}\n" +
        "]}";

    /// <summary>
    /// Each row holds, in order, the file, the edit, the text whose first occurrence marks the
    /// expected line, and a fragment of the message. The marker is looked up after the edit, so it
    /// must exist in the broken text.
    /// </summary>
    public static IEnumerable<object[]> Faults()
    {
        // The catalogue: ids in order, known kinds, names a file can carry, each module file present.
        yield return new object[] { Catalogue, Text("{\"track\": [\n  {\"id\": 0, \"name\": \"start_run\", \"kind\": \"start\"},\n  {\"id\": 2, \"name\": \"open_road\", \"kind\": \"plain\"}\n], \"endgame\": [{\"id\": 0, \"name\": \"meadow_conquest\"}]}"),
            "\"id\": 2", "track[1] ('open_road') has id 2; ids run 0 to 1 in the order written" };
        yield return new object[] { Catalogue, Replace("\"kind\": \"traps\"", "\"kind\": \"trapdoors\""), "trapdoors", "not a valid catalogue at $.track[7].kind" };
        // The name becomes part of a file name, as in 9_boost_lane.json, so one that holds a path
        // separator is refused.
        yield return new object[] { Catalogue, Replace("\"name\": \"jump_gap\"", "\"name\": \"../jump_gap\""), "../jump_gap", "\"../jump_gap\" is no name for a file" };
        // Entry 15 takes the name of entry 12. The fault is reported at the later entry, so the
        // marker is its id and not the name, whose first occurrence is on the earlier line.
        yield return new object[] { Catalogue, Replace("\"name\": \"gauntlet\"", "\"name\": \"ambush\""), "\"id\": 15", "track[15]: 'ambush' is already track[12]" };
        // The snippet runs on into the start of entry 15 so that it matches entry 14 and no other
        // entry of the same kind.
        yield return new object[] { Catalogue, Replace("\"kind\": \"mixed\"},\n    {\"id\": 15", "\"kind\": \"mixed\", \"length\": 20},\n    {\"id\": 15"), "\"length\": 20", "unknown field at $.track[14].length" };
        // Castles: named in order by the catalogue, a gate a crowd passes, defenders in the yard, known themes and fields.
        yield return new object[] { Catalogue, Replace("{\"id\": 1, \"name\": \"sand_fort\"}", "{\"id\": 3, \"name\": \"sand_fort\"}"), "{\"id\": 3, \"name\": \"sand_fort\"}", "castle[1] ('sand_fort') has id 3; ids run 0 to 2" };
        yield return new object[] { Castle, Replace("{\"x\": 0, \"z\": 16}", "{\"x\": 0, \"z\": 5}"), "{\"x\": 0, \"z\": 5}", "defenders[0] at (0, 5) is not in the yard" };
        // A width of 2 falls below the lower limit of the allowed 3 to 8.
        yield return new object[] { Castle, Replace("\"gate\": {\"width\": 5.5", "\"gate\": {\"width\": 2"), "\"gate\"", "\"gate.width\" must be 3 to 8" };
        yield return new object[] { Castle, Replace("\"theme\": \"meadow\"", "\"theme\": \"swamp\""), "\"theme\"", "unknown \"theme\" \"swamp\"" };
        yield return new object[] { Castle, Replace("\"entry\": -6,", "\"entry\": -6, \"moat\": 3,"), "\"moat\"", "unknown field at $.moat" };
        yield return new object[] { Castle, Replace("{\"x\": -9.5, \"height\": 9}", "{\"x\": -3, \"height\": 9}"), "{\"x\": -3,", "towers[1] at x = -3 stands in the gatehouse" };
        // Themes: every colour given, written as a colour, each name once.
        yield return new object[] { Themes, Replace("\"rail\": \"DDEBF5\", ", ""), "\"scorch\": \"5A6A80\"", "missing required properties including: 'rail'" };
        yield return new object[] { Themes, Replace("\"roof\": \"2F80ED\"", "\"roof\": \"2F80EZ\""), "2F80EZ", "\"2F80EZ\" is not a colour" };
        // The marker includes the ground colour because "desert" alone would first be found at
        // theme 1, while the fault belongs to theme 2.
        yield return new object[] { Themes, Replace("{\"name\": \"glacier\"", "{\"name\": \"desert\""), "{\"name\": \"desert\", \"ground\": \"EAF6FF\"", "theme 2: \"desert\" is listed twice (first as theme 1)" };
        // Effects: each emitter whole and sound, each effect named once.
        yield return new object[] { Effects, Text(OneEffect.Replace("[0.2, 0.34]", "[0.34, 0.2]")), "\"sparks\"", "a range runs from min to max" };
        yield return new object[] { Effects, Text(OneEffect.Replace("\"size\": 0.2,", "\"size\": 0.2, \"gravity\": 1,")), "\"sparks\"", "unknown field at $.effects[0].emitters[0].gravity" };
        // The defaults set rateOverTime to 0, so a count of 0 leaves the emitter with nothing to
        // emit.
        yield return new object[] { Effects, Text(OneEffect.Replace("\"count\": 18", "\"count\": 0")), "\"sparks\"", "emitter 0 (\"sparks\"): it emits nothing" };
        // Color has no entry in the defaults, so an emitter that omits it has nothing to fall back
        // on.
        yield return new object[] { Effects, Text(OneEffect.Replace(", \"color\": \"FFF8E1\"", "")), "\"sparks\"", "missing required properties including: 'color'" };
        // The unknown field is put among the defaults rather than in the emitter, so the reported
        // line is that of the defaults.
        yield return new object[] { Effects, Text(OneEffect.Replace("\"damping\": 0}", "\"damping\": 0, \"glow\": 1}")), "\"glow\"", "\"glow\" is no field of an emitter" };
        // The piece table: a kind is a record of the game, its fields the record's, its defaults of the fields' types.
        yield return new object[] { Pieces, Replace("{\"kind\": \"key\"", "{\"kind\": \"lock\""), "\"lock\"", "the game has no record for kind \"lock\"" };
        yield return new object[] { Pieces, Replace("{\"name\": \"width\", \"default\": 1.5}", "{\"name\": \"width\", \"default\": \"wide\"}"), "\"wide\"", "the default of \"width\" is no Single" };
        // Renaming height leaves the table with an unknown field and without a known one; the
        // unknown field is the fault expected here. The next row covers the missing one.
        yield return new object[] { Pieces, Replace("{\"name\": \"height\", \"default\": 1.2}", "{\"name\": \"weight\", \"default\": 1.2}"), "\"weight\"", "\"weight\" is not a field of the game's BlockPiece" };
        yield return new object[] { Pieces, Replace(", {\"name\": \"height\", \"default\": 1.2}", ""), "{\"kind\": \"block\"", "BlockPiece also has height" };
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABrokenEntryIsNamedByItsFileAndLine(string file, Func<string, string> change, string onLine, string fault)
    {
        ContentCopy.Make(dir);
        var path = Path.Combine(dir, file);
        // Line endings are made uniform before writing, so counting newlines in this string gives
        // the same line numbers as the file on disk.
        var text = change(File.ReadAllText(path)).ReplaceLineEndings("\n");
        File.WriteAllText(path, text);
        var e = Assert.Throws<TableLoadException>(() => ContentReader.Read(dir));
        Assert.Equal(path, e.File);
        Assert.Contains(fault, e.Message);
        int line = text[..text.IndexOf(onLine, StringComparison.Ordinal)].Count(c => c == '\n') + 1;
        Assert.True(line == e.Line, $"expected line {line}: {e.Message}");
    }

    [Fact]
    public void ACastleTheCatalogueNamesMustHaveItsFile()
    {
        ContentCopy.Make(dir);
        File.Delete(Path.Combine(dir, "modules", "castle", "2_dark_fortress.json"));
        var e = Assert.Throws<TableLoadException>(() => ContentReader.Read(dir));
        // The exception names the absent file itself, not the catalogue that lists it, and the
        // path is built from the id and the name of the entry.
        Assert.Equal(Path.Combine(dir, "modules", "castle", "2_dark_fortress.json"), e.File);
        Assert.Contains("the castle file of 'dark_fortress' (castle 2) is missing", e.Message);
    }

    [Fact]
    public void AModuleTheCatalogueNamesMustHaveItsFile()
    {
        ContentCopy.Make(dir);
        // Id 9 and the name boost_lane must match the catalogue; if that entry is renumbered, this
        // path and the message below have to follow.
        File.Delete(Path.Combine(dir, "modules", "track", "9_boost_lane.json"));
        var e = Assert.Throws<TableLoadException>(() => ContentReader.Read(dir));
        Assert.Equal(Path.Combine(dir, "modules", "track", "9_boost_lane.json"), e.File);
        Assert.Contains("the module file of 'boost_lane' (id 9) is missing", e.Message);
    }
}
