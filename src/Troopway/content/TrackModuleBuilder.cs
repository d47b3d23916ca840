/*
 * Turns a track module's authored data into a template object tree of colliders, trigger volumes
 * and plain scenery. BuildTrackModule makes the root and its TileMap, gathers the openings from
 * the jump and hole pieces, lays the floor around them, then sends the pieces one at a time
 * through AddPiece to the method for their type. Those methods share a few helpers: Node for
 * unscaled parents, AddKillVolume for deadly triggers, Stripes for warning marks. Floor height is
 * y = 0, x runs from -HalfWidth to HalfWidth and z from -length to length, so the authored length
 * is half the real one. No mutable static state is kept; what is built hangs under the root passed
 * in.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>
/// Builds the scene template of every track module from its authored data (floor with its gaps, curbs, then each
/// piece), and of every endgame map.
/// </summary>
public static class TrackModuleBuilder
{
    /// <summary>Half the width of the running surface; curbs stand just outside it.</summary>
    public const float HalfWidth = TileMap.HalfWidth;
    /// <summary>
    /// Serves both as the size of the curb blocks in AddFloor and as the height Ground gives
    /// scenery placed on them, so the two move together.
    /// </summary>
    public const float CurbHeight = 0.8f;
    /// <summary>
    /// Set on the kill volumes of traps and on the pits under holes, which makes falling and being
    /// hit look the same to whatever reads the tag.
    /// </summary>
    public const string ObstacleTag = "Obstacle";
    public const string JumpTag = "Jump";


    /// <summary>
    /// Lists exactly the names TryColor accepts. The two are not linked by code, so a name added
    /// here needs a case in that switch, and the reverse.
    /// </summary>
    public static readonly string[] ColorNames =
    {
        "track", "stripe", "curb", "white", "grass", "stone", "wood", "player", "enemy", "gold", "obstacle", "metal", "boost", "water", "orange", "green",
    };

    /// <summary>
    /// Looks a colour name up, matching case exactly. Some names do not echo their palette entry:
    /// "white" gives CurbAlt and "obstacle" gives Hazard. An unknown name returns false and leaves
    /// Color.Clear in the out value.
    /// </summary>
    public static bool TryColor(string name, out Color color)
    {
        color = name switch
        {
            "track" => Palette.Track,
            "stripe" => Palette.TrackStripe,
            "curb" => Palette.Curb,
            "white" => Palette.CurbAlt,
            "grass" => Palette.Grass,
            "stone" => Palette.Stone,
            "wood" => Palette.Wood,
            "player" => Palette.Player,
            "enemy" => Palette.Enemy,
            "gold" => Palette.Gold,
            "obstacle" => Palette.Hazard,
            "metal" => Palette.Metal,
            "boost" => Palette.Boost,
            "water" => Palette.Water,
            "orange" => Palette.ButtonOrange,
            "green" => Palette.ButtonGreen,
            _ => Color.Clear,
        };
        // Color.Clear doubles as the "not found" mark, so a palette entry equal to it could not be
        // told from an unknown name.
        return color != Color.Clear;
    }

    /// <summary>The module of a catalogue entry, from its authored file in the default folder.</summary>
    public static GameObject BuildTrackModule(ModuleEntry entry) =>
        BuildTrackModule(entry, ModuleLoader.LoadFor(entry.id, entry.name, ModuleLoader.DefaultFolder, PieceKindReader.ReadDefault()));

    /// <summary>
    /// The length goes onto the TileMap before the pieces are added because AddHoleEdges reads it
    /// back from there. The openings are collected from the whole piece list first, since the floor
    /// is cut once and not changed when a jump or hole piece is reached later.
    /// </summary>
    public static GameObject BuildTrackModule(ModuleEntry entry, ModuleData data)
    {
        var root = GameObject.CreateTemplate($"module_{entry.id}_{entry.name}");
        var tile = root.AddComponent<TileMap>();
        tile.length = data.Length;
        AddFloor(root, data.Length, HalfWidth, Holes(data));
        foreach (var piece in data.Pieces) AddPiece(root, tile, piece);
        return root;
    }

    /// <summary>The floor openings of a module: jump gaps across the whole width and authored holes.</summary>
    public static List<FloorRect> Holes(ModuleData data)
    {
        var holes = new List<FloorRect>();
        foreach (var piece in data.Pieces)
        {
            // A jump's opening starts at its Z, exactly where its pad ends, and runs on by Gap: Z
            // = 10 with a gap of 4 opens 10 to 14. Rectangles are not clipped here, so one may
            // reach past the track; AddFloor clips them for the pits.
            if (piece is JumpPiece jump) holes.Add(new FloorRect(-HalfWidth, HalfWidth, jump.Z, jump.Z + jump.Gap));
            else if (piece is HolePiece hole) holes.Add(FloorRect.Around(hole.X, hole.Z, hole.Width, hole.Depth));
        }
        return holes;
    }

    /// <summary>
    /// Lays an unbroken floor: with no openings there are no pits, and only the slab, curbs and
    /// seam remain.
    /// </summary>
    public static void AddFloor(GameObject root, float length, float halfWidth) => AddFloor(root, length, halfWidth, Array.Empty<FloorRect>());

    /// <summary>The floor around its holes, the curbs where the floor meets the edge, and a kill volume under every hole.</summary>
    public static void AddFloor(GameObject root, float length, float halfWidth, IReadOnlyList<FloorRect> holes)
    {
        // The solid rectangles left between the openings. The curbs below are derived from this
        // same list, so a curb breaks wherever the floor does not reach the side.
        var floor = FloorLayout.Solid(halfWidth, length, holes);
        foreach (var r in floor)
        {
            // One unit thick and centred at -0.5, which puts the walking surface at y = 0, the
            // height the pieces are placed against.
            Blocks.Box(root, "floor", new Vector3(r.CenterX, -0.5f, r.CenterZ), new Vector3(r.Width, 1f, r.Depth), Palette.Track);
            // A rectangle touching a side of the track gets 0.3 more stone on that side, reaching
            // under the curb. The tolerance absorbs rounding in the layout. Touching only the
            // right side gives left = 0 and right = 0.3, so the box grows by 0.3 and its centre
            // shifts by 0.15, leaving the inner face in line with the floor.
            float left = r.MinX <= -halfWidth + 1e-3f ? 0.3f : 0f, right = r.MaxX >= halfWidth - 1e-3f ? 0.3f : 0f;
            Blocks.Decor(root, "floor_edge", PrimitiveShape.Box, new Vector3(r.CenterX + (right - left) * 0.5f, -1.6f, r.CenterZ),
                new Vector3(r.Width + left + right, 1.2f, r.Depth), Palette.Stone);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            // Alternating curb blocks read as a racing edge and keep the crowd on the road.
            foreach (var (z0, z1) in FloorLayout.EdgeSpans(floor, halfWidth, left: side < 0))
            {
                float span = z1 - z0;
                // Fits whole blocks of about 3 units to the span by stretching them: a span of 10
                // gives 3 blocks of 3.33. The minimum of 1 keeps a short span from dividing by
                // zero in the next step.
                int blocks = Math.Max(1, (int)MathF.Round(span / 3f));
                float step = span / blocks;
                for (int i = 0; i < blocks; i++)
                {
                    float z = z0 + step * (i + 0.5f);
                    // The colour follows the position along the track, not the loop index, so the
                    // pattern stays in phase across a gap instead of restarting after it.
                    int parity = (int)MathF.Floor((z + length) / 3f);
                    var color = (parity & 1) == 0 ? Palette.Curb : Palette.CurbAlt;
                    Blocks.Box(root, side < 0 ? "curb_l" : "curb_r", new Vector3(side * (halfWidth + 0.3f), CurbHeight * 0.5f, z), new Vector3(0.6f, CurbHeight, step), color);
                }
            }
        }
        foreach (var h in holes)
        {
            // Whoever drops through a hole is caught here, well below the floor a jump passes over.
            float minX = MathF.Max(h.MinX, -halfWidth), maxX = MathF.Min(h.MaxX, halfWidth);
            // Clipped to the track like x above, so an opening that overhangs an end or side gets
            // a pit only under its part on the track.
            float minZ = MathF.Max(h.MinZ, -length), maxZ = MathF.Min(h.MaxZ, length);
            // An opening wholly outside the track clips to a zero or negative size and would give
            // a meaningless box.
            if (maxX - minX < 1e-3f || maxZ - minZ < 1e-3f) continue;
            // Spans y from -4.2 to -1.8, below the slab's underside at -1. The extra 1.2 in width
            // reaches 0.6 past each side, the width of a curb, to catch bodies that drift sideways
            // as they fall.
            Blocks.TriggerBox(root, "pit", new Vector3((minX + maxX) * 0.5f, -3f, (minZ + maxZ) * 0.5f), new Vector3(maxX - minX + 1.2f, 2.4f, maxZ - minZ), ObstacleTag);
        }
        // A thin stripe across the first 0.3 units of the track, marking where this module begins.
        Blocks.Decor(root, "seam", PrimitiveShape.Box, new Vector3(0f, 0.01f, -length + 0.15f), new Vector3(halfWidth * 2f, 0.02f, 0.3f), Palette.TrackStripe);
    }

    /// <summary>
    /// Picks the builder by runtime type. The root is the parent for pieces, while the TileMap is
    /// passed because key spots write to it and hole edges need its length.
    /// </summary>
    static void AddPiece(GameObject root, TileMap tile, TrackPiece piece)
    {
        switch (piece)
        {
            case RecruitsPiece p: AddRecruits(root, p); break;
            case EnemiesPiece p: AddEnemies(root, p); break;
            case KeyPiece p: AddKeySpot(root, tile, p); break;
            case WallPiece p: AddWall(root, p); break;
            case BlockPiece p: AddBlock(root, p); break;
            case SpikesPiece p: AddSpikes(root, p); break;
            case SliderPiece p: AddSlider(root, p); break;
            case SawPiece p: AddSaw(root, p); break;
            case SpinnerPiece p: AddSpinner(root, p); break;
            case HammerPiece p: AddHammer(root, p); break;
            case PlatePiece p: AddPlate(root, p); break;
            case JumpPiece p: AddJumpPad(root, p); break;
            // The opening itself was already cut by AddFloor; only its warning border is left to
            // add.
            case HolePiece p: AddHoleEdges(root, tile.length, p); break;
            case BoostPiece p: AddBoost(root, p); break;
            case SteerPiece p: AddSteering(root, p); break;
            case DecorPiece p: AddDecor(root, p); break;
            case FlagPiece p: AddFlag(root, p); break;
            // Fails loudly, so a new piece type without a case here stops the build instead of
            // vanishing from the track.
            default: throw new InvalidOperationException($"no builder for the piece {piece}");
        }
    }

    static void AddKeySpot(GameObject root, TileMap tile, KeyPiece p)
    {
        var spot = root.CreateChild("keyPosition");
        // The key template stands on the floor at its origin.
        spot.Transform.LocalPosition = new Vector3(p.X, 0f, p.Z);
        // The TileMap holds one key position, so with several key pieces the last one in the list
        // wins, though each still leaves its child node.
        tile.keyPosition = spot.Transform;
    }

    /// <summary>A trigger tagged "Obstacle" on <paramref name="go"/>: the part of a trap that kills.</summary>
    static void AddKillVolume(GameObject go, Vector3 size, Vector3 center)
    {
        // Tag and trigger sit on the same object, so the collider that is touched is the one
        // carrying the tag. An earlier tag on the object is overwritten.
        go.Tag = ObstacleTag;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = true;
    }

    /// <summary>
    /// An unscaled node whose trigger kills; its meshes hang below it, so switching the node off (a boosted crowd
    /// smashing it) takes the whole obstacle away. The volume is a little inside the meshes so grazes are forgiven.
    /// </summary>
    static GameObject KillNode(GameObject parent, string name, Vector3 position, Vector3 volumeSize, Vector3 volumeCenter)
    {
        var go = Node(parent, name, position);
        AddKillVolume(go, volumeSize, volumeCenter);
        return go;
    }

    /// <summary>A dark steel block standing on the floor at its node, wrapped in warning stripes under its top.</summary>
    static GameObject ObstacleBlock(GameObject parent, string name, Vector3 position, Vector3 size)
    {
        // Width and depth shrink to 92 percent while the height stays full: a block 2 wide kills
        // over 1.84, leaving 0.08 of harmless mesh on each side.
        var node = KillNode(parent, name, position, new Vector3(size.X * 0.92f, size.Y, size.Z * 0.92f), new Vector3(0f, size.Y * 0.5f, 0f));
        Blocks.Decor(node, "body", PrimitiveShape.Box, new Vector3(0f, size.Y * 0.5f, 0f), size, Palette.Hazard);
        StripeBand(node, size.Y, size.X, size.Z);
        return node;
    }

    /// <summary>The warning band every standing obstacle wears just under its top, a hair proud of its faces.</summary>
    static void StripeBand(GameObject node, float top, float width, float depth)
    {
        // The band is 0.5 tall, but on obstacles lower than 1.25 it drops to 40 percent of the
        // height so it does not swallow them. A top of 2 puts it from 1.42 to 1.92; a top of 1
        // puts it from 0.52 to 0.92.
        float band = MathF.Min(0.5f, top * 0.4f);
        Stripes(node, "stripes", new Vector3(0f, top - band * 0.5f - 0.08f, 0f), new Vector3(width + 0.04f, band, depth + 0.04f));
    }

    /// <summary>A box of yellow and black warning stripes (striped on top too when it marks the floor).</summary>
    static MeshRenderer Stripes(GameObject parent, string name, Vector3 at, Vector3 size, bool onFloor = false)
    {
        var go = Node(parent, name, at);
        var r = go.AddComponent<MeshRenderer>();
        // The size is baked into the mesh and the node keeps its own scale, unlike a unit shape
        // stretched to fit.
        r.Mesh = HazardMeshes.StripedBox(size, onFloor);
        r.Color = Color.White;
        return r;
    }

    /// <summary>
    /// Makes a child that is only moved, never scaled, so sizes given to its colliders and children
    /// stay in track units. The position is relative to the parent.
    /// </summary>
    static GameObject Node(GameObject parent, string name, Vector3 position)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>A flat arrow on the floor pointing along <paramref name="yaw"/> (0 = down the track).</summary>
    static void Chevron(GameObject parent, Vector3 at, float size, float yaw, Color color)
    {
        var arrow = Node(parent, "chevron", at);
        arrow.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        for (int s = -1; s <= 1; s += 2)
        {
            // Two strokes turned 40 degrees opposite ways meet at the middle. At size 1 each is
            // 0.78 long, so half of it covers 0.39 * cos 40 = 0.30 sideways, equal to the 0.3
            // offset. Changing the angle, length or offset alone opens or crosses the tip.
            var stroke = Blocks.Decor(arrow, "stroke", PrimitiveShape.Box, new Vector3(s * 0.3f * size, 0f, 0f), new Vector3(0.78f * size, 0.03f, 0.2f * size), color);
            stroke.Transform.LocalRotation = MathUtil.Euler(0f, s * 40f, 0f);
        }
    }

    /// <summary>
    /// Offsets come back as flat pairs, so their Y is a distance along the track and is added to Z,
    /// not to the height.
    /// </summary>
    static void AddRecruits(GameObject root, RecruitsPiece p)
    {
        var offsets = GroupLayout.Offsets(p.Pattern, p.Count, p.Spacing);
        foreach (var o in offsets)
        {
            var unit = UnitTemplates.BuildRecruit(root, new Vector3(p.X + o.X, 0f, p.Z + o.Y));
            // Idle recruits face the oncoming crowd.
            unit.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        }
    }

    /// <summary>A squad of track enemies, each waiting to claim a runner.</summary>
    static void AddEnemies(GameObject root, EnemiesPiece group)
    {
        foreach (var o in GroupLayout.Offsets(group.Pattern, group.Count, GroupLayout.DefaultSpacing))
        {
            // Every member carries the same group id, which is what ties the separate units
            // together as one squad.
            var unit = UnitTemplates.BuildEnemy(root, new Vector3(group.X + o.X, 0f, group.Z + o.Y), group.Id, State.Attack_1);
            // They stand facing the oncoming crowd until one of them picks a runner.
            unit.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        }
    }

    /// <summary>
    /// The solid stretches between the gaps become separate kill nodes under one wall node, so one
    /// block can be switched off while the others and the arrows stay.
    /// </summary>
    static void AddWall(GameObject root, WallPiece p)
    {
        float depth = p.Depth, height = p.Height;
        var wall = Node(root, "wall", new Vector3(0f, 0f, p.Z));
        foreach (var (a, b) in ModuleLoader.WallSpans(p.Gaps, HalfWidth))
        {
            float mid = (a + b) * 0.5f, w = b - a;
            // The block stands at the middle of its stretch. A stretch from -4 to 1 gives a centre
            // of -1.5 and a width of 5.
            ObstacleBlock(wall, "wall_block", new Vector3(mid, 0f, 0f), new Vector3(w, height, depth));
        }
        // Gold arrows in front of every opening show the way through from afar.
        foreach (var g in p.Gaps)
            Chevron(wall, new Vector3(g.X, 0.015f, -depth * 0.5f - 1.2f), MathF.Min(1.3f, g.Width * 0.6f), 0f, Palette.Gold);
    }

    static void AddBlock(GameObject root, BlockPiece p)
    {
        ObstacleBlock(root, "block", new Vector3(p.X, 0f, p.Z), new Vector3(p.Width, p.Height, p.Depth));
    }

    /// <summary>Bright steel cones, standing under <paramref name="parent"/>'s origin.</summary>
    static void SpikeField(GameObject parent, float w, float d)
    {
        // One cone for about every 0.75 units, and at least one however small the field.
        // AddSpikeTrap repeats this count and the spacing below for its holes, so both must change
        // together.
        int nx = Math.Max(1, (int)MathF.Round(w / 0.75f)), nz = Math.Max(1, (int)MathF.Round(d / 0.75f));
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                // Centres the cones in equal cells, half a cell in from the border: w = 3 gives 4
                // cones at -1.125, -0.375, 0.375 and 1.125.
                float x = -w * 0.5f + w * (i + 0.5f) / nx, z = -d * 0.5f + d * (k + 0.5f) / nz;
                Blocks.Decor(parent, "spike", PrimitiveShape.Cone, new Vector3(x, 0.5f, z), new Vector3(0.5f, 0.8f, 0.5f), Palette.HazardBlade);
            }
    }

    /// <summary>A dark bed framed in warning stripes, for spikes standing or hidden in the floor.</summary>
    static void SpikeBed(GameObject parent, float w, float d, float height)
    {
        Blocks.Decor(parent, "spike_bed", PrimitiveShape.Box, new Vector3(0f, height * 0.5f, 0f), new Vector3(w, height, d), Palette.HazardBlack);
        const float rim = 0.22f;
        for (int s = -1; s <= 1; s += 2)
        {
            // The strips across the front and back are longer by a rim at each end and fill the
            // corners, so the side strips need only the bed's depth and do not overlap them. Each
            // rises 0.01 above the bed.
            Stripes(parent, "spike_rim", new Vector3(0f, height * 0.5f + 0.005f, s * (d + rim) * 0.5f), new Vector3(w + rim * 2f, height + 0.01f, rim), onFloor: true);
            Stripes(parent, "spike_rim", new Vector3(s * (w + rim) * 0.5f, height * 0.5f + 0.005f, 0f), new Vector3(rim, height + 0.01f, d), onFloor: true);
        }
    }

    static void AddSpikes(GameObject root, SpikesPiece p)
    {
        float w = p.Width, d = p.Depth;
        var spikes = Node(root, "spikes", new Vector3(p.X, 0f, p.Z));
        SpikeBed(spikes, w, d, 0.12f);
        SpikeField(spikes, w, d);
        // Starts at the floor and ends at 0.9, level with the cone tips, and covers the inner 90
        // percent of the bed so its border can be grazed.
        AddKillVolume(spikes, new Vector3(w * 0.9f, 0.9f, d * 0.9f), new Vector3(0f, 0.45f, 0f));
    }

    /// <summary>
    /// The rail hangs from the root and stays put while the slider node moves. Trigger, body and
    /// stripes share that moving node, so what is seen and what kills cannot drift apart.
    /// </summary>
    static void AddSlider(GameObject root, SliderPiece p)
    {
        float w = p.Width, d = p.Depth, h = p.Height, range = p.Range;
        // The stretch of floor a moving obstacle sweeps is marked in its stripes.
        Stripes(root, "slider_rail", new Vector3(p.X, 0.015f, p.Z), new Vector3(range * 2f + w, 0.03f, d + 0.3f), onFloor: true);
        var slider = Node(root, "slider", new Vector3(p.X, 0f, p.Z));
        var motion = slider.AddComponent<SlidingObstacle>();
        motion.range = range;
        motion.speed = p.Speed;
        motion.phase = p.Phase;
        // Only the width is reduced, as the sides lead the movement; the trigger keeps the full
        // depth.
        AddKillVolume(slider, new Vector3(w * 0.92f, h, d), new Vector3(0f, h * 0.5f, 0f));
        Blocks.Decor(slider, "slider_body", PrimitiveShape.Box, new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), Palette.Hazard);
        StripeBand(slider, h, w, d);
    }

    /// <summary>
    /// Sliding and spinning are on separate nodes: the outer one slides and holds the trigger, the
    /// inner disc turns, so the kill box does not rotate with the blade.
    /// </summary>
    static void AddSaw(GameObject root, SawPiece p)
    {
        // The disc's centre sits at 0.45 of its radius, leaving the lower part sunk in the floor.
        // With a radius of 1 it shows up to 1.45 and reaches 0.55 below, which is why the kill box
        // is cy + r tall.
        float r = p.Radius, range = p.Range, cy = r * 0.45f;
        Stripes(root, "saw_slot", new Vector3(p.X, 0.015f, p.Z), new Vector3(range * 2f + r * 2f, 0.03f, 0.45f), onFloor: true);
        var saw = Node(root, "saw", new Vector3(p.X, 0f, p.Z));
        var motion = saw.AddComponent<SlidingObstacle>();
        motion.range = range;
        motion.speed = p.Speed;
        motion.phase = p.Phase;
        AddKillVolume(saw, new Vector3(r * 1.7f, cy + r, 0.5f), new Vector3(0f, (cy + r) * 0.5f, 0f));
        var disc = Node(saw, "disc", new Vector3(0f, cy, 0f));
        // Tips the cylinder on its side so its flat faces look along the track and the blade cuts
        // across it.
        disc.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        var spin = disc.AddComponent<RotatingObstacle>();
        spin.speed = 1.2f;
        Blocks.Decor(disc, "blade", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(r * 2f, 0.16f, r * 2f), Palette.Hazard);
        Blocks.Decor(disc, "hub", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(r * 0.6f, 0.24f, r * 0.6f), Palette.HazardYellow);
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36f;
            // Ten teeth, 36 degrees apart, are centred on the rim, so about half of each is buried
            // in the blade. The extra 45 degrees below turns a corner outward instead of a flat
            // side.
            var tooth = Blocks.Decor(disc, "tooth", PrimitiveShape.Box, new Vector3(r * MathF.Sin(a * MathUtil.Deg2Rad), 0f, r * MathF.Cos(a * MathUtil.Deg2Rad)),
                new Vector3(0.28f, 0.14f, 0.28f), Palette.HazardBlade);
            tooth.Transform.LocalRotation = MathUtil.Euler(0f, a + 45f, 0f);
        }
    }

    /// <summary>
    /// The hub is a still obstacle beside the rotor, not under it. Hub and bars are kill nodes of
    /// their own, so each can be switched off without taking the others along.
    /// </summary>
    static void AddSpinner(GameObject root, SpinnerPiece p)
    {
        float r = p.Radius;
        int bars = p.Count;
        var spinner = Node(root, "spinner", new Vector3(p.X, 0f, p.Z));
        Blocks.Decor(spinner, "spinner_base", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(r * 2f + 0.4f, 0.04f, r * 2f + 0.4f), Palette.TrackStripe);
        var hub = KillNode(spinner, "spinner_hub", Vector3.Zero, new Vector3(0.8f, 1.4f, 0.8f), new Vector3(0f, 0.7f, 0f));
        Blocks.Decor(hub, "hub", PrimitiveShape.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.9f, 1.4f, 0.9f), Palette.Hazard);
        Blocks.Decor(hub, "hub_cap", PrimitiveShape.Cylinder, new Vector3(0f, 1.45f, 0f), new Vector3(1f, 0.1f, 1f), Palette.HazardYellow);
        var rotor = Node(spinner, "rotor", new Vector3(0f, 0.8f, 0f));
        var motion = rotor.AddComponent<RotatingObstacle>();
        motion.speed = p.Speed;
        motion.phase = p.Phase;
        for (int b = 0; b < bars; b++)
        {
            var bar = KillNode(rotor, "spinner_bar", Vector3.Zero, new Vector3(r * 2f, 0.42f, 0.42f), Vector3.Zero);
            // Each bar spans the full diameter, so half a turn is shared out rather than a whole
            // one: 2 bars stand at 0 and 90 degrees, 3 at 0, 60 and 120. A full turn would lay
            // bars on top of each other when the count is even.
            bar.Transform.LocalRotation = MathUtil.Euler(0f, 180f * b / bars, 0f);
            Stripes(bar, "bar", Vector3.Zero, new Vector3(r * 2f, 0.42f, 0.42f));
            for (int s = -1; s <= 1; s += 2)
                Blocks.Decor(bar, "tip", PrimitiveShape.Sphere, new Vector3(s * r, 0f, 0f), new Vector3(0.6f), Palette.Hazard);
        }
    }

    static void AddHammer(GameObject root, HammerPiece p)
    {
        // The head hangs at 6.8 - 5.2 = 1.6 and has a radius of 0.7, so it clears the floor by 0.9
        // at the bottom of its swing. Changing either number moves the head against the runners.
        const float pivotY = 6.8f, reach = 5.2f;
        var frame = Node(root, "hammer_frame", new Vector3(0f, 0f, p.Z));
        for (int s = -1; s <= 1; s += 2)
            Blocks.Decor(frame, "hammer_post", PrimitiveShape.Cylinder, new Vector3(s * (HalfWidth + 0.3f), pivotY * 0.5f + 0.2f, 0f), new Vector3(0.4f, pivotY + 0.4f, 0.4f), Palette.MetalDark);
        Blocks.Decor(frame, "hammer_beam", PrimitiveShape.Box, new Vector3(0f, pivotY + 0.2f, 0f), new Vector3(HalfWidth * 2f + 1.2f, 0.4f, 0.4f), Palette.MetalDark);
        // The pivot is separate from the frame, so the posts and beam stay still. It lies on the
        // underside of the beam and follows X, while the frame always spans the whole track.
        var pivot = Node(root, "hammer", new Vector3(p.X, pivotY, p.Z));
        var swing = pivot.AddComponent<SwingingHammer>();
        swing.amplitude = p.Amplitude;
        swing.speed = p.Speed;
        swing.phase = p.Phase;
        Blocks.Decor(pivot, "hammer_arm", PrimitiveShape.Box, new Vector3(0f, -reach * 0.5f, 0f), new Vector3(0.22f, reach, 0.22f), Palette.MetalDark);
        var head = Node(pivot, "hammer_head", new Vector3(0f, -reach, 0f));
        // Travels with the head. The arm above it has no trigger and does not kill.
        AddKillVolume(head, new Vector3(1.3f, 1.3f, 1.9f), Vector3.Zero);
        var body = Blocks.Decor(head, "hammer_body", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.4f, 2f, 1.4f), Palette.Hazard);
        body.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        // Yellow and black rings round the head: the stripes of a round part.
        for (int i = 0; i < 4; i++)
        {
            // Rings at -0.75, -0.25, 0.25 and 0.75 along the head, alternating in colour. They are
            // 0.06 wider than the body, so they stand 0.03 proud of it.
            float z = -0.75f + i * 0.5f;
            var band = Blocks.Decor(head, "hammer_band", PrimitiveShape.Cylinder, new Vector3(0f, 0f, z), new Vector3(1.46f, 0.22f, 1.46f),
                (i & 1) == 0 ? Palette.HazardYellow : Palette.HazardBlack);
            band.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        }
        for (int s = -1; s <= 1; s += 2)
        {
            var face = Blocks.Decor(head, "hammer_face", PrimitiveShape.Cylinder, new Vector3(0f, 0f, s * 1.02f), new Vector3(1.2f, 0.06f, 1.2f), Palette.HazardBlade);
            face.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        }
    }

    /// <summary>
    /// The plate's trigger does not get the obstacle tag: stepping on it is harmless by itself. The
    /// controller is given the pad to move and the animators of the traps, which are built here so
    /// both ends are linked at once.
    /// </summary>
    static void AddPlate(GameObject root, PlatePiece p)
    {
        float w = p.Width, d = p.Depth;
        var plate = Node(root, "plate", new Vector3(p.X, 0f, p.Z));
        var volume = plate.AddComponent<BoxCollider>();
        volume.Size = new Vector3(w, 1.2f, d);
        volume.Center = new Vector3(0f, 0.6f, 0f);
        volume.IsTrigger = true;
        var controller = plate.AddComponent<TriggerController>();
        Blocks.Decor(plate, "plate_frame", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(w + 0.3f, 0.04f, d + 0.3f), Palette.Slot);
        // The pad's local z points up, so sinking it along local z presses it into the floor.
        var pivot = Node(plate, "plate_pivot", new Vector3(0f, 0.15f, 0f));
        pivot.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        // Because the pivot is tilted, the pad's second size runs along the track and its third is
        // the thickness. Its top ends at 0.3 above the floor.
        var pad = Blocks.Decor(pivot, "plate_pad", PrimitiveShape.Box, Vector3.Zero, new Vector3(w - 0.2f, d - 0.2f, 0.3f), Palette.Gold);
        controller.trigger = pad.Transform;
        foreach (var t in p.Traps)
        {
            // Any kind other than "crusher" becomes a spike trap. Traps hang from the root, so
            // their X and Z are track positions and not offsets from the plate.
            var animator = t.Kind == "crusher" ? AddCrusher(root, t) : AddSpikeTrap(root, t);
            controller.animators.Add(animator);
            // A gold wire on the floor from plate to trap says which trap the plate sets off.
            var from = new Vector2(p.X, p.Z);
            var to = new Vector2(t.X, t.Z);
            float len = Vector2.Distance(from, to);
            // A trap at or almost on its plate needs no wire, and there would be hardly a
            // direction to turn one in.
            if (len > 0.5f)
            {
                var mid = (from + to) * 0.5f;
                var wire = Blocks.Decor(root, "plate_wire", PrimitiveShape.Box, new Vector3(mid.X, 0.012f, mid.Y), new Vector3(0.14f, 0.024f, len), Palette.Gold.WithAlpha(0.7f));
                // The wire's long side is its local z, so the yaw is measured from z, with x as
                // the first argument. From (0, 0) to (3, 3) it is 4.24 long and turned 45 degrees.
                wire.Transform.LocalRotation = MathUtil.Euler(0f, MathF.Atan2(to.X - from.X, to.Y - from.Y) * MathUtil.Rad2Deg, 0f);
            }
        }
    }

    /// <summary>
    /// Shared by both traps. Animator and motion sit on the still trap node and move only the part,
    /// so marks on the floor stay in place. Rest and strike are positions relative to the trap.
    /// </summary>
    static Animator AddTrapAnimator(GameObject trap, PlateTrapElement t, Transform part, Vector3 rest, Vector3 strike)
    {
        var animator = trap.AddComponent<Animator>();
        animator.Controller = PlateTrap.CreateController(t.Period);
        // Asleep until its plate is pressed.
        animator.Enabled = false;
        var trapMotion = trap.AddComponent<PlateTrap>();
        trapMotion.animator = animator;
        trapMotion.part = part;
        trapMotion.restPosition = rest;
        trapMotion.strikePosition = strike;
        // Places the part at rest now, because the disabled animator cannot be relied on to do it
        // before the plate is pressed.
        part.LocalPosition = rest;
        return animator;
    }

    static Animator AddSpikeTrap(GameObject root, PlateTrapElement t)
    {
        float w = t.Width, d = t.Depth;
        var trap = Node(root, "trap_spikes", new Vector3(t.X, 0f, t.Z));
        Stripes(trap, "trap_grate", new Vector3(0f, 0.015f, 0f), new Vector3(w + 0.2f, 0.03f, d + 0.2f), onFloor: true);
        int nx = Math.Max(1, (int)MathF.Round(w / 0.75f)), nz = Math.Max(1, (int)MathF.Round(d / 0.75f));
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
                Blocks.Decor(trap, "trap_hole", PrimitiveShape.Cylinder, new Vector3(-w * 0.5f + w * (i + 0.5f) / nx, 0.035f, -d * 0.5f + d * (k + 0.5f) / nz),
                    new Vector3(0.36f, 0.02f, 0.36f), Palette.HazardBlack);
        var part = Node(trap, "trap_part", Vector3.Zero);
        SpikeField(part, w, d);
        AddKillVolume(part, new Vector3(w * 0.9f, 0.9f, d * 0.9f), new Vector3(0f, 0.45f, 0f));
        // At rest the part is 1.05 down, which puts the spike tips and the top of the kill box at
        // -0.15, under the floor and out of reach. At strike it returns to zero, the height of
        // ordinary standing spikes.
        return AddTrapAnimator(trap, t, part.Transform, new Vector3(0f, -1.05f, 0f), Vector3.Zero);
    }

    static Animator AddCrusher(GameObject root, PlateTrapElement t)
    {
        float w = t.Width, d = t.Depth;
        var trap = Node(root, "trap_crusher", new Vector3(t.X, 0f, t.Z));
        Stripes(trap, "trap_mark", new Vector3(0f, 0.015f, 0f), new Vector3(w + 0.2f, 0.03f, d + 0.2f), onFloor: true);
        var part = Node(trap, "trap_part", Vector3.Zero);
        AddKillVolume(part, new Vector3(w * 0.9f, 1.5f, d * 0.9f), new Vector3(0f, 0f, 0f));
        Blocks.Decor(part, "crusher_body", PrimitiveShape.Box, Vector3.Zero, new Vector3(w, 1.5f, d), Palette.Hazard);
        Stripes(part, "crusher_stripes", new Vector3(0f, -0.35f, 0f), new Vector3(w + 0.04f, 0.5f, d + 0.04f));
        Blocks.Decor(part, "crusher_plate", PrimitiveShape.Box, new Vector3(0f, -0.7f, 0f), new Vector3(w + 0.1f, 0.14f, d + 0.1f), Palette.HazardBlade);
        Blocks.Decor(part, "crusher_rod", PrimitiveShape.Box, new Vector3(0f, 3.7f, 0f), new Vector3(0.3f, 6f, 0.3f), Palette.Hazard);
        // The body is 1.5 tall and centred on the part, so a strike height of 0.75 sets it on the
        // floor. At rest its underside hangs at 3.65, leaving room to pass below.
        return AddTrapAnimator(trap, t, part.Transform, new Vector3(0f, 4.4f, 0f), new Vector3(0f, 0.75f, 0f));
    }

    static void AddJumpPad(GameObject root, JumpPiece p)
    {
        float depth = p.Depth;
        // Covers the full width and ends at Z, where the opening starts, so there is no way round
        // it and no floor between pad and gap. A depth of 2 at Z = 10 fills 8 to 10.
        Blocks.Box(root, "jump_pad", new Vector3(0f, 0.12f, p.Z - depth * 0.5f), new Vector3(HalfWidth * 2f, 0.24f, depth), Palette.ButtonOrange, collider: true, tag: JumpTag);
        for (int i = -1; i <= 1; i++)
            Chevron(root, new Vector3(i * 3.2f, 0.255f, p.Z - depth * 0.5f), 1.2f, 0f, Palette.CurbAlt);
        // Hazard edge where the floor stops, so the gap reads before the crowd reaches it.
        Stripes(root, "gap_edge", new Vector3(0f, 0.013f, p.Z + p.Gap + 0.25f), new Vector3(HalfWidth * 2f, 0.026f, 0.5f), onFloor: true);
    }

    /// <summary>A fall kills, so the floor around a hole is edged in the hazard stripes wherever the floor goes on.</summary>
    static void AddHoleEdges(GameObject root, float length, HolePiece p)
    {
        const float edge = 0.3f;
        var h = FloorRect.Around(p.X, p.Z, p.Width, p.Depth);
        // The same clipping AddFloor uses for its pits, so the stripes follow the opening as it is
        // really cut into the track.
        float minX = MathF.Max(h.MinX, -HalfWidth), maxX = MathF.Min(h.MaxX, HalfWidth);
        float minZ = MathF.Max(h.MinZ, -length), maxZ = MathF.Min(h.MaxZ, length);
        if (maxX - minX < 1e-3f || maxZ - minZ < 1e-3f) return;
        float midX = (minX + maxX) * 0.5f, midZ = (minZ + maxZ) * 0.5f;
        // A side gets a strip only if more than 0.3 of floor lies between it and the border of the
        // track; otherwise the strip would hang over the edge. The same test is made for the other
        // three sides.
        if (minX > -HalfWidth + edge) Stripes(root, "hole_edge", new Vector3(minX - edge * 0.5f, 0.013f, midZ), new Vector3(edge, 0.026f, maxZ - minZ), onFloor: true);
        if (maxX < HalfWidth - edge) Stripes(root, "hole_edge", new Vector3(maxX + edge * 0.5f, 0.013f, midZ), new Vector3(edge, 0.026f, maxZ - minZ), onFloor: true);
        if (minZ > -length + edge) Stripes(root, "hole_edge", new Vector3(midX, 0.013f, minZ - edge * 0.5f), new Vector3(maxX - minX, 0.026f, edge), onFloor: true);
        if (maxZ < length - edge) Stripes(root, "hole_edge", new Vector3(midX, 0.013f, maxZ + edge * 0.5f), new Vector3(maxX - minX, 0.026f, edge), onFloor: true);
    }

    static void AddBoost(GameObject root, BoostPiece p)
    {
        float end = p.EndZ;
        Gate(root, "BeginBoosting", p.Z, Palette.Boost.WithAlpha(0.5f));
        Gate(root, "EndBoosting", end, Palette.CurbAlt.WithAlpha(0.4f));
        // Arrows start 2 units after the first gate and stop at least 1 before the last: from 0 to
        // 10 they stand at 2, 5 and 8. A stretch of 3 or less gets none.
        for (float z = p.Z + 2f; z < end - 1f; z += 3f)
            Chevron(root, new Vector3(0f, 0.012f, z), 1.6f, 0f, Palette.Boost);
        for (int s = -1; s <= 1; s += 2)
            Blocks.Decor(root, "boost_stripe", PrimitiveShape.Box, new Vector3(s * (HalfWidth - 0.35f), 0.012f, (p.Z + end) * 0.5f), new Vector3(0.3f, 0.024f, end - p.Z), Palette.Boost);
    }

    /// <summary>A gate across the track: the named panel is what the first runner hits and switches off.</summary>
    static void Gate(GameObject root, string name, float z, Color panel)
    {
        // Posts and top bar are siblings of the panel, so they remain standing when the panel is
        // switched off.
        Blocks.Box(root, name, new Vector3(0f, 1.6f, z), new Vector3(HalfWidth * 2f, 3.2f, 0.3f), panel);
        for (int s = -1; s <= 1; s += 2)
            Blocks.Decor(root, "gate_post", PrimitiveShape.Cylinder, new Vector3(s * (HalfWidth + 0.3f), 2f, z), new Vector3(0.5f, 4f, 0.5f), Palette.Boost);
        Blocks.Decor(root, "gate_top", PrimitiveShape.Box, new Vector3(0f, 3.9f, z), new Vector3(HalfWidth * 2f + 1.1f, 0.45f, 0.45f), Palette.Boost);
    }

    static void AddSteering(GameObject root, SteerPiece p)
    {
        float w = p.Width, d = p.Depth;
        // The authored text must match an enum name, including case; anything unknown throws here
        // and stops the build.
        var type = Enum.Parse<MoveType>(p.MoveType);
        var area = Blocks.TriggerBox(root, "steer_area", new Vector3(p.X, 1f, p.Z), new Vector3(w, 2f, d));
        area.AddComponent<ColliderArea>().moveType = type;
        var color = type switch
        {
            MoveType.StopAll => Palette.HazardYellow.WithAlpha(0.35f),
            MoveType.None => Palette.ButtonGreen.WithAlpha(0.35f),
            _ => Palette.ButtonBlue.WithAlpha(0.35f),
        };
        Blocks.Decor(root, "steer_mark", PrimitiveShape.Box, new Vector3(p.X, 0.011f, p.Z), new Vector3(w, 0.022f, d), color);
        // Arrows point the way the area still lets the crowd steer.
        float yaw = type switch { MoveType.StopLeft => 90f, MoveType.StopRight => -90f, _ => 0f };
        if (type is MoveType.StopLeft or MoveType.StopRight)
        {
            // One arrow for each full 2.5 units, and at least one. A depth of 6 gives 2, standing
            // 1.5 before and after the centre.
            int n = Math.Max(1, (int)MathF.Floor(d / 2.5f));
            for (int i = 0; i < n; i++)
                Chevron(root, new Vector3(p.X, 0.025f, p.Z - d * 0.5f + d * (i + 0.5f) / n), MathF.Min(0.9f, w * 0.6f), yaw, Palette.CurbAlt);
        }
    }

    /// <summary>Scenery stands on the curb when it is put there and on the floor elsewhere, unless it is given a height of its own.</summary>
    static float Ground(float x, float? y)
    {
        // The curb covers HalfWidth to HalfWidth + 0.6; 0.05 of slack on both sides lets scenery
        // set right on its border count as on it.
        bool onCurb = MathF.Abs(x) >= HalfWidth - 0.05f && MathF.Abs(x) <= HalfWidth + 0.65f;
        // An authored height wins even when it is 0, so scenery can be put at floor level over the
        // curb; only null picks one.
        return y ?? (onCurb ? CurbHeight : 0f);
    }

    static void AddFlag(GameObject root, FlagPiece p)
    {
        float y = Ground(p.X, p.Y), h = p.Height;
        // A missing or unknown colour name falls back to gold.
        var cloth = p.Color != null && TryColor(p.Color, out var color) ? color : Palette.Gold;
        Blocks.Decor(root, "flag_pole", PrimitiveShape.Cylinder, new Vector3(p.X, y + h * 0.5f, p.Z), new Vector3(0.12f, h, 0.12f), Palette.CurbAlt);
        // The cloth flies toward the middle of the track, to the right on the left half and to the
        // left otherwise, x = 0 included.
        float side = p.X < 0f ? 1f : -1f;
        Blocks.Decor(root, "flag_cloth", PrimitiveShape.Box, new Vector3(p.X + side * 0.55f, y + h - 0.4f, p.Z), new Vector3(1f, 0.65f, 0.05f), cloth);
    }

    static void AddDecor(GameObject root, DecorPiece p)
    {
        // The null check beside each use below decides whether this colour counts; without an
        // authored one each shape takes its own default, such as wood for crates and player colour
        // for arches.
        TryColor(p.Color ?? "", out var color);
        float y = Ground(p.X, p.Y);
        float w = p.Width, d = p.Depth, h = p.Height;
        switch (p.Shape)
        {
            case "crate":
                Blocks.Decor(root, "crate", PrimitiveShape.Box, new Vector3(p.X, y + h * 0.5f, p.Z), new Vector3(w, h, d), p.Color != null ? color : Palette.Wood);
                Blocks.Decor(root, "crate_band", PrimitiveShape.Box, new Vector3(p.X, y + h * 0.5f, p.Z), new Vector3(w + 0.04f, h * 0.2f, d + 0.04f), Palette.Stone);
                break;
            case "barrel":
                // Round, so the width sets both horizontal sizes and the authored depth has no
                // effect.
                Blocks.Decor(root, "barrel", PrimitiveShape.Cylinder, new Vector3(p.X, y + h * 0.5f, p.Z), new Vector3(w * 0.8f, h, w * 0.8f), p.Color != null ? color : Palette.Wood);
                Blocks.Decor(root, "barrel_ring", PrimitiveShape.Cylinder, new Vector3(p.X, y + h * 0.5f, p.Z), new Vector3(w * 0.84f, h * 0.12f, w * 0.84f), Palette.Metal);
                break;
            case "arch":
            {
                // An arch always spans the whole track with its posts on the curbs, so it uses
                // only Z and the colour and ignores the authored X, height and size.
                var c = p.Color != null ? color : Palette.Player;
                for (int s = -1; s <= 1; s += 2)
                    Blocks.Decor(root, "arch_post", PrimitiveShape.Cylinder, new Vector3(s * (HalfWidth + 0.3f), CurbHeight + 2.2f, p.Z), new Vector3(0.45f, 4.4f, 0.45f), Palette.CurbAlt);
                Blocks.Decor(root, "arch_banner", PrimitiveShape.Box, new Vector3(0f, CurbHeight + 4.2f, p.Z), new Vector3(HalfWidth * 2f + 1.2f, 0.9f, 0.25f), c);
                break;
            }
            default:
            {
                // An unrecognised or missing shape name ends up as a box.
                var shape = p.Shape switch
                {
                    "sphere" => PrimitiveShape.Sphere,
                    "cylinder" => PrimitiveShape.Cylinder,
                    "cone" => PrimitiveShape.Cone,
                    _ => PrimitiveShape.Box,
                };
                Blocks.Decor(root, "decor", shape, new Vector3(p.X, y + h * 0.5f, p.Z), new Vector3(w, h, d), p.Color != null ? color : Palette.Stone);
                break;
            }
        }
    }
}
