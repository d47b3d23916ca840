/*
 * Turns the JSON of an endgame map into an EndgameMapData that has passed its layout checks, or
 * throws at the first fault found. LoadFor finds and reads the file; Parse then deserialises it,
 * fills in missing lists, attaches the colours of the named theme and hands over to Validate.
 * Validate goes through run area, board, arrival line, stop and formation, then the chain of
 * islands, the castle and the decor. The order matters, because later checks use values that
 * earlier ones have proved present and finite. Nothing is kept between calls: themes are passed
 * in, or read from disk again by the one-argument Parse.
 */
using troopway.controller;
using troopway.util;

namespace Troopway.Content;

/// <summary>
/// Reads the authored endgame maps: one JSON file per catalogue entry in assets/modules/endgame, named
/// "{id}_{name}.json", and the colour schemes they name (themes.json). A file that cannot be read, has a field the game
/// does not know, or lays out something that cannot be played (the board off its ground, islands that overlap or whose
/// bridges miss, a flag the gift box would fall off from) stops start-up with a <see cref="TableLoadException"/>
/// naming the file, the place and the fault.
/// </summary>
public static class EndgameMapLoader
{
    public const string ThemesFile = "themes.json";
    const string Help = "assets/modules/endgame/README.md for the fields a map takes";
    /// <summary>Sides of an island in the order its door, guide and gate slots are laid out.</summary>
    public static readonly string[] Sides = { "forward", "left", "right", "back" };
    /// <summary>
    /// Shape names a decor entry may use. They are matched exactly, so "Tree" is refused, and the
    /// whole list is printed in the error.
    /// </summary>
    public static readonly string[] DecorShapes = { "tree", "pine", "rock", "bush", "tent", "torch", "banner", "crate", "barrel" };

    public const int MinPlatforms = 3;
    public const int MaxPlatforms = 5;
    /// <summary>
    /// Limits for width and depth separately. At the minimum of 10 the flag margin of 4.5 on both
    /// sides leaves the flag just 0.5 units either way from the centre.
    /// </summary>
    public const float MinIslandSize = 10f;
    public const float MaxIslandSize = 30f;
    /// <summary>Half the size of the board with its frame.</summary>
    public const float BoardHalfSize = 5.5f;
    /// <summary>Width of the track the map is entered from; the road and the stop span it.</summary>
    public const float RoadHalfWidth = TrackModuleBuilder.HalfWidth;
    /// <summary>Islands closer than this are joined wall to wall by their door; further apart a bridge leads across.</summary>
    public const float TouchingGap = 0.5f;
    /// <summary>
    /// A gap above TouchingGap but below this is refused: too wide for a shared wall, too short for
    /// a bridge.
    /// </summary>
    public const float MinBridge = 2f;
    public const float MaxBridge = 16f;
    /// <summary>A gift box lands 3 to 4 units from the flag, so the flag keeps this far from every edge.</summary>
    public const float FlagMargin = 4.5f;
    /// <summary>
    /// Cap on the count of one entry. As an id may appear once per list, it is also the cap per
    /// kind on an island.
    /// </summary>
    public const int MaxDefendersOfAKind = 60;

    /// <summary>assets/modules/endgame beside the game binary, where the build copies the authored maps.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "modules", "endgame");

    /// <summary>
    /// Must match the names of the authored files: id 3 with the name "Bay" gives "3_Bay.json".
    /// </summary>
    public static string FileName(int id, string name) => $"{id}_{name}.json";

    /// <summary>Index of a side name in <see cref="Sides"/>, or -1.</summary>
    public static int SideIndex(string? side) => side == null ? -1 : Array.IndexOf(Sides, side);

