/*
 * Checks that endgame map files are read, checked and turned into playable objects. Tests that
 * build objects first create and configure an engine of their own, then pass catalogue data
 * through EndgameMapBuilder and compare the result with that data, edit copies of it, or probe its
 * ground with rays. The refusal tests build nothing: they feed spoiled text or a bad folder to
 * EndgameMapLoader and inspect the TableLoadException that comes back. The spoiled texts all start
 * from the meadow map on disk, so their edits depend on what that map holds.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using troopway.controller;
using troopway.util;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace Troopway.Tests.Endgame;

public sealed class EndgameMapLoaderTests
{
    static string MeadowPath => Path.Combine(EndgameMapLoader.DefaultFolder, "0_meadow_conquest.json");

    [Fact]
    public void EveryCatalogueMapLoadsAndBuildsItsChain()
    {
        using var engine = new Engine(1);
        GameStartup.Configure(engine);
        var maps = ContentReader.ReadDefault().Maps;
        Assert.Equal(3, maps.Count);
        foreach (var (entry, data) in maps)
        {
            // The same bounds as the "3 to 5" refusal among the broken maps.
            Assert.InRange(data.Platforms.Count, 3, 5);
            var root = EndgameMapBuilder.Build(entry, data);
            Assert.Equal(entry.length, root.GetComponent<TileMap>()!.length);
            var controller = root.GetComponentInChildren<EndgameController>(includeInactive: true)!;
            Assert.Equal(entry.id, controller.endgameID);
            var platforms = new List<EndgamePlatform>();
            // Inactive pieces are collected too, and the order matters: the loop below pairs the
            // platform at index i with the data at index i, which the platformID check confirms.
            root.GetComponentsInChildren(platforms, includeInactive: true);
            Assert.Equal(data.Platforms.Count, platforms.Count);
            for (int i = 0; i < platforms.Count; i++)
            {
                var p = platforms[i];
                Assert.Equal(i, p.platformID);
                bool last = i == platforms.Count - 1;
                // The chain ends at the last platform, so it alone has no next door.
                Assert.Equal(last, p.nextDoor == null);
                Assert.Equal(4, p.platformTut!.ChildCount);
                Assert.Equal(4, p.platformGate!.ChildCount);
                if (!last)
                {
                    // The door's place among its siblings picks its guide and gate.
                    int side = EndgameMapLoader.SideIndex(data.Platforms[i].Exit);
                    Assert.Equal(side, p.nextDoor!.Transform.SiblingIndex);
                    Assert.True(p.platformTut.GetChild(side).ChildCount > 0);
                    Assert.True(p.platformGate.GetChild(side).ChildCount > 0);
                }
                // Compares head counts, not entries: two entries of 3 and 2 defenders count as 5.
                // Bosses are not part of this sum.
                Assert.Equal(data.Platforms[i].Enemies.Sum(e => e.Count), p.enemieConfigs.Sum(e => e.count));
                Assert.NotNull(p.formation);
                // From here on, the look of a platform not yet taken: first state colour,
                // unavailable land and enemy flag showing. The player's flag is hidden but already
                // stands at its full height.
                Assert.Equal(controller.stateColor1, p.meshRenderer!.Color);
                Assert.True(p.unavailableLand!.ActiveSelf && !p.availableLand!.ActiveSelf);
                Assert.True(p.enemyFlag!.ActiveSelf && !p.flag!.ActiveSelf);
                Assert.Equal(EndgameMapBuilder.FlagHeight, p.flag.Transform.LocalPosition.Y);
            }
        }
    }

    [Fact]
    public void EachLevelsCopyOfAPlatformCountsItsOwnDefenders()
    {
        using var engine = new Engine(1);
        GameStartup.Configure(engine);
        var entry = GameConfigBuilder.Build().moduleCastles[0];
        var template = EndgameMapBuilder.Build(entry);
        var first = GameObject.Instantiate(template).GetComponentInChildren<EndgamePlatform>()!;
        // Changes the first copy before the second is made. If copies shared their defender
        // entries with the template, the second would start with 0 instead of the authored 4.
        first.enemieConfigs[0].count = 0;
        var second = GameObject.Instantiate(template).GetComponentInChildren<EndgamePlatform>()!;
        Assert.Equal(4, second.enemieConfigs[0].count);
    }

    [Fact]
    public void TheMapsGroundCarriesTheArmyFromTheRoadAcrossEveryBridge()
    {
        using var engine = new Engine(1);
        GameStartup.Configure(engine);
        var (entry, data) = ContentReader.ReadDefault().Maps[0];
        var map = GameObject.Instantiate(EndgameMapBuilder.Build(entry, data));
        engine.Step(1f / 60f);
        // The ray starts at height 1 and reaches down to -2, against every layer, so any collider
        // in that span counts as ground.
        bool Ground(float x, float z) => engine.Physics.Raycast(new Ray(new Vector3(x, 1f, z), -Vector3.UnitY), 3f, ~0, out _);
        for (float z = -entry.length + 0.5f; z < data.RunArea!.MaxZ; z += 1f) Assert.True(Ground(0f, z), $"no ground at z = {z}");
        // Stops on the army's route, with world z held in the vector's Y: one unit inside the run
        // area's far edge, in line with the first platform, then each platform's centre.
        var chain = new List<Vector2> { new(data.Platforms[0].X, data.RunArea.MaxZ - 1f) };
        foreach (var p in data.Platforms) chain.Add(new Vector2(p.X, p.Z));
        // Each leg is probed every fiftieth of its length, so a leg of 20 units gets a ray every
        // 0.4 units and a gap at either end of a bridge shows up.
        for (int i = 0; i + 1 < chain.Count; i++)
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                var q = Vector2.Lerp(chain[i], chain[i + 1], t);
                Assert.True(Ground(q.X, q.Y), $"no ground at ({q.X}, {q.Y}) between stops {i} and {i + 1}");
            }
        // The counter-check: a ray beside the run area must miss, or the hits above would prove
        // nothing.
        Assert.False(Ground(data.RunArea.MaxX + 3f, -20f));
    }

    /// <summary>
    /// Parses the file anew on each call, so one case's edit cannot leak into the next.
    /// </summary>
    static string Mutate(Action<JsonObject> change)
    {
        var node = JsonNode.Parse(File.ReadAllText(MeadowPath))!.AsObject();
        change(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// Returns the live node, so edits to it change the map it came from.
    /// </summary>
    static JsonObject Platform(JsonObject map, int i) => map["platforms"]![i]!.AsObject();

    /// <summary>
    /// Each row pairs a fragment the error message must contain with the edit that provokes it. The
    /// casts are needed because a bare lambda cannot be stored as an object.
    /// </summary>
    public static IEnumerable<object[]> BrokenMaps()
    {
        yield return new object[] { "unknown field", (Action<JsonObject>)(m => m["sky"] = 1) };
        yield return new object[] { "unknown \"theme\"", (Action<JsonObject>)(m => m["theme"] = "jungle") };
        yield return new object[] { "not a colour", (Action<JsonObject>)(m => m["heldColor"] = "red") };
        yield return new object[] { "\"runArea\" is missing", (Action<JsonObject>)(m => m.Remove("runArea")) };
        yield return new object[] { "reaches off the run area", (Action<JsonObject>)(m => m["board"]!["x"] = 9) };
        yield return new object[] { "before the board's near edge", (Action<JsonObject>)(m => m["arrival"]!["z"] = -33) };
        yield return new object[] { "\"stop\" is missing", (Action<JsonObject>)(m => m.Remove("stop")) };
        // Removes from the end so the first removal does not shift the second. Platform 1 is then
        // last and loses its exit, leaving the count as the fault to report.
        yield return new object[] { "3 to 5", (Action<JsonObject>)(m => { var a = m["platforms"]!.AsArray(); a.RemoveAt(3); a.RemoveAt(2); Platform(m, 1).Remove("exit"); }) };
        yield return new object[] { "gift boxes fall off", (Action<JsonObject>)(m => Platform(m, 0)["flag"]!["x"] = 6) };
        yield return new object[] { "both must share x", (Action<JsonObject>)(m => Platform(m, 1)["x"] = 1) };
        yield return new object[] { "overlaps platforms[1]", (Action<JsonObject>)(m => Platform(m, 2)["x"] = 10) };
        yield return new object[] { "a bridge of at least 2", (Action<JsonObject>)(m => Platform(m, 1)["z"] = 23) };
        yield return new object[] { "listed twice", (Action<JsonObject>)(m => Platform(m, 1)["enemies"]![1]!["id"] = 0) };
        yield return new object[] { "does not exist", (Action<JsonObject>)(m => Platform(m, 3)["bosses"]![0]!["id"] = 9) };
        yield return new object[] { "has no \"exit\"", (Action<JsonObject>)(m => Platform(m, 3)["exit"] = "forward") };
        yield return new object[] { "must be forward, left or right", (Action<JsonObject>)(m => Platform(m, 0)["exit"] = "back") };
        yield return new object[] { "beyond the last platform", (Action<JsonObject>)(m => m["castle"]!["z"] = 60) };
        yield return new object[] { "unknown shape", (Action<JsonObject>)(m => m["decor"]![0]!["shape"] = "statue") };
    }

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void AMapThatCannotBePlayedIsRefusedNamingTheFileAndTheFault(string fault, Action<JsonObject> change)
    {
        // Runs outside the Assert.Throws below, so an edit that itself fails is not mistaken for a
        // refusal.
        var text = Mutate(change);
        var e = Assert.Throws<TableLoadException>(() => EndgameMapLoader.Parse(new TextAsset("maps/0_meadow_conquest.json", text)));
        Assert.Equal("maps/0_meadow_conquest.json", e.File);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void AMissingOrBrokenFileIsNamed()
    {
        // A unique name keeps parallel runs apart. The folder starts empty, so the first load must
        // fail on the absent file before a broken one is written under the same name.
        var folder = Path.Combine(Path.GetTempPath(), "troopway-maps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var themes = EndgameMapLoader.ReadDefaultThemes();
            var missing = Assert.Throws<TableLoadException>(() => EndgameMapLoader.LoadFor(0, "meadow_conquest", folder, themes));
            Assert.EndsWith("0_meadow_conquest.json", missing.File);
            Assert.Contains("missing", missing.Reason);
            File.WriteAllText(Path.Combine(folder, "0_meadow_conquest.json"), "{\"length\": 60, \"theme\": }");
            var bad = Assert.Throws<TableLoadException>(() => EndgameMapLoader.LoadFor(0, "meadow_conquest", folder, themes));
            Assert.Equal(1, bad.Line);
        }
        finally { Directory.Delete(folder, true); }
    }
}
