using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using troopway.controller;
using troopway.util;

namespace Troopway.Content;

/// <summary>
/// Reads the authored endgame maps: one JSON file per endgame id in assets/modules/endgame, named "{id}_{name}.json".
/// A file that cannot be read, has a field the game does not know, or lays out something that cannot be played (the
/// board off its ground, islands that overlap or whose bridges miss, a flag the gift box would fall off from) stops
/// start-up with a <see cref="TableLoadException"/> naming the file and the fault.
/// </summary>
public static class EndgameMapLoader
{
    public static readonly string[] Themes = { "meadow", "desert", "glacier" };
    /// <summary>Sides of an island in the order its door, guide and gate slots are laid out.</summary>
    public static readonly string[] Sides = { "forward", "left", "right", "back" };
    public static readonly string[] DecorShapes = { "tree", "pine", "rock", "bush", "tent", "torch", "banner", "crate", "barrel" };

    public const int MinPlatforms = 3;
    public const int MaxPlatforms = 5;
    public const float MinIslandSize = 10f;
    public const float MaxIslandSize = 30f;
    /// <summary>Half the size of the board with its frame.</summary>
    public const float BoardHalfSize = 5.5f;
    /// <summary>Width of the track the map is entered from; the road and the stop span it.</summary>
    public const float RoadHalfWidth = TrackModuleBuilder.HalfWidth;
    /// <summary>Islands closer than this are joined wall to wall by their door; further apart a bridge leads across.</summary>
    public const float TouchingGap = 0.5f;
    public const float MinBridge = 2f;
    public const float MaxBridge = 16f;
    /// <summary>A gift box lands 3 to 4 units from the flag, so the flag keeps this far from every edge.</summary>
    public const float FlagMargin = 4.5f;
    public const int MaxDefendersOfAKind = 60;

    /// <summary>assets/modules/endgame beside the game binary, where the build copies the authored maps.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "modules", "endgame");

    public static string FileName(ModuleEntry entry) => $"{entry.id}_{entry.name}.json";

    /// <summary>Index of a side name in <see cref="Sides"/>, or -1.</summary>
    public static int SideIndex(string? side) => side == null ? -1 : Array.IndexOf(Sides, side);

    /// <summary>Reads and checks the map file of a catalogue entry; its id, name and half-length must match the entry.</summary>
    public static EndgameMapData LoadFor(ModuleEntry entry, string folder)
    {
        var path = Path.Combine(folder, FileName(entry));
        var text = AuthoredJson.ReadFile(path, $"the endgame map file of '{entry.name}' (endgame {entry.id}) is missing", "endgame map");
        var data = Parse(new TextAsset(path, text));
        AuthoredJson.CheckAgainstCatalogue(entry, data.Id, data.Name, data.Length, data.Source, "endgame");
        return data;
    }

    /// <summary>Parses and checks one map text; the asset's name is used in every message.</summary>
    public static EndgameMapData Parse(TextAsset asset)
    {
        var data = AuthoredJson.Parse<EndgameMapData>(asset, "endgame map", "assets/modules/endgame/README.md for the fields a map takes");
        data.Source = asset.Name;
        data.Platforms ??= new List<EndgamePlatformData>();
        data.Decor ??= new List<EndgameDecorData>();
        Validate(data);
        return data;
    }

