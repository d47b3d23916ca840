using Strider;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;
using static Troopway.Tests.World.WorldKit;

namespace Troopway.Tests.World;

/// <summary>
/// Colour means one thing on the track: whatever kills wears the hazard look (dark steel, yellow and black stripes,
/// bright blades) and nothing else, red is the enemy's alone, and kerbs, rails and walls stay neutral.
/// </summary>
public sealed class TrackColourTests
{
    /// <summary>The floor and its kerbs, which every module builds whatever its pieces.</summary>
    static readonly HashSet<string> FloorParts = new() { "floor", "floor_edge", "curb_l", "curb_r", "seam" };

    /// <summary>Structure of the track, the maps and the castles: always neutral.</summary>
    static readonly HashSet<string> StructureParts = new()
    {
        "floor", "floor_edge", "curb_l", "curb_r", "curb", "seam", "road", "road_edge", "rail", "rail_cap", "rail_post",
        "bridge_rail", "bridge_post", "bridge_rope", "bridge_pier", "plank", "wall", "wall_plinth", "wall_walk", "yard_wall",
        "yard_wall_cap", "merlon", "tower_merlon", "tower_plinth", "tower_roof", "castle_tower", "castle_roof", "keep_body",
        "keep_roof", "gate_pier", "gate_jamb", "gate_lintel", "plate_frame", "hammer_post", "hammer_beam", "spinner_base",
    };

    public static TheoryData<string, string> LethalPieces() => new()
    {
        { "wall", """{"kind": "wall", "z": 0, "gaps": [{"x": 2, "width": 2.4}]}""" },
        { "block", """{"kind": "block", "x": 0, "z": 0}""" },
        { "spikes", """{"kind": "spikes", "x": 0, "z": 0}""" },
        { "slider", """{"kind": "slider", "x": 0, "z": 0, "range": 2}""" },
        { "saw", """{"kind": "saw", "x": 0, "z": 0, "range": 2}""" },
        { "spinner", """{"kind": "spinner", "x": 0, "z": 0, "count": 2}""" },
        { "hammer", """{"kind": "hammer", "x": 0, "z": 0}""" },
        { "spike trap", """{"kind": "plate", "x": 0, "z": -6, "traps": [{"kind": "spikes", "x": 0, "z": 3}]}""" },
        { "crusher", """{"kind": "plate", "x": 0, "z": -6, "traps": [{"kind": "crusher", "x": 2, "z": 3}]}""" },
        { "jump gap", """{"kind": "jump", "z": 0, "gap": 3}""" },
        { "hole", """{"kind": "hole", "x": -3, "z": 0, "width": 3, "depth": 4}""" },
    };

    [Theory]
    [MemberData(nameof(LethalPieces))]
    public void EveryLethalPieceWearsTheHazardLookAndNoEnemyRed(string kind, string piece)
    {
        using var engine = new Engine();
        var module = Module(12f, piece);
        var killing = KillingParts(module);
        // A gap or a hole kills by the fall: nothing stands there to be seen, its edges are marked instead.
        Assert.True(killing.Count > 0 || kind is "jump gap" or "hole", $"the {kind} shows nothing where it kills");
        foreach (var part in killing)
            foreach (var c in ColoursOf(part))
                Assert.True(Array.IndexOf(Palette.HazardLook, c) >= 0, $"the {kind}'s {part.GameObject.Name} is {c}, not of the hazard look");

        // Warning stripes (yellow beside black) mark every lethal piece, and none of it is red like an enemy.
        var shown = new HashSet<Color>();
        foreach (var r in FindAll<MeshRenderer>(module))
            if (!FloorParts.Contains(r.GameObject.Name)) shown.UnionWith(ColoursOf(r));
        Assert.Contains(Palette.HazardYellow, shown);
        Assert.Contains(Palette.HazardBlack, shown);
        foreach (var c in shown)
            Assert.False(Palette.ReadsAsEnemy(c), $"the {kind} shows {c}, too near the enemy red");
    }

    [Fact]
    public void InEveryAuthoredModuleWhatKillsIsOfTheHazardLookAndOnlyEnemiesAndTheirFlagsAreRed()
    {
        using var engine = new Engine();
        var catalogue = ContentReader.ReadDefault();
        foreach (var (entry, data) in catalogue.Modules)
        {
            var module = TrackModuleBuilder.BuildTrackModule(entry, data);
            foreach (var part in KillingParts(module))
                foreach (var c in ColoursOf(part))
                    Assert.True(Array.IndexOf(Palette.HazardLook, c) >= 0, $"{entry.name}: {part.GameObject.Name} is {c}, not of the hazard look");
            foreach (var r in FindAll<MeshRenderer>(module))
            {
                // Enemies wear red, and a flag in their colour warns of them; everything else keeps clear of it.
                if (r.GetComponentInParent<Controller>() != null || r.GameObject.Name == "flag_cloth") continue;
                foreach (var c in ColoursOf(r))
                    Assert.False(Palette.ReadsAsEnemy(c), $"{entry.name}: {r.GameObject.Name} is {c}, too near the enemy red");
            }
        }
    }

