/*
 * Turns the text of one castle file into a CastleData whose layout has been checked. LoadFor finds
 * and reads the file, then Parse deserialises it, fills in absent lists, picks the theme by name
 * and hands the result to Validate. Positions run along z in the order square, wall, yard, keep,
 * and Validate checks them in roughly that order because later limits are computed from earlier
 * fields. No state is kept between calls: the caller gets either a checked object or an exception
 * for the first fault met.
 */
using troopway.controller;
using troopway.util;

namespace Troopway.Content;

/// <summary>
/// Reads the authored castles: one JSON file per catalogue entry in assets/modules/castle, named "{id}_{name}.json",
/// coloured by a theme of the endgame maps. A file that cannot be read, has a field the game does not know, or lays
/// out a castle that cannot be fought in (a gate a crowd does not pass, defenders outside the yard, a yard too small
/// to stand in) stops start-up with a <see cref="TableLoadException"/> naming the file, the place and the fault.
/// </summary>
public static class CastleLoader
{
    const string Help = "assets/modules/castle/README.md for the fields a castle takes";

    /// <summary>The yard behind the wall is at least this deep: the defenders and the boss stand there.</summary>
    public const float MinYardDepth = 6f;
    /// <summary>Radius of a tower; towers keep clear of the gatehouse by it.</summary>
    public const float TowerRadius = 2.2f;
    /// <summary>The gatehouse reaches this far beside the gateway on either side.</summary>
    public const float GatehouseSide = 2f;

    /// <summary>assets/modules/castle beside the game binary, where the build copies the authored castles.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "modules", "castle");

    /// <summary>
    /// Both parts come from the catalogue entry, so castle 3 named "ford" is looked for as
    /// "3_ford.json"; renumbering or renaming an entry means renaming its file too.
    /// </summary>
    public static string FileName(int id, string name) => $"{id}_{name}.json";

    /// <summary>Reads and checks the castle file of catalogue entry <paramref name="id"/>.</summary>
    public static CastleData LoadFor(int id, string name, string folder, IReadOnlyList<EndgameThemeData> themes)
    {
        var path = Path.Combine(folder, FileName(id, name));
        var asset = AuthoredJson.ReadFile(path, $"the castle file of '{name}' (castle {id}) is missing", "castle");
        return Parse(asset, themes);
    }

    /// <summary>Parses and checks one castle text; the asset's name is used in every message.</summary>
    public static CastleData Parse(TextAsset asset, IReadOnlyList<EndgameThemeData> themes)
    {
        var data = AuthoredJson.Parse(asset, AuthoredJsonContext.Default.CastleData, "castle", Help);
        // A list that is null after parsing becomes empty, so Validate can count and loop over it
        // without null checks. Empty towers, fireworks and decor pass; empty defenders or bosses
        // still fail their minimum of one.
        data.Towers ??= new List<CastleTowerData>();
        data.Defenders ??= new List<CastleSpotData>();
        data.Bosses ??= new List<CastleSpotData>();
        data.Fireworks ??= new List<CastleSpotData>();
        data.Decor ??= new List<EndgameDecorData>();
        // The match is exact, case included, and with two themes of one name the later wins. This
        // must run before Validate, which takes a null Colors to mean that no theme matched.
        foreach (var theme in themes) if (theme.Name == data.Theme) data.Colors = theme;
        Validate(asset, data, themes);
        return data;
    }

    /// <summary>
    /// Takes the reason before the path, the reverse of AuthoredJson.Fail, so keep the two orders
    /// apart when moving calls. It returns the exception instead of throwing it, which lets callers
    /// write "?? throw Fail(...)".
    /// </summary>
    static TableLoadException Fail(TextAsset asset, string reason, string path) => AuthoredJson.Fail(asset, path, reason);

    static string F(float v) => AuthoredJson.F(v);

    /// <summary>
    /// True when no value is NaN or infinite. It is needed ahead of plain comparisons: each
    /// comparison with NaN is false, so a test such as "z &lt; limit" would let NaN through.
    /// </summary>
    static bool Finite(params float[] values)
    {
        foreach (var v in values) if (!float.IsFinite(v)) return false;
        return true;
    }

    /// <summary>Front and back of the yard along z, and its half-width.</summary>
    public static (float Front, float Back, float HalfWidth) Yard(CastleData data) =>
        (data.Wall!.Z + data.Wall.Depth, data.Keep!.Z - data.Keep.Depth * 0.5f, data.Square!.Width * 0.5f);

