/*
 * Checks that the piece table is the single source of piece sizes and default values, for the
 * loader, the track builder, the placement checks and the written format description. The tests
 * read their expected values from the table instead of repeating them, so changing a default there
 * needs no change here. Small modules are written as JSON text, parsed, and compared as records,
 * built objects or error messages.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Troopway.Content;
using troopway.controller;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace Troopway.Tests.Content;

public sealed class PieceKindTests
{
    static readonly PieceKindTable Table = PieceKindReader.ReadDefault();

    /// <summary>
    /// Throws if the kind or the field is unknown, or if the default is not a number, so a renamed
    /// table entry fails the test at once.
    /// </summary>
    static float Default(string kind, string field) => Table.Piece(kind)!.Fields.First(f => f.Name == field).Default.GetSingle();

    /// <summary>
    /// Writes numbers with a decimal point whatever the machine's culture, since the text goes into
    /// JSON and is also matched against error messages.
    /// </summary>
    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [Fact]
    public void TheBuilderAndTheChecksTakeABlocksSizeFromTheOneTable()
    {
        float width = Default("block", "width"), depth = Default("block", "depth"), height = Default("block", "height");
        var data = ModuleLoader.Parse(new TextAsset("block.json", "{\"length\": 10, \"pieces\": [{\"kind\": \"block\"}]}"), TrackModuleBuilder.HalfWidth);
        // The record takes width, depth, height, while the body's scale below is x, y, z and so
        // width, height, depth; mixing the two orders swaps height and depth.
        Assert.Equal(new BlockPiece(0f, 0f, width, depth, height), Assert.Single(data.Pieces));

        using var engine = new Engine();
        var module = TrackModuleBuilder.BuildTrackModule(new ModuleEntry(0, "block", ModuleKind.Obstacles, 10f), data);
        var block = module.Transform.Children.First(c => c.GameObject.Name == "block");
        var body = block.Children.First(c => c.GameObject.Name == "body");
        Assert.Equal(new Vector3(width, height, depth), body.LocalScale);
        // The collider is 92% of the drawn block in width and depth but keeps the full height: a
        // width of 2 would collide over 1.84.
        Assert.Equal(new Vector3(width * 0.92f, height, depth * 0.92f), block.GameObject.GetComponent<BoxCollider>()!.Size);

        // The track check sees the same footprint...
        float x = TrackModuleBuilder.HalfWidth;
        // Centred on the track's edge, half of the block hangs over it, whatever width the table
        // gives.
        var off = Assert.Throws<TableLoadException>(() => ModuleLoader.Parse(new TextAsset("block.json",
            $"{{\"length\": 10, \"pieces\": [{{\"kind\": \"block\", \"x\": {F(x)}}}]}}"), TrackModuleBuilder.HalfWidth));
        Assert.Contains($"{F(width)} x {F(depth)} at ({F(x)}, 0) reaches off the track", off.Message);

        // ...and so does the check that keeps recruits out of it: half a unit (0.5) past its edge, no nearer.
        string Beside(float gap) => $"{{\"length\": 10, \"pieces\": [{{\"kind\": \"block\"}}, {{\"kind\": \"recruits\", \"x\": {F(width * 0.5f + 0.5f + gap)}, \"count\": 1}}]}}";
        var inside = Assert.Throws<TableLoadException>(() => ModuleLoader.Parse(new TextAsset("block.json", Beside(-0.05f)), TrackModuleBuilder.HalfWidth));
        Assert.Contains("stands in pieces[0] (\"block\")", inside.Message);
        // Passing here means no exception; the result is not needed.
        ModuleLoader.Parse(new TextAsset("block.json", Beside(0.05f)), TrackModuleBuilder.HalfWidth);
    }

    /// <summary>Values for the fields a kind needs, so a piece can be written with nothing else.</summary>
    static readonly Dictionary<string, string> Needed = new()
    {
        ["count"] = "2", ["gaps"] = "[{\"x\": 0, \"width\": 2}]", ["range"] = "1", ["traps"] = "[{\"kind\": \"spikes\", \"z\": 5}]",
        ["gap"] = "2", ["endZ"] = "5", ["moveType"] = "\"StopAll\"", ["shape"] = "\"box\"", ["id"] = "0",
    };

    [Fact]
    public void APieceWrittenWithOnlyWhatItNeedsTakesEveryOtherFieldFromTheTable()
    {
        foreach (var kind in Table.Pieces)
        {
            // A required field without an entry in Needed throws KeyNotFoundException, so adding
            // such a field to the table means adding a value for it there too.
            var given = kind.Fields.Where(f => f.Required).Select(f => $"\"{f.Name}\": {Needed[f.Name]}");
            var text = $"{{\"length\": 10, \"pieces\": [{{\"kind\": \"{kind.Kind}\"{string.Concat(given.Select(g => ", " + g))}}}]}}";
            var piece = Assert.Single(ModuleLoader.Read(new TextAsset("piece.json", text), Table).Pieces);
            Assert.Equal(kind.Kind, PieceKindReader.KindOf(piece));
            // The record as read, written back: every field the piece left out holds the table's default.
            var written = JsonSerializer.SerializeToElement(piece, piece.GetType(), AuthoredJsonContext.Default);
            foreach (var field in kind.Fields)
            {
                var value = written.GetProperty(field.Name);
                // Fields fall into three cases. A required one must come back with the JSON kind
                // it was given, such as an array for "gaps"; an optional one left out must be
                // null; any other must equal the table's default.
                if (field.Required) Assert.Equal(JsonDocument.Parse(Needed[field.Name]).RootElement.ValueKind, value.ValueKind);
                else if (field.Optional) Assert.Equal(JsonValueKind.Null, value.ValueKind);
                else Assert.True(JsonElement.DeepEquals(field.Default, value),
                    $"{kind.Kind}.{field.Name}: the table gives {field.Default.GetRawText()}, the record holds {value.GetRawText()}");
            }
        }
    }

    [Fact]
    public void TheModuleFormatsPieceTablesAreWrittenFromTheTable()
    {
        var readme = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "modules", "README.md")).ReplaceLineEndings("\n");
        int start = readme.IndexOf(ModuleReadme.Start, StringComparison.Ordinal);
        int end = readme.IndexOf(ModuleReadme.End, StringComparison.Ordinal);
        // Checked before slicing, so a lost or reversed marker is reported as such and not as a
        // range error.
        Assert.True(start >= 0 && end > start, "assets/modules/README.md has lost the markers of its piece tables");
        var expected = ModuleReadme.PieceTables(Table);
        // The slice includes both markers and one character more, the newline after the end
        // marker, because it is compared with the whole generated text.
        var actual = readme[start..(end + ModuleReadme.End.Length + 1)];
        Assert.True(expected == actual, $"assets/modules/README.md's piece tables differ from pieces.json; they should read:\n{expected}");
    }
}
