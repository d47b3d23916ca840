/*
 * Checks the default track modules and the level table against the code that builds and reads
 * them. Three theories run once per catalogue index from ModuleIds: the first compares a built
 * template with its parsed pieces, the other two instantiate the template and step an engine
 * before they look at collider bounds or cast rays down. The jump test takes the first JumpPad
 * module, and the level test works on table rows alone, scoring them with Difficulty and Mean. The
 * tests that build objects create their own Engine first and keep it alive until they end.
 */
using System.Numerics;
using Troopway.Content;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Physics;
using static Troopway.Tests.World.WorldKit;

namespace Troopway.Tests.World;

public sealed class ModuleFileTests
{
    const float HalfWidth = TrackModuleBuilder.HalfWidth;
    /// <summary>Curbs and kill volumes under holes reach this far beside the running surface.</summary>
    const float Beside = 0.7f;

    /// <summary>
    /// The indices come from the catalogue's own count, so a module added there gets its cases in
    /// the three theories without a change here. The number is used both as a position in Modules
    /// and as the id given to GetModule.
    /// </summary>
    public static TheoryData<int> ModuleIds()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < ContentReader.ReadDefault().Modules.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(ModuleIds))]
    public void EveryModuleFileLoadsAndBuildsItsTemplate(int id)
    {
        using var engine = new Engine();
        var (entry, data) = ContentReader.ReadDefault().Modules[id];
        Assert.NotEmpty(data.Pieces);
        var template = TrackModuleBuilder.BuildTrackModule(entry, data);
        var tile = template.GetComponent<TileMap>()!;
        Assert.Equal(entry.length, tile.length);
        // Holds both ways: a key piece must yield a key position, and a module without one must
        // leave it null.
        Assert.Equal(data.Pieces.Any(p => p is KeyPiece), tile.keyPosition != null);

        // The counts written in the data must equal the objects built. Only direct children of the
        // template are looked at, so a recruit nested deeper would not be counted and the test
        // would fail.
        int recruits = 0;
        foreach (var p in data.Pieces) if (p is RecruitsPiece r) recruits += r.Count;
        int tagged = 0;
        var t = template.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.CompareTag("Player")) tagged++;
        Assert.Equal(recruits, tagged);
        if (entry.kind is ModuleKind.Recruits or ModuleKind.Start) Assert.True(recruits >= 6, $"{entry.name} offers only {recruits} recruits");
    }

    [Theory]
    [MemberData(nameof(ModuleIds))]
    public void EveryPieceStaysOnTheTrackWhileTheTrapsRun(int id)
    {
        using var engine = new Engine();
        GameStartup.Configure(engine);
        var entry = GameConfigBuilder.Build().GetModule(id);
        var module = GameObject.Instantiate(TrackModuleBuilder.BuildTrackModule(entry));
        // No unit walks here to press the plates, so their animators are switched on by hand and
        // rebound to begin their cycle. Otherwise the traps would rest and their reach would go
        // unmeasured.
        foreach (var plate in FindAll<TriggerController>(module))
            foreach (var animator in plate.animators) { animator.Enabled = true; animator.Rebind(); }
        var colliders = FindAll<Collider>(module);
        Assert.NotEmpty(colliders);
        // Forty samples, nine frames apart, cover 360 frames or six seconds, with a look at the
        // bounds every 0.15 seconds.
        for (int step = 0; step < 40; step++)
        {
            engine.StepFrames(9, 1f / 60f);
            foreach (var c in colliders)
            {
                // Read afresh at each sample, so a collider that is switched on during the run is
                // measured from then on.
                if (!c.IsActiveAndEnabled) continue;
                var b = c.Bounds;
                Assert.True(b.Min.X >= -HalfWidth - Beside && b.Max.X <= HalfWidth + Beside, $"{entry.name}: '{c.GameObject.Name}' spans x {b.Min.X:0.00}..{b.Max.X:0.00}");
                // The length is measured from the centre to one end, so a module of 16.5 may span
                // z from -16.5 to 16.5, with 0.01 to spare for rounding.
                Assert.True(b.Min.Z >= -entry.length - 0.01f && b.Max.Z <= entry.length + 0.01f, $"{entry.name}: '{c.GameObject.Name}' spans z {b.Min.Z:0.00}..{b.Max.Z:0.00}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ModuleIds))]
    public void KeySpotsAndRecruitsStandOnSolidFloor(int id)
    {
        using var engine = new Engine();
        GameStartup.Configure(engine);
        var entry = GameConfigBuilder.Build().GetModule(id);
        var module = GameObject.Instantiate(TrackModuleBuilder.BuildTrackModule(entry));
        var tile = module.GetComponent<TileMap>()!;
        var spots = new List<Transform>();
        if (tile.keyPosition != null) spots.Add(tile.keyPosition);
        var t = module.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.CompareTag("Player")) spots.Add(t.GetChild(i));
        // The module gets one step to start up before the rays are cast.
        engine.Step(1f / 60f);
        foreach (var spot in spots)
        {
            // Starting half a unit above the spot with a length of 2, the ray reaches 1.5 below
            // it, so a spot that floats slightly still finds its floor.
            var from = spot.Position + new Vector3(0f, 0.5f, 0f);
            var hits = new List<RaycastHit>();
            // All hits are gathered because the recruit's own collider, or a piece above the
            // floor, may be struck before the floor is.
            engine.Physics.RaycastAll(new Ray(from, -Vector3.UnitY), 2f, hits);
            Assert.True(hits.Exists(h => h.Collider.GameObject.Name == "floor"), $"{entry.name}: no floor under '{spot.GameObject.Name}' at {spot.Position}");
        }
    }

    [Fact]
    public void JumpGapsAreRealHolesWithAKillVolumeBelow()
    {
        using var engine = new Engine();
        GameStartup.Configure(engine);
        var (entry, data) = ContentReader.ReadDefault().Modules.First(m => m.Entry.kind == ModuleKind.JumpPad);
        var module = GameObject.Instantiate(TrackModuleBuilder.BuildTrackModule(entry, data));
        engine.Step(1f / 60f);
        foreach (var jump in data.Pieces.OfType<JumpPiece>())
        {
            // Z is the near edge of the gap, so half the gap further on is its middle: an edge at
            // 0 and a gap of 3 give 1.5.
            float mid = jump.Z + jump.Gap * 0.5f;
            // Seven rays, at x from -4.5 to 4.5, look for a strip of floor left across the gap.
            for (float x = -4.5f; x <= 4.5f; x += 1.5f)
            {
                var hits = new List<RaycastHit>();
                // Triggers are included so that the pit can be found. The ray falls from y 1 to y
                // -9, deep enough to pass the floor level and reach the kill volume.
                engine.Physics.RaycastAll(new Ray(new Vector3(x, 1f, mid), -Vector3.UnitY), 10f, hits, includeTriggers: true);
                Assert.DoesNotContain(hits, h => h.Collider.GameObject.Name == "floor");
                Assert.Contains(hits, h => h.Collider.GameObject.Name == "pit" && h.Collider.GameObject.CompareTag("Obstacle"));
            }
            // Half a unit before the edge a runner must still be on the jump pad, or the gap could
            // not be cleared.
            Assert.True(engine.Physics.Raycast(new Ray(new Vector3(0f, 1f, jump.Z - 0.5f), -Vector3.UnitY), out var pad, 2f));
            Assert.True(pad.Collider.GameObject.CompareTag("Jump"));
        }
        _ = module;
    }

    [Fact]
    public void TheLevelTableUsesOnlyModulesThatExistAndGetsHarder()
    {
        var config = GameConfigBuilder.Build();
        var asset = TableLoader.ReadAsset(TableLoader.DefaultFolder, TableLoader.LevelsFile);
        var rows = TableLoader.ParseRows(asset);
        Assert.True(rows.Count >= 30);
        var totals = new List<float>();
        for (int level = 0; level < rows.Count; level++)
        {
            var row = DataManager.LevelConfig.FromRow(rows[level]);
            var ids = new List<int>();
            // Slots are numbered from 1, so the loop includes the last number. A negative id marks
            // an empty slot and is skipped.
            for (int slot = 1; slot <= DataManager.LevelConfig.Slots; slot++)
            {
                int id = row.GetModuleSlot(slot);
                if (id < 0) continue;
                Assert.InRange(id, 0, config.modules.Count - 1);
                // The file name is made from the id and the catalogue name together, so renaming a
                // module in only one place fails here.
                Assert.True(File.Exists(Path.Combine(ModuleLoader.DefaultFolder, ModuleLoader.FileName(id, config.GetModule(id).name))));
                ids.Add(id);
            }
            Assert.True(ids.Count >= 2, $"level {level} has no track module before its endgame");
            Assert.Equal(ModuleKind.Start, config.GetModule(ids[0]).kind);
            // The endgame map takes the last slot, so a plain module stands there in the table.
            Assert.Equal(ModuleKind.Plain, config.GetModule(ids[^1]).kind);
            float total = 0f;
            // The last module is left out of the sum because the endgame map replaces it in play.
            for (int i = 0; i < ids.Count - 1; i++) total += Difficulty(config.GetModule(ids[i]).kind);
            totals.Add(total);
        }
        Assert.True(totals[0] <= 1f, $"the first level should only teach (difficulty {totals[0]})");
        // The ranges exclude their end, so these are levels 0 to 9, 10 to 19 and 20 to 29. The
        // check for at least 30 rows keeps the indices valid, and levels beyond the thirtieth do
        // not enter the comparison.
        float early = Mean(totals, 0, 10), middle = Mean(totals, 10, 20), late = Mean(totals, 20, 30);
        Assert.True(early < middle && middle < late, $"difficulty by tens of levels: {early:0.0}, {middle:0.0}, {late:0.0}");
    }

    /// <summary>
    /// The weights only serve to compare levels within this test. A kind without an arm of its own
    /// falls to the last one and counts as 3, the hardest.
    /// </summary>
    static float Difficulty(ModuleKind kind) => kind switch
    {
        ModuleKind.Start or ModuleKind.Plain => 0f,
        ModuleKind.Recruits => 0.5f,
        ModuleKind.Obstacles or ModuleKind.Boost or ModuleKind.Key => 1f,
        ModuleKind.Enemies or ModuleKind.JumpPad => 1.5f,
        ModuleKind.MovingObstacles or ModuleKind.Steering => 2f,
        _ => 3f,
    };

    /// <summary>
    /// Averages the values from the first index up to but not including the second. The range must
    /// not be empty, since that would divide zero by zero and give NaN.
    /// </summary>
    static float Mean(List<float> values, int from, int to)
    {
        float sum = 0f;
        for (int i = from; i < to; i++) sum += values[i];
        return sum / (to - from);
    }
}
