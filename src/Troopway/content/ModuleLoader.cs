using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using troopway.controller;
using troopway.util;

namespace Troopway.Content;

/// <summary>
/// Reads the authored track modules: one JSON file per catalogue id in assets/modules/track, named "{id}_{name}.json".
/// A file that cannot be read, has a field or piece kind the game does not know, or places something off the track
/// stops start-up with a <see cref="TableLoadException"/> naming the file, the piece and the fault.
/// </summary>
public static class ModuleLoader
{
    /// <summary>Every piece kind a module may hold.</summary>
    public static readonly string[] Kinds =
    {
        "recruits", "wall", "block", "spikes", "slider", "saw", "spinner", "hammer", "plate", "jump", "hole", "boost", "steer", "decor",
    };

    /// <summary>What a pressure plate may start.</summary>
    public static readonly string[] TrapKinds = { "spikes", "crusher" };

    public static readonly string[] DecorShapes = { "box", "sphere", "cylinder", "cone", "flag", "crate", "barrel", "arch" };

    public const float MaxJumpGap = 4f;
    /// <summary>A unit is about a metre wide; narrower openings would only look passable.</summary>
    public const float MinWallGap = 1.8f;
    public const float JumpPadDepth = 1.6f;
    /// <summary>Decorations may stand on the curbs and a little beyond, over the water.</summary>
    public const float DecorMargin = 2.5f;

    /// <summary>assets/modules/track beside the game binary, where the build copies the authored modules.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "modules", "track");

    public static string FileName(ModuleEntry entry) => $"{entry.id}_{entry.name}.json";

    /// <summary>Reads and checks the module file of a catalogue entry; its id, name and half-length must match the entry.</summary>
    public static ModuleData LoadFor(ModuleEntry entry, string folder)
    {
        var path = Path.Combine(folder, FileName(entry));
        var text = AuthoredJson.ReadFile(path, $"the module file of '{entry.name}' (id {entry.id}) is missing", "module");
        var data = Parse(new TextAsset(path, text), TrackModuleBuilder.HalfWidth);
        AuthoredJson.CheckAgainstCatalogue(entry, data.Id, data.Name, data.Length, data.Source, "catalogue id");
        return data;
    }

    /// <summary>Parses and checks one module text; the asset's name is used in every message.</summary>
    public static ModuleData Parse(TextAsset asset, float halfWidth)
    {
        var data = AuthoredJson.Parse<ModuleData>(asset, "module", "the module format for the fields each piece takes");
        data.Source = asset.Name;
        data.Pieces ??= new List<ModulePiece>();
        data.Enemies ??= new List<ModuleEnemy>();
        Validate(data, halfWidth);
        return data;
    }

    static TableLoadException Fail(ModuleData data, string reason) => new(data.Source, reason);

    static TableLoadException Fail(ModuleData data, int index, ModulePiece piece, string reason) =>
        new(data.Source, $"pieces[{index}] ({Quote(piece.Kind)}): {reason}");

    static string Quote(string? s) => s == null ? "no kind" : $"\"{s}\"";

    static string F(float v) => AuthoredJson.F(v);

