/*
 * Turns one castle's authored data into a template hierarchy ready for the battle. Build works in
 * the root's local space, where z grows from the road through the square, wall and yard to the
 * keep, and x = 0 is the middle of the gateway. It calls a helper for each structure, then wires
 * the gate, spots, effects and sounds into the CastleArea. The helpers share no changing state but
 * derive positions separately from the same data and constants, so a change to the gatehouse must
 * be carried through BuildWall, the king's position and the area's gateway.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Audio;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>
/// Builds a castle template from its authored data: the road in from the track and the square before the wall, the
/// wall with its gatehouse, portcullis and towers, the king on the gatehouse, the yard with the defenders' and the
/// boss's spots, the keep, the victory fireworks and fanfare, and the <see cref="CastleArea"/> that runs the battle.
/// </summary>
public static class CastleBuilder
{
    /// <summary>The gatehouse rises this far above the wall; the raised portcullis hides inside it.</summary>
    public const float GatehouseRise = 3.5f;
    /// <summary>The gatehouse stands out of the wall's front by this much.</summary>
    public const float GatehouseOutset = 0.3f;

    static readonly Color Dark = Color.FromHex(0x2B211C);
    static readonly Color Iron = Color.FromHex(0x4A4F57);

    /// <summary>
    /// Throws when the data carries no Colors. The square, wall, gate, keep and win spot are
    /// required too and are used without a check, while a missing banner colour falls back to the
    /// enemy's.
    /// </summary>
    public static GameObject Build(ModuleEntry entry, CastleData data)
    {
        var theme = data.Colors ?? throw new ArgumentException($"the castle of {entry} was not read with its themes", nameof(data));
        var root = GameObject.CreateTemplate($"castle_{entry.id}_{entry.name}");
        root.AddComponent<TileMap>().length = data.Length;
        var banner = data.Banner ?? Palette.Enemy;
        var square = data.Square!;
        var wall = data.Wall!;
        var gate = data.Gate!;
        var keep = data.Keep!;
        var (yardFront, yardBack, half) = CastleLoader.Yard(data);
        // keep.Z is the middle of the keep, unlike wall.Z and square.Z, which are front edges.
        float keepBack = keep.Z + keep.Depth * 0.5f;

        EndgameMapBuilder.BuildRoad(root, -data.Length, square.Z);
        BuildSquare(root, data, theme);
        // The castle's ground reaches under the wall and a little out in front of it, just below the square's.
        var castleGround = root.CreateChild("castle_ground");
        // The two grounds overlap from 1.5 in front of the wall's face to 0.5 behind it; the 0.02
        // drop keeps their surfaces out of one plane, where they would flicker.
        castleGround.Transform.LocalPosition = new Vector3(0f, -0.02f, 0f);
        float groundFrom = wall.Z - 1.5f, groundTo = keepBack + 1.5f;
        EndgameMapBuilder.SolidGround(castleGround, "ground", 0f, (groundFrom + groundTo) * 0.5f, wall.Width + 5f, groundTo - groundFrom, theme.Path, theme);

        BuildWall(root, data, theme, banner);
        float gatehouseTop = wall.Height + GatehouseRise;
        var castleGate = BuildGate(root, wall, gate);
        foreach (var t in data.Towers) BuildTower(root, t, wall, theme, banner);
        BuildYard(root, data, theme, banner, yardFront, yardBack, half);
        BuildKeep(root, keep, theme, banner);

        var decor = root.CreateChild("decor");
        foreach (var d in data.Decor) EndgameMapBuilder.AddDecor(decor, d, theme);

        // The battle: the entry line, the spots, the king and the fanfare.
        var areaObj = root.CreateChild("castle_area");
        // The area's origin lies on the entry line, so the trigger reaches 0.75 before and behind
        // it and from the ground to 3 high. It spans the square's full width, so a crowd hugging
        // the rails still meets it.
        areaObj.Transform.LocalPosition = new Vector3(0f, 0f, data.Entry);
        var trigger = areaObj.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(square.Width, 3f, 1.5f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.IsTrigger = true;
        var area = areaObj.AddComponent<CastleArea>();
        area.castleGate = castleGate;
        area.gateWidth = gate.Width;
        // Counted from the gateway spot at the gatehouse's front, so the outset is added: a wall 3
        // deep gives 3.3, which from wall.Z - 0.3 ends at the wall's back.
        area.wallDepth = wall.Depth + GatehouseOutset;
        area.gateway = Spot(root, "gateway", new Vector3(0f, 0f, wall.Z - GatehouseOutset), 0f);
        area.characterParent = root.CreateChild("defenders").Transform;
        var spawns = root.CreateChild("spawns");
        // The half turn makes these spots, like the bosses' below, look back down the road at the
        // arriving crowd; the win spot keeps a yaw of 0.
        foreach (var s in data.Defenders) area.spawnPositions.Add(Spot(spawns, "spawn", new Vector3(s.X, 0f, s.Z), 180f));
        var bosses = root.CreateChild("boss_spots");
        foreach (var s in data.Bosses) area.bossPositions.Add(Spot(bosses, "boss_spot", new Vector3(s.X, 0f, s.Z), 180f));
        area.winTarget = Spot(root, "win_spot", new Vector3(data.Win!.X, 0f, data.Win.Z), 0f);
        // The victory view takes in the gatehouse with the king, the towers and the fireworks over them.
        area.view = Spot(root, "victory_view", new Vector3(0f, wall.Height * 1.2f, wall.Z - 3f), 0f);

        // Matches the dais made in BuildWall, which is 0.6 thick on the gatehouse top and centred
        // 0.7 in from the wall's back. Moving one without the other leaves the king floating or
        // buried.
        var king = UnitTemplates.BuildKing(root, new Vector3(0f, gatehouseTop + 0.6f, wall.Z + wall.Depth - 0.7f));
        king.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);

        var fireworks = root.CreateChild("fireworks");
        for (int i = 0; i < data.Fireworks.Count; i++)
        {
            var f = data.Fireworks[i];
            area.winEffects.Add(Firework(fireworks, new Vector3(f.X, f.Y, f.Z), i));
        }
        area.winSounds.Add(WinSound(areaObj, "fanfare", SoundBank.Fanfare, 0.9f));
        area.winSounds.Add(WinSound(areaObj, "cheer", SoundBank.CompletedVoice, 0.7f));
        return root;
    }

    static Transform Spot(GameObject parent, string name, Vector3 at, float yaw)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        return go.Transform;
    }

    /// <summary>The square: ground, a paved way to the gate, rails along its sides with an opening for the road, torches at the gate.</summary>
    static void BuildSquare(GameObject root, CastleData data, EndgameThemeData theme)
    {
        var square = data.Square!;
        var wall = data.Wall!;
        var gate = data.Gate!;
        var group = root.CreateChild("square");
        float hw = square.Width * 0.5f, depth = wall.Z + 0.5f - square.Z;
        EndgameMapBuilder.SolidGround(group, "ground", 0f, square.Z + depth * 0.5f, square.Width, depth, theme.Ground, theme);
        // Paving at 0.012 and flagstones at 0.026 rise in thin steps above the ground, so the flat
        // layers do not fight for one plane. The paving is 1 wider than the gate on each side.
        EndgameMapBuilder.MeshPart(group, "paving", new Vector3(0f, 0.012f, (square.Z + wall.Z) * 0.5f), RoundedMeshes.Slab(gate.Width + 2f, 0.02f, wall.Z - square.Z, 1.2f), theme.Path);
        // Flagstones across the paving, so the way reads as a castle road.
        for (float z = square.Z + 2f; z < wall.Z - 1f; z += 2.4f)
            Blocks.Decor(group, "flagstone", PrimitiveShape.Box, new Vector3(0f, 0.026f, z), new Vector3(gate.Width + 1.4f, 0.01f, 0.12f), theme.Rock);
        float inset = EndgameMapBuilder.RailThickness * 0.5f;
        EndgameMapBuilder.Rail(group, new Vector2(-hw + inset, square.Z), new Vector2(-hw + inset, wall.Z), theme);
        EndgameMapBuilder.Rail(group, new Vector2(hw - inset, square.Z), new Vector2(hw - inset, wall.Z), theme);
        // Half the opening left in the front rails: the track's half width plus 0.6 of clearance.
        // The two rails below run from the corners only as far as this.
        float road = TrackModuleBuilder.HalfWidth + 0.6f;
        EndgameMapBuilder.Rail(group, new Vector2(-hw, square.Z + inset), new Vector2(-road, square.Z + inset), theme);
        EndgameMapBuilder.Rail(group, new Vector2(road, square.Z + inset), new Vector2(hw, square.Z + inset), theme);
        // The fixed seed gives the same scatter on each build of the same data.
        var rng = new GameRandom(31);
        for (int i = 0; i < 40; i++)
        {
            float x = rng.Range(-hw + 1f, hw - 1f), z = rng.Range(square.Z + 1f, wall.Z - 1.5f);
            // Tufts on the way to the gate are dropped, not moved, so fewer than 40 can appear.
            // The limit lies 0.4 beyond the paving's edge, more than a tuft's half width of 0.18.
            if (MathF.Abs(x) < gate.Width * 0.5f + 1.4f) continue;
            Blocks.Decor(group, "tuft", PrimitiveShape.Cone, new Vector3(x, 0.18f, z), new Vector3(0.36f), (i % 3) == 0 ? theme.FoliageDark : theme.Foliage);
        }
        for (int s = -1; s <= 1; s += 2)
        {
            var torch = group.CreateChild("torch");
            torch.Transform.LocalPosition = new Vector3(s * (gate.Width * 0.5f + CastleLoader.GatehouseSide + 1f), 0f, wall.Z - 1.2f);
            Blocks.Decor(torch, "torch_post", PrimitiveShape.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(0.24f, 2.2f, 0.24f), Palette.Wood);
            Blocks.Decor(torch, "torch_bowl", PrimitiveShape.Cylinder, new Vector3(0f, 2.25f, 0f), new Vector3(0.55f, 0.22f, 0.55f), Palette.Metal);
            Blocks.Decor(torch, "torch_flame", PrimitiveShape.Cone, new Vector3(0f, 2.65f, 0f), new Vector3(0.45f, 0.7f, 0.45f), Palette.ButtonOrange)
                .GetComponent<MeshRenderer>()!.Unlit = true;
        }
    }

    /// <summary>The wall either side of the gatehouse with its battlements, and the gatehouse over the gateway.</summary>
    static void BuildWall(GameObject root, CastleData data, EndgameThemeData theme, Color banner)
    {
        var wall = data.Wall!;
        var gate = data.Gate!;
        var group = root.CreateChild("wall");
        float h = wall.Height, d = wall.Depth, z = wall.Z + d * 0.5f;
        // Distances from the middle line to the gateway's edge, the gatehouse's outer edge and the
        // wall's end. They must grow in that order, or a stretch of wall gets a zero or negative
        // width.
        float gateHalf = gate.Width * 0.5f, house = gateHalf + CastleLoader.GatehouseSide, end = wall.Width * 0.5f;
        for (int s = -1; s <= 1; s += 2)
        {
            float mid = s * (house + end) * 0.5f, w = end - house;
            Blocks.Box(group, "wall", new Vector3(mid, h * 0.5f, z), new Vector3(w, h, d), theme.Wall);
            Blocks.Decor(group, "wall_plinth", PrimitiveShape.Box, new Vector3(mid, 0.45f, z - 0.05f), new Vector3(w, 0.9f, d + 0.2f), theme.Rock);
            Blocks.Decor(group, "wall_walk", PrimitiveShape.Box, new Vector3(mid, h + 0.01f, z), new Vector3(w, 0.02f, d - 0.4f), theme.RockDark);
            Battlements(group, mid, w, h, wall.Z, theme.Wall);
            // Arrow slits and the defenders' long banners on the face of the wall.
            for (float x = house + 2.2f; x < end - 1.5f; x += 3.4f)
                Blocks.Decor(group, "slit", PrimitiveShape.Box, new Vector3(s * x, h * 0.55f, wall.Z - 0.02f), new Vector3(0.22f, 1.1f, 0.05f), Dark);
            float bannerX = s * (house + 1.4f);
            Blocks.Decor(group, "wall_banner", PrimitiveShape.Box, new Vector3(bannerX, h - 1.9f, wall.Z - 0.06f), new Vector3(1.3f, 3.2f, 0.06f), banner);
            Blocks.Decor(group, "wall_banner_trim", PrimitiveShape.Box, new Vector3(bannerX, h - 0.35f, wall.Z - 0.08f), new Vector3(1.5f, 0.18f, 0.08f), Palette.Gold);
        }

        // The gatehouse: two piers and a lintel around the gateway, standing out of the wall and rising above it.
        float top = h + GatehouseRise, front = wall.Z - GatehouseOutset, deep = d + GatehouseOutset;
        // Only the front moves out: deep grows by the outset, so the gatehouse's back stays flush
        // with the wall's at wall.Z + d.
        float houseZ = front + deep * 0.5f;
        for (int s = -1; s <= 1; s += 2)
            Blocks.Box(group, "gate_pier", new Vector3(s * (gateHalf + house) * 0.5f, top * 0.5f, houseZ), new Vector3(house - gateHalf, top, deep), theme.Wall);
        // Fills the space between the gateway's top and the gatehouse's. A gate 4 high in a wall 6
        // high has its top at 9.5, so the lintel is 5.5 tall and centred at 6.75.
        Blocks.Box(group, "gate_lintel", new Vector3(0f, (gate.Height + top) * 0.5f, houseZ), new Vector3(gate.Width, top - gate.Height, deep), theme.Wall);
        Blocks.Decor(group, "gate_plinth", PrimitiveShape.Box, new Vector3(0f, 0.45f, houseZ - 0.05f), new Vector3(house * 2f, 0.9f, deep + 0.2f), theme.Rock);
        Battlements(group, 0f, house * 2f, top, front, theme.Wall);
        // The stone frame of the gateway, its dark depth and the iron-shod floor of the passage.
        for (int s = -1; s <= 1; s += 2)
            Blocks.Decor(group, "gate_jamb", PrimitiveShape.Box, new Vector3(s * (gateHalf + 0.3f), gate.Height * 0.5f, front - 0.06f), new Vector3(0.6f, gate.Height, 0.14f), theme.Rock);
        Blocks.Decor(group, "gate_head", PrimitiveShape.Box, new Vector3(0f, gate.Height + 0.3f, front - 0.06f), new Vector3(gate.Width + 1.2f, 0.6f, 0.14f), theme.Rock);
        Blocks.Decor(group, "gate_keystone", PrimitiveShape.Box, new Vector3(0f, gate.Height + 0.35f, front - 0.12f), new Vector3(0.8f, 0.9f, 0.12f), theme.RockDark);
        Blocks.Decor(group, "gate_depth", PrimitiveShape.Box, new Vector3(0f, gate.Height * 0.5f, front + deep - 0.05f), new Vector3(gate.Width, gate.Height, 0.08f), Dark);
        for (int s = -1; s <= 1; s += 2)
            Blocks.Decor(group, "gate_side", PrimitiveShape.Box, new Vector3(s * (gateHalf - 0.04f), gate.Height * 0.5f, houseZ), new Vector3(0.06f, gate.Height, deep), theme.RockDark);
        Blocks.Decor(group, "gate_floor", PrimitiveShape.Box, new Vector3(0f, 0.015f, houseZ), new Vector3(gate.Width, 0.03f, deep + 1f), theme.RockDark);
        // The defenders' coat of arms over the arch.
        float arms = (gate.Height + top) * 0.5f + 0.3f;
        // The height is the lintel's less 2, which stays positive only while the gate is less than
        // 1.5 taller than the wall. A gate of 4 in a wall of 6 leaves 3.5.
        Blocks.Decor(group, "arms", PrimitiveShape.Box, new Vector3(0f, arms, front - 0.06f), new Vector3(gate.Width * 0.55f, top - gate.Height - 2f, 0.08f), banner);
        // Larger by 0.3 each way, but its face lies 0.035 behind that of the arms, so only a gold
        // border shows.
        Blocks.Decor(group, "arms_trim", PrimitiveShape.Box, new Vector3(0f, arms, front - 0.04f), new Vector3(gate.Width * 0.55f + 0.3f, top - gate.Height - 1.7f, 0.05f), Palette.Gold);
        Blocks.Decor(group, "arms_star", PrimitiveShape.Sphere, new Vector3(0f, arms, front - 0.12f), new Vector3(0.7f, 0.7f, 0.1f), Palette.Gold);
        // The king's dais at the back of the gatehouse top, and a parapet he cannot leap over.
        Blocks.Box(group, "dais", new Vector3(0f, top + 0.3f, wall.Z + d - 0.7f), new Vector3(2.4f, 0.6f, 1.4f), banner);
        Blocks.Decor(group, "dais_trim", PrimitiveShape.Box, new Vector3(0f, top + 0.62f, wall.Z + d - 0.7f), new Vector3(2.5f, 0.05f, 1.5f), Palette.Gold);
        var parapet = group.CreateChild("king_parapet");
        // A collider with nothing drawn: 8 tall from the gatehouse top upwards and 0.7 deep, it
        // fills the same strip as the merlons. The gaps between them are closed to the king while
        // the view stays open.
        parapet.Transform.LocalPosition = new Vector3(0f, top + 4f, front + 0.35f);
        parapet.AddComponent<BoxCollider>().Size = new Vector3(house * 2f, 8f, 0.7f);
        for (int s = -1; s <= 1; s += 2)
        {
            var flag = group.CreateChild("gate_flag");
            flag.Transform.LocalPosition = new Vector3(s * (house - 0.5f), top + 0.9f, front + 0.5f);
            FlagRig.Build(flag, banner, 3.2f);
        }
    }

    /// <summary>Merlons along the front edge of a stretch of wall, whose top is at <paramref name="top"/>.</summary>
    static void Battlements(GameObject parent, float midX, float width, float top, float frontZ, Color color)
    {
        // One merlon for each 1.8 of width, rounded down but at least two; the step then stretches
        // to use up the width exactly. A width of 10 gives 5 merlons, 2 apart, each 1.1 wide with
        // 0.9 between.
        int count = Math.Max(2, (int)(width / 1.8f));
        float step = width / count;
        for (int i = 0; i < count; i++)
        {
            float x = midX - width * 0.5f + step * (i + 0.5f);
            Blocks.Decor(parent, "merlon", PrimitiveShape.Box, new Vector3(x, top + 0.55f, frontZ + 0.35f), new Vector3(step * 0.55f, 1.1f, 0.7f), color);
        }
    }

    /// <summary>
    /// The portcullis in the gateway. Its slot is turned so the slot's local z points down and scaled so that the
    /// gate's opening move, 1.5 along that axis, lifts it clear of the gateway into the gatehouse.
    /// </summary>
    static Transform BuildGate(GameObject root, CastleWallData wall, CastleGateData gate)
    {
        // The rise needed is the gate's height plus 0.3, and dividing it by the length of the
        // opening move gives the slot's scale. A gate 4.2 high needs 4.5, which over a move of 1.5
        // is a scale of 3. GateOpenZ has to be negative, since up is -z inside the slot.
        float lift = (gate.Height + 0.3f) / -CastleArea.GateOpenZ;
        var slot = root.CreateChild("gate_slot");
        slot.Transform.LocalPosition = new Vector3(0f, 0f, wall.Z + 0.5f);
        slot.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        slot.Transform.LocalScale = new Vector3(lift);
        var gateObj = slot.CreateChild("castle_gate");
        // The inverse scale cancels the slot's, so the sizes below are in plain units, while the
        // gate's own position is still measured in the slot's enlarged ones.
        gateObj.Transform.LocalScale = new Vector3(1f / lift);
        float w = gate.Width, h = gate.Height;
        // In the gate's own axes x is across, y along the track and z down: (x, y, z) of the world is (x, z, -y) here.
        var box = gateObj.AddComponent<BoxCollider>();
        box.Size = new Vector3(w, 0.5f, h);
        box.Center = new Vector3(0f, 0f, -h * 0.5f);
        // One bar for each 0.55 of width, rounded down but at least three, then spread evenly: a
        // gate 6 wide gets 10 bars 0.6 apart, the first at -2.7.
        int bars = Math.Max(3, (int)(w / 0.55f));
        for (int i = 0; i < bars; i++)
        {
            float x = -w * 0.5f + w * (i + 0.5f) / bars;
            // Runs from 0.25 above the ground to the gate's top; the spikes take the space below.
            Blocks.Decor(gateObj, "bar", PrimitiveShape.Box, new Vector3(x, 0f, -(h + 0.25f) * 0.5f), new Vector3(0.14f, 0.14f, h - 0.25f), Iron);
            // The quarter turn swings the cone's tip from y onto the gate's z, which points at the
            // ground.
            Blocks.Decor(gateObj, "spike", PrimitiveShape.Cone, new Vector3(x, 0f, -0.14f), new Vector3(0.18f, 0.18f, 0.28f), Iron)
                .Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        }
        // y is a height above the ground, negated because up is -z here: a gate 4 high gets rails
        // at 0.7, 1.9 and 3.1.
        for (float y = 0.7f; y < h - 0.2f; y += 1.2f)
            Blocks.Decor(gateObj, "rail", PrimitiveShape.Box, new Vector3(0f, 0f, -y), new Vector3(w, 0.16f, 0.16f), Iron);
        Blocks.Decor(gateObj, "beam", PrimitiveShape.Box, new Vector3(0f, 0f, -h + 0.15f), new Vector3(w, 0.3f, 0.3f), Palette.Wood);
        // The gate is handed out, not its slot: the opening move is lengthened only when it is
        // applied to the gate's position inside the scaled slot.
        return gateObj.Transform;
    }

    /// <summary>
    /// Only x and the height come from the tower's own data. The radius is shared by the towers,
    /// and z is the middle of the wall's depth, so a tower straddles the wall.
    /// </summary>
    static void BuildTower(GameObject root, CastleTowerData t, CastleWallData wall, EndgameThemeData theme, Color banner)
    {
        var tower = root.CreateChild("tower");
        tower.Transform.LocalPosition = new Vector3(t.X, 0f, wall.Z + wall.Depth * 0.5f);
        float r = CastleLoader.TowerRadius, h = t.Height;
        Blocks.Solid(tower, "tower_body", PrimitiveShape.Cylinder, new Vector3(0f, h * 0.5f, 0f), new Vector3(r * 2f, h, r * 2f), theme.Wall);
        Blocks.Decor(tower, "tower_plinth", PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(r * 2f + 0.3f, 1f, r * 2f + 0.3f), theme.Rock);
        Blocks.Decor(tower, "tower_band", PrimitiveShape.Cylinder, new Vector3(0f, h - 0.2f, 0f), new Vector3(r * 2f + 0.35f, 0.4f, r * 2f + 0.35f), theme.Rock);
        for (int i = 0; i < 8; i++)
        {
            // Eighths of a turn from +z: sine goes to x and cosine to z, so the same angle serves
            // as the yaw that turns the merlon outward. At i = 2 it stands at +x, turned 90
            // degrees.
            float a = i * MathF.Tau / 8f;
            Blocks.Decor(tower, "tower_merlon", PrimitiveShape.Box, new Vector3(MathF.Sin(a) * (r + 0.05f), h + 0.45f, MathF.Cos(a) * (r + 0.05f)), new Vector3(0.7f, 0.9f, 0.5f), theme.Wall)
                .Transform.LocalRotation = MathUtil.Euler(0f, a * MathUtil.Rad2Deg, 0f);
        }
        Blocks.Decor(tower, "tower_roof", PrimitiveShape.Cone, new Vector3(0f, h + 2.2f, 0f), new Vector3(r * 2f + 0.5f, 3.4f, r * 2f + 0.5f), theme.Roof);
        Blocks.Decor(tower, "tower_window", PrimitiveShape.Box, new Vector3(0f, h * 0.62f, -r - 0.02f), new Vector3(0.45f, 1.2f, 0.05f), Dark);
        Blocks.Decor(tower, "tower_window_low", PrimitiveShape.Box, new Vector3(0f, h * 0.32f, -r - 0.02f), new Vector3(0.3f, 0.9f, 0.05f), Dark);
        var flag = tower.CreateChild("tower_flag");
        // The roof cone ends at h + 3.9; the flag starts 0.2 below that, so it grows out of the
        // tip.
        flag.Transform.LocalPosition = new Vector3(0f, h + 3.7f, 0f);
        FlagRig.Build(flag, banner, 2.4f);
    }

    /// <summary>The yard behind the wall: its side walls up to the keep, and the clutter of a garrison.</summary>
    static void BuildYard(GameObject root, CastleData data, EndgameThemeData theme, Color banner, float front, float back, float half)
    {
        var group = root.CreateChild("yard");
        var keep = data.Keep!;
        float keepBack = keep.Z + keep.Depth * 0.5f, sideH = data.Wall!.Height - 1.5f;
        for (int s = -1; s <= 1; s += 2)
        {
            // The extra 0.5 is shared out by the -0.25 below: the wall runs from front - 0.25 to
            // keepBack + 0.25, a little past both ends so no seam shows.
            float len = keepBack - front + 0.5f;
            Blocks.Box(group, "yard_wall", new Vector3(s * (half - 0.5f), sideH * 0.5f, front + len * 0.5f - 0.25f), new Vector3(1f, sideH, len), theme.Wall);
            Blocks.Decor(group, "yard_wall_cap", PrimitiveShape.Box, new Vector3(s * (half - 0.5f), sideH + 0.1f, front + len * 0.5f - 0.25f), new Vector3(1.2f, 0.2f, len), theme.Rock);
            // The gap between the keep's side and the yard wall's inner face at half - 1. With
            // half at 10 and a keep 12 wide it is 3, filled by a piece centred 7.5 out. A gap of
            // 0.2 or less, or a negative one under a wide keep, gets no piece.
            float inner = keep.Width * 0.5f, w = half - 1f - inner;
            if (w > 0.2f)
                Blocks.Box(group, "yard_back", new Vector3(s * (inner + w * 0.5f), sideH * 0.5f, back + 0.5f), new Vector3(w, sideH, 1f), theme.Wall);
            Blocks.Decor(group, "barrel", PrimitiveShape.Cylinder, new Vector3(s * (half - 1.8f), 0.55f, back - 1.4f), new Vector3(0.8f, 1.1f, 0.8f), Palette.Wood);
            Blocks.Decor(group, "crate", PrimitiveShape.Box, new Vector3(s * (half - 1.9f), 0.45f, front + 1.6f), new Vector3(0.9f, 0.9f, 0.9f), Palette.Wood);
            Blocks.Decor(group, "yard_banner", PrimitiveShape.Box, new Vector3(s * (half - 1.06f), sideH - 1.6f, (front + back) * 0.5f), new Vector3(0.06f, 2.6f, 1.1f), banner);
        }
        // A well in the middle of the yard, beside the way the defenders come out.
        float wellZ = (front + back) * 0.5f;
        Blocks.Decor(group, "well", PrimitiveShape.Cylinder, new Vector3(half - 4f, 0.5f, wellZ), new Vector3(1.6f, 1f, 1.6f), theme.Rock);
        // The water's top is at 1.005, just over the well's solid top at 1; any lower and it would
        // vanish inside.
        Blocks.Decor(group, "well_water", PrimitiveShape.Cylinder, new Vector3(half - 4f, 0.98f, wellZ), new Vector3(1.2f, 0.05f, 1.2f), Palette.Water);
    }

    /// <summary>
    /// Parts are placed from the keep's middle at ground level, so the front that faces the yard is
    /// at local z = -d / 2. Door, windows and banner sit slightly off that face to stay visible.
    /// </summary>
    static void BuildKeep(GameObject root, CastleKeepData keep, EndgameThemeData theme, Color banner)
    {
        var group = root.CreateChild("keep");
        group.Transform.LocalPosition = new Vector3(0f, 0f, keep.Z);
        float w = keep.Width, d = keep.Depth, h = keep.Height;
        Blocks.Box(group, "keep_body", new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), theme.Wall);
        Blocks.Decor(group, "keep_plinth", PrimitiveShape.Box, new Vector3(0f, 0.6f, 0f), new Vector3(w + 0.3f, 1.2f, d + 0.3f), theme.Rock);
        Blocks.Decor(group, "keep_band", PrimitiveShape.Box, new Vector3(0f, h - 0.25f, 0f), new Vector3(w + 0.3f, 0.5f, d + 0.3f), theme.Rock);
        Blocks.Decor(group, "keep_roof", PrimitiveShape.Cone, new Vector3(0f, h + 2.6f, 0f), new Vector3(w * 0.8f, 5.2f, d * 0.95f), theme.Roof);
        Blocks.Decor(group, "keep_door", PrimitiveShape.Box, new Vector3(0f, 1.5f, -d * 0.5f - 0.03f), new Vector3(2.2f, 3f, 0.06f), Dark);
        // Turned to face the yard, the thin cylinder is a disc as wide as the door and centred on
        // the door's top, so its upper half shows as a round arch.
        Blocks.Decor(group, "keep_door_arch", PrimitiveShape.Cylinder, new Vector3(0f, 3f, -d * 0.5f - 0.03f), new Vector3(2.2f, 0.06f, 2.2f), Dark)
            .Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        for (int s = -1; s <= 1; s += 2)
        {
            Blocks.Decor(group, "keep_window", PrimitiveShape.Box, new Vector3(s * w * 0.25f, h * 0.62f, -d * 0.5f - 0.03f), new Vector3(0.8f, 1.5f, 0.05f), Dark);
            // The turrets are centred on the keep's front corners, so part of each is sunk into
            // the body. They rise from the ground to h + 2.
            var turret = new Vector3(s * w * 0.5f, 0f, -d * 0.5f);
            Blocks.Decor(group, "keep_turret", PrimitiveShape.Cylinder, turret + new Vector3(0f, h * 0.5f + 1f, 0f), new Vector3(1.8f, h + 2f, 1.8f), theme.Wall);
            Blocks.Decor(group, "keep_turret_roof", PrimitiveShape.Cone, turret + new Vector3(0f, h + 3.2f, 0f), new Vector3(2.3f, 2.6f, 2.3f), theme.Roof);
        }
        Blocks.Decor(group, "keep_banner", PrimitiveShape.Box, new Vector3(0f, h * 0.62f + 0.2f, -d * 0.5f - 0.06f), new Vector3(1.6f, 3.4f, 0.06f), banner);
        var flag = group.CreateChild("keep_flag");
        flag.Transform.LocalPosition = new Vector3(0f, h + 5f, 0f);
        FlagRig.Build(flag, banner, 3.4f);
    }

    /// <summary>
    /// Chosen by the firework's index modulo the array's length, so the fifth firework starts over
    /// with gold.
    /// </summary>
    static readonly Color[] FireworkColors = { Palette.Gold, Palette.Player, Color.FromHex(0xFF5E8A), Color.FromHex(0x7ED957) };

    /// <summary>A burst of sparks high over the castle, hidden until the fanfare shows it.</summary>
    static ParticleSystem Firework(GameObject parent, Vector3 at, int index)
    {
        var go = parent.CreateChild("firework");
        go.Transform.LocalPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        // Showing the object does not start the burst by itself; the system has to be played as
        // well.
        ps.PlayOnEnable = false;
        ps.Loop = false;
        ps.Duration = 0.15f;
        ps.BurstCount = 150;
        // Room for two bursts of 150, so a replay while the first sparks still live has space for
        // its own.
        ps.MaxParticles = 300;
        ps.LifetimeMin = 1.2f;
        ps.LifetimeMax = 2f;
        ps.SpeedMin = 6f;
        ps.SpeedMax = 10f;
        ps.SizeMin = 0.3f;
        ps.SizeMax = 0.55f;
        ps.StartColor = FireworkColors[index % FireworkColors.Length];
        ps.StartColorAlt = Palette.CurbAlt;
        ps.GravityModifier = 0.35f;
        ps.Damping = 1.3f;
        ps.Emission = ParticleSystem.EmissionShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.Shape = PrimitiveShape.Sphere;
        ps.SizeOverLifeEnd = 0.3f;
        ps.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        go.SetActive(false);
        return ps;
    }

    /// <summary>A sound of the fanfare, heard everywhere alike; the castle plays it itself, whatever the sound switch says.</summary>
    static AudioSource WinSound(GameObject parent, string name, string clip, float volume)
    {
        var go = parent.CreateChild(name);
        var source = go.AddComponent<AudioSource>();
        source.Clip = SoundBank.Get(clip);
        source.Volume = volume;
        source.SpatialBlend = 0f;
        source.PlayOnEnable = false;
        return source;
    }
}
