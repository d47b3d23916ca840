using Strider;
using Troopway.Bot;
using Troopway.Content;
using troopway.controller;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Physics;
using static Troopway.Tests.World.WorldKit;

namespace Troopway.Tests.World;

/// <summary>
/// Every track module leaves a way through for a crowd of 30: a corridor along the whole module, never crossed by
/// anything that kills or blocks at any moment of its motion, as wide as 30 fighters side by side in the block the
/// endgame lines them up in (⌊√30⌋ + 1 abreast, shoulder to shoulder), and bending no faster than the crowd can steer.
/// </summary>
public sealed class CrowdCorridorTests(ITestOutputHelper output)
{
    const int Crowd = 30;
    // One slice along the track lets the crowd steer one column sideways: its sideways speed over its running speed.
    const float Dx = 0.05f, Dz = Dx * RunPlanner.MovementSpeed / RunPlanner.SideSpeed;
    static readonly string[] Passable = { "floor", "curb_l", "curb_r", "jump_pad", "BeginBoosting", "EndBoosting" };

    /// <summary>Side to side, the middles of the outer fighters of a crowd this big are this far apart.</summary>
    static float CrowdSpan(int units) => (EndgameController.FormationSize(units) - 1) * 2f * UnitTemplates.CapsuleRadius;

    [Theory]
    [MemberData(nameof(ModuleFileTests.ModuleIds), MemberType = typeof(ModuleFileTests))]
    public void EveryModuleLeavesAWayThroughForACrowdOfThirty(int id)
    {
        var (entry, data) = ContentReader.ReadDefault().Modules[id];
        float widest = WidestWayOf(entry, data);
        output.WriteLine($"{entry.name}: widest way {widest:0.00}, a crowd of {Crowd} needs {CrowdSpan(Crowd):0.00}");
        Assert.True(widest >= CrowdSpan(Crowd), $"{entry.name}: the widest way through lets the middles of a crowd spread {widest:0.00} across; a crowd of {Crowd} needs {CrowdSpan(Crowd):0.00}");
    }

    [Theory]
    // a bridge 3 wide between two holes
    [InlineData("""{"kind": "hole", "x": -3.25, "z": 0, "width": 3.5, "depth": 10}, {"kind": "hole", "x": 3.25, "z": 0, "width": 3.5, "depth": 10}""", false)]
    // the same bridge 5 wide
    [InlineData("""{"kind": "hole", "x": -3.75, "z": 0, "width": 2.5, "depth": 10}, {"kind": "hole", "x": 3.75, "z": 0, "width": 2.5, "depth": 10}""", true)]
    // a wall with two narrow gaps, and with one gap wide enough
    [InlineData("""{"kind": "wall", "z": 0, "gaps": [{"x": -3, "width": 2.6}, {"x": 3, "width": 2.6}]}""", false)]
    [InlineData("""{"kind": "wall", "z": 0, "gaps": [{"x": -3.6, "width": 2}, {"x": 2, "width": 6}]}""", true)]
    // a saw sliding across the middle, and one keeping to its side
    [InlineData("""{"kind": "saw", "x": 0, "z": 0, "range": 3}""", false)]
    [InlineData("""{"kind": "saw", "x": 3, "z": 0, "range": 1.1}""", true)]
    // hazards on alternate sides: far enough apart to steer between, and too close
    [InlineData("""{"kind": "block", "x": 3, "z": -6, "width": 3}, {"kind": "block", "x": -3, "z": 6, "width": 3}""", true)]
    [InlineData("""{"kind": "block", "x": 3, "z": -1, "width": 3}, {"kind": "block", "x": -3, "z": 1, "width": 3}""", false)]
    // a wall the boosting crowd breaks, and one so near the boost's end that its back meets it unboosted
    [InlineData("""{"kind": "boost", "z": -12, "endZ": 12}, {"kind": "wall", "z": 0, "gaps": [{"x": 0, "width": 2}]}""", true)]
    [InlineData("""{"kind": "boost", "z": -12, "endZ": 12}, {"kind": "wall", "z": 10, "gaps": [{"x": 0, "width": 2}]}""", false)]
    public void TheWayIsMeasuredThroughWhatKillsAndWhereItMoves(string pieces, bool passes)
    {
        var text = $"{{\"length\": 16.5, \"pieces\": [{pieces}]}}";
        var data = ModuleLoader.Parse(new TextAsset("test_module.json", text), TrackModuleBuilder.HalfWidth);
        float widest = WidestWayOf(new ModuleEntry(99, "test", ModuleKind.Mixed, 16.5f), data);
        Assert.Equal(passes, widest >= CrowdSpan(Crowd));
    }

    static float WidestWayOf(ModuleEntry entry, ModuleData data)
    {
        using var engine = new Engine();
        GameStartup.Configure(engine);
        var module = GameObject.Instantiate(TrackModuleBuilder.BuildTrackModule(entry, data));
        return WidestWay(Sweep(engine, module, data));
    }