    /// <summary>
    /// Stops at the first fault, so an author sees one message per run. The order matters:
    /// presence, then finiteness, then ranges, since the range checks do arithmetic on fields
    /// proved by the earlier steps.
    /// </summary>
    static void Validate(TextAsset asset, CastleData data, IReadOnlyList<EndgameThemeData> themes)
    {
        float length = data.Length;
        // The negated form also rejects NaN, which "length <= 0" would accept. The range checks
        // below written as !(low <= x && x <= high) work the same way.
        if (!(length > 0f)) throw Fail(asset, "\"length\" (the half-length along z) must be above 0", "$.length");
        if (data.Colors == null)
        {
            var names = new List<string>();
            foreach (var theme in themes) names.Add(theme.Name);
            throw Fail(asset, $"unknown \"theme\" \"{data.Theme}\"; themes are {string.Join(", ", names)} (endgame/{EndgameMapLoader.ThemesFile})", "$.theme");
        }

        // Unlike the lists, these four sections have no default. Yard dereferences wall, keep and
        // square without a null check, so it may be called only after these lines.
        var square = data.Square ?? throw Fail(asset, "\"square\" is missing: the crowd needs ground before the wall", "$.square");
        var wall = data.Wall ?? throw Fail(asset, "\"wall\" is missing", "$.wall");
        var gate = data.Gate ?? throw Fail(asset, "\"gate\" is missing: the castle needs a way in", "$.gate");
        var keep = data.Keep ?? throw Fail(asset, "\"keep\" is missing: it closes the yard", "$.keep");
        if (!Finite(square.Z, square.Width)) throw Fail(asset, "\"square\" fields must be numbers", "$.square");
        if (!Finite(wall.Z, wall.Width, wall.Height, wall.Depth)) throw Fail(asset, "\"wall\" fields must be numbers", "$.wall");
        if (!Finite(gate.Width, gate.Height)) throw Fail(asset, "\"gate\" fields must be numbers", "$.gate");
        if (!Finite(keep.Z, keep.Width, keep.Depth, keep.Height)) throw Fail(asset, "\"keep\" fields must be numbers", "$.keep");

        // Length is half the castle, which therefore starts at z = -length: with a length of 30
        // the start is -30 and the square may begin at -28 or later.
        if (square.Z < -length + 2f) throw Fail(asset, $"the square starts at z = {F(square.Z)}; leave at least 2 units of road after the castle's start (z = {F(-length)})", "$.square");
        if (!(square.Width >= 14f && square.Width <= 40f)) throw Fail(asset, "\"square.width\" must be 14 to 40: the battle needs room", "$.square");
        if (wall.Z - square.Z < 16f) throw Fail(asset, $"the square is {F(wall.Z - square.Z)} deep (z {F(square.Z)} to the wall at {F(wall.Z)}); the crowd gathers on at least 16", "$.wall");
        // Both ends are exclusive. With the square at -20 and the wall at 0, the entry must lie
        // between -19 and -4. Entry is not passed to Finite, but the negated test turns NaN away.
        if (!(data.Entry > square.Z + 1f && data.Entry < wall.Z - 4f))
            throw Fail(asset, $"\"entry\" at z = {F(data.Entry)} must lie on the square (z {F(square.Z + 1f)}..{F(wall.Z - 4f)}), before the wall", "$.entry");
        if (wall.Width < square.Width) throw Fail(asset, $"the wall ({F(wall.Width)} wide) must span the square ({F(square.Width)} wide)", "$.wall");
        if (!(wall.Height >= 4f && wall.Height <= 12f)) throw Fail(asset, "\"wall.height\" must be 4 to 12", "$.wall");
        if (!(wall.Depth >= 2f && wall.Depth <= 6f)) throw Fail(asset, "\"wall.depth\" must be 2 to 6", "$.wall");
        if (!(gate.Width >= 3f && gate.Width <= 8f)) throw Fail(asset, "\"gate.width\" must be 3 to 8: a boss passes 3, a crowd jams below it", "$.gate");
        // The upper limit follows the wall: a wall 6 high allows a gate of 3.5 to 5, and the
        // lowest gate, 3.5, needs a wall of at least 4.5.
        if (!(gate.Height >= 3.5f && gate.Height <= wall.Height - 1f)) throw Fail(asset, $"\"gate.height\" must be 3.5 to {F(wall.Height - 1f)} (a unit below the wall's top)", "$.gate");

        // Half-width of the gatehouse around x = 0. A gate 4 wide gives 2 + 2 = 4, so a tower of
        // radius 2.2 needs its centre at least 6.2 from the middle to pass the check below.
        float gatehouse = gate.Width * 0.5f + GatehouseSide;
        for (int i = 0; i < data.Towers.Count; i++)
        {
            var t = data.Towers[i] ?? throw Fail(asset, $"towers[{i}] is null", $"$.towers[{i}]");
            if (!Finite(t.X, t.Height)) throw Fail(asset, $"towers[{i}]: x and height must be numbers", $"$.towers[{i}]");
            if (MathF.Abs(t.X) > wall.Width * 0.5f + 0.5f) throw Fail(asset, $"towers[{i}] at x = {F(t.X)} stands off the wall (x ±{F(wall.Width * 0.5f)})", $"$.towers[{i}]");
            if (MathF.Abs(t.X) - TowerRadius < gatehouse) throw Fail(asset, $"towers[{i}] at x = {F(t.X)} stands in the gatehouse (x ±{F(gatehouse)})", $"$.towers[{i}]");
            if (!(t.Height >= wall.Height && t.Height <= 24f)) throw Fail(asset, $"towers[{i}]: \"height\" must be {F(wall.Height)} (the wall) to 24", $"$.towers[{i}]");
        }

        // Wall.Z is the wall's front face, while Keep.Z is the keep's centre. A wall at 10 with
        // depth 3 and a keep at 26 with depth 8 give a yard from 13 to 22; a square 20 wide makes
        // the half-width 10.
        var (front, back, half) = Yard(data);
        if (back - front < MinYardDepth) throw Fail(asset, $"the yard between the wall (z = {F(front)}) and the keep (z = {F(back)}) is under {F(MinYardDepth)} deep", "$.keep");
        // The keep's back face may overrun the end by up to 4 units: with a length of 30 and a
        // keep 8 deep, its centre may be at 30 at most.
        if (keep.Z + keep.Depth * 0.5f > length + 4f) throw Fail(asset, $"the keep reaches z = {F(keep.Z + keep.Depth * 0.5f)}, past the castle's end (z = {F(length)})", "$.keep");
        if (!(keep.Width >= 6f && keep.Width <= square.Width - 2f)) throw Fail(asset, $"\"keep.width\" must be 6 to {F(square.Width - 2f)} (inside the yard's walls)", "$.keep");
        if (!(keep.Height >= wall.Height && keep.Height <= 30f)) throw Fail(asset, $"\"keep.height\" must be {F(wall.Height)} to 30", "$.keep");

        CheckSpots(asset, "defenders", data.Defenders, front, back, half, min: 1);
        // Bosses get a yard one unit smaller on each side, on top of the margins CheckSpot takes.
        // For a yard from 13 to 22 with half-width 10, defenders fit z 13.8 to 21.2 and x ±9,
        // bosses z 14.8 to 20.2 and x ±8.
        CheckSpots(asset, "bosses", data.Bosses, front + 1f, back - 1f, half - 1f, min: 1);
        var win = data.Win ?? throw Fail(asset, "\"win\" is missing: the first unit walks there once the castle is won", "$.win");
        CheckSpot(asset, "win", "$.win", win, front, back, half);

        for (int i = 0; i < data.Fireworks.Count; i++)
        {
            var f = data.Fireworks[i] ?? throw Fail(asset, $"fireworks[{i}] is null", $"$.fireworks[{i}]");
            // Fireworks need not be in the yard, only within a loose box around the castle and not
            // below y = 0. Finite comes first because the comparisons after it would all be false
            // for NaN.
            if (!Finite(f.X, f.Y, f.Z) || MathF.Abs(f.X) > 40f || f.Y < 0f || f.Y > 40f || MathF.Abs(f.Z) > length + 20f)
                throw Fail(asset, $"fireworks[{i}] at ({F(f.X)}, {F(f.Y)}, {F(f.Z)}) is far outside the castle", $"$.fireworks[{i}]");
        }

        for (int i = 0; i < data.Decor.Count; i++)
        {
            var d = data.Decor[i] ?? throw Fail(asset, $"decor[{i}] is null", $"$.decor[{i}]");
            if (Array.IndexOf(EndgameMapLoader.DecorShapes, d.Shape) < 0)
                throw Fail(asset, $"decor[{i}]: unknown shape \"{d.Shape}\"; shapes are {string.Join(", ", EndgameMapLoader.DecorShapes)}", $"$.decor[{i}]");
            if (!Finite(d.X, d.Z, d.Scale) || !(d.Scale > 0.1f && d.Scale <= 5f)) throw Fail(asset, $"decor[{i}]: x, z and a scale of 0.1 to 5 are needed", $"$.decor[{i}]");
            // Decor may stand further out than fireworks: with a length of 30, z may reach ±60
            // here against ±50 there.
            if (MathF.Abs(d.X) > 60f || MathF.Abs(d.Z) > length + 30f) throw Fail(asset, $"decor[{i}] at ({F(d.X)}, {F(d.Z)}) is far outside the castle", $"$.decor[{i}]");
        }
    }