    [Fact]
    public void KerbsRailsWallsAndRoofsOfTracksMapsAndCastlesAreNeutral()
    {
        using var engine = new Engine();
        var catalogue = ContentReader.ReadDefault();
        var roots = new List<(string, GameObject)>();
        foreach (var (entry, data) in catalogue.Modules) roots.Add((entry.name, TrackModuleBuilder.BuildTrackModule(entry, data)));
        foreach (var map in catalogue.Maps) roots.Add((map.Entry.name, EndgameMapBuilder.Build(map.Entry, map.Data)));
        foreach (var castle in catalogue.Castles) roots.Add((castle.Entry.name, CastleBuilder.Build(castle.Entry, castle.Data)));
        int seen = 0;
        foreach (var (name, root) in roots)
            foreach (var r in FindAll<MeshRenderer>(root))
            {
                if (!StructureParts.Contains(r.GameObject.Name)) continue;
                seen++;
                foreach (var c in ColoursOf(r))
                {
                    Assert.False(Palette.ReadsAsEnemy(c), $"{name}: the {r.GameObject.Name} is {c}, too near the enemy red");
                    Assert.True(Array.IndexOf(Palette.HazardLook, c) < 0 || c == Palette.Hazard, $"{name}: the {r.GameObject.Name} wears the hazard stripes without killing");
                }
            }
        Assert.True(seen > 1000, $"only {seen} parts of structure were looked at");
    }

    [Theory]
    // The old kerb coral and obstacle red were taken for enemies; wood, orange, gold and pink are not.
    [InlineData(0xFF7A59, true)]
    [InlineData(0xFF4757, true)]
    [InlineData(0x9D1C26, true)]
    [InlineData(0xC68B59, false)]
    [InlineData(0xFF9F1C, false)]
    [InlineData(0xFFC83D, false)]
    [InlineData(0xFF8FB1, false)]
    [InlineData(0x9AA3AD, false)]
    [InlineData(0x3A1F24, false)]
    public void AColourReadsAsTheEnemysWhenItIsAStrongRedOfItsHue(uint rgb, bool enemy)
    {
        Assert.Equal(enemy, Palette.ReadsAsEnemy(Color.FromHex(rgb)));
    }

    [Fact]
    public void EveryEnemyKindAndBossIsInTheEnemyRedUnderIronThatNoHeroLevelWears()
    {
        for (int id = 0; id < 10; id++)
        {
            var look = UnitTemplates.EnemyLook(id);
            Assert.Equal(Palette.Enemy, look.BodyColor);
            Assert.Contains(look.Headgear, new[] { HumanoidHeadgear.Spiked, HumanoidHeadgear.Horns });
            Assert.Equal(Palette.EnemyIron, look.HelmetColor);
        }
        using (var engine = new Engine())
            for (int id = 0; id < GameConfigBuilder.BossKinds; id++)
            {
                // Bosses too: a robe of the enemy's red, its iron on the shoulders.
                var poser = BossTemplates.Build(id).GetComponentInChildren<HumanoidPoser>(includeInactive: true)!;
                Assert.True(Palette.ReadsAsEnemy(poser.Spine!.GameObject.GetComponent<MeshRenderer>()!.Color), $"boss {id}'s robe is not the enemy's red");
                Assert.Equal(Palette.EnemyIron, poser.LeftUpperArm!.Find("ShoulderPlate")!.GameObject.GetComponent<MeshRenderer>()!.Color);
            }
        for (int level = 0; level < GameConfigBuilder.HeroLevels; level++)
        {
            var look = UnitTemplates.HeroLook(level);
            Assert.NotEqual(HumanoidHeadgear.Spiked, look.Headgear);
            Assert.Null(look.HelmetColor);
            Assert.False(Palette.ReadsAsEnemy(look.BodyColor), $"hero level {level}'s robe is near the enemy red");
        }
    }

    /// <summary>Every renderer under a node whose trigger kills.</summary>
    static List<MeshRenderer> KillingParts(GameObject module)
    {
        var parts = new HashSet<MeshRenderer>();
        foreach (var c in FindAll<Collider>(module))
            if (c.GameObject.CompareTag(TrackModuleBuilder.ObstacleTag)) parts.UnionWith(FindAll<MeshRenderer>(c.GameObject));
        return parts.ToList();
    }

    /// <summary>The colours a renderer shows: its own, or its mesh's painted ones under a white tint.</summary>
    static IEnumerable<Color> ColoursOf(MeshRenderer r)
    {
        if (r.Mesh?.Colors is { } painted && r.Color == Color.White) return painted.Distinct();
        return new[] { r.Color.WithAlpha(1f) };
    }
}