    /// <summary>A colour written "RRGGBB" (a leading '#' is allowed).</summary>
    public static bool TryParseColor(string? text, out Troopway.Platform.Color color)
    {
        color = default;
        if (text == null) return false;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb)) return false;
        color = Troopway.Platform.Color.FromHex(rgb);
        return true;
    }

    static TableLoadException Fail(EndgameMapData data, string reason) => new(data.Source, reason);

    static string F(float v) => AuthoredJson.F(v);

    static bool Finite(params float[] values)
    {
        foreach (var v in values) if (!float.IsFinite(v)) return false;
        return true;
    }

    /// <summary>An island's footprint: centre ± half size.</summary>
    public readonly record struct Footprint(float MinX, float MaxX, float MinZ, float MaxZ)
    {
        public static Footprint Of(EndgamePlatformData p) => new(p.X - p.Width * 0.5f, p.X + p.Width * 0.5f, p.Z - p.Depth * 0.5f, p.Z + p.Depth * 0.5f);
        public static Footprint Of(EndgameAreaData a) => new(a.MinX, a.MaxX, a.MinZ, a.MaxZ);
        public bool Contains(float x, float z, float margin) => x >= MinX + margin && x <= MaxX - margin && z >= MinZ + margin && z <= MaxZ - margin;
        public bool Overlaps(Footprint o, float margin) => MinX < o.MaxX - margin && o.MinX < MaxX - margin && MinZ < o.MaxZ - margin && o.MinZ < MaxZ - margin;
        public override string ToString() => $"x {F(MinX)}..{F(MaxX)}, z {F(MinZ)}..{F(MaxZ)}";
    }

    static void Validate(EndgameMapData data)
    {
        float length = data.Length;
        if (data.Id < 0) throw Fail(data, "\"id\" is missing or negative");
        if (string.IsNullOrWhiteSpace(data.Name)) throw Fail(data, "\"name\" is missing");
        if (!(length > 0f)) throw Fail(data, "\"length\" (the half-length along z) must be above 0");
        if (Array.IndexOf(Themes, data.Theme) < 0) throw Fail(data, $"unknown \"theme\" \"{data.Theme}\"; themes are {string.Join(", ", Themes)}");
        if (data.HeldColor != null && !TryParseColor(data.HeldColor, out _)) throw Fail(data, $"\"heldColor\" \"{data.HeldColor}\" is not a colour written RRGGBB");
        if (data.ClearedColor != null && !TryParseColor(data.ClearedColor, out _)) throw Fail(data, $"\"clearedColor\" \"{data.ClearedColor}\" is not a colour written RRGGBB");

        var area = data.RunArea ?? throw Fail(data, "\"runArea\" is missing: the army needs ground to gather and be steered on");
        if (!Finite(area.MinX, area.MaxX, area.MinZ, area.MaxZ)) throw Fail(data, "\"runArea\" edges must be numbers");
        if (area.MinX > -RoadHalfWidth - 1f || area.MaxX < RoadHalfWidth + 1f)
            throw Fail(data, $"\"runArea\" (x {F(area.MinX)}..{F(area.MaxX)}) must be wider than the road it is entered from (x ±{F(RoadHalfWidth + 1f)})");
        if (area.MinZ <= -length + 4f) throw Fail(data, $"\"runArea\" starts at z = {F(area.MinZ)}; leave at least 4 units of road after the map's start (z = {F(-length)})");
        if (area.Depth < 24f) throw Fail(data, $"\"runArea\" is {F(area.Depth)} deep; the board, the lining up and the way to the first island need at least 24");
        var ground = Footprint.Of(area);

        var board = data.Board ?? throw Fail(data, "\"board\" is missing");
        if (!Finite(board.X, board.Z)) throw Fail(data, "\"board\" x and z must be numbers");
        if (!ground.Contains(board.X, board.Z, BoardHalfSize + 0.5f))
            throw Fail(data, $"the board at ({F(board.X)}, {F(board.Z)}) with its half-size of {F(BoardHalfSize)} reaches off the run area ({ground})");
        if (board.Y is { } lift && !(lift >= 0f && lift <= 4f)) throw Fail(data, "\"board.y\" (the lift of a dragged unit) must be 0 to 4");

        var arrival = data.Arrival ?? throw Fail(data, "\"arrival\" is missing: nothing would start the gathering");
        if (!Finite(arrival.Z, arrival.Depth) || !(arrival.Depth > 0f)) throw Fail(data, "\"arrival\" needs a z and a depth above 0");
        if (arrival.Z - arrival.Depth * 0.5f < area.MinZ || arrival.Z + arrival.Depth * 0.5f > board.Z - BoardHalfSize - 2f)
            throw Fail(data, $"\"arrival\" at z = {F(arrival.Z)} must lie on the run area (from z = {F(area.MinZ)}) at least 2 units before the board's near edge (z = {F(board.Z - BoardHalfSize)})");

        var stop = data.Stop ?? throw Fail(data, "\"stop\" is missing: the army could walk back onto the track");
        if (!Finite(stop.Z, stop.Depth) || !(stop.Depth > 0f)) throw Fail(data, "\"stop\" needs a z and a depth above 0");
        if (stop.Z < area.MinZ - 3f || stop.Z + stop.Depth * 0.5f > arrival.Z - arrival.Depth * 0.5f)
            throw Fail(data, $"\"stop\" at z = {F(stop.Z)} must close the road at the run area's back edge (z = {F(area.MinZ)}), behind the arrival line");

        var formation = data.Formation ?? throw Fail(data, "\"formation\" is missing: the army has nowhere to line up");
        CheckFormation(data, "formation", formation, ground);

        if (data.Jet is { } jet)
        {
            if (!Finite(jet.X, jet.Z)) throw Fail(data, "\"jet\" x and z must be numbers");
            if (MathF.Abs(jet.X - board.X) > 20f || MathF.Abs(jet.Z - board.Z) > 20f) throw Fail(data, "\"jet\" must wait within 20 units of the board");
            if (jet.Y is { } h && !(h >= 1f && h <= 12f)) throw Fail(data, "\"jet.y\" (its height) must be 1 to 12");
        }

        CheckPlatforms(data, area, ground);

        if (data.Castle is { } castle)
        {
            if (!Finite(castle.X, castle.Z, castle.Width, castle.Height)) throw Fail(data, "\"castle\" fields must be numbers");
            if (!(castle.Width >= 10f && castle.Width <= 60f)) throw Fail(data, "\"castle.width\" must be 10 to 60");
            if (!(castle.Height >= 4f && castle.Height <= 20f)) throw Fail(data, "\"castle.height\" must be 4 to 20");
            var last = Footprint.Of(data.Platforms[^1]);
            if (castle.Z < last.MaxZ + 1f)
                throw Fail(data, $"the castle at z = {F(castle.Z)} must stand beyond the last platform (which ends at z = {F(last.MaxZ)})");
        }

        for (int i = 0; i < data.Decor.Count; i++)
        {
            var d = data.Decor[i] ?? throw Fail(data, $"decor[{i}] is null");
            if (Array.IndexOf(DecorShapes, d.Shape) < 0) throw Fail(data, $"decor[{i}]: unknown shape \"{d.Shape}\"; shapes are {string.Join(", ", DecorShapes)}");
            if (!Finite(d.X, d.Z, d.Scale) || !(d.Scale > 0.1f && d.Scale <= 5f)) throw Fail(data, $"decor[{i}]: x, z and a scale of 0.1 to 5 are needed");
            if (MathF.Abs(d.X) > 80f || d.Z < -length - 10f || d.Z > length + 120f) throw Fail(data, $"decor[{i}] at ({F(d.X)}, {F(d.Z)}) is far outside the map");
        }
    }

    static void CheckFormation(EndgameMapData data, string where, EndgameFormationData f, Footprint ground)
    {
        if (!Finite(f.X, f.Z, f.Spread, f.Noise, f.NthOffset)) throw Fail(data, $"\"{where}\" fields must be numbers");
        if (!(f.Spread > 0.3f && f.Spread <= 4f)) throw Fail(data, $"\"{where}.spread\" must be above 0.3 and at most 4");
        if (!(f.Noise >= 0f && f.Noise <= 2f)) throw Fail(data, $"\"{where}.noise\" must be 0 to 2");
        if (!(MathF.Abs(f.NthOffset) <= 1f)) throw Fail(data, $"\"{where}.nthOffset\" must be -1 to 1");
        if (!ground.Contains(f.X, f.Z, 1f)) throw Fail(data, $"\"{where}\" at ({F(f.X)}, {F(f.Z)}) is not on its ground ({ground})");
    }

    static void CheckPlatforms(EndgameMapData data, EndgameAreaData area, Footprint ground)
    {
        var list = data.Platforms;
        if (list.Count < MinPlatforms || list.Count > MaxPlatforms)
            throw Fail(data, $"the map has {list.Count} platforms; a chain holds {MinPlatforms} to {MaxPlatforms}");
        var prints = new Footprint[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i] ?? throw Fail(data, $"platforms[{i}] is null");
            string at = $"platforms[{i}]";
            p.Enemies ??= new List<EndgameDefenderData>();
            p.Bosses ??= new List<EndgameDefenderData>();
            if (!Finite(p.X, p.Z, p.Width, p.Depth)) throw Fail(data, $"{at}: x, z, width and depth must be numbers");
            if (!(p.Width >= MinIslandSize && p.Width <= MaxIslandSize && p.Depth >= MinIslandSize && p.Depth <= MaxIslandSize))
                throw Fail(data, $"{at}: an island is {F(MinIslandSize)} to {F(MaxIslandSize)} units each way (got {F(p.Width)} x {F(p.Depth)})");
            var print = prints[i] = Footprint.Of(p);
            bool last = i == list.Count - 1;
            if (last && p.Exit != null) throw Fail(data, $"{at}: the last platform has no \"exit\"; the chain ends there");
            if (!last)
            {
                int side = SideIndex(p.Exit);
                if (side < 0 || side > 2) throw Fail(data, $"{at}: \"exit\" must be forward, left or right (got {(p.Exit == null ? "nothing" : $"\"{p.Exit}\"")})");
            }
            var flag = p.Flag ?? throw Fail(data, $"{at}: \"flag\" is missing");
            if (!Finite(flag.X, flag.Z) || !print.Contains(p.X + flag.X, p.Z + flag.Z, FlagMargin))
                throw Fail(data, $"{at}: the flag at ({F(flag.X)}, {F(flag.Z)}) from the island's centre must stay {F(FlagMargin)} units inside the island, or gift boxes fall off");
            var defenders = p.Defenders ?? throw Fail(data, $"{at}: \"defenders\" (where the defenders line up) is missing");
            var local = new EndgameFormationData { X = p.X + defenders.X, Z = p.Z + defenders.Z, Spread = defenders.Spread, Noise = defenders.Noise, NthOffset = defenders.NthOffset };
            CheckFormation(data, $"{at}.defenders", local, print);
            CheckDefenders(data, $"{at}.enemies", p.Enemies, GameConfigBuilder.EnemyKinds, "enemy");
            CheckDefenders(data, $"{at}.bosses", p.Bosses, GameConfigBuilder.BossKinds, "boss");
            if (p.Enemies.Count + p.Bosses.Count == 0) throw Fail(data, $"{at}: a platform needs at least one enemy or boss to hold it");

            if (print.Overlaps(ground, -1f)) throw Fail(data, $"{at} ({print}) overlaps or touches the run area ({ground})");
            for (int k = 0; k < i; k++)
                if (print.Overlaps(prints[k], -TouchingGap + 0.01f) && !Joined(list, prints, k, i))
                    throw Fail(data, $"{at} ({print}) overlaps platforms[{k}] ({prints[k]})");
        }

        // The first island is reached straight ahead from the run area.
        var first = list[0];
        if (MathF.Abs(first.X - area.CenterX) > area.Width * 0.5f - 3f)
            throw Fail(data, $"platforms[0] at x = {F(first.X)} must lie ahead of the run area (x {F(area.MinX + 3f)}..{F(area.MaxX - 3f)}) so a bridge leads straight on to it");
        CheckGap(data, "the way from the run area to platforms[0]", prints[0].MinZ - area.MaxZ);

        for (int i = 0; i + 1 < list.Count; i++)
        {
            var a = list[i];
            var b = list[i + 1];
            string link = $"the way from platforms[{i}] to platforms[{i + 1}]";
            switch (a.Exit)
            {
                case "forward":
                    if (MathF.Abs(a.X - b.X) > 0.01f) throw Fail(data, $"{link} leads forward, so both must share x (got {F(a.X)} and {F(b.X)})");
                    CheckGap(data, link, prints[i + 1].MinZ - prints[i].MaxZ);
                    break;
                case "left":
                    if (MathF.Abs(a.Z - b.Z) > 0.01f) throw Fail(data, $"{link} leads left, so both must share z (got {F(a.Z)} and {F(b.Z)})");
                    CheckGap(data, link, prints[i].MinX - prints[i + 1].MaxX);
                    break;
                default:
                    if (MathF.Abs(a.Z - b.Z) > 0.01f) throw Fail(data, $"{link} leads right, so both must share z (got {F(a.Z)} and {F(b.Z)})");
                    CheckGap(data, link, prints[i + 1].MinX - prints[i].MaxX);
                    break;
            }
        }
    }

    // Neighbours in the chain may stand wall to wall.
    static bool Joined(List<EndgamePlatformData> list, Footprint[] prints, int k, int i) =>
        i == k + 1 && !prints[i].Overlaps(prints[k], 0.01f);

    static void CheckGap(EndgameMapData data, string link, float gap)
    {
        if (gap < -0.01f) throw Fail(data, $"{link} goes backwards: the islands overlap by {F(-gap)}");
        if (gap > TouchingGap && gap < MinBridge) throw Fail(data, $"{link} is {F(gap)} long; islands either touch (gap up to {F(TouchingGap)}) or a bridge of at least {F(MinBridge)} leads across");
        if (gap > MaxBridge) throw Fail(data, $"{link} is {F(gap)} long; bridges are at most {F(MaxBridge)}");
    }

    static void CheckDefenders(EndgameMapData data, string at, List<EndgameDefenderData>? list, int kinds, string what)
    {
        if (list == null) return;
        var seen = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i] ?? throw Fail(data, $"{at}[{i}] is null");
            if (d.Id < 0 || d.Id >= kinds) throw Fail(data, $"{at}[{i}]: {what} id {d.Id} does not exist (ids are 0 to {kinds - 1})");
            if (d.Count < 1 || d.Count > MaxDefendersOfAKind) throw Fail(data, $"{at}[{i}]: \"count\" must be 1 to {MaxDefendersOfAKind}");
            // Every death lowers the first entry of its id, so a second entry of the same id would never run out.
            if (!seen.Add(d.Id)) throw Fail(data, $"{at}[{i}]: {what} id {d.Id} is listed twice; give one entry its total count");
        }
    }
}
