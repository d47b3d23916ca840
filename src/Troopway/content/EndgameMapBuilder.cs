/*
 * Turns one authored endgame map into a tree of template objects, ready for the game's controllers
 * to drive. Building starts at the track and moves outward: road and run area go straight under
 * the root in map coordinates, then the controller object is placed on the merge board and carries
 * the arrival trigger, stop, formations, board, islands, bridges and walk paths. What hangs under
 * the controller is shifted by the board's position, and each island is laid out in a frame of its
 * own whose centre lies PlatformOriginBack ahead of its origin. Sides are numbered 0 to 3
 * (forward, left, right, back) throughout, and that number picks direction, yaw, name and slot.
 * Both states of an island are built up front, with the cleared look, flag, badge, guides and
 * gates switched off.
 */
using System.Numerics;
using troopway.controller;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Animation.Rigs;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>
/// Builds an endgame map template from its authored data: the road in from the track, the ground the army gathers
/// and is steered on with the merge board, the lining-up formation, the arrival line and the stop, the chain of
/// platform islands with their doors, guides, gates, flags and counters joined by bridges, and the castle beyond.
/// </summary>
public static class EndgameMapBuilder
{
    /// <summary>Width of every door, bridge and opening between two pieces of ground.</summary>
    public const float Opening = 4.4f;
    public const float RailHeight = 0.9f;
    /// <summary>
    /// Rails are centred half of this inside an edge, so their outer face ends flush with the
    /// ground. Bridges also use it, to reach from one island's rail line to the next.
    /// </summary>
    public const float RailThickness = 0.5f;
    /// <summary>Height of the board's cells above the ground: units stand on the tiles.</summary>
    public const float BoardLift = 0.12f;
    /// <summary>A platform's origin lies this far behind its island's centre (its coins circle the centre).</summary>
    public const float PlatformOriginBack = 9f;
    /// <summary>The flag's resting height on its plinth.</summary>
    public const float FlagHeight = 1.5f;
    /// <summary>Pool of the coins cleared platforms scatter; they wait for a unit, so they never mix with run coins.</summary>
    public const string PlatformCoinPool = "platform_coin";

    /// <summary>The map of a catalogue entry, from its authored file in the default folder.</summary>
    public static GameObject Build(ModuleEntry entry) =>
        Build(entry, EndgameMapLoader.LoadFor(entry.id, entry.name, EndgameMapLoader.DefaultFolder, EndgameMapLoader.ReadDefaultThemes()));

    /// <summary>
    /// Needs data that went through the loader with its themes: without Colors it throws an
    /// ArgumentException. Run area, board, arrival, stop and formation are read as present, and at
    /// least one platform must exist, because the first one decides where the run area opens.
    /// </summary>
    public static GameObject Build(ModuleEntry entry, EndgameMapData data)
    {
        var root = GameObject.CreateTemplate($"endgame_{entry.id}_{entry.name}");
        var tile = root.AddComponent<TileMap>();
        tile.length = data.Length;
        var theme = data.Colors ?? throw new ArgumentException($"the map of {entry} was not read with its themes", nameof(data));
        var area = data.RunArea!;
        var platforms = data.Platforms;

        // The road covers z from minus the map's length up to the run area's near edge, so the
        // islands lie beyond the stretch that the length counts.
        BuildRoad(root, -data.Length, area.MinZ);
        BuildRunArea(root, area, platforms[0], data.Board!, theme);

        // The controller sits on the board, so the board view is aimed at it.
        var board = data.Board!;
        // Map position of the controller object. Its children must have this subtracted, directly
        // or through Local, while children of the root must not. With the board at z 12, an
        // arrival line at z 4 becomes local z -8.
        var origin = new Vector3(board.X, 0f, board.Z);
        var controllerObj = root.CreateChild("endgame");
        controllerObj.Transform.LocalPosition = origin;
        var controller = controllerObj.AddComponent<EndgameController>();
        controller.endgameID = entry.id;
        // Authored colours replace the controller's own only where the file gives them. This has
        // to come before the platforms are built, since stateColor1 is handed to each one as the
        // colour of its held ground.
        if (data.HeldColor is { } held) controller.stateColor1 = held;
        if (data.ClearedColor is { } cleared) controller.stateColor2 = cleared;

        var arrival = data.Arrival!;
        var trigger = controllerObj.AddComponent<BoxCollider>();
        // The arrival line spans the full width of the run area rather than just the road, and
        // reaches from the floor to y 2, so it is crossed wherever in the area the crowd walks.
        trigger.Center = new Vector3(area.CenterX - origin.X, 1f, arrival.Z - origin.Z);
        trigger.Size = new Vector3(area.Width, 2f, arrival.Depth);
        trigger.IsTrigger = true;

        // The x of 0 - origin.X puts the stop on the track's centreline, x 0 on the map, even when
        // the board stands to one side.
        controller.stop = BuildStop(controllerObj, new Vector3(0f - origin.X, 0f, data.Stop!.Z - origin.Z), data.Stop.Depth, theme);
        controller.formation = AddFormation(controllerObj, "formation", Local(origin, data.Formation!.X, data.Formation.Z), data.Formation);
        BuildBoard(controllerObj, data, origin, theme);

        // One coin template serves all the islands of this map. It is built with isInRun false,
        // and so needs the separate pool name.
        var coin = DropTemplates.BuildCoin(PlatformCoinPool, isInRun: false, DropTemplates.Amount);
        for (int i = 0; i < platforms.Count; i++)
        {
            // An island is entered on the side facing the previous island's exit: if that one is
            // left to the left (1), this one is entered from the right (2). The first is entered
            // from the back (3), where the run area lies.
            int entrySide = i == 0 ? 3 : Opposite(EndgameMapLoader.SideIndex(platforms[i - 1].Exit));
            var next = i + 1 < platforms.Count ? platforms[i + 1] : null;
            BuildPlatform(controllerObj, i, platforms[i], next, entrySide, origin, controller.stateColor1, theme, coin);
        }
        var first = platforms[0];
        // Free distance between the run area's far edge and the first island's near edge. With the
        // island at z 40, 20 deep, and the area ending at z 24, it is 40 - 10 - 24 = 6, and the
        // bridge is centred at z 27. Only this first bridge is built here; later ones belong to
        // the island they leave from.
        float gap = first.Z - first.Depth * 0.5f - area.MaxZ;
        if (gap > EndgameMapLoader.TouchingGap) BuildBridge(controllerObj, "bridge_in", Local(origin, first.X, area.MaxZ + gap * 0.5f), 0f, gap, theme);
        BuildPaths(controllerObj, area, platforms, origin);

        // The castle is optional. It and the decor hang under the root, so their authored
        // positions are used without the origin shift.
        if (data.Castle != null) BuildCastle(root, data.Castle, theme);
        var decor = root.CreateChild("decor");
        foreach (var d in data.Decor) AddDecor(decor, d, theme);
        return root;
    }

    /// <summary>
    /// Converts map coordinates to the controller's frame. Height is always 0, so callers that need
    /// a raised point add it afterwards.
    /// </summary>
    static Vector3 Local(Vector3 origin, float x, float z) => new(x - origin.X, 0f, z - origin.Z);

    /// <summary>The walkable pieces in the army's order (run area, bridges, islands) and the openings between them, for fighters chasing across pieces.</summary>
    static void BuildPaths(GameObject controllerObj, EndgameAreaData area, List<EndgamePlatformData> platforms, Vector3 origin)
    {
        // Areas and portals are added alternately, so portal i joins area i to area i + 1 and
        // there is one portal fewer than areas. Adding a piece out of turn would break that
        // pairing. Two islands, both reached by bridges, give five areas and four portals.
        var paths = controllerObj.AddComponent<EndgamePaths>();
        paths.AddArea(new WalkArea(area.MinX - origin.X, area.MaxX - origin.X, area.MinZ - origin.Z, area.MaxZ - origin.Z));
        // The exit point and direction carried from piece to piece. The run area is left straight
        // ahead, at the x of the first island rather than at its own centre, matching the gap left
        // in its front rail.
        var exitAt = Local(origin, platforms[0].X, area.MaxZ);
        var exitWay = Vector3.UnitZ;
        for (int i = 0; i < platforms.Count; i++)
        {
            var p = platforms[i];
            var centre = Local(origin, p.X, p.Z);
            // Stepping back from the centre against the way in gives the middle of the entry side.
            // When walking left, exitWay is (-1, 0, 0) and the entry lies at centre.X + hw, on the
            // island's right edge.
            float hw = p.Width * 0.5f, hd = p.Depth * 0.5f;
            // The island is entered on the side facing the way in.
            var entryAt = centre - new Vector3(exitWay.X * hw, 0f, exitWay.Z * hd);
            // Pieces that touch share one portal at the common edge. Otherwise the bridge becomes
            // an area of its own, with a portal at either end.
            if (Vector3.Distance(exitAt, entryAt) > EndgameMapLoader.TouchingGap)
            {
                paths.AddPortal(exitAt, exitWay, Opening * 0.5f);
                paths.AddArea(WalkArea.Between(exitAt, entryAt, Opening * 0.5f));
            }
            paths.AddPortal(entryAt, exitWay, Opening * 0.5f);
            paths.AddArea(new WalkArea(centre.X - hw, centre.X + hw, centre.Z - hd, centre.Z + hd));
            // The last island leads nowhere, so the loop ends before its Exit is read.
            if (i + 1 == platforms.Count) break;
            exitWay = OutwardOf(EndgameMapLoader.SideIndex(p.Exit));
            exitAt = centre + new Vector3(exitWay.X * hw, 0f, exitWay.Z * hd);
        }
    }