    /// <summary>The colour schemes of the maps: each named once, every colour given.</summary>
    public static IReadOnlyList<EndgameThemeData> ReadThemes(string path)
    {
        var asset = AuthoredJson.ReadFile(path, "the endgame map themes are missing", "theme");
        var themes = AuthoredJson.Parse(asset, AuthoredJsonContext.Default.ListEndgameThemeData, "theme", Help);
        if (themes.Count == 0) throw new TableLoadException(asset.Name, "no theme is given; maps need at least one");
        for (int i = 0; i < themes.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(themes[i].Name)) throw AuthoredJson.Fail(asset, $"$[{i}].name", $"theme {i} has no name");
            // Compares with earlier themes only, so the message can name the first use. The
            // comparison is case-sensitive, and unique names let Parse pick a theme without
            // ambiguity.
            for (int k = 0; k < i; k++)
                if (themes[k].Name == themes[i].Name) throw AuthoredJson.Fail(asset, $"$[{i}]", $"theme {i}: \"{themes[i].Name}\" is listed twice (first as theme {k})");
        }
        return themes;
    }

    /// <summary>The themes beside the game binary.</summary>
    public static IReadOnlyList<EndgameThemeData> ReadDefaultThemes() => ReadThemes(Path.Combine(DefaultFolder, ThemesFile));

    /// <summary>Reads and checks the map file of catalogue entry <paramref name="id"/>.</summary>
    public static EndgameMapData LoadFor(int id, string name, string folder, IReadOnlyList<EndgameThemeData> themes)
    {
        var path = Path.Combine(folder, FileName(id, name));
        var asset = AuthoredJson.ReadFile(path, $"the endgame map file of '{name}' (endgame {id}) is missing", "endgame map");
        return Parse(asset, themes);
    }

    /// <summary>Parses and checks one map text with the game's own themes.</summary>
    public static EndgameMapData Parse(TextAsset asset) => Parse(asset, ReadDefaultThemes());

    /// <summary>Parses and checks one map text; the asset's name is used in every message.</summary>
    public static EndgameMapData Parse(TextAsset asset, IReadOnlyList<EndgameThemeData> themes)
    {
        var data = AuthoredJson.Parse(asset, AuthoredJsonContext.Default.EndgameMapData, "endgame map", Help);
        data.Source = asset.Name;
        // JSON may leave these lists out or set them to null. Validate reads their counts without
        // a null check, so they are filled before it runs; an empty decor list is fine, an empty
        // platform list fails the count check there.
        data.Platforms ??= new List<EndgamePlatformData>();
        data.Decor ??= new List<EndgameDecorData>();
        // Without a match Colors is not assigned here, and Validate reports a null Colors as an
        // unknown theme. This must therefore come before Validate.
        foreach (var theme in themes) if (theme.Name == data.Theme) data.Colors = theme;
        Validate(asset, data, themes);
        return data;
    }

    /// <summary>A fault of the map, at <paramref name="path"/> of its file when it has a place there.</summary>
    static TableLoadException Fail(TextAsset asset, string reason, string? path = null) =>
        path == null ? new TableLoadException(asset.Name, reason) : AuthoredJson.Fail(asset, path, reason);

    static string F(float v) => AuthoredJson.F(v);

    /// <summary>
    /// False if a value is NaN or infinite. Comparisons with NaN are false, so a check such as "x
    /// &gt; limit, then fail" would let it through; callers run this first.
    /// </summary>
    static bool Finite(params float[] values)
    {
        foreach (var v in values) if (!float.IsFinite(v)) return false;
        return true;
    }

    /// <summary>An island's footprint: centre ± half size.</summary>
    public readonly record struct Footprint(float MinX, float MaxX, float MinZ, float MaxZ)
    {
        /// <summary>
        /// Platforms are given by centre and full size: X = 5 with Width = 20 spans x -5 to 15.
        /// </summary>
        public static Footprint Of(EndgamePlatformData p) => new(p.X - p.Width * 0.5f, p.X + p.Width * 0.5f, p.Z - p.Depth * 0.5f, p.Z + p.Depth * 0.5f);
        /// <summary>
        /// The run area is given by its edges, so they are taken as they stand.
        /// </summary>
        public static Footprint Of(EndgameAreaData a) => new(a.MinX, a.MaxX, a.MinZ, a.MaxZ);
        /// <summary>
        /// A positive margin shrinks the footprint on all four sides, edges included. With x
        /// -10..10 and a margin of 4.5, x may be -5.5 to 5.5.
        /// </summary>
        public bool Contains(float x, float z, float margin) => x >= MinX + margin && x <= MaxX - margin && z >= MinZ + margin && z <= MaxZ - margin;
        /// <summary>
        /// True when the footprints meet on both axes. A positive margin ignores overlaps up to
        /// that depth; a negative one also counts gaps smaller than its size. If one ends at z = 10
        /// and the next starts at 10.5, a margin of 0 gives false and -1 gives true, provided they
        /// share x.
        /// </summary>
        public bool Overlaps(Footprint o, float margin) => MinX < o.MaxX - margin && o.MinX < MaxX - margin && MinZ < o.MaxZ - margin && o.MinZ < MaxZ - margin;
        public override string ToString() => $"x {F(MinX)}..{F(MaxX)}, z {F(MinZ)}..{F(MaxZ)}";
    }

    /// <summary>
    /// Throws at the first fault, so an author sees one message at a time. Checks that compare two
    /// parts of the map come after both have been checked for presence and finite numbers.
    /// </summary>
    static void Validate(TextAsset asset, EndgameMapData data, IReadOnlyList<EndgameThemeData> themes)
    {
        float length = data.Length;
        // Written as a negated comparison so that NaN fails too; several range checks below use
        // the same form.
        if (!(length > 0f)) throw Fail(asset, "\"length\" (the half-length along z) must be above 0", "$.length");
        if (data.Colors == null)
        {
            var names = new List<string>();
            foreach (var theme in themes) names.Add(theme.Name);
            throw Fail(asset, $"unknown \"theme\" \"{data.Theme}\"; themes are {string.Join(", ", names)} ({ThemesFile})", "$.theme");
        }

        var area = data.RunArea ?? throw Fail(asset, "\"runArea\" is missing: the army needs ground to gather and be steered on", "$.runArea");
        if (!Finite(area.MinX, area.MaxX, area.MinZ, area.MaxZ)) throw Fail(asset, "\"runArea\" edges must be numbers", "$.runArea");
        // The area must reach at least one unit past the road on both sides, so the army does not
        // enter ground narrower than its road.
        if (area.MinX > -RoadHalfWidth - 1f || area.MaxX < RoadHalfWidth + 1f)
            throw Fail(asset, $"\"runArea\" (x {F(area.MinX)}..{F(area.MaxX)}) must be wider than the road it is entered from (x ±{F(RoadHalfWidth + 1f)})", "$.runArea");
        // The map starts at z = -length. With a length of 40 the area must begin above -36.
        if (area.MinZ <= -length + 4f) throw Fail(asset, $"\"runArea\" starts at z = {F(area.MinZ)}; leave at least 4 units of road after the map's start (z = {F(-length)})", "$.runArea");
        if (area.Depth < 24f) throw Fail(asset, $"\"runArea\" is {F(area.Depth)} deep; the board, the lining up and the way to the first island need at least 24", "$.runArea");
        var ground = Footprint.Of(area);

        var board = data.Board ?? throw Fail(asset, "\"board\" is missing", "$.board");
        if (!Finite(board.X, board.Z)) throw Fail(asset, "\"board\" x and z must be numbers", "$.board");
        // The extra 0.5 keeps the frame clear of the edge: the board's centre must be at least 6
        // units inside the run area on all sides.
        if (!ground.Contains(board.X, board.Z, BoardHalfSize + 0.5f))
            throw Fail(asset, $"the board at ({F(board.X)}, {F(board.Z)}) with its half-size of {F(BoardHalfSize)} reaches off the run area ({ground})", "$.board");
        // The lift is optional and a missing one skips the check; 0 and 4 themselves are allowed.
        if (board.Y is { } lift && !(lift >= 0f && lift <= 4f)) throw Fail(asset, "\"board.y\" (the lift of a dragged unit) must be 0 to 4", "$.board");

        var arrival = data.Arrival ?? throw Fail(asset, "\"arrival\" is missing: nothing would start the gathering", "$.arrival");
        if (!Finite(arrival.Z, arrival.Depth) || !(arrival.Depth > 0f)) throw Fail(asset, "\"arrival\" needs a z and a depth above 0", "$.arrival");
        // Arrival z is the middle of the strip, so half its depth counts each way. With the board
        // at z = 0 its near edge is -5.5 and the strip must end by -7.5; a depth of 2 then allows
        // z up to -8.5.
        if (arrival.Z - arrival.Depth * 0.5f < area.MinZ || arrival.Z + arrival.Depth * 0.5f > board.Z - BoardHalfSize - 2f)
            throw Fail(asset, $"\"arrival\" at z = {F(arrival.Z)} must lie on the run area (from z = {F(area.MinZ)}) at least 2 units before the board's near edge (z = {F(board.Z - BoardHalfSize)})", "$.arrival");

        var stop = data.Stop ?? throw Fail(asset, "\"stop\" is missing: the army could walk back onto the track", "$.stop");
        if (!Finite(stop.Z, stop.Depth) || !(stop.Depth > 0f)) throw Fail(asset, "\"stop\" needs a z and a depth above 0", "$.stop");
        // The stop's centre may lie up to 3 units before the run area, and its far edge must not
        // pass the arrival strip's near edge. With MinZ = -20, an arrival strip starting at -16
        // and a stop depth of 2, z may be -23 to -17.
        if (stop.Z < area.MinZ - 3f || stop.Z + stop.Depth * 0.5f > arrival.Z - arrival.Depth * 0.5f)
            throw Fail(asset, $"\"stop\" at z = {F(stop.Z)} must close the road at the run area's back edge (z = {F(area.MinZ)}), behind the arrival line", "$.stop");

        var formation = data.Formation ?? throw Fail(asset, "\"formation\" is missing: the army has nowhere to line up", "$.formation");
        CheckFormation(asset, data, "formation", formation, ground);

        // The jet is optional. Its distance from the board is measured per axis, so the allowed
        // region is a square 40 units wide, not a circle.
        if (data.Jet is { } jet)
        {
            if (!Finite(jet.X, jet.Z)) throw Fail(asset, "\"jet\" x and z must be numbers", "$.jet");
            if (MathF.Abs(jet.X - board.X) > 20f || MathF.Abs(jet.Z - board.Z) > 20f) throw Fail(asset, "\"jet\" must wait within 20 units of the board", "$.jet");
            if (jet.Y is { } h && !(h >= 1f && h <= 12f)) throw Fail(asset, "\"jet.y\" (its height) must be 1 to 12", "$.jet");
        }

        // Must run before the castle check, which reads the last platform and relies on the list
        // being non-empty and free of nulls.
        CheckPlatforms(asset, data, area, ground);

        if (data.Castle is { } castle)
        {
            if (!Finite(castle.X, castle.Z, castle.Width, castle.Height)) throw Fail(asset, "\"castle\" fields must be numbers", "$.castle");
            if (!(castle.Width >= 10f && castle.Width <= 60f)) throw Fail(asset, "\"castle.width\" must be 10 to 60", "$.castle");
            if (!(castle.Height >= 4f && castle.Height <= 20f)) throw Fail(asset, "\"castle.height\" must be 4 to 20", "$.castle");
            var last = Footprint.Of(data.Platforms[^1]);
            // Compared with the far edge of the last island in the chain: one centred at z = 60
            // and 20 deep ends at 70, so the castle must stand at 71 or beyond.
            if (castle.Z < last.MaxZ + 1f)
                throw Fail(asset, $"the castle at z = {F(castle.Z)} must stand beyond the last platform (which ends at z = {F(last.MaxZ)})", "$.castle");
        }

        for (int i = 0; i < data.Decor.Count; i++)
        {
            var d = data.Decor[i] ?? throw Fail(asset, $"decor[{i}] is null", $"$.decor[{i}]");
            if (Array.IndexOf(DecorShapes, d.Shape) < 0) throw Fail(asset, $"decor[{i}]: unknown shape \"{d.Shape}\"; shapes are {string.Join(", ", DecorShapes)}", $"$.decor[{i}]");
            if (!Finite(d.X, d.Z, d.Scale) || !(d.Scale > 0.1f && d.Scale <= 5f)) throw Fail(asset, $"decor[{i}]: x, z and a scale of 0.1 to 5 are needed", $"$.decor[{i}]");
            // Loose bounds that catch typing slips. With a length of 40, z may run from -50 to 160
            // and x from -80 to 80; positions over islands or the board are not refused.
            if (MathF.Abs(d.X) > 80f || d.Z < -length - 10f || d.Z > length + 120f) throw Fail(asset, $"decor[{i}] at ({F(d.X)}, {F(d.Z)}) is far outside the map", $"$.decor[{i}]");
        }
    }

    /// <summary>
    /// Shared by the army's formation and the defenders of each island. The formation must be in
    /// the same coordinates as the ground, and "where" doubles as the JSON path in the message.
    /// </summary>
    static void CheckFormation(TextAsset asset, EndgameMapData data, string where, EndgameFormationData f, Footprint ground)
    {
        if (!Finite(f.X, f.Z, f.Spread, f.Noise, f.NthOffset)) throw Fail(asset, $"\"{where}\" fields must be numbers", "$." + where);
        if (!(f.Spread > 0.3f && f.Spread <= 4f)) throw Fail(asset, $"\"{where}.spread\" must be above 0.3 and at most 4", "$." + where);
        if (!(f.Noise >= 0f && f.Noise <= 2f)) throw Fail(asset, $"\"{where}.noise\" must be 0 to 2", "$." + where);
        if (!(MathF.Abs(f.NthOffset) <= 1f)) throw Fail(asset, $"\"{where}.nthOffset\" must be -1 to 1", "$." + where);
        // Tests the formation's own point, one unit in from the edges; spread and the number of
        // units do not enter into it.
        if (!ground.Contains(f.X, f.Z, 1f)) throw Fail(asset, $"\"{where}\" at ({F(f.X)}, {F(f.Z)}) is not on its ground ({ground})", "$." + where);
    }

    /// <summary>
    /// Works in two passes. The first checks each island by itself and against the earlier ones
    /// while filling the footprints; the second measures the links, which need the footprint of the
    /// following island as well.
    /// </summary>
    static void CheckPlatforms(TextAsset asset, EndgameMapData data, EndgameAreaData area, Footprint ground)
    {
        var list = data.Platforms;
        if (list.Count < MinPlatforms || list.Count > MaxPlatforms)
            throw Fail(asset, $"the map has {list.Count} platforms; a chain holds {MinPlatforms} to {MaxPlatforms}");
        var prints = new Footprint[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i] ?? throw Fail(asset, $"platforms[{i}] is null", $"$.platforms[{i}]");
            string at = $"platforms[{i}]";
            // Missing lists become empty ones in the map data itself, so the holder count below
            // and later readers need no null check.
            p.Enemies ??= new List<EndgameDefenderData>();
            p.Bosses ??= new List<EndgameDefenderData>();
            if (!Finite(p.X, p.Z, p.Width, p.Depth)) throw Fail(asset, $"{at}: x, z, width and depth must be numbers", "$." + at);
            if (!(p.Width >= MinIslandSize && p.Width <= MaxIslandSize && p.Depth >= MinIslandSize && p.Depth <= MaxIslandSize))
                throw Fail(asset, $"{at}: an island is {F(MinIslandSize)} to {F(MaxIslandSize)} units each way (got {F(p.Width)} x {F(p.Depth)})", "$." + at);
            var print = prints[i] = Footprint.Of(p);
            bool last = i == list.Count - 1;
            if (last && p.Exit != null) throw Fail(asset, $"{at}: the last platform has no \"exit\"; the chain ends there", "$." + at);
            if (!last)
            {
                // Accepts the first three entries of Sides. A missing or unknown exit gives -1 and
                // "back" gives 3, and both are refused.
                int side = SideIndex(p.Exit);
                if (side < 0 || side > 2) throw Fail(asset, $"{at}: \"exit\" must be forward, left or right (got {(p.Exit == null ? "nothing" : $"\"{p.Exit}\"")})", "$." + at);
            }
            var flag = p.Flag ?? throw Fail(asset, $"{at}: \"flag\" is missing", "$." + at);
            // The flag is authored relative to the island's centre, hence the addition. An island
            // 30 wide lets flag.X run from -10.5 to 10.5.
            if (!Finite(flag.X, flag.Z) || !print.Contains(p.X + flag.X, p.Z + flag.Z, FlagMargin))
                throw Fail(asset, $"{at}: the flag at ({F(flag.X)}, {F(flag.Z)}) from the island's centre must stay {F(FlagMargin)} units inside the island, or gift boxes fall off", "$." + at);
            var defenders = p.Defenders ?? throw Fail(asset, $"{at}: \"defenders\" (where the defenders line up) is missing", "$." + at);
            // Defenders are also placed relative to the centre, while CheckFormation compares with
            // a footprint in map coordinates. The shifted copy leaves the authored values
            // unchanged.
            var local = new EndgameFormationData { X = p.X + defenders.X, Z = p.Z + defenders.Z, Spread = defenders.Spread, Noise = defenders.Noise, NthOffset = defenders.NthOffset };
            CheckFormation(asset, data, $"{at}.defenders", local, print);
            // Enemies and bosses are numbered separately, so id 0 may stand in both lists.
            CheckDefenders(asset, data, $"{at}.enemies", p.Enemies, GameConfigBuilder.EnemyKinds, "enemy");
            CheckDefenders(asset, data, $"{at}.bosses", p.Bosses, GameConfigBuilder.BossKinds, "boss");
            if (p.Enemies.Count + p.Bosses.Count == 0) throw Fail(asset, $"{at}: a platform needs at least one enemy or boss to hold it", "$." + at);

            // The margin of -1 demands a clear unit between an island and the run area. Island 0
            // therefore cannot stand wall to wall with it and needs a bridge of at least
            // MinBridge, whereas islands may touch each other.
            if (print.Overlaps(ground, -1f)) throw Fail(asset, $"{at} ({print}) overlaps or touches the run area ({ground})", "$." + at);
            // Gaps under 0.49 count as overlap here. Joined excuses direct neighbours in the chain
            // unless they truly cut into each other by more than 0.01; islands further apart in
            // the chain get no such allowance.
            for (int k = 0; k < i; k++)
                if (print.Overlaps(prints[k], -TouchingGap + 0.01f) && !Joined(list, prints, k, i))
                    throw Fail(asset, $"{at} ({print}) overlaps platforms[{k}] ({prints[k]})", "$." + at);
        }

        // The first island is reached straight ahead from the run area.
        var first = list[0];
        // The island's centre must lie 3 units in from the run area's sides: for x -12..12 that is
        // -9 to 9.
        if (MathF.Abs(first.X - area.CenterX) > area.Width * 0.5f - 3f)
            throw Fail(asset, $"platforms[0] at x = {F(first.X)} must lie ahead of the run area (x {F(area.MinX + 3f)}..{F(area.MaxX - 3f)}) so a bridge leads straight on to it", "$.platforms[0]");
        CheckGap(asset, data, "the way from the run area to platforms[0]", prints[0].MinZ - area.MaxZ);

        for (int i = 0; i + 1 < list.Count; i++)
        {
            var a = list[i];
            var b = list[i + 1];
            string link = $"the way from platforms[{i}] to platforms[{i + 1}]";
            // The exit picks the axis of the link. Centres must agree on the other axis, and the
            // gap runs between the facing edges. For "left", an island at x = 0 and 20 wide starts
            // at -10; a next one at x = -23 and 10 wide ends at -18, a gap of 8.
            switch (a.Exit)
            {
                case "forward":
                    if (MathF.Abs(a.X - b.X) > 0.01f) throw Fail(asset, $"{link} leads forward, so both must share x (got {F(a.X)} and {F(b.X)})");
                    CheckGap(asset, data, link, prints[i + 1].MinZ - prints[i].MaxZ);
                    break;
                case "left":
                    if (MathF.Abs(a.Z - b.Z) > 0.01f) throw Fail(asset, $"{link} leads left, so both must share z (got {F(a.Z)} and {F(b.Z)})");
                    CheckGap(asset, data, link, prints[i].MinX - prints[i + 1].MaxX);
                    break;
                // This is "right": the first pass has refused other exits on all but the last
                // island, and the last has no link.
                default:
                    if (MathF.Abs(a.Z - b.Z) > 0.01f) throw Fail(asset, $"{link} leads right, so both must share z (got {F(a.Z)} and {F(b.Z)})");
                    CheckGap(asset, data, link, prints[i + 1].MinX - prints[i].MaxX);
                    break;
            }
        }
    }

    // Neighbours in the chain may stand wall to wall.
    static bool Joined(List<EndgamePlatformData> list, Footprint[] prints, int k, int i) =>
        i == k + 1 && !prints[i].Overlaps(prints[k], 0.01f);

    /// <summary>
    /// Accepts two ranges: about 0 to TouchingGap for a shared wall and MinBridge to MaxBridge for
    /// a bridge. The 0.01 of slack absorbs float rounding. So 0.5 and 2 pass, while 1.2 and 17 are
    /// refused.
    /// </summary>
    static void CheckGap(TextAsset asset, EndgameMapData data, string link, float gap)
    {
        if (gap < -0.01f) throw Fail(asset, $"{link} goes backwards: the islands overlap by {F(-gap)}");
        if (gap > TouchingGap && gap < MinBridge) throw Fail(asset, $"{link} is {F(gap)} long; islands either touch (gap up to {F(TouchingGap)}) or a bridge of at least {F(MinBridge)} leads across");
        if (gap > MaxBridge) throw Fail(asset, $"{link} is {F(gap)} long; bridges are at most {F(MaxBridge)}");
    }

    /// <summary>
    /// Checks one list of one island; "kinds" is the number of ids that exist, so with 8 kinds the
    /// ids run from 0 to 7.
    /// </summary>
    static void CheckDefenders(TextAsset asset, EndgameMapData data, string at, List<EndgameDefenderData>? list, int kinds, string what)
    {
        if (list == null) return;
        var seen = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i] ?? throw Fail(asset, $"{at}[{i}] is null", "$." + at);
            if (d.Id < 0 || d.Id >= kinds) throw Fail(asset, $"{at}[{i}]: {what} id {d.Id} does not exist (ids are 0 to {kinds - 1})", "$." + at);
            if (d.Count < 1 || d.Count > MaxDefendersOfAKind) throw Fail(asset, $"{at}[{i}]: \"count\" must be 1 to {MaxDefendersOfAKind}", "$." + at);
            // Every death lowers the first entry of its id, so a second entry of the same id would never run out.
            if (!seen.Add(d.Id)) throw Fail(asset, $"{at}[{i}]: {what} id {d.Id} is listed twice; give one entry its total count", "$." + at);
        }
    }
}