    /// <summary>Where a fighter's middle may never be, over 15 s, several cycles of every moving part (the plates' traps running).</summary>
    static bool[,] Sweep(Engine engine, GameObject module, ModuleData data)
    {
        int nx = (int)MathF.Round(2f * TrackModuleBuilder.HalfWidth / Dx), nz = (int)MathF.Round(2f * data.Length / Dz);
        var blocked = new bool[nz, nx];
        float reach = UnitTemplates.VolumeRadius;
        foreach (var plate in FindAll<TriggerController>(module))
            foreach (var animator in plate.animators) { animator.Enabled = true; animator.Rebind(); }
        var colliders = FindAll<Collider>(module);
        var boosts = new List<BoostPiece>();
        foreach (var piece in data.Pieces) if (piece is BoostPiece boost) boosts.Add(boost);
        for (int step = 0; step < 300; step++)
        {
            engine.StepFrames(3, 1f / 60f);
            foreach (var c in colliders)
            {
                if (!c.IsActiveAndEnabled || !Kills(c)) continue;
                var b = c.Bounds;
                // Below the floor only a pit's catch volume, which the holes below stand for; above the heads nothing.
                if (b.Max.Y < 0f || b.Min.Y > 2.3f || Smashed(boosts, b)) continue;
                Mark(blocked, b.Min.X - reach, b.Max.X + reach, b.Min.Z - reach, b.Max.Z + reach, data.Length);
            }
        }
        foreach (var piece in data.Pieces)
            if (piece is HolePiece h) Mark(blocked, h.X - h.Width / 2f, h.X + h.Width / 2f, h.Z - h.Depth / 2f, h.Z + h.Depth / 2f, data.Length);
        return blocked;
    }

    /// <summary>
    /// Within a boost the crowd breaks what it runs into, unless the front has already passed the boost's end: the
    /// depth of a crowd of 30 before that end still meets everything as it stands.
    /// </summary>
    static bool Smashed(List<BoostPiece> boosts, Bounds b)
    {
        float tail = CrowdSpan(Crowd) + 2f * UnitTemplates.VolumeRadius;
        foreach (var boost in boosts)
            if (b.Min.Z >= boost.Z && b.Max.Z <= boost.EndZ - tail) return true;
        return false;
    }

    static bool Kills(Collider c)
    {
        if (c.GameObject.CompareTag(TrackModuleBuilder.ObstacleTag)) return true;
        if (c.IsTrigger || c is CharacterController || Array.IndexOf(Passable, c.GameObject.Name) >= 0) return false;
        return c.GetComponentInParent<Controller>() == null;
    }

    static void Mark(bool[,] blocked, float minX, float maxX, float minZ, float maxZ, float length)
    {
        int nz = blocked.GetLength(0), nx = blocked.GetLength(1);
        int x0 = Math.Max(0, (int)MathF.Floor((minX + TrackModuleBuilder.HalfWidth) / Dx)), x1 = Math.Min(nx - 1, (int)MathF.Ceiling((maxX + TrackModuleBuilder.HalfWidth) / Dx));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ + length) / Dz)), z1 = Math.Min(nz - 1, (int)MathF.Ceiling((maxZ + length) / Dz));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) blocked[z, x] = true;
    }

    /// <summary>The widest spread of fighters' middles that can go from one end to the other, steering sideways at most as fast as the crowd does.</summary>
    static float WidestWay(bool[,] blocked)
    {
        float lo = 0f, hi = 2f * RunPlanner.LaneHalfWidth;
        if (!Passes(blocked, 0f)) return 0f;
        for (int i = 0; i < 20; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Passes(blocked, mid)) lo = mid; else hi = mid;
        }
        return lo;
    }

    static bool Passes(bool[,] blocked, float span)
    {
        int nz = blocked.GetLength(0), nx = blocked.GetLength(1);
        int half = (int)MathF.Round(span / 2f / Dx);
        int lane0 = (int)MathF.Ceiling((TrackModuleBuilder.HalfWidth - RunPlanner.LaneHalfWidth) / Dx), lane1 = nx - 1 - lane0;
        var reach = new bool[nx];
        var next = new bool[nx];
        var fits = new bool[nx];
        var free = new bool[nx];
        for (int z = 0; z < nz; z++)
        {
            // Middles of the crowd for which the whole spread stands clear in this slice.
            for (int x = 0; x < nx; x++) free[x] = x >= lane0 && x <= lane1 && !blocked[z, x];
            for (int x = 0; x < nx; x++)
            {
                bool ok = x - half >= 0 && x + half < nx;
                for (int k = -half; ok && k <= half; k++) ok = free[x + k];
                fits[x] = ok;
            }
            bool any = false;
            for (int x = 0; x < nx; x++)
            {
                bool r = z == 0;
                for (int k = -1; !r && k <= 1; k++) r = x + k >= 0 && x + k < nx && reach[x + k];
                next[x] = r && fits[x];
                any |= next[x];
            }
            if (!any) return false;
            (reach, next) = (next, reach);
        }
        return true;
    }
}