    static void Validate(ModuleData data, float halfWidth)
    {
        float length = data.Length;
        if (data.Id < 0) throw Fail(data, "\"id\" is missing or negative");
        if (string.IsNullOrWhiteSpace(data.Name)) throw Fail(data, "\"name\" is missing");
        if (!(length > 0f)) throw Fail(data, "\"length\" (the half-length along z) must be above 0");
        if (data.KeyPosition is { } key && !OnTrack(key.X, key.Z, halfWidth, length))
            throw Fail(data, $"\"keyPosition\" ({F(key.X)}, {F(key.Z)}) is off the track (x {F(-halfWidth)}..{F(halfWidth)}, z {F(-length)}..{F(length)})");

        for (int i = 0; i < data.Pieces.Count; i++)
        {
            var piece = data.Pieces[i];
            if (piece == null) throw new TableLoadException(data.Source, $"pieces[{i}] is null");
            if (string.IsNullOrEmpty(piece.Kind) || Array.IndexOf(Kinds, piece.Kind) < 0)
                throw Fail(data, i, piece, $"unknown piece kind {Quote(piece.Kind)}; kinds are {string.Join(", ", Kinds)}");
            var reason = CheckPiece(piece, halfWidth, length);
            if (reason != null) throw Fail(data, i, piece, reason);
        }
        for (int i = 0; i < data.Enemies.Count; i++)
        {
            var enemy = data.Enemies[i];
            if (enemy == null) throw new TableLoadException(data.Source, $"enemies[{i}] is null");
            if (enemy.Count < 1) throw new TableLoadException(data.Source, $"enemies[{i}]: \"count\" must be at least 1");
            if (enemy.Id < -1 || enemy.Id >= GameConfigBuilder.EnemyKinds)
                throw new TableLoadException(data.Source, $"enemies[{i}]: \"id\" {enemy.Id} is no enemy kind (0 to {GameConfigBuilder.EnemyKinds - 1}, or -1 for the kind after the player's skin)");
            if (!GroupLayout.IsPattern(enemy.Pattern))
                throw new TableLoadException(data.Source, $"enemies[{i}]: unknown pattern \"{enemy.Pattern}\"; patterns are {string.Join(", ", GroupLayout.Patterns)}");
            if (!GroupOnTrack(enemy.X, enemy.Z, enemy.Pattern, enemy.Count, GroupLayout.DefaultSpacing, halfWidth, length, out var where))
                throw new TableLoadException(data.Source, $"enemies[{i}]: a member at {where} stands off the track");
        }
        CheckRecruitSpots(data, halfWidth);
    }

    static bool OnTrack(float x, float z, float halfWidth, float length) =>
        float.IsFinite(x) && float.IsFinite(z) && MathF.Abs(x) <= halfWidth + 1e-3f && MathF.Abs(z) <= length + 1e-3f;

    /// <summary>A footprint centred at (x, z) lies on the running surface.</summary>
    static string? Footprint(ModulePiece p, float width, float depth, float halfWidth, float length)
    {
        if (!(width > 0f) || !(depth > 0f)) return $"width and depth must be above 0 (got {F(width)} x {F(depth)})";
        if (!OnTrack(p.X, p.Z, halfWidth, length) || MathF.Abs(p.X) + width * 0.5f > halfWidth + 1e-3f || MathF.Abs(p.Z) + depth * 0.5f > length + 1e-3f)
            return $"{F(width)} x {F(depth)} at ({F(p.X)}, {F(p.Z)}) reaches off the track (x {F(-halfWidth)}..{F(halfWidth)}, z {F(-length)}..{F(length)})";
        return null;
    }

    static bool GroupOnTrack(float x, float z, string pattern, int count, float spacing, float halfWidth, float length, out string where)
    {
        foreach (var o in GroupLayout.Offsets(pattern, count, spacing))
        {
            float px = x + o.X, pz = z + o.Y;
            if (!OnTrack(px, pz, halfWidth - 0.4f, length))
            {
                where = $"({F(px)}, {F(pz)})";
                return false;
            }
        }
        where = "";
        return true;
    }

