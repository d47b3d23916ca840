/*
 * Turns the JSON text of a track module into checked ModuleData, or throws with the place and the
 * reason. LoadFor finds the file, and Parse runs Read and then Validate. Read completes each
 * piece's JSON in place from the PieceKindTable before it becomes a typed record. Validate tests
 * the pieces one by one through CheckPiece, whose helpers return a reason or null, then compares
 * groups of units with the floor KeepOut reports. Coordinates are centred on the module: x runs
 * from -halfWidth to halfWidth and z from -length to length, so "length" is half the real length.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using troopway.controller;
using troopway.util;

namespace Troopway.Content;

/// <summary>
/// Reads the authored track modules: one JSON file per catalogue entry in assets/modules/track, named
/// "{id}_{name}.json". Each piece is completed from its kind's entry in the table of piece kinds, read as its kind's
/// record and checked. A file that cannot be read, has a field or piece kind the game does not know, or places
/// something off the track stops start-up with a <see cref="TableLoadException"/> naming the file, the line, the
/// piece and the fault.
/// </summary>
public static class ModuleLoader
{
    /// <summary>What a pressure plate may start.</summary>
    public static readonly string[] TrapKinds = { "spikes", "crusher" };

    /// <summary>
    /// The shape names CheckPiece accepts for decorations, compared with case; the fault message
    /// lists them from here too.
    /// </summary>
    public static readonly string[] DecorShapes = { "box", "sphere", "cylinder", "cone", "crate", "barrel", "arch" };

    /// <summary>
    /// Longest hole a jump piece may have, measured from the far edge of its pad.
    /// </summary>
    public const float MaxJumpGap = 4f;
    /// <summary>A unit is about a metre wide; narrower openings would only look passable.</summary>
    public const float MinWallGap = 1.8f;
    /// <summary>Decorations may stand on the curbs and a little beyond, over the water.</summary>
    public const float DecorMargin = 2.5f;
    /// <summary>How far the swing of a hammer and its gantry keep recruits away, across and along the track.</summary>
    const float HammerSweepWidth = 9f, HammerSweepDepth = 2f;

    /// <summary>
    /// Put into fault messages after "see", to point the module's writer to the field list.
    /// </summary>
    const string Help = "the module format for the fields each piece takes";

    /// <summary>assets/modules/track beside the game binary, where the build copies the authored modules.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "modules", "track");

    /// <summary>
    /// The id is part of the name, so renumbering a catalogue entry means renaming its file: id 12
    /// with name "bend" gives "12_bend.json".
    /// </summary>
    public static string FileName(int id, string name) => $"{id}_{name}.json";

    /// <summary>Reads and checks the module file of catalogue entry <paramref name="id"/>.</summary>
    public static ModuleData LoadFor(int id, string name, string folder, PieceKindTable kinds)
    {
        // The kinds table is passed in, so a caller loading many modules can read it once and
        // share it.
        var path = Path.Combine(folder, FileName(id, name));
        var asset = AuthoredJson.ReadFile(path, $"the module file of '{name}' (id {id}) is missing", "module");
        return Parse(asset, TrackModuleBuilder.HalfWidth, kinds);
    }

    /// <summary>Parses and checks one module text with the game's own table of piece kinds.</summary>
    public static ModuleData Parse(TextAsset asset, float halfWidth) => Parse(asset, halfWidth, PieceKindReader.ReadDefault());

    /// <summary>Parses and checks one module text; the asset's name is used in every message.</summary>
    public static ModuleData Parse(TextAsset asset, float halfWidth, PieceKindTable kinds)
    {
        // Reading has to come first: the checks work on typed pieces whose left-out fields have
        // already been given their defaults.
        var data = Read(asset, kinds);
        Validate(asset, data, halfWidth);
        return data;
    }

    /// <summary>One module text read into its pieces, each completed from the table, but not yet checked for play.</summary>
    public static ModuleData Read(TextAsset asset, PieceKindTable kinds)
    {
        var file = AuthoredJson.Parse(asset, AuthoredJsonContext.Default.ModuleFile, "module", Help);
        // A module without "pieces" is read as an empty one. List positions are kept as written,
        // because fault messages name a piece by its index.
        var nodes = file.Pieces ?? new List<JsonNode?>();
        var pieces = new List<TrackPiece>(nodes.Count);
        for (int i = 0; i < nodes.Count; i++) pieces.Add(ReadPiece(asset, nodes[i], i, kinds));
        return new ModuleData(file.Length, pieces);
    }

    /// <summary>
    /// Finds the kind by name, completes the JSON object from it, and only then turns it into a
    /// record, so the record's reader sees the defaults as if the author had written them.
    /// </summary>
    static TrackPiece ReadPiece(TextAsset asset, JsonNode? node, int index, PieceKindTable kinds)
    {
        string at = $"$.pieces[{index}]";
        if (node is not JsonObject piece) throw AuthoredJson.Fail(asset, at, $"pieces[{index}] is {(node == null ? "null" : "not an object")}");
        // A missing kind and one that is not a string, such as 5, both become null here and end in
        // the unknown-kind fault below, which lists the names allowed.
        string? name = piece["kind"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
        var kind = name == null ? null : kinds.Piece(name);
        if (kind == null)
        {
            var names = new List<string>();
            foreach (var k in kinds.Pieces) names.Add(k.Kind);
            throw AuthoredJson.Fail(asset, at, $"pieces[{index}] ({Quote(name)}): unknown piece kind {Quote(name)}; kinds are {string.Join(", ", names)}");
        }
        // "kind" is skipped because it selects the record and is not looked up among the kind's
        // own fields.
        Complete(asset, piece, kind, kinds, at, $"pieces[{index}] ({Quote(name)})", skip: "kind");
        return AuthoredJson.ParsePart(piece, AuthoredJsonContext.Default.TrackPiece, asset, at, "module", Help);
    }

    /// <summary>Every field the object gives must be one of its kind's; the fields it leaves out take their defaults, parts included.</summary>
    static void Complete(TextAsset asset, JsonObject obj, PieceKindData kind, PieceKindTable kinds, string at, string label, string? skip)
    {
        // Unknown names are looked for before anything is added. The loop must stay separate from
        // the next one, since adding fields to the object while it is being enumerated would
        // throw.
        foreach (var (name, _) in obj)
        {
            if (name == skip || Field(kind, name) != null) continue;
            var fields = new List<string>();
            foreach (var f in kind.Fields) fields.Add(f.Name);
            throw AuthoredJson.Fail(asset, $"{at}.{name}", $"unknown field at {at}.{name}; {label} takes {string.Join(", ", fields)}; see {Help}");
        }
        foreach (var field in kind.Fields)
        {
            // True only for a value that is not null; a field written as null goes on to the
            // ContainsKey test below.
            if (obj[field.Name] is { } given)
            {
                // Plain values need no completing. A value that should be a list of parts but is
                // not an array is also passed over here and left to the record's reader.
                if (field.Part == null || given is not JsonArray list) continue;
                var part = kinds.Part(field.Part)!;
                for (int i = 0; i < list.Count; i++)
                {
                    string partAt = $"{at}.{field.Name}[{i}]";
                    if (list[i] is not JsonObject entry) throw AuthoredJson.Fail(asset, partAt, $"{label}: {field.Name}[{i}] is not an object");
                    // Each part, such as a wall's gap or a plate's trap, is completed by the same
                    // rules against its own field list. Nothing is skipped, as a part has no
                    // "kind" set aside for choosing a record.
                    Complete(asset, entry, part, kinds, partAt, $"{label}: {field.Name}[{i}]", skip: null);
                }
                continue;
            }
            // The author wrote null on purpose, so it stays and no default replaces it.
            if (obj.ContainsKey(field.Name)) continue;
            if (field.Required) throw AuthoredJson.Fail(asset, at, $"{label}: \"{field.Name}\" is missing{(field.Note == null ? "" : $" ({field.Note})")}");
            // An optional field becomes an explicit null. Other defaults are parsed afresh for
            // each use, because a JsonNode can have only one parent and a shared node could not be
            // put into a second piece.
            obj[field.Name] = field.Optional ? null : JsonNode.Parse(field.Default.GetRawText());
        }
    }

    /// <summary>
    /// Compares names exactly, case included, and gives null when the kind has no such field.
    /// </summary>
    static PieceFieldData? Field(PieceKindData kind, string name)
    {
        foreach (var f in kind.Fields) if (f.Name == name) return f;
        return null;
    }

    static string Quote(string? s) => s == null ? "no kind" : $"\"{s}\"";

    static string F(float v) => AuthoredJson.F(v);

    /// <summary>
    /// Builds the exception without throwing it; callers write "throw Fail(...)", which lets the
    /// compiler see that the path ends there.
    /// </summary>
    static TableLoadException Fail(TextAsset asset, int index, TrackPiece piece, string reason) =>
        AuthoredJson.Fail(asset, $"$.pieces[{index}]", $"pieces[{index}] (\"{PieceKindReader.KindOf(piece)}\"): {reason}");

    /// <summary>
    /// Stops at the first fault, so an author with several mistakes sees them one run at a time.
    /// </summary>
    static void Validate(TextAsset asset, ModuleData data, float halfWidth)
    {
        float length = data.Length;
        // Written as a negated comparison so that NaN is refused too; "length <= 0" would let it
        // through. The same form is used in the checks below.
        if (!(length > 0f)) throw AuthoredJson.Fail(asset, "$.length", "\"length\" (the half-length along z) must be above 0");
        // Index of the key spot found so far, or -1 while there is none; the message for a second
        // one names the first.
        int key = -1;
        for (int i = 0; i < data.Pieces.Count; i++)
        {
            var piece = data.Pieces[i];
            if (piece is KeyPiece)
            {
                if (key >= 0) throw Fail(asset, i, piece, $"a module has one key spot at most; pieces[{key}] is one already");
                key = i;
            }
            var reason = CheckPiece(piece, halfWidth, length);
            if (reason != null) throw Fail(asset, i, piece, reason);
        }
        // Runs last because a group may stand in a piece listed before or after it, so every piece
        // must have passed its own check first.
        CheckStandingSpots(asset, data, halfWidth);
    }

    /// <summary>
    /// Tests a point, not a body. The small tolerance keeps a piece placed exactly on the edge from
    /// failing through float rounding.
    /// </summary>
    static bool OnTrack(float x, float z, float halfWidth, float length) =>
        float.IsFinite(x) && float.IsFinite(z) && MathF.Abs(x) <= halfWidth + 1e-3f && MathF.Abs(z) <= length + 1e-3f;

    /// <summary>A footprint centred at (x, z) lies on the running surface.</summary>
    static string? Footprint(float x, float z, float width, float depth, float halfWidth, float length)
    {
        if (!(width > 0f) || !(depth > 0f)) return $"width and depth must be above 0 (got {F(width)} x {F(depth)})";
        // Half the size is added on each side. With a half-width of 5, a piece 4 wide at x = 3
        // reaches 5 and passes; at x = 3.5 it reaches 5.5 and fails.
        if (!OnTrack(x, z, halfWidth, length) || MathF.Abs(x) + width * 0.5f > halfWidth + 1e-3f || MathF.Abs(z) + depth * 0.5f > length + 1e-3f)
            return $"{F(width)} x {F(depth)} at ({F(x)}, {F(z)}) reaches off the track (x {F(-halfWidth)}..{F(halfWidth)}, z {F(-length)}..{F(length)})";
        return null;
    }

    /// <summary>
    /// Checks each member's own spot, not the centre of the group, and reports the first that fails
    /// in "where".
    /// </summary>
    static bool GroupOnTrack(float x, float z, string pattern, int count, float spacing, float halfWidth, float length, out string where)
    {
        foreach (var o in GroupLayout.Offsets(pattern, count, spacing))
        {
            float px = x + o.X, pz = z + o.Y;
            // Members keep 0.4 from the side edges but may stand right at the module's ends. With
            // a half-width of 5, x = 4.6 passes and 4.7 does not.
            if (!OnTrack(px, pz, halfWidth - 0.4f, length))
            {
                where = $"({F(px)}, {F(pz)})";
                return false;
            }
        }
        where = "";
        return true;
    }

    /// <summary>
    /// Only asks for finite numbers: zero and negative speeds pass, as does a phase of any size.
    /// </summary>
    static string? Motion(float speed, float phase)
    {
        if (!float.IsFinite(speed)) return "\"speed\" must be a number";
        return float.IsFinite(phase) ? null : "\"phase\" must be a number";
    }

    /// <summary>
    /// Returns null when the piece is sound, or else the reason, to which Validate adds the file
    /// and the piece. A new kind of piece needs its own case here, since one without a case passes
    /// unchecked.
    /// </summary>
    static string? CheckPiece(TrackPiece piece, float halfWidth, float length)
    {
        switch (piece)
        {
            case RecruitsPiece p:
            {
                if (p.Count < 1 || p.Count > 40) return "\"count\" must be 1 to 40";
                if (!GroupLayout.IsPattern(p.Pattern)) return $"unknown pattern \"{p.Pattern}\"; patterns are {string.Join(", ", GroupLayout.Patterns)}";
                if (p.Spacing < 0.8f) return "\"spacing\" below 0.8 would stack the recruits into each other";
                return GroupOnTrack(p.X, p.Z, p.Pattern, p.Count, p.Spacing, halfWidth, length, out var where) ? null : $"the recruit at {where} stands off the track";
            }
            case EnemiesPiece p:
            {
                if (p.Count < 1) return "\"count\" must be at least 1";
                if (p.Id < -1 || p.Id >= GameConfigBuilder.EnemyKinds)
                    return $"\"id\" {p.Id} is no enemy kind (0 to {GameConfigBuilder.EnemyKinds - 1}, or -1 for the kind after the player's skin)";
                if (!GroupLayout.IsPattern(p.Pattern)) return $"unknown pattern \"{p.Pattern}\"; patterns are {string.Join(", ", GroupLayout.Patterns)}";
                // Enemies have no spacing of their own, so the default is used; CheckStandingSpots
                // must use the same one to test the same spots.
                return GroupOnTrack(p.X, p.Z, p.Pattern, p.Count, GroupLayout.DefaultSpacing, halfWidth, length, out var where) ? null : $"a member at {where} stands off the track";
            }
            case KeyPiece p:
                return OnTrack(p.X, p.Z, halfWidth, length) ? null
                    : $"({F(p.X)}, {F(p.Z)}) is off the track (x {F(-halfWidth)}..{F(halfWidth)}, z {F(-length)}..{F(length)})";
            case WallPiece p:
            {
                // A wall runs across the whole track, so only its z can be wrong; x is passed as
                // 0.
                if (!OnTrack(0f, p.Z, halfWidth, length)) return $"z = {F(p.Z)} is off the track (z {F(-length)}..{F(length)})";
                if (p.Gaps.Count == 0) return "a wall needs at least one gap in \"gaps\", or the crowd has no way through";
                // Sorting a copy leaves the piece's own order alone and means each gap need only
                // be compared with the one before it.
                var sorted = new List<WallGap>(p.Gaps);
                sorted.Sort((a, b) => a.X.CompareTo(b.X));
                // Starts left of any edge the test below allows, so the first gap cannot count as
                // overlapping.
                float previousEnd = -halfWidth - 1f;
                foreach (var g in sorted)
                {
                    if (!(g.Width >= MinWallGap)) return $"the gap at x = {F(g.X)} is {F(g.Width)} wide; gaps are at least {F(MinWallGap)}";
                    if (g.X - g.Width * 0.5f < -halfWidth - 1e-3f || g.X + g.Width * 0.5f > halfWidth + 1e-3f)
                        return $"the gap at x = {F(g.X)}, width {F(g.Width)} reaches past the track edge (x = ±{F(halfWidth)})";
                    // Touching gaps pass: one from -3 to -1 may be followed by one starting at -1,
                    // but not by one starting at -1.5.
                    if (g.X - g.Width * 0.5f < previousEnd) return $"the gap at x = {F(g.X)} overlaps the gap before it";
                    previousEnd = g.X + g.Width * 0.5f;
                }
                return null;
            }
            case BlockPiece p:
                return Footprint(p.X, p.Z, p.Width, p.Depth, halfWidth, length);
            case SpikesPiece p:
                return Footprint(p.X, p.Z, p.Width, p.Depth, halfWidth, length);
            case HolePiece p:
                return Footprint(p.X, p.Z, p.Width, p.Depth, halfWidth, length);
            case SliderPiece p:
                // The travel is checked only when the motion gives no reason, so one fault is
                // reported at a time.
                return Motion(p.Speed, p.Phase) ?? Travel(p.X, p.Z, p.Range, halfWidth, length);
            case SawPiece p:
                return Motion(p.Speed, p.Phase) ?? Travel(p.X, p.Z, p.Range, halfWidth, length);
            case SpinnerPiece p:
            {
                if (Motion(p.Speed, p.Phase) is { } motion) return motion;
                if (!(p.Radius > 0f)) return "\"radius\" must be above 0";
                // The bar's tips may swing up to 0.5 past the side edges, but not past the
                // module's ends, where they would reach into the next module.
                if (!OnTrack(p.X, p.Z, halfWidth, length) || MathF.Abs(p.X) + p.Radius > halfWidth + 0.5f || MathF.Abs(p.Z) + p.Radius > length)
                    return $"a bar of radius {F(p.Radius)} at ({F(p.X)}, {F(p.Z)}) sweeps off the track";
                return p.Count < 1 || p.Count > 3 ? "\"count\" (bars) must be 1 to 3" : null;
            }
            case HammerPiece p:
            {
                if (Motion(p.Speed, p.Phase) is { } motion) return motion;
                if (!(p.Amplitude > 0f && p.Amplitude <= 80f)) return "\"amplitude\" must be above 0 and at most 80 degrees";
                // Only the centre has to be on the track; the room the swing needs is kept clear
                // of units by KeepOut.
                return OnTrack(p.X, p.Z, halfWidth, length) ? null : $"({F(p.X)}, {F(p.Z)}) is off the track";
            }
            case PlatePiece p:
            {
                var reason = Footprint(p.X, p.Z, p.Width, p.Depth, halfWidth, length);
                if (reason != null) return reason;
                if (p.Traps.Count == 0) return "a plate needs at least one trap in \"traps\"";
                for (int t = 0; t < p.Traps.Count; t++)
                {
                    var trap = p.Traps[t];
                    if (Array.IndexOf(TrapKinds, trap.Kind) < 0)
                        return $"traps[{t}]: unknown trap kind {Quote(trap.Kind)}; traps are {string.Join(", ", TrapKinds)}";
                    if (!(trap.Period >= 0.5f)) return $"traps[{t}]: \"period\" must be at least 0.5 seconds";
                    // Traps have positions of their own on the module, not relative to the plate,
                    // so each needs the same footprint check.
                    var at = Footprint(trap.X, trap.Z, trap.Width, trap.Depth, halfWidth, length);
                    if (at != null) return $"traps[{t}]: {at}";
                }
                return null;
            }
            case JumpPiece p:
            {
                if (!(p.Gap > 0f) || p.Gap > MaxJumpGap)
                    return $"\"gap\" must be above 0 and at most {F(MaxJumpGap)}: a running jump clears about 7 units from the pad";
                if (!(p.Depth > 0f)) return "\"depth\" (of the pad) must be above 0";
                // The pad lies from z - depth to z and the hole from z to z + gap, with one unit
                // left after it for landing. With length 10, depth 2 and gap 4, z may run from -8
                // to 5.
                if (p.Z - p.Depth < -length || p.Z + p.Gap > length - 1f)
                    return $"the pad at z = {F(p.Z - p.Depth)} and the gap to z = {F(p.Z + p.Gap)} need room on the module (z {F(-length)}..{F(length - 1f)})";
                return null;
            }
            case BoostPiece p:
            {
                if (!OnTrack(0f, p.Z, halfWidth, length) || !OnTrack(0f, p.EndZ, halfWidth, length)) return "both gates must stand on the module";
                return p.EndZ <= p.Z + 2f ? "\"endZ\" must lie at least 2 units after \"z\"" : null;
            }
            case SteerPiece p:
            {
                // Enum.TryParse also accepts numbers written as text, such as "1", so those are
                // refused separately to keep the file to names.
                if (!Enum.TryParse<Strider.MoveType>(p.MoveType, ignoreCase: false, out _) || int.TryParse(p.MoveType, out _))
                    return $"\"moveType\" must be StopLeft, StopRight, StopAll or None (got {Quote(p.MoveType)})";
                return Footprint(p.X, p.Z, p.Width, p.Depth, halfWidth, length);
            }
            case DecorPiece p:
            {
                if (Array.IndexOf(DecorShapes, p.Shape) < 0) return $"unknown shape \"{p.Shape}\"; shapes are {string.Join(", ", DecorShapes)}";
                if (Scenery(p.X, p.Z, p.Color, halfWidth, length) is { } reason) return reason;
                // Decorations have no collider: on the running surface they would be walked through, so keep them beside it or overhead.
                bool overhead = (p.Y ?? 0f) >= 2.4f || p.Shape == "arch";
                // Floor paint is a thin box lying on the ground and may be anywhere on the track;
                // a missing y counts as 0.
                bool paint = p.Shape == "box" && p.Height <= 0.05f && (p.Y ?? 0f) <= 0.01f;
                if (!overhead && !paint && MathF.Abs(p.X) < halfWidth - 0.05f)
                    return "decorations stand beside the track (|x| at least the half-width), overhead (y at least 2.4) or are floor paint (a box at most 0.05 high)";
                return null;
            }
            case FlagPiece p:
            {
                if (Scenery(p.X, p.Z, p.Color, halfWidth, length) is { } reason) return reason;
                if (!(p.Height > 0f)) return "\"height\" must be above 0";
                // Unlike decorations, a flag has no floor paint exception: over the track it must
                // hang at 2.4 or higher.
                return (p.Y ?? 0f) < 2.4f && MathF.Abs(p.X) < halfWidth - 0.05f ? "flags stand beside the track (|x| at least the half-width)" : null;
            }
        }
        return null;
    }

    /// <summary>
    /// Tests both ends of the path of the piece's centre. With a half-width of 5, x = 1 and range 4
    /// goes from -3 to 5 and passes, while range 4.5 reaches 5.5 and fails. A range of 0 stands
    /// still and is allowed.
    /// </summary>
    static string? Travel(float x, float z, float range, float halfWidth, float length)
    {
        if (!(range >= 0f)) return "\"range\" (travel either side, in x) must be 0 or more";
        if (!OnTrack(x - range, z, halfWidth, length) || !OnTrack(x + range, z, halfWidth, length))
            return $"travelling {F(range)} either side of ({F(x)}, {F(z)}) leaves the track";
        return null;
    }

    /// <summary>
    /// The colour may be left out. Across the track there is DecorMargin to spare, so a half-width
    /// of 5 allows |x| up to 7.5; along it the module's ends are the limit.
    /// </summary>
    static string? Scenery(float x, float z, string? color, float halfWidth, float length)
    {
        if (color != null && !TrackModuleBuilder.TryColor(color, out _)) return $"unknown colour \"{color}\"; colours are {string.Join(", ", TrackModuleBuilder.ColorNames)}";
        return MathF.Abs(z) > length + 1e-3f || MathF.Abs(x) > halfWidth + DecorMargin ? $"({F(x)}, {F(z)}) is too far from the track" : null;
    }

    /// <summary>The solid stretches of a wall across the track between its gaps, as (from x, to x).</summary>
    public static List<(float From, float To)> WallSpans(IReadOnlyList<WallGap> gaps, float halfWidth)
    {
        var sorted = new List<WallGap>(gaps);
        sorted.Sort((a, b) => a.X.CompareTo(b.X));
        var spans = new List<(float, float)>();
        // Sweeps from left to right, x being where the next solid stretch would begin. With a
        // half-width of 5 and gaps 2 wide at -2 and 3, the result is (-5, -3), (-1, 2) and (4, 5).
        // No gaps gives one stretch over the whole width.
        float x = -halfWidth;
        foreach (var g in sorted)
        {
            float open = g.X - g.Width * 0.5f;
            // Slivers of 0.05 or less are dropped, so a gap that starts at the edge leaves no
            // paper-thin wall beside it.
            if (open - x > 0.05f) spans.Add((x, open));
            // Max keeps x from moving back when a gap ends inside an earlier one, which a caller
            // with unchecked gaps may pass.
            x = MathF.Max(x, g.X + g.Width * 0.5f);
        }
        if (halfWidth - x > 0.05f) spans.Add((x, halfWidth));
        return spans;
    }

    /// <summary>
    /// The floor a piece keeps units out of: where a unit woken with its capsule on would set off a plate or a
    /// steering area before the run, or stand in a hole, an obstacle or the sweep of a moving one.
    /// </summary>
    public static void KeepOut(TrackPiece piece, float halfWidth, List<FloorRect> areas)
    {
        // Adds to the list without clearing it. Kinds with no case here, such as keys, boosts and
        // decorations, keep no floor clear.
        switch (piece)
        {
            case SteerPiece p: areas.Add(FloorRect.Around(p.X, p.Z, p.Width, p.Depth)); break;
            case HolePiece p: areas.Add(FloorRect.Around(p.X, p.Z, p.Width, p.Depth)); break;
            case SpikesPiece p: areas.Add(FloorRect.Around(p.X, p.Z, p.Width, p.Depth)); break;
            case BlockPiece p: areas.Add(FloorRect.Around(p.X, p.Z, p.Width, p.Depth)); break;
            case SpinnerPiece p:
            {
                // The circle the bars sweep is kept clear as a square with 0.2 to spare: radius 2
                // gives a square 4.4 wide, corners included.
                float r = p.Radius + 0.2f;
                areas.Add(FloorRect.Around(p.X, p.Z, r * 2f, r * 2f));
                break;
            }
            // Covers the whole path: range 2 and width 1 make an area 5 wide. The saw below adds
            // its radius at both ends in the same way.
            case SliderPiece p: areas.Add(FloorRect.Around(p.X, p.Z, p.Range * 2f + p.Width, p.Depth)); break;
            case SawPiece p: areas.Add(FloorRect.Around(p.X, p.Z, (p.Range + p.Radius) * 2f, 0.5f)); break;
            case HammerPiece p: areas.Add(FloorRect.Around(p.X, p.Z, HammerSweepWidth, HammerSweepDepth)); break;
            case PlatePiece p:
                areas.Add(FloorRect.Around(p.X, p.Z, p.Width, p.Depth));
                foreach (var t in p.Traps) areas.Add(FloorRect.Around(t.X, t.Z, t.Width, t.Depth));
                break;
            // Takes the full width of the track, from the near edge of the pad to the far edge of
            // the hole.
            case JumpPiece p: areas.Add(new FloorRect(-halfWidth, halfWidth, p.Z - p.Depth, p.Z + p.Gap)); break;
            case WallPiece p:
                // Only the solid stretches are added, so units may stand in a wall's gaps.
                foreach (var (a, b) in WallSpans(p.Gaps, halfWidth))
                    areas.Add(new FloorRect(a, b, p.Z - p.Depth * 0.5f, p.Z + p.Depth * 0.5f));
                break;
        }
    }

    /// <summary>Recruits and enemies wake with their capsules on, so none may stand where a piece keeps units out.</summary>
    static void CheckStandingSpots(TextAsset asset, ModuleData data, float halfWidth)
    {
        // Each area carries the index of its piece, so the message can name what the unit stands
        // in.
        var keepOut = new List<(FloorRect Area, int Index)>();
        var areas = new List<FloorRect>();
        for (int i = 0; i < data.Pieces.Count; i++)
        {
            // The list is reused for each piece, and without this the earlier areas would be added
            // again under the wrong index.
            areas.Clear();
            KeepOut(data.Pieces[i], halfWidth, areas);
            foreach (var a in areas) keepOut.Add((a, i));
        }
        for (int i = 0; i < data.Pieces.Count; i++)
        {
            var piece = data.Pieces[i];
            var (x0, z0, pattern, count, spacing, who) = piece switch
            {
                RecruitsPiece r => (r.X, r.Z, r.Pattern, r.Count, r.Spacing, "recruit"),
                EnemiesPiece e => (e.X, e.Z, e.Pattern, e.Count, GroupLayout.DefaultSpacing, "enemy"),
                _ => (0f, 0f, "", 0, 0f, ""),
            };
            // Marks a piece that is not a group. Real groups have at least one member by now, as
            // CheckPiece refuses smaller counts.
            if (count == 0) continue;
            // Uses the same offsets as GroupOnTrack, so these are the very spots already found to
            // be on the track.
            foreach (var o in GroupLayout.Offsets(pattern, count, spacing))
            {
                float x = x0 + o.X, z = z0 + o.Y;
                foreach (var (area, index) in keepOut)
                    if (area.Contains(x, z, 0.5f))
                        throw Fail(asset, i, piece, $"the {who} at ({F(x)}, {F(z)}) stands in pieces[{index}] (\"{PieceKindReader.KindOf(data.Pieces[index])}\")");
            }
        }
    }
}