    /// <summary>
    /// The list argument serves both as the name in messages and as the JSON path, so it must be
    /// spelled like the field in the file.
    /// </summary>
    static void CheckSpots(TextAsset asset, string list, List<CastleSpotData> spots, float front, float back, float half, int min)
    {
        if (spots.Count < min) throw Fail(asset, $"\"{list}\" needs at least {min} spot in the yard", $"$.{list}");
        for (int i = 0; i < spots.Count; i++)
        {
            var s = spots[i] ?? throw Fail(asset, $"{list}[{i}] is null", $"$.{list}[{i}]");
            CheckSpot(asset, $"{list}[{i}]", $"$.{list}[{i}]", s, front, back, half);
        }
    }

    static void CheckSpot(TextAsset asset, string at, string path, CastleSpotData s, float front, float back, float half)
    {
        // The margins are taken here, so callers pass the bare area. A spot exactly on the x limit
        // passes: with a half-width of 10, x = 9 is accepted and 9.5 is not.
        if (!Finite(s.X, s.Z) || MathF.Abs(s.X) > half - 1f || s.Z < front + 0.8f || s.Z > back - 0.8f)
            throw Fail(asset, $"{at} at ({F(s.X)}, {F(s.Z)}) is not in the yard (x ±{F(half - 1f)}, z {F(front + 0.8f)}..{F(back - 0.8f)})", path);
    }
}