    static string? CheckPiece(ModulePiece p, float halfWidth, float length)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return "x and z must be numbers";
        if (p.Speed is { } sp && !float.IsFinite(sp)) return "\"speed\" must be a number";
        if (p.Phase is { } ph && !float.IsFinite(ph)) return "\"phase\" must be a number";
        switch (p.Kind)
        {
            case "recruits":
            {
                if (p.Count is not { } count || count < 1 || count > 40) return "\"count\" must be 1 to 40";
                var pattern = p.Pattern ?? "row";
                if (!GroupLayout.IsPattern(pattern)) return $"unknown pattern \"{pattern}\"; patterns are {string.Join(", ", GroupLayout.Patterns)}";
                float spacing = p.Spacing ?? GroupLayout.DefaultSpacing;
                if (spacing < 0.8f) return "\"spacing\" below 0.8 would stack the recruits into each other";
                return GroupOnTrack(p.X, p.Z, pattern, count, spacing, halfWidth, length, out var where) ? null : $"the recruit at {where} stands off the track";
            }
            case "wall":
            {
                if (!OnTrack(0f, p.Z, halfWidth, length)) return $"z = {F(p.Z)} is off the track (z {F(-length)}..{F(length)})";
                if (p.Gaps == null || p.Gaps.Count == 0) return "a wall needs at least one gap in \"gaps\", or the crowd has no way through";
                var sorted = new List<ModuleGap>(p.Gaps);
                sorted.Sort((a, b) => a.X.CompareTo(b.X));
                float previousEnd = -halfWidth - 1f;
                foreach (var g in sorted)
                {
                    if (!(g.Width >= MinWallGap)) return $"the gap at x = {F(g.X)} is {F(g.Width)} wide; gaps are at least {F(MinWallGap)}";
                    if (g.X - g.Width * 0.5f < -halfWidth - 1e-3f || g.X + g.Width * 0.5f > halfWidth + 1e-3f)
                        return $"the gap at x = {F(g.X)}, width {F(g.Width)} reaches past the track edge (x = ±{F(halfWidth)})";
                    if (g.X - g.Width * 0.5f < previousEnd) return $"the gap at x = {F(g.X)} overlaps the gap before it";
                    previousEnd = g.X + g.Width * 0.5f;
                }
                return null;
            }
            case "block":
                return Footprint(p, p.Width ?? 1.5f, p.Depth ?? 1.5f, halfWidth, length);
            case "spikes":
            case "hole":
                return Footprint(p, p.Width ?? 2f, p.Depth ?? 2f, halfWidth, length);
            case "slider":
            case "saw":
            {
                if (p.Range is not { } range || !(range >= 0f)) return "\"range\" (travel either side, in x) is missing";
                if (!OnTrack(p.X - range, p.Z, halfWidth, length) || !OnTrack(p.X + range, p.Z, halfWidth, length))
                    return $"travelling {F(range)} either side of ({F(p.X)}, {F(p.Z)}) leaves the track";
                return null;
            }
            case "spinner":
            {
                float radius = p.Radius ?? 3f;
                if (!(radius > 0f)) return "\"radius\" must be above 0";
                if (!OnTrack(p.X, p.Z, halfWidth, length) || MathF.Abs(p.X) + radius > halfWidth + 0.5f || MathF.Abs(p.Z) + radius > length)
                    return $"a bar of radius {F(radius)} at ({F(p.X)}, {F(p.Z)}) sweeps off the track";
                if (p.Count is { } bars && (bars < 1 || bars > 3)) return "\"count\" (bars) must be 1 to 3";
                return null;
            }
            case "hammer":
            {
                float amplitude = p.Amplitude ?? 55f;
                if (!(amplitude > 0f && amplitude <= 80f)) return "\"amplitude\" must be above 0 and at most 80 degrees";
                if (!OnTrack(p.X, p.Z, halfWidth, length)) return $"({F(p.X)}, {F(p.Z)}) is off the track";
                return null;
            }
            case "plate":
            {
                var reason = Footprint(p, p.Width ?? 2.4f, p.Depth ?? 2.4f, halfWidth, length);
                if (reason != null) return reason;
                if (p.Traps == null || p.Traps.Count == 0) return "a plate needs at least one trap in \"traps\"";
                for (int t = 0; t < p.Traps.Count; t++)
                {
                    var trap = p.Traps[t];
                    if (trap == null || Array.IndexOf(TrapKinds, trap.Kind) < 0)
                        return $"traps[{t}]: unknown trap kind {Quote(trap?.Kind)}; traps are {string.Join(", ", TrapKinds)}";
                    if (trap.Period is { } period && !(period >= 0.5f)) return $"traps[{t}]: \"period\" must be at least 0.5 seconds";
                    var at = Footprint(trap, trap.Width ?? 2f, trap.Depth ?? 2f, halfWidth, length);
                    if (at != null) return $"traps[{t}]: {at}";
                }
                return null;
            }
            case "jump":
            {
                if (p.Gap is not { } gap || !(gap > 0f) || gap > MaxJumpGap)
                    return $"\"gap\" must be above 0 and at most {F(MaxJumpGap)}: a running jump clears about 7 units from the pad";
                float depth = p.Depth ?? JumpPadDepth;
                if (p.Z - depth < -length || p.Z + gap > length - 1f)
                    return $"the pad at z = {F(p.Z - depth)} and the gap to z = {F(p.Z + gap)} need room on the module (z {F(-length)}..{F(length - 1f)})";
                return null;
            }
            case "boost":
            {
                if (p.EndZ is not { } end) return "\"endZ\" (where the boost ends) is missing";
                if (!OnTrack(0f, p.Z, halfWidth, length) || !OnTrack(0f, end, halfWidth, length)) return "both gates must stand on the module";
                if (end <= p.Z + 2f) return "\"endZ\" must lie at least 2 units after \"z\"";
                return null;
            }
            case "steer":
            {
                if (p.MoveType == null || !Enum.TryParse<Strider.MoveType>(p.MoveType, ignoreCase: false, out _) || int.TryParse(p.MoveType, out _))
                    return $"\"moveType\" must be StopLeft, StopRight, StopAll or None (got {Quote(p.MoveType)})";
                return Footprint(p, p.Width ?? halfWidth * 2f, p.Depth ?? 1f, halfWidth, length);
            }
            case "decor":
            {
                var shape = p.Shape ?? "";
                if (Array.IndexOf(DecorShapes, shape) < 0) return $"unknown shape \"{shape}\"; shapes are {string.Join(", ", DecorShapes)}";
                if (p.Color != null && !TrackModuleBuilder.TryColor(p.Color, out _)) return $"unknown colour \"{p.Color}\"; colours are {string.Join(", ", TrackModuleBuilder.ColorNames)}";
                if (MathF.Abs(p.Z) > length + 1e-3f || MathF.Abs(p.X) > halfWidth + DecorMargin) return $"({F(p.X)}, {F(p.Z)}) is too far from the track";
                // Decorations have no collider: on the running surface they would be walked through, so keep them beside it or overhead.
                bool overhead = (p.Y ?? 0f) >= 2.4f || shape == "arch";
                bool paint = shape == "box" && (p.Height ?? 1f) <= 0.05f && (p.Y ?? 0f) <= 0.01f;
                if (!overhead && !paint && MathF.Abs(p.X) < halfWidth - 0.05f)
                    return "decorations stand beside the track (|x| at least the half-width), overhead (y at least 2.4) or are floor paint (a box at most 0.05 high)";
                return null;
            }
        }
        return null;
    }

    /// <summary>The solid stretches of a wall across the track between its gaps, as (from x, to x).</summary>
    public static List<(float From, float To)> WallSpans(IReadOnlyList<ModuleGap> gaps, float halfWidth)
    {
        var sorted = new List<ModuleGap>(gaps);
        sorted.Sort((a, b) => a.X.CompareTo(b.X));
        var spans = new List<(float, float)>();
        float x = -halfWidth;
        foreach (var g in sorted)
        {
            float open = g.X - g.Width * 0.5f;
            if (open - x > 0.05f) spans.Add((x, open));
            x = MathF.Max(x, g.X + g.Width * 0.5f);
        }
        if (halfWidth - x > 0.05f) spans.Add((x, halfWidth));
        return spans;
    }

    /// <summary>
    /// Recruits wake with their capsules on: standing in a plate or a steering area would set it off before the run, and
    /// one standing in a hole, an obstacle or the sweep of a moving one could never be reached fairly.
    /// </summary>
    static void CheckRecruitSpots(ModuleData data, float halfWidth)
    {
        var keepOut = new List<(FloorRect Area, int Index)>();
        for (int i = 0; i < data.Pieces.Count; i++)
        {
            var p = data.Pieces[i];
            switch (p.Kind)
            {
                case "steer": keepOut.Add((FloorRect.Around(p.X, p.Z, p.Width ?? halfWidth * 2f, p.Depth ?? 1f), i)); break;
                case "hole":
                case "spikes":
                case "block": keepOut.Add((FloorRect.Around(p.X, p.Z, p.Width ?? 2f, p.Depth ?? 2f), i)); break;
                case "spinner":
                {
                    float r = (p.Radius ?? 3f) + 0.2f;
                    keepOut.Add((FloorRect.Around(p.X, p.Z, r * 2f, r * 2f), i));
                    break;
                }
                case "slider": keepOut.Add((FloorRect.Around(p.X, p.Z, (p.Range ?? 0f) * 2f + (p.Width ?? 2.5f), p.Depth ?? 0.7f), i)); break;
                case "saw": keepOut.Add((FloorRect.Around(p.X, p.Z, ((p.Range ?? 0f) + (p.Radius ?? 0.9f)) * 2f, 0.5f), i)); break;
                case "hammer": keepOut.Add((FloorRect.Around(p.X, p.Z, 9f, 2f), i)); break;
                case "plate":
                    keepOut.Add((FloorRect.Around(p.X, p.Z, p.Width ?? 2.4f, p.Depth ?? 2.4f), i));
                    foreach (var t in p.Traps!) keepOut.Add((FloorRect.Around(t.X, t.Z, t.Width ?? 2f, t.Depth ?? 2f), i));
                    break;
                case "jump": keepOut.Add((new FloorRect(-halfWidth, halfWidth, p.Z - (p.Depth ?? JumpPadDepth), p.Z + (p.Gap ?? 0f)), i)); break;
                case "wall":
                    foreach (var (a, b) in WallSpans(p.Gaps!, halfWidth))
                        keepOut.Add((new FloorRect(a, b, p.Z - (p.Depth ?? 0.6f) * 0.5f, p.Z + (p.Depth ?? 0.6f) * 0.5f), i));
                    break;
            }
        }
        for (int i = 0; i < data.Pieces.Count; i++)
        {
            var p = data.Pieces[i];
            if (p.Kind != "recruits") continue;
            foreach (var o in GroupLayout.Offsets(p.Pattern ?? "row", p.Count ?? 0, p.Spacing ?? GroupLayout.DefaultSpacing))
            {
                float x = p.X + o.X, z = p.Z + o.Y;
                foreach (var (area, index) in keepOut)
                    if (area.Contains(x, z, 0.5f))
                        throw Fail(data, i, p, $"the recruit at ({F(x)}, {F(z)}) stands in pieces[{index}] ({Quote(data.Pieces[index].Kind)})");
            }
        }
        // Enemies wake with their capsules on too, and one standing in a hole or a wall would never reach a runner.
        for (int i = 0; i < data.Enemies.Count; i++)
        {
            var e = data.Enemies[i];
            foreach (var o in GroupLayout.Offsets(e.Pattern, e.Count, GroupLayout.DefaultSpacing))
            {
                float x = e.X + o.X, z = e.Z + o.Y;
                foreach (var (area, index) in keepOut)
                    if (area.Contains(x, z, 0.5f))
                        throw new TableLoadException(data.Source, $"enemies[{i}]: the enemy at ({F(x)}, {F(z)}) stands in pieces[{index}] ({Quote(data.Pieces[index].Kind)})");
            }
        }
    }
}