    /// <summary>
    /// Opposite sides add up to 3: forward 0 with back 3, left 1 with right 2. The numbering has to
    /// stay this way for SideYaw, OutwardOf, Side and the loader's list of side names to agree.
    /// </summary>
    static int Opposite(int side) => side switch { 0 => 3, 1 => 2, 2 => 1, _ => 0 };

    /// <summary>Yaw that turns local +z to face out of a side (forward, left, right, back).</summary>
    static float SideYaw(int side) => side switch { 0 => 0f, 1 => -90f, 2 => 90f, _ => 180f };

    /// <summary>
    /// Expects toZ above fromZ, as lengths and centres come from their difference. The road's box
    /// is 1 high and centred at y -0.5, so its top is the floor at y 0.
    /// </summary>
    internal static void BuildRoad(GameObject root, float fromZ, float toZ)
    {
        float hw = TrackModuleBuilder.HalfWidth, len = toZ - fromZ, mid = (fromZ + toZ) * 0.5f;
        Blocks.Box(root, "road", new Vector3(0f, -0.5f, mid), new Vector3(hw * 2f, 1f, len), Palette.Track);
        Blocks.Decor(root, "road_edge", PrimitiveShape.Box, new Vector3(0f, -1.6f, mid), new Vector3(hw * 2f + 0.6f, 1.2f, len), Palette.Stone);
        // The kerb is cut into whole blocks near 3 long that fill the length exactly. A road of 20
        // gives 7 blocks of about 2.86, and a very short one still gets a single block.
        int blocks = Math.Max(1, (int)MathF.Round(len / 3f));
        float step = len / blocks;
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < blocks; i++)
            {
                var color = (i & 1) == 0 ? Palette.Curb : Palette.CurbAlt;
                // Blocks are 0.6 wide and centred 0.3 beyond the half width, so their inner face
                // lies on the road's edge and takes nothing from the lane.
                Blocks.Box(root, "curb", new Vector3(side * (hw + 0.3f), TrackModuleBuilder.CurbHeight * 0.5f, fromZ + step * (i + 0.5f)),
                    new Vector3(0.6f, TrackModuleBuilder.CurbHeight, step), color);
            }
        Blocks.Decor(root, "seam", PrimitiveShape.Box, new Vector3(0f, 0.01f, fromZ + 0.15f), new Vector3(hw * 2f, 0.02f, 0.3f), Palette.TrackStripe);
    }

    /// <summary>
    /// Everything here is in map coordinates, because the group hangs under the root with no
    /// offset. Only the first island's X and the board's position are needed from the other pieces.
    /// </summary>
    static void BuildRunArea(GameObject root, EndgameAreaData area, EndgamePlatformData first, EndgamePointData board, EndgameThemeData theme)
    {
        var group = root.CreateChild("run_area");
        SolidGround(group, "ground", area.CenterX, area.CenterZ, area.Width, area.Depth, theme.Ground, theme);
        // A trodden path from the road past the board to the bridge, and tufts of grass around it.
        MeshPart(group, "path", new Vector3(0f, 0.012f, (area.MinZ + board.Z) * 0.5f), RoundedMeshes.Slab(TrackModuleBuilder.HalfWidth * 2f, 0.02f, board.Z - area.MinZ, 1.5f), theme.Path);
        // Continues the path from the board to the far edge, centred on the first island's X and
        // as wide as the opening, so it leads into the gap between the front rails.
        MeshPart(group, "path_on", new Vector3(first.X, 0.012f, (board.Z + area.MaxZ) * 0.5f), RoundedMeshes.Slab(Opening, 0.02f, area.MaxZ - board.Z, 1.2f), theme.Path);
        // The flat layers are told apart by height: the paths are centred at 0.012 and this
        // translucent shadow at 0.014, so it lies over them instead of competing for the same
        // depth.
        MeshPart(group, "board_shadow", new Vector3(board.X, 0.014f, board.Z), RoundedMeshes.Slab(EndgameMapLoader.BoardHalfSize * 2f + 0.9f, 0.02f, EndgameMapLoader.BoardHalfSize * 2f + 0.9f, 1.4f), Color.FromHex(0x000000, 0.16f), unlit: true);
        // The seed is a constant, so the scatter does not vary from map to map except through the
        // area's size. Sixty spots are tried and those in the way are dropped, not drawn again, so
        // fewer tufts may stand.
        var rng = new GameRandom(77);
        for (int i = 0; i < 60; i++)
        {
            float tx = rng.Range(area.MinX + 1f, area.MaxX - 1f), tz = rng.Range(area.MinZ + 1f, area.MaxZ - 1f);
            // Keeps tufts off the board plus a margin of 0.8. The next line also clears a strip as
            // wide as the road through the whole depth of the area, not just up to the board.
            bool onBoard = MathF.Abs(tx - board.X) < EndgameMapLoader.BoardHalfSize + 0.8f && MathF.Abs(tz - board.Z) < EndgameMapLoader.BoardHalfSize + 0.8f;
            if (onBoard || MathF.Abs(tx) < TrackModuleBuilder.HalfWidth + 0.3f) continue;
            var tint = (i % 3) == 0 ? theme.FoliageDark : theme.Foliage;
            Blocks.Decor(group, "tuft", PrimitiveShape.Cone, new Vector3(tx, 0.18f, tz), new Vector3(0.36f, 0.36f, 0.36f), tint);
            if ((i % 4) == 0) Blocks.Decor(group, "pebble", PrimitiveShape.Sphere, new Vector3(tx + 0.5f, 0.08f, tz - 0.3f), new Vector3(0.4f, 0.18f, 0.32f), theme.Rock);
        }
        // Half the road plus its 0.6 kerb, so the rails on the near edge start where the kerb
        // ends.
        float roadHalf = TrackModuleBuilder.HalfWidth + 0.6f;
        float inset = RailThickness * 0.5f;
        // Rail ends are given as (x, z) pairs, so the vector's Y holds a z here. The line is
        // pulled in by half the thickness, which keeps the wall on the ground.
        Rail(group, new Vector2(area.MinX + inset, area.MinZ), new Vector2(area.MinX + inset, area.MaxZ), theme);
        Rail(group, new Vector2(area.MaxX - inset, area.MinZ), new Vector2(area.MaxX - inset, area.MaxZ), theme);
        Rail(group, new Vector2(area.MinX, area.MinZ + inset), new Vector2(-roadHalf, area.MinZ + inset), theme);
        Rail(group, new Vector2(roadHalf, area.MinZ + inset), new Vector2(area.MaxX, area.MinZ + inset), theme);
        float open = Opening * 0.5f;
        // The far rail is split around the first island's X, leaving exactly Opening free. The
        // bridge and the first portal sit on the same centre, so all three must move together.
        Rail(group, new Vector2(area.MinX, area.MaxZ - inset), new Vector2(first.X - open, area.MaxZ - inset), theme);
        Rail(group, new Vector2(first.X + open, area.MaxZ - inset), new Vector2(area.MaxX, area.MaxZ - inset), theme);
        for (int s = -1; s <= 1; s += 2) Tower(group, new Vector3(first.X + s * (open + 0.6f), 0f, area.MaxZ - inset + TowerOutset), 2.6f, theme);

        // An arch over the way in from the track announces the endgame.
        float z = area.MinZ + 0.4f;
        for (int s = -1; s <= 1; s += 2) Tower(group, new Vector3(s * (roadHalf + 0.8f), 0f, z), 5.2f, theme);
        // The beam reaches 0.4 past each tower's centre: towers stand at roadHalf + 0.8 and the
        // beam's half width is roadHalf + 1.2. Banner, trim and stars are stepped towards -z, the
        // side the crowd arrives from, and the lowest of them ends about 3.6 above the road.
        Blocks.Decor(group, "arch_beam", PrimitiveShape.Box, new Vector3(0f, 5.4f, z), new Vector3(roadHalf * 2f + 2.4f, 0.7f, 0.7f), theme.Wall);
        Blocks.Decor(group, "arch_banner", PrimitiveShape.Box, new Vector3(0f, 4.4f, z - 0.4f), new Vector3(roadHalf * 2f - 1f, 1.3f, 0.08f), Palette.Player);
        Blocks.Decor(group, "arch_trim", PrimitiveShape.Box, new Vector3(0f, 3.7f, z - 0.42f), new Vector3(roadHalf * 2f - 1f, 0.12f, 0.06f), Palette.Gold);
        for (int i = -2; i <= 2; i++)
            Blocks.Decor(group, "arch_star", PrimitiveShape.Sphere, new Vector3(i * 1.6f, 4.45f, z - 0.46f), new Vector3(0.35f, 0.35f, 0.05f), Palette.Gold);
    }

    /// <summary>
    /// A piece of ground: a solid top at y = 0 over a rock body sinking into the water. Returns the top's renderer,
    /// the part that takes the ground's colour.
    /// </summary>
    internal static MeshRenderer SolidGround(GameObject parent, string name, float cx, float cz, float w, float d, Color top, EndgameThemeData theme)
    {
        var g = parent.CreateChild(name);
        g.Transform.LocalPosition = new Vector3(cx, 0f, cz);
        // Collision is a plain box of the authored size with its top at y 0. The rounded corners
        // and the wider rock below are looks only.
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(w, 1f, d);
        box.Center = new Vector3(0f, -0.5f, 0f);
        var surface = MeshPart(g, "top", new Vector3(0f, -0.2f, 0f), RoundedMeshes.Slab(w, 0.4f, d, 1.2f), top);
        // The layers are stacked to leave no gap: the top spans y -0.4 to 0, the rock -4.8 to
        // -0.4, and the foot -5.7 to -4.7, which overlaps the rock by 0.1. The rock juts out 0.25
        // on each side and the foot is drawn in.
        MeshPart(g, "rock", new Vector3(0f, -2.6f, 0f), RoundedMeshes.Slab(w + 0.5f, 4.4f, d + 0.5f, 1.6f), theme.Rock);
        MeshPart(g, "rock_foot", new Vector3(0f, -5.2f, 0f), RoundedMeshes.Slab(w - 1.2f, 1f, d - 1.2f, 1.2f), theme.RockDark);
        return surface;
    }

    /// <summary>
    /// Adds a renderer and no collider, so whatever must block or be touched needs a collider from
    /// its caller. A mesh may be passed to many parts, as the board does with its tiles.
    /// </summary>
    internal static MeshRenderer MeshPart(GameObject parent, string name, Vector3 at, MeshData mesh, Color color, bool unlit = false)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.Unlit = unlit;
        return r;
    }

    /// <summary>A low solid wall along an axis-aligned stretch, capped, with a post at each end.</summary>
    internal static void Rail(GameObject parent, Vector2 a, Vector2 b, EndgameThemeData theme)
    {
        var mid = (a + b) * 0.5f;
        float lx = MathF.Abs(b.X - a.X), lz = MathF.Abs(b.Y - a.Y);
        // A stretch with no length in either direction leaves nothing, not even posts. This
        // happens when an opening reaches right to the corner.
        if (lx < 0.05f && lz < 0.05f) return;
        // The longer axis keeps its length and the other is raised to the thickness: from (0, 0)
        // to (6, 0) gives a wall 6 by 0.9 by 0.5. A slanted stretch would come out as a filled
        // rectangle, so ends must share an x or a z.
        var size = new Vector3(MathF.Max(lx, RailThickness), RailHeight, MathF.Max(lz, RailThickness));
        Blocks.Box(parent, "rail", new Vector3(mid.X, RailHeight * 0.5f, mid.Y), size, theme.Rail);
        Blocks.Decor(parent, "rail_cap", PrimitiveShape.Box, new Vector3(mid.X, RailHeight + 0.06f, mid.Y), size with { Y = 0.12f } + new Vector3(0.12f, 0f, 0.12f), theme.Wall);
        foreach (var p in new[] { a, b })
            Blocks.Decor(parent, "rail_post", PrimitiveShape.Cylinder, new Vector3(p.X, RailHeight * 0.6f, p.Y), new Vector3(0.75f, RailHeight * 1.2f, 0.75f), theme.Wall);
    }

    /// <summary>Door towers stand this far out from the rail line, so their inner face is flush with the rail's and no unit wedges behind one.</summary>
    const float TowerOutset = 0.3f;

    /// <summary>
    /// Stands on the given point with a radius of 0.55. Placed 0.6 beside an opening it leaves the
    /// passage free by 0.05. With TowerOutset it reaches 0.55 - 0.3 = 0.25 inside the rail line,
    /// just as far as half a rail.
    /// </summary>
    static void Tower(GameObject parent, Vector3 at, float height, EndgameThemeData theme)
    {
        Blocks.Solid(parent, "tower", PrimitiveShape.Cylinder, at + new Vector3(0f, height * 0.5f, 0f), new Vector3(1.1f, height, 1.1f), theme.Wall);
        Blocks.Decor(parent, "tower_roof", PrimitiveShape.Cone, at + new Vector3(0f, height + 0.5f, 0f), new Vector3(1.5f, 1f, 1.5f), theme.Roof);
    }

    /// <summary>
    /// The barrier across the road. Its single collider covers the road and both kerbs and is at
    /// least 0.6 deep whatever depth is authored, while the logs are only its look. The returned
    /// object is what the controller keeps as its stop.
    /// </summary>
    static GameObject BuildStop(GameObject parent, Vector3 at, float depth, EndgameThemeData theme)
    {
        var stop = parent.CreateChild("stop");
        stop.Transform.LocalPosition = at;
        float half = TrackModuleBuilder.HalfWidth + 0.6f;
        var box = stop.AddComponent<BoxCollider>();
        box.Size = new Vector3(half * 2f, 2.4f, MathF.Max(depth, 0.6f));
        box.Center = new Vector3(0f, 1.2f, 0f);
        int logs = 12;
        for (int i = 0; i < logs; i++)
        {
            float x = -half + half * 2f * (i + 0.5f) / logs;
            // Gives the logs an uneven top by cycling through three heights, 1.9, 2.15 and 2.4.
            // The log's centre is at half its height, so each one stands on the floor.
            float h = 1.9f + 0.25f * ((i * 7) % 3);
            Blocks.Decor(stop, "log", PrimitiveShape.Cylinder, new Vector3(x, h * 0.5f, 0f), new Vector3(0.85f, h, 0.85f), Palette.Wood);
            Blocks.Decor(stop, "log_tip", PrimitiveShape.Cone, new Vector3(x, h + 0.3f, 0f), new Vector3(0.85f, 0.6f, 0.85f), theme.Frame);
        }
        Blocks.Decor(stop, "band", PrimitiveShape.Box, new Vector3(0f, 1.1f, -0.45f), new Vector3(half * 2f, 0.25f, 0.1f), Palette.Metal);
        return stop;
    }

    /// <summary>
    /// Used for the army's line-up as well as for the defenders of each island. It copies the
    /// settings only; the point around which they apply is the new object's position, in the
    /// parent's frame.
    /// </summary>
    static BoxFormation AddFormation(GameObject parent, string name, Vector3 at, EndgameFormationData data)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = at;
        var f = go.AddComponent<BoxFormation>();
        f.Spread = data.Spread;
        f._noise = data.Noise;
        f._nthOffset = data.NthOffset;
        f._hollow = data.Hollow;
        return f;
    }

    static void BuildBoard(GameObject controllerObj, EndgameMapData data, Vector3 origin, EndgameThemeData theme)
    {
        var boardObj = controllerObj.CreateChild("merge_board");
        // The controller already stands at the board's map position, so the board needs only its
        // lift. Cells, hint and jet below are all relative to this raised frame.
        boardObj.Transform.LocalPosition = new Vector3(0f, BoardLift, 0f);
        var merge = boardObj.AddComponent<MergeController>();
        // The authored board Y sets how high a selected unit is offset, 1.2 when left out. It does
        // not move the board itself.
        merge.seletedOffset = new Vector3(0f, data.Board!.Y ?? 1.2f, 0f);
        // A bit mask for the one layer that the cells' pick boxes are put on below. Changing one
        // without the other would leave the cells out of the mask.
        merge.layers = 1 << GameLayers.MergeGrid;

        // The board's visible parts are gathered under one object for the controller. The cells
        // are siblings of it, not children, so switching this object off leaves them in place.
        var look = boardObj.CreateChild("board");
        merge.board = look;
        float half = EndgameMapLoader.BoardHalfSize;
        // The frame's top stays under the tiles' so the two never fight over the same depth.
        MeshPart(look, "frame", new Vector3(0f, -0.1f, 0f), RoundedMeshes.Slab(half * 2f, 0.12f, half * 2f, 1f), theme.Frame);
        // Heights step up from the frame to the tiles: the frame's top is at -0.04, the inlay's at
        // -0.025 and the tiles' at 0, the level of the cells.
        MeshPart(look, "frame_inlay", new Vector3(0f, -0.035f, 0f), RoundedMeshes.Slab(half * 2f - 0.7f, 0.02f, half * 2f - 0.7f, 0.7f), theme.RockDark);
        MeshPart(look, "frame_trim", new Vector3(0f, -0.038f, 0f), RoundedMeshes.Ring(half * 2f - 0.2f, half * 2f - 0.2f, 0.9f, 0.16f), Palette.Gold);
        var tileMesh = RoundedMeshes.Slab(1.8f, 0.08f, 1.8f, 0.34f);
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 5; c++)
            {
                // Lowered by half the tile's thickness of 0.08, so the tile's upper face is level
                // with the cell's position. An even sum of row and column takes the light colour,
                // which gives the chequered pattern.
                var at = MergeController.CellLocalPosition(r, c) + new Vector3(0f, -0.04f, 0f);
                MeshPart(look, "tile", at, tileMesh, ((r + c) & 1) == 0 ? theme.TileLight : theme.TileDark);
            }

        var ringMesh = RoundedMeshes.Ring(1.98f, 1.98f, 0.42f, 0.22f);
        var glowMesh = RoundedMeshes.Ring(1.7f, 1.7f, 0.3f, 0.85f);
        for (int r = 0; r < 5; r++)
        {
            // Rows and their cells are added in index order, so rows[r].grids[c] is the cell at
            // CellLocalPosition(r, c). The loops must keep that order.
            var row = new MergeController.Row();
            for (int c = 0; c < 5; c++)
            {
                var cell = boardObj.CreateChild($"grid_{r}_{c}");
                cell.Transform.LocalPosition = MergeController.CellLocalPosition(r, c);
                var grid = cell.AddComponent<MergeGrid>();
                grid.obj = cell.CreateChild("holder").Transform;
                var hl = MeshPart(cell, "highlight", new Vector3(0f, 0.025f, 0f), ringMesh, Palette.Gold, unlit: true);
                // The glow is a child of the highlight, so it moves and is switched on or off with
                // that object. It sits 0.005 lower, which keeps the sharp ring on top.
                MeshPart(hl.GameObject, "glow", new Vector3(0f, -0.005f, 0f), glowMesh, Palette.Gold.WithAlpha(0.45f), unlit: true);
                grid.hl_mesh = hl;
                var pick = cell.CreateChild("pick");
                // Picking has a child of its own, so only this box is on the grid layer and the
                // cell's other parts keep theirs. As a trigger it can be hit without blocking
                // units.
                pick.Layer = GameLayers.MergeGrid;
                var box = pick.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.96f, 0.5f, 1.96f);
                box.Center = new Vector3(0f, 0.1f, 0f);
                box.IsTrigger = true;
                row.grids.Add(grid);
            }
            merge.rows.Add(row);
        }

        merge.tut = BuildHint(boardObj);

        // An authored jet position is on the map and is shifted by the origin, with height 4 if
        // none is given. The fallback is already in the board's frame and must not be shifted.
        var jetAt = data.Jet is { } jet ? new Vector3(jet.X - origin.X, jet.Y ?? 4f, jet.Z - origin.Z) : new Vector3(-8.5f, 4f, 0f);
        // The board is raised by BoardLift, so -BoardLift is the height of the ground as seen from
        // its frame.
        JetTemplates.BuildJet(boardObj, jetAt, -BoardLift);
    }

    /// <summary>A finger dragging the second cell's unit onto the first, over a dotted arc.</summary>
    static GameObject BuildHint(GameObject boardObj)
    {
        var tut = boardObj.CreateChild("tut");
        var from = MergeController.CellLocalPosition(0, 1);
        var to = MergeController.CellLocalPosition(0, 0);
        // Seven dots at 1/8 to 7/8 of the way; both ends are left to the ring marks. The sine
        // lifts the arc from about 2.0 at the first dot to 2.7 in the middle.
        for (int i = 1; i < 8; i++)
        {
            float t = i / 8f;
            var p = Vector3.Lerp(from, to, t) + new Vector3(0f, 1.6f + 1.1f * MathF.Sin(t * MathF.PI), 0f);
            Blocks.Decor(tut, "dot", PrimitiveShape.Sphere, p, new Vector3(0.3f), Palette.Gold).GetComponent<MeshRenderer>()!.Unlit = true;
        }
        for (int s = 0; s < 2; s++)
        {
            var at = s == 0 ? from : to;
            MeshPart(tut, "mark", at + new Vector3(0f, 0.04f, 0f), RoundedMeshes.Ring(1.6f, 1.6f, 0.8f, 0.18f), Palette.Gold, unlit: true);
        }
        // A pointing glove laid out for the view from above: fingertip ahead (+z), back of the hand, then the cuff.
        var finger = RigParts.Pivot(tut, "finger", from);
        // The glove's parts trail behind the pivot towards -z, so the pivot stays near the
        // fingertip and it is the tip that points at a cell when the pivot is placed there.
        RigParts.Part(finger, "tip", PrimitiveShape.Capsule, new Vector3(0f, 0.35f, -0.25f), new Vector3(0.36f, 1.1f, 0.36f), Palette.CurbAlt, euler: new Vector3(60f, 0f, 0f));
        RigParts.Part(finger, "hand", PrimitiveShape.Sphere, new Vector3(0f, 0.75f, -1f), new Vector3(1.05f, 0.5f, 1.05f), Palette.CurbAlt);
        RigParts.Part(finger, "knuckles", PrimitiveShape.Capsule, new Vector3(0.18f, 0.8f, -0.55f), new Vector3(0.62f, 0.32f, 0.32f), Palette.CurbAlt, euler: new Vector3(0f, 0f, 90f));
        RigParts.Part(finger, "thumb", PrimitiveShape.Capsule, new Vector3(-0.55f, 0.7f, -0.8f), new Vector3(0.3f, 0.62f, 0.3f), Palette.CurbAlt, euler: new Vector3(60f, -35f, 0f));
        RigParts.Part(finger, "cuff", PrimitiveShape.Cylinder, new Vector3(0f, 0.6f, -1.6f), new Vector3(0.95f, 0.3f, 0.5f), Palette.Player, euler: new Vector3(80f, 0f, 0f));
        var hint = tut.AddComponent<MergeHint>();
        // The hint gets the same two cell positions the dots and marks were laid from. The tut
        // object has no offset, so they hold in its frame as well.
        hint.finger = finger.Transform;
        hint.from = from;
        hint.to = to;
        hint.lift = 0.9f;
        return tut;
    }

    /// <summary>
    /// Builds one island with everything the platform component refers to. The next island is null
    /// for the last one, and entrySide comes from the caller because it depends on the previous
    /// island's exit.
    /// </summary>
    static void BuildPlatform(GameObject controllerObj, int index, EndgamePlatformData p, EndgamePlatformData? next, int entrySide,
        Vector3 origin, Color held, EndgameThemeData theme, DropItemController coin)
    {
        var go = controllerObj.CreateChild($"platform_{index}");
        // The object lies PlatformOriginBack behind the island's centre, and the centre below adds
        // it back. With the island at z 50 and the board at 12, the object is at 29 and the centre
        // at 38, which is 50 - 12.
        go.Transform.LocalPosition = Local(origin, p.X, p.Z - PlatformOriginBack);
        var platform = go.AddComponent<EndgamePlatform>();
        platform.platformID = index;
        platform.dropItem = coin;
        foreach (var e in p.Enemies) platform.enemieConfigs.Add(new EndgamePlatform.EnemyConfig(e.Id, e.Count));
        foreach (var b in p.Bosses) platform.bossConfigs.Add(new EndgamePlatform.EnemyConfig(b.Id, b.Count));

        var centre = new Vector3(0f, 0f, PlatformOriginBack);
        float hw = p.Width * 0.5f, hd = p.Depth * 0.5f;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Center = centre + new Vector3(0f, 1f, 0f);
        // Drawn in by 1.5 on each side, so a unit has to be well past the rail line and door
        // before it touches the trigger. Islands therefore need to be wider and deeper than 3.
        trigger.Size = new Vector3(p.Width - 3f, 2f, p.Depth - 3f);
        trigger.IsTrigger = true;

        platform.meshRenderer = SolidGround(go, "ground", centre.X, centre.Z, p.Width, p.Depth, held, theme);
        // Seeded by the island's index, so each gets its own scatter. Both looks draw from this
        // one sequence, held land first; swapping the calls or adding a draw to the first would
        // move the plants of the second.
        var rng = new GameRandom(1000 + index * 31);
        platform.unavailableLand = HeldLand(go, centre, hw, hd, rng, theme);
        platform.availableLand = ClearedLand(go, centre, hw, hd, rng, theme);
        platform.availableLand.SetActive(false);

        // For the last island -1 matches no side in the loop below, so it gets no door, guide,
        // gate or bridge and nextDoor is left unset.
        int exitSide = next == null ? -1 : EndgameMapLoader.SideIndex(p.Exit);
        float gap = next == null ? 0f : GapTo(p, next, exitSide);
        platform.isBridge = next != null && gap > EndgameMapLoader.TouchingGap;
        var doors = go.CreateChild("doors");
        var guides = go.CreateChild("platformTut");
        var gates = go.CreateChild("platformGate");
        platform.platformTut = guides.Transform;
        platform.platformGate = gates.Transform;
        // Each side gets a slot under doors, guides and gates, even when it stays empty. The three
        // lists are therefore in the same side order, and a door's place among its siblings finds
        // its guide and gate.
        for (int side = 0; side < 4; side++)
        {
            var (mid, along, halfLen) = Side(centre, hw, hd, side);
            float yaw = SideYaw(side);
            bool open = side == exitSide || side == entrySide;
            var alongDir = new Vector2(along.X, along.Z);
            var m = new Vector2(mid.X, mid.Z);
            float cut = open ? Opening * 0.5f : 0f;
            if (open)
            {
                // An open side gets two shorter rails that end half an opening from the middle,
                // with a tower beside each gap. If the half length equals the cut, Rail drops the
                // empty stretch.
                Rail(go, m - alongDir * halfLen, m - alongDir * cut, theme);
                Rail(go, m + alongDir * cut, m + alongDir * halfLen, theme);
                for (int s = -1; s <= 1; s += 2) Tower(go, mid + along * (s * (cut + 0.6f)) + OutwardOf(side) * TowerOutset, 2.6f, theme);
            }
            else Rail(go, m - alongDir * halfLen, m + alongDir * halfLen, theme);

            var slot = Slot(doors, SideName(side), mid, yaw);
            var guide = Slot(guides, SideName(side), mid, yaw);
            var gate = Slot(gates, SideName(side), mid, yaw);
            guide.SetActive(false);
            gate.SetActive(false);
            // The entry side is open but gets no door here; only the way on is closed and
            // furnished.
            if (side != exitSide) continue;
            // The door is its side's slot itself, so its place among the slots picks the matching guide and gate.
            BuildDoor(slot, theme);
            platform.nextDoor = slot;
            BuildGuide(guide, gap);
            BuildGate(gate);
            // The bridge runs from this rail line to the next one, each 0.25 inside its edge. For
            // a gap of 6 it is 6.5 long and centred 3.25 out, so it starts at 0 and ends at 6.5,
            // with no slit at either shore. Touching islands get none.
            if (platform.isBridge)
                BuildBridge(go, "bridge", mid + OutwardOf(side) * (gap * 0.5f + RailThickness * 0.5f), yaw, gap + RailThickness, theme);
        }

        var flagAt = centre + new Vector3(p.Flag!.X, 0f, p.Flag.Z);
        Blocks.Box(go, "flag_plinth", flagAt + new Vector3(0f, FlagHeight * 0.5f, 0f), new Vector3(1.2f, FlagHeight, 1.2f), theme.Wall);
        Blocks.Decor(go, "flag_plinth_cap", PrimitiveShape.Box, flagAt + new Vector3(0f, FlagHeight + 0.05f, 0f), new Vector3(1.45f, 0.12f, 1.45f), theme.Rail);
        // Both flags stand on the same spot of the plinth, and only the enemy's is shown at first.
        platform.enemyFlag = Flag(go, "enemyFlag", flagAt, Palette.Enemy);
        platform.flag = Flag(go, "flag", flagAt, Palette.Player);
        platform.flag.SetActive(false);
        platform.completedEffects.Add(Confetti(go, flagAt + new Vector3(0f, FlagHeight + 3.5f, 0f)));
        platform.completedEffects.Add(Confetti(go, centre + new Vector3(0f, 0.5f, 0f), ring: true));

        var defenders = p.Defenders!;
        platform.formation = AddFormation(go, "formation", centre + new Vector3(defenders.X, 0f, defenders.Z), defenders);
        // The counter starts from the authored enemies and bosses together, so a change in how
        // units are counted has to cover both lists.
        int total = 0;
        foreach (var e in p.Enemies) total += e.Count;
        foreach (var b in p.Bosses) total += b.Count;
        // The sign hangs beyond the defenders by 4, or less on a shallow island: at a depth of 10
        // the half depth is 5 and the offset is 5 - 2 = 3.
        var signAt = centre + new Vector3(defenders.X, 0f, defenders.Z + MathF.Min(hd - 2f, 4f));
        BuildCounter(go, platform, signAt + new Vector3(0f, 4.6f, 0f), total);
    }

    /// <summary>A victory burst in the player's colours: a fountain above the flag, or a ring across the island.</summary>
    static ParticleSystem Confetti(GameObject parent, Vector3 at, bool ring = false)
    {
        var go = parent.CreateChild(ring ? "victory_ring" : "victory_confetti");
        go.Transform.LocalPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        // Neither burst plays by itself. They are put in completedEffects, and whoever holds that
        // list starts them.
        ps.PlayOnEnable = false;
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.BurstCount = ring ? 70 : 90;
        // Leaves room for two full bursts at once, 140 particles for the ring and 180 for the
        // fountain.
        ps.MaxParticles = ps.BurstCount * 2;
        ps.LifetimeMin = ring ? 0.7f : 1.4f;
        ps.LifetimeMax = ring ? 1.1f : 2.2f;
        ps.SpeedMin = ring ? 7f : 5f;
        ps.SpeedMax = ring ? 10f : 9f;
        ps.SizeMin = 0.16f;
        ps.SizeMax = 0.3f;
        ps.StartColor = ring ? Palette.Gold : Palette.Player;
        ps.StartColorAlt = ring ? Palette.CurbAlt : Palette.Gold;
        // The ring stays level because it has no gravity, and its stronger damping brakes the fast
        // start. The fountain is pulled down and lives longer, so it rains over the flag.
        ps.GravityModifier = ring ? 0f : 0.55f;
        ps.Damping = ring ? 1.6f : 0.6f;
        ps.Emission = ring ? ParticleSystem.EmissionShape.Circle : ParticleSystem.EmissionShape.Cone;
        ps.ShapeRadius = ring ? 1.5f : 0.4f;
        ps.ConeAngle = 40f;
        ps.Shape = ring ? PrimitiveShape.Sphere : PrimitiveShape.Box;
        ps.SizeOverLifeEnd = 0.4f;
        ps.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        return ps;
    }

    static string SideName(int side) => EndgameMapLoader.Sides[side];

    /// <summary>
    /// Must agree with SideYaw: turning +z by that yaw gives this direction, for example -90
    /// degrees gives -x for the left side.
    /// </summary>
    static Vector3 OutwardOf(int side) => side switch
    {
        0 => Vector3.UnitZ,
        1 => -Vector3.UnitX,
        2 => Vector3.UnitX,
        _ => -Vector3.UnitZ,
    };

    /// <summary>The rail line of a side (just inside the edge), its direction and half its length.</summary>
    static (Vector3 Mid, Vector3 Along, float HalfLength) Side(Vector3 centre, float hw, float hd, int side)
    {
        // With a half depth of 10, the forward rail line is at 9.75 from the centre. Doors,
        // guides, gates and bridges are all placed from this line, not from the edge.
        float inset = RailThickness * 0.5f;
        return side switch
        {
            0 => (centre + new Vector3(0f, 0f, hd - inset), Vector3.UnitX, hw),
            1 => (centre + new Vector3(-hw + inset, 0f, 0f), Vector3.UnitZ, hd),
            2 => (centre + new Vector3(hw - inset, 0f, 0f), Vector3.UnitZ, hd),
            _ => (centre + new Vector3(0f, 0f, -hd + inset), Vector3.UnitX, hw),
        };
    }

    /// <summary>
    /// Measures edge to edge along the exit's axis only, with formulas for forward, left and right.
    /// Going forward from z 40 (20 deep) to z 68 (24 deep) gives 68 - 12 - 50 = 6. Overlapping
    /// islands give a negative value, which counts as touching.
    /// </summary>
    static float GapTo(EndgamePlatformData a, EndgamePlatformData b, int side) => side switch
    {
        0 => b.Z - b.Depth * 0.5f - (a.Z + a.Depth * 0.5f),
        1 => a.X - a.Width * 0.5f - (b.X + b.Width * 0.5f),
        _ => b.X - b.Width * 0.5f - (a.X + a.Width * 0.5f),
    };

    /// <summary>
    /// After the turn, local +z points out of the island, so doors, guides and gates are modelled
    /// once and fit any side.
    /// </summary>
    static GameObject Slot(GameObject parent, string name, Vector3 at, float yaw)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        return go;
    }

    /// <summary>A barred wooden gate filling the opening, in the holder's colours.</summary>
    static void BuildDoor(GameObject door, EndgameThemeData theme)
    {
        // A single box the width of the opening does the blocking. It hangs on the slot itself, so
        // it goes when the slot is switched off.
        var box = door.AddComponent<BoxCollider>();
        box.Size = new Vector3(Opening, 2.6f, 0.5f);
        box.Center = new Vector3(0f, 1.3f, 0f);
        int planks = 6;
        for (int i = 0; i < planks; i++)
        {
            float x = -Opening * 0.5f + Opening * (i + 0.5f) / planks;
            var shade = (i & 1) == 0 ? Palette.Wood : theme.Frame;
            // Each plank is 0.05 narrower than its share of 4.4 / 6, leaving thin gaps between
            // them. Bands and emblem sit at negative z, on the face seen from inside the island.
            Blocks.Decor(door, "plank", PrimitiveShape.Box, new Vector3(x, 1.3f, 0f), new Vector3(Opening / planks - 0.05f, 2.6f, 0.35f), shade);
        }
        for (int i = 0; i < 2; i++)
            Blocks.Decor(door, "door_band", PrimitiveShape.Box, new Vector3(0f, 0.6f + 1.4f * i, -0.2f), new Vector3(Opening, 0.18f, 0.06f), Palette.Metal);
        Blocks.Decor(door, "door_emblem", PrimitiveShape.Cylinder, new Vector3(0f, 1.5f, -0.24f), new Vector3(1.1f, 0.06f, 1.1f), Palette.Enemy)
            .Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
    }

    /// <summary>Gold arrows on the way on, shown once the door opens.</summary>
    static void BuildGuide(GameObject slot, float gap)
    {
        // About one arrow for every 2.2 of gap, from 1 to 5. They are spread from 1.2 before the
        // door to 1.2 past the gap: a gap of 6 gives three, at z 0.2, 3.0 and 5.8, while touching
        // islands get one in the doorway.
        int n = Math.Clamp((int)MathF.Round(gap / 2.2f), 1, 5);
        for (int i = 0; i < n; i++)
        {
            float z = -1.2f + (gap + 2.4f) * (i + 0.5f) / n;
            Chevron(slot, new Vector3(0f, 0.06f, z), 1.6f, Palette.Gold);
        }
    }

    static void Chevron(GameObject parent, Vector3 at, float size, Color color)
    {
        var arrow = parent.CreateChild("chevron");
        arrow.Transform.LocalPosition = at;
        for (int s = -1; s <= 1; s += 2)
        {
            var stroke = Blocks.Decor(arrow, "stroke", PrimitiveShape.Box, new Vector3(s * 0.3f * size, 0f, 0f), new Vector3(0.78f * size, 0.05f, 0.22f * size), color);
            // The opposite turns bring the inner ends of the strokes forward and the outer ends
            // back, so the tip points to +z, out of the island.
            stroke.Transform.LocalRotation = MathUtil.Euler(0f, s * 40f, 0f);
            stroke.GetComponent<MeshRenderer>()!.Unlit = true;
        }
    }

    /// <summary>A victory arch in the player's colours over the opened way.</summary>
    static void BuildGate(GameObject slot)
    {
        // Posts stand 0.7 outside the opening's half width, at 2.9, so they do not narrow the way.
        // The arch is set 0.6 out from the rail line, clear of the door's planks.
        float x = Opening * 0.5f + 0.7f;
        for (int s = -1; s <= 1; s += 2)
        {
            Blocks.Decor(slot, "gate_post", PrimitiveShape.Cylinder, new Vector3(s * x, 2.2f, 0.6f), new Vector3(0.55f, 4.4f, 0.55f), Palette.CurbAlt);
            Blocks.Decor(slot, "gate_knob", PrimitiveShape.Sphere, new Vector3(s * x, 4.55f, 0.6f), new Vector3(0.6f), Palette.Gold);
        }
        Blocks.Decor(slot, "gate_beam", PrimitiveShape.Box, new Vector3(0f, 4.2f, 0.6f), new Vector3(x * 2f + 0.6f, 0.45f, 0.45f), Palette.Player);
        Blocks.Decor(slot, "gate_trim", PrimitiveShape.Box, new Vector3(0f, 3.9f, 0.6f), new Vector3(x * 2f, 0.1f, 0.5f), Palette.Gold);
        for (int s = -1; s <= 1; s += 2)
            Blocks.Decor(slot, "gate_pennant", PrimitiveShape.Box, new Vector3(s * 1.1f, 3.3f, 0.6f), new Vector3(0.7f, 1f, 0.05f), s < 0 ? Palette.Player : Palette.Gold);
    }

    /// <summary>A plank bridge with rails, centred at <paramref name="at"/>, running along the yaw's +z for <paramref name="length"/>.</summary>
    static void BuildBridge(GameObject parent, string name, Vector3 at, float yaw, float length, EndgameThemeData theme)
    {
        var bridge = parent.CreateChild(name);
        bridge.Transform.LocalPosition = at;
        bridge.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        float half = Opening * 0.5f;
        var deck = bridge.AddComponent<BoxCollider>();
        // The deck's collider has its top at y 0, level with the ground on both shores. Its width
        // of Opening + 0.6 reaches the outer faces of the rails, whose inner faces leave exactly
        // Opening to walk on.
        deck.Size = new Vector3(Opening + 0.6f, 0.4f, length);
        deck.Center = new Vector3(0f, -0.2f, 0f);
        // Planks are fitted to the length: 6.5 gives 9 of about 0.72, each drawn 0.06 shorter to
        // show a gap. At least two are laid.
        int planks = Math.Max(2, (int)MathF.Round(length / 0.7f));
        for (int i = 0; i < planks; i++)
        {
            float z = -length * 0.5f + length * (i + 0.5f) / planks;
            var shade = (i % 3) == 0 ? theme.Frame : Palette.Wood;
            Blocks.Decor(bridge, "plank", PrimitiveShape.Box, new Vector3(0f, -0.12f, z), new Vector3(Opening + 0.4f, 0.24f, length / planks - 0.06f), shade);
        }
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (half + 0.15f);
            Blocks.Box(bridge, "bridge_rail", new Vector3(x, RailHeight * 0.5f, 0f), new Vector3(0.3f, RailHeight, length), Palette.Wood);
            Blocks.Decor(bridge, "bridge_rope", PrimitiveShape.Box, new Vector3(x, RailHeight + 0.05f, 0f), new Vector3(0.38f, 0.1f, length), theme.Frame);
            // A post stands at each end with the others evenly between, so the spacing divides by
            // posts - 1. The minimum of two keeps that from being zero on a short bridge; a length
            // of 6.5 gives four.
            int posts = Math.Max(2, (int)MathF.Round(length / 2.5f) + 1);
            for (int i = 0; i < posts; i++)
            {
                float z = -length * 0.5f + length * i / (posts - 1);
                Blocks.Decor(bridge, "bridge_post", PrimitiveShape.Cylinder, new Vector3(x, RailHeight * 0.6f, z), new Vector3(0.4f, RailHeight * 1.3f, 0.4f), theme.Frame);
            }
            Blocks.Decor(bridge, "bridge_pier", PrimitiveShape.Cylinder, new Vector3(x, -2.2f, 0f), new Vector3(0.7f, 4f, 0.7f), theme.RockDark);
        }
    }

    static GameObject Flag(GameObject parent, string name, Vector3 at, Color cloth)
    {
        var go = parent.CreateChild(name);
        // Takes a point on the ground and raises it to the top of the plinth, so callers pass the
        // same spot for both flags.
        go.Transform.LocalPosition = at + new Vector3(0f, FlagHeight, 0f);
        FlagRig.Build(go, cloth, 3.6f);
        return go;
    }

    /// <summary>The held look: scorched earth, broken stakes and the holder's pennants.</summary>
    static GameObject HeldLand(GameObject parent, Vector3 centre, float hw, float hd, GameRandom rng, EndgameThemeData theme)
    {
        var land = parent.CreateChild("unavailableLand");
        for (int i = 0; i < 7; i++)
        {
            // Patches are at most 2.8 across and their centres keep 2 from the edge, so none hangs
            // over it. This needs half sizes above 2.
            var p = centre + new Vector3(rng.Range(-hw + 2f, hw - 2f), 0.02f, rng.Range(-hd + 2f, hd - 2f));
            float s = rng.Range(1.4f, 2.8f);
            Blocks.Decor(land, "scorch", PrimitiveShape.Cylinder, p, new Vector3(s, 0.03f, s * rng.Range(0.7f, 1f)), theme.Scorch.WithAlpha(0.55f));
        }
        for (int cx = -1; cx <= 1; cx += 2)
            for (int cz = -1; cz <= 1; cz += 2)
            {
                // One group in each corner, 1.3 in from both edges. The stake's offset is
                // multiplied by the corner's signs, which turns it towards the middle in all four.
                var p = centre + new Vector3(cx * (hw - 1.3f), 0f, cz * (hd - 1.3f));
                Blocks.Decor(land, "pennant_pole", PrimitiveShape.Cylinder, p + new Vector3(0f, 1.3f, 0f), new Vector3(0.12f, 2.6f, 0.12f), Palette.Metal);
                Blocks.Decor(land, "pennant", PrimitiveShape.Box, p + new Vector3(0.35f, 2.2f, 0f), new Vector3(0.7f, 0.5f, 0.04f), Palette.Enemy);
                Blocks.Decor(land, "stake", PrimitiveShape.Cone, p + new Vector3(-0.6f * cx, 0.35f, -0.4f * cz), new Vector3(0.3f, 0.7f, 0.3f), theme.Frame);
            }
        return land;
    }

    /// <summary>The cleared look: fresh grass tufts and flowers.</summary>
    static GameObject ClearedLand(GameObject parent, Vector3 centre, float hw, float hd, GameRandom rng, EndgameThemeData theme)
    {
        var land = parent.CreateChild("availableLand");
        Color[] petals = { Palette.CurbAlt, Palette.Gold, Color.FromHex(0xFF8FB1) };
        for (int i = 0; i < 16; i++)
        {
            // Plants keep 1.5 from the edges. The flower's colour follows the index and uses no
            // random draw.
            var p = centre + new Vector3(rng.Range(-hw + 1.5f, hw - 1.5f), 0f, rng.Range(-hd + 1.5f, hd - 1.5f));
            Blocks.Decor(land, "tuft", PrimitiveShape.Cone, p + new Vector3(0f, 0.22f, 0f), new Vector3(0.5f, 0.45f, 0.5f), theme.Foliage);
            Blocks.Decor(land, "flower", PrimitiveShape.Sphere, p + new Vector3(0.35f, 0.12f, 0.2f), new Vector3(0.22f), petals[i % petals.Length]);
        }
        return land;
    }

    /// <summary>The defenders' counter floating over the island, and the cleared badge that replaces it.</summary>
    static void BuildCounter(GameObject parent, EndgamePlatform platform, Vector3 at, int total)
    {
        var sign = parent.CreateChild("textSt1");
        sign.Transform.LocalPosition = at;
        var rect = sign.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(300f, 120f);
        var canvas = sign.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // Canvas units are scaled down to world size: 300 by 120 becomes 3.6 by 1.44.
        canvas.WorldUnitsPerUnit = 0.012f;
        sign.AddComponent<CameraFacingBillboard>();
        var badgeLook = sign.AddComponent<DefenderBadge>();
        badgeLook.platform = platform;
        badgeLook.canvas = canvas;
        badgeLook.group = sign.AddComponent<CanvasGroup>();
        var plate = rect.CreateChild("plate").Stretch();
        var image = plate.GameObject.AddComponent<UiImage>();
        image.Color = Palette.BarBack;
        image.CornerRadius = 40f;
        image.RaycastTarget = false;
        var badge = UiKit.Panel(rect, "badge", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(84f, 84f), Palette.Enemy, 42f);
        badge.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        // Starts as the full count, such as 12/12. The platform gets the label to update, and the
        // whole sign as textSt1.
        platform.enemyCounterText = UiKit.Label(rect, "counter", $"{total}/{total}", new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(200f, 100f), 72f, Palette.TextLight);
        platform.textSt1 = sign;

        // Occupies the same place as the counter and starts switched off, so just one of the two
        // should be shown at a time.
        var done = parent.CreateChild("textSt2");
        done.Transform.LocalPosition = at;
        Blocks.Decor(done, "shield", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.6f, 0.25f, 1.6f), Palette.Player).Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        // The cylinders are turned so their flat faces look along z, with -z as the front. The rim
        // is thinner and set back by 0.02, so it shows only around the shield, and the star stands
        // out in front.
        Blocks.Decor(done, "shield_rim", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.02f), new Vector3(1.8f, 0.18f, 1.8f), Palette.Gold).Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        Blocks.Decor(done, "shield_star", PrimitiveShape.Sphere, new Vector3(0f, 0f, -0.16f), new Vector3(0.6f, 0.6f, 0.1f), Palette.Gold);
        done.AddComponent<ClearedBadge>();
        done.SetActive(false);
        platform.textSt2 = done;
    }

    static void BuildCastle(GameObject root, EndgameCastleData c, EndgameThemeData theme)
    {
        var castle = root.CreateChild("castle");
        // The origin is the middle of the front wall at ground level; the rest of the castle
        // extends towards +z from there.
        castle.Transform.LocalPosition = new Vector3(c.X, 0f, c.Z);
        float w = c.Width, h = c.Height, depth = 14f;
        MeshPart(castle, "castle_rock", new Vector3(0f, -2.4f, depth * 0.5f - 1f), RoundedMeshes.Slab(w + 8f, 5f, depth + 6f, 2.5f), theme.Rock);
        MeshPart(castle, "castle_lawn", new Vector3(0f, 0.05f, depth * 0.5f - 1f), RoundedMeshes.Slab(w + 7f, 0.2f, depth + 5f, 2.3f), theme.Ground);
        Blocks.Decor(castle, "wall", PrimitiveShape.Box, new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, 2f), theme.Wall);
        int merlons = Math.Max(4, (int)(w / 1.6f));
        // Stepping by two fills every other slot and leaves the rest as gaps. A width of 20 has 12
        // slots of about 1.67 and so six merlons; narrow castles still have at least four slots.
        for (int i = 0; i < merlons; i += 2)
            Blocks.Decor(castle, "merlon", PrimitiveShape.Box, new Vector3(-w * 0.5f + w * (i + 0.5f) / merlons, h + 0.45f, 0f), new Vector3(w / merlons, 0.9f, 2f), theme.Wall);
        Blocks.Decor(castle, "gate", PrimitiveShape.Box, new Vector3(0f, 2f, -1.02f), new Vector3(4f, 4f, 0.1f), Color.FromHex(0x3B2A20));
        Blocks.Decor(castle, "gate_arch", PrimitiveShape.Cylinder, new Vector3(0f, 4f, -1.02f), new Vector3(4f, 0.1f, 4f), Color.FromHex(0x3B2A20))
            .Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        for (int i = -3; i <= 3; i++)
            Blocks.Decor(castle, "portcullis", PrimitiveShape.Box, new Vector3(i * 0.55f, 2.3f, -1.1f), new Vector3(0.1f, 4.2f, 0.1f), Palette.Metal);
        for (int s = -1; s <= 1; s += 2)
        {
            var tower = new Vector3(s * w * 0.5f, 0f, 0f);
            Blocks.Decor(castle, "castle_tower", PrimitiveShape.Cylinder, tower + new Vector3(0f, (h + 3f) * 0.5f, 0f), new Vector3(4.4f, h + 3f, 4.4f), theme.Wall);
            // The roof is 3.6 high and centred at h + 4.8, so its base is at h + 3, the top of the
            // tower. A change to the tower's height has to be made here too.
            Blocks.Decor(castle, "castle_roof", PrimitiveShape.Cone, tower + new Vector3(0f, h + 4.8f, 0f), new Vector3(5.4f, 3.6f, 5.4f), theme.Roof);
            Blocks.Decor(castle, "castle_banner", PrimitiveShape.Box, tower + new Vector3(0f, h - 1.2f, -2.25f), new Vector3(1.4f, 3f, 0.08f), Palette.Enemy);
        }
        var keep = new Vector3(0f, 0f, depth * 0.5f);
        // The keep rises to h + 6, its roof from there to h + 11, and the pole starts at that tip.
        // The windows begin at h + 1.3, above the merlons on the front wall, so they are seen over
        // it.
        Blocks.Decor(castle, "keep", PrimitiveShape.Box, keep + new Vector3(0f, (h + 6f) * 0.5f, 0f), new Vector3(w * 0.45f, h + 6f, 8f), theme.Wall);
        Blocks.Decor(castle, "keep_roof", PrimitiveShape.Cone, keep + new Vector3(0f, h + 8.5f, 0f), new Vector3(w * 0.5f, 5f, 9f), theme.Roof);
        Blocks.Decor(castle, "keep_flag_pole", PrimitiveShape.Cylinder, keep + new Vector3(0f, h + 12.5f, 0f), new Vector3(0.15f, 3f, 0.15f), Palette.Metal);
        Blocks.Decor(castle, "keep_flag", PrimitiveShape.Box, keep + new Vector3(0.7f, h + 13.4f, 0f), new Vector3(1.4f, 0.9f, 0.05f), Palette.Enemy);
        for (int s = -1; s <= 1; s += 2)
            Blocks.Decor(castle, "window", PrimitiveShape.Box, keep + new Vector3(s * 1.8f, h + 2f, -4.02f), new Vector3(0.8f, 1.4f, 0.05f), Color.FromHex(0x3B2A20));
    }

    internal static void AddDecor(GameObject parent, EndgameDecorData d, EndgameThemeData theme)
    {
        var go = parent.CreateChild(d.Shape);
        go.Transform.LocalPosition = new Vector3(d.X, 0f, d.Z);
        // The scale is on the parent, whose origin is at ground level, so a piece grows from the
        // floor and its parts keep their proportions.
        go.Transform.LocalScale = new Vector3(d.Scale);
        switch (d.Shape)
        {
            case "tree":
                Blocks.Decor(go, "trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.9f, 0f), new Vector3(0.45f, 1.8f, 0.45f), Palette.Wood);
                Blocks.Decor(go, "crown", PrimitiveShape.Sphere, new Vector3(0f, 2.5f, 0f), new Vector3(2.4f, 2.1f, 2.4f), theme.Foliage);
                Blocks.Decor(go, "crown_top", PrimitiveShape.Sphere, new Vector3(0.3f, 3.4f, 0.2f), new Vector3(1.5f, 1.3f, 1.5f), theme.FoliageDark);
                break;
            case "pine":
                Blocks.Decor(go, "trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.4f, 1.2f, 0.4f), Palette.Wood);
                Blocks.Decor(go, "needles", PrimitiveShape.Cone, new Vector3(0f, 2f, 0f), new Vector3(2.2f, 2.2f, 2.2f), theme.FoliageDark);
                // The upper cone starts at 2.4, inside the lower one that ends at 3.1, so no trunk
                // shows between them.
                Blocks.Decor(go, "needles_top", PrimitiveShape.Cone, new Vector3(0f, 3.3f, 0f), new Vector3(1.5f, 1.8f, 1.5f), theme.Foliage);
                break;
            case "rock":
                // The rock's centre is lower than half its height, which sinks it 0.2 into the
                // ground so it does not seem to rest on a point.
                Blocks.Decor(go, "rock", PrimitiveShape.Sphere, new Vector3(0f, 0.35f, 0f), new Vector3(1.8f, 1.1f, 1.4f), theme.Rock);
                Blocks.Decor(go, "rock_small", PrimitiveShape.Sphere, new Vector3(0.9f, 0.25f, 0.5f), new Vector3(0.9f, 0.6f, 0.8f), theme.RockDark);
                break;
            case "bush":
                Blocks.Decor(go, "bush", PrimitiveShape.Sphere, new Vector3(0f, 0.45f, 0f), new Vector3(1.4f, 1f, 1.3f), theme.Foliage);
                Blocks.Decor(go, "bush_side", PrimitiveShape.Sphere, new Vector3(0.6f, 0.35f, 0.3f), new Vector3(0.9f, 0.7f, 0.9f), theme.FoliageDark);
                break;
            case "tent":
                Blocks.Decor(go, "tent", PrimitiveShape.Cone, new Vector3(0f, 1.1f, 0f), new Vector3(2.6f, 2.2f, 2.6f), Palette.Enemy);
                Blocks.Decor(go, "tent_door", PrimitiveShape.Box, new Vector3(0f, 0.5f, -1.0f), new Vector3(0.7f, 1f, 0.05f), Color.FromHex(0x3B2A20));
                Blocks.Decor(go, "tent_tip", PrimitiveShape.Sphere, new Vector3(0f, 2.25f, 0f), new Vector3(0.25f), Palette.Gold);
                break;
            case "torch":
                Blocks.Decor(go, "torch_post", PrimitiveShape.Cylinder, new Vector3(0f, 0.9f, 0f), new Vector3(0.2f, 1.8f, 0.2f), Palette.Wood);
                Blocks.Decor(go, "torch_bowl", PrimitiveShape.Cylinder, new Vector3(0f, 1.85f, 0f), new Vector3(0.45f, 0.2f, 0.45f), Palette.Metal);
                // The flame is unlit, so it keeps its full colour on the shaded side as well.
                Blocks.Decor(go, "torch_flame", PrimitiveShape.Cone, new Vector3(0f, 2.2f, 0f), new Vector3(0.4f, 0.6f, 0.4f), Palette.ButtonOrange)
                    .GetComponent<MeshRenderer>()!.Unlit = true;
                break;
            case "banner":
                Blocks.Decor(go, "banner_pole", PrimitiveShape.Cylinder, new Vector3(0f, 1.75f, 0f), new Vector3(0.14f, 3.5f, 0.14f), Palette.Metal);
                Blocks.Decor(go, "banner_cloth", PrimitiveShape.Box, new Vector3(0f, 2.6f, 0.12f), new Vector3(0.9f, 1.6f, 0.05f), Palette.Player);
                Blocks.Decor(go, "banner_trim", PrimitiveShape.Box, new Vector3(0f, 1.85f, 0.12f), new Vector3(0.9f, 0.12f, 0.06f), Palette.Gold);
                break;
            case "crate":
                Blocks.Decor(go, "crate", PrimitiveShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), Palette.Wood);
                Blocks.Decor(go, "crate_band", PrimitiveShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(1.04f, 0.2f, 1.04f), theme.Frame);
                break;
            // A shape without a case above becomes a barrel, so a name mistyped in the data gives
            // a barrel here and not an error.
            default:
                Blocks.Decor(go, "barrel", PrimitiveShape.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(0.8f, 1.1f, 0.8f), Palette.Wood);
                Blocks.Decor(go, "barrel_ring", PrimitiveShape.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(0.84f, 0.12f, 0.84f), Palette.Metal);
                break;
        }
    }
}
