using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Audio;
using Troopway.Platform.Cameras;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;

namespace Troopway.Content;

/// <summary>
/// Builds the cannon level's scene: a meadow battlefield on an island with three dirt lanes coming down from the
/// enemy camp, the cannon on its earthwork at the near end with the player's hero beside it, the line the enemies
/// must not pass, the camera over the cannon, the touch area and the screens; and the ball template.
/// </summary>
public static class CannonFieldBuilder
{
    public const float FieldHalfWidth = 17f;
    public const float FieldFrom = -16f;
    public const float FieldTo = 63f;
    /// <summary>Where the waves form up, and the centres of the three lanes they come down.</summary>
    public const float SpawnZ = -6f;
    public static readonly float[] LaneX = { -7f, 0f, 7f };
    /// <summary>The three files of a wave, side by side within its lane.</summary>
    public const float FileSpacing = 1.4f;
    /// <summary>Enemies that reach this line die there.</summary>
    public const float EndZ = 46f;
    public const float EarthworkFrom = 49f;
    public const float EarthworkHeight = 1.4f;
    public static readonly Vector3 CannonAt = new(0f, EarthworkHeight, 54f);
    /// <summary>The heading that points the muzzle straight down the field; the turning range is 30 degrees either side.</summary>
    public const float StraightHeading = 150f;
    static readonly Vector3 LookAt = new(0f, 0f, 25f);

    public const float BallRadius = 0.45f;
    public const float BallMass = 4f;
    public const float BallDrag = 0.7f;
    public const float BlastRadius = 4.5f;

    static readonly Color Dirt = Color.FromHex(0xC9A46A);
    static readonly Color DirtDark = Color.FromHex(0xA9844E);
    static readonly Color Sandbag = Color.FromHex(0xD8C49A);
    static readonly Color Iron = Color.FromHex(0x3E434B);

    /// <summary>The whole cannon scene; the gameplay manager it makes runs the waves.</summary>
    public static void Build()
    {
        var engine = Engine.Current;
        var theme = Theme("meadow");
        engine.Lighting.FogMode = FogMode.Exponential;
        engine.Lighting.FogDensity = 0.009f;
        engine.Lighting.FogColor = Palette.Sky;
        engine.Lighting.LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, -0.45f));

        var world = new GameObject("World");
        var water = Blocks.Decor(world, "water", PrimitiveShape.Plane, new Vector3(0f, -3.5f, 20f), new Vector3(400f, 1f, 400f), Palette.Water);
        water.GetComponent<MeshRenderer>()!.Rim = false;
        BuildField(world, theme);
        BuildCamp(world, theme);
        BuildEarthwork(world, theme);

        var cameraObj = new GameObject("Main Camera");
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 400f;
        camera.BackgroundColor = Palette.Sky;
        cameraObj.AddComponent<AudioListener>();
        cameraObj.Transform.Position = CanonController.OriginCameraPosition;
        cameraObj.Transform.LookAt(LookAt);

        var input = CameraRigBuilder.BuildInput(engine);
        var cannon = BuildCannon(world, cameraObj.Transform, input.fixedTouchField);

        ScreensBuilder.Build(input);

        var managerObj = new GameObject("GameplayManager");
        managerObj.SetActive(false);
        var manager = managerObj.AddComponent<GameplayManager>();
        manager.mode = Mode.Canon;
        manager._playerInput = input;
        var spawner = manager.characterSpawner = managerObj.AddComponent<CharacterSpawner>();
        var spawn = world.CreateChild("mainSpawn");
        spawn.Transform.Position = CannonAt + new Vector3(3.4f, 0f, 3f);
        spawn.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        spawner.mainSpawn = spawn.Transform;
        cannon.characterSpawner = spawner;
        foreach (float x in LaneX) manager.enemiesPos.Add(Lane(world, x));
        managerObj.SetActive(true);
    }

    static EndgameThemeData Theme(string name)
    {
        var themes = DataManager.InstanceOrNull?.catalogue?.Themes ?? EndgameMapLoader.ReadDefaultThemes();
        foreach (var t in themes) if (t.Name == name) return t;
        return themes[0];
    }

    /// <summary>A wave origin at the head of a lane, its three children the files of the wave.</summary>
    static Transform Lane(GameObject world, float x)
    {
        var origin = world.CreateChild("wave_origin");
        origin.Transform.Position = new Vector3(x, 0f, SpawnZ);
        for (int i = -1; i <= 1; i++) origin.CreateChild("file").Transform.LocalPosition = new Vector3(i * FileSpacing, 0f, 0f);
        return origin.Transform;
    }

    static void BuildField(GameObject world, EndgameThemeData theme)
    {
        var field = world.CreateChild("field");
        float depth = FieldTo - FieldFrom;
        EndgameMapBuilder.SolidGround(field, "ground", 0f, (FieldFrom + FieldTo) * 0.5f, FieldHalfWidth * 2f, depth, theme.Ground, theme);
        foreach (float x in LaneX)
        {
            float from = FieldFrom + 3f, to = EndZ + 1f;
            EndgameMapBuilder.MeshPart(field, "lane", new Vector3(x, 0.012f, (from + to) * 0.5f), RoundedMeshes.Slab(4.6f, 0.02f, to - from, 1.6f), Dirt);
            for (int s = -1; s <= 1; s += 2)
                Blocks.Decor(field, "rut", PrimitiveShape.Box, new Vector3(x + s * 0.9f, 0.026f, (from + to) * 0.5f), new Vector3(0.28f, 0.01f, to - from - 2f), DirtDark);
        }
        // The end line: a strip of trodden earth and a row of stakes the enemies do not get past.
        Blocks.Decor(field, "end_strip", PrimitiveShape.Box, new Vector3(0f, 0.02f, EndZ + 1.2f), new Vector3(FieldHalfWidth * 2f - 1f, 0.01f, 1.6f), DirtDark);
        for (float x = -FieldHalfWidth + 1.2f; x < FieldHalfWidth - 1f; x += 1.3f)
        {
            var stake = Blocks.Decor(field, "stake", PrimitiveShape.Cone, new Vector3(x, 0.75f, EndZ + 1.6f), new Vector3(0.3f, 1.6f, 0.3f), Palette.Wood);
            stake.Transform.LocalRotation = MathUtil.Euler(-35f, 0f, 0f);
        }
        // Fences along both sides keep balls and enemies on the field.
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (FieldHalfWidth - 0.4f);
            Blocks.Box(field, "fence", new Vector3(x, 0.5f, (FieldFrom + FieldTo) * 0.5f), new Vector3(0.3f, 1f, depth - 2f), Palette.Wood);
            for (float z = FieldFrom + 1.5f; z < FieldTo - 1f; z += 3f)
                Blocks.Decor(field, "fence_post", PrimitiveShape.Box, new Vector3(x, 0.65f, z), new Vector3(0.45f, 1.3f, 0.45f), DirtDark);
        }
        var rng = new GameRandom(53);
        for (int i = 0; i < 90; i++)
        {
            float x = rng.Range(-FieldHalfWidth + 1f, FieldHalfWidth - 1f), z = rng.Range(FieldFrom + 2f, EndZ - 1f);
            bool onLane = false;
            foreach (float lx in LaneX) onLane |= MathF.Abs(x - lx) < 2.7f;
            if (onLane) continue;
            Blocks.Decor(field, "tuft", PrimitiveShape.Cone, new Vector3(x, 0.18f, z), new Vector3(0.38f), (i % 3) == 0 ? theme.FoliageDark : theme.Foliage);
            if ((i % 5) == 0) Blocks.Decor(field, "flower", PrimitiveShape.Sphere, new Vector3(x + 0.3f, 0.12f, z + 0.2f), new Vector3(0.2f), (i % 2) == 0 ? Palette.Gold : Color.FromHex(0xFF6B8A));
        }
        // Trees line the island beyond the fences.
        for (float z = FieldFrom + 4f; z < FieldTo; z += 7f)
            for (int s = -1; s <= 1; s += 2)
            {
                var d = new EndgameDecorData { Shape = ((int)z & 1) == 0 ? "pine" : "tree", X = s * (FieldHalfWidth + 2.6f), Z = z + s * 1.5f, Scale = 1.2f + 0.2f * (((int)z / 7) % 3) };
                EndgameMapBuilder.AddDecor(field, d, theme);
            }
        var shore = world.CreateChild("shore");
        EndgameMapBuilder.SolidGround(shore, "ground", 0f, (FieldFrom + FieldTo) * 0.5f, FieldHalfWidth * 2f + 9f, depth + 12f, theme.FoliageDark, theme);
        shore.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
    }

    /// <summary>The enemy camp the waves march out of: a palisade with three openings, tents, banners and a dark keep behind.</summary>
    static void BuildCamp(GameObject world, EndgameThemeData theme)
    {
        var camp = world.CreateChild("camp");
        float z = FieldFrom + 2.2f;
        for (float x = -FieldHalfWidth + 0.6f; x < FieldHalfWidth - 0.5f; x += 0.7f)
        {
            bool opening = false;
            foreach (float lx in LaneX) opening |= MathF.Abs(x - lx) < 2.6f;
            if (opening) continue;
            float h = 2.2f + 0.3f * (((int)(x * 10f)) % 3);
            Blocks.Decor(camp, "log", PrimitiveShape.Cylinder, new Vector3(x, h * 0.5f, z), new Vector3(0.6f, h, 0.6f), Palette.Wood);
            Blocks.Decor(camp, "log_tip", PrimitiveShape.Cone, new Vector3(x, h + 0.25f, z), new Vector3(0.6f, 0.5f, 0.6f), DirtDark);
        }
        foreach (float lx in LaneX)
            for (int s = -1; s <= 1; s += 2)
            {
                var banner = camp.CreateChild("camp_banner");
                banner.Transform.LocalPosition = new Vector3(lx + s * 2.9f, 0f, z - 0.4f);
                FlagRig.Build(banner, Palette.Enemy, 4.2f);
            }
        for (int i = 0; i < 6; i++)
        {
            var d = new EndgameDecorData { Shape = i % 3 == 2 ? "banner" : "tent", X = -13f + i * 5.2f, Z = FieldFrom - 1.5f - (i % 2) * 2f, Scale = 1.3f };
            EndgameMapBuilder.AddDecor(camp, d, theme);
        }
        // The enemy's keep on the far hill, half lost in the haze.
        var keep = camp.CreateChild("far_keep");
        keep.Transform.LocalPosition = new Vector3(0f, 0f, FieldFrom - 22f);
        var dark = Color.FromHex(0x6F6877);
        Blocks.Decor(keep, "hill", PrimitiveShape.Sphere, new Vector3(0f, -3f, 0f), new Vector3(46f, 12f, 26f), theme.FoliageDark);
        Blocks.Decor(keep, "keep_wall", PrimitiveShape.Box, new Vector3(0f, 5f, 0f), new Vector3(22f, 7f, 5f), dark);
        Blocks.Decor(keep, "keep_body", PrimitiveShape.Box, new Vector3(0f, 9f, 3f), new Vector3(9f, 14f, 7f), dark);
        Blocks.Decor(keep, "keep_roof", PrimitiveShape.Cone, new Vector3(0f, 18.5f, 3f), new Vector3(8f, 5f, 7f), Color.FromHex(0x4A2660));
        for (int s = -1; s <= 1; s += 2)
        {
            Blocks.Decor(keep, "keep_tower", PrimitiveShape.Cylinder, new Vector3(s * 11f, 6.5f, 0f), new Vector3(4f, 11f, 4f), dark);
            Blocks.Decor(keep, "keep_tower_roof", PrimitiveShape.Cone, new Vector3(s * 11f, 13.5f, 0f), new Vector3(4.8f, 4f, 4.8f), Color.FromHex(0x4A2660));
        }
        for (int i = -2; i <= 2; i++)
            Blocks.Decor(world, "mountain", PrimitiveShape.Cone, new Vector3(i * 34f, 6f, FieldFrom - 70f - (i & 1) * 12f), new Vector3(46f, 34f + (i & 1) * 10f, 40f), theme.Rock);
    }

    /// <summary>The earthwork the cannon stands on: a raised platform faced with stone and topped with sandbags.</summary>
    static void BuildEarthwork(GameObject world, EndgameThemeData theme)
    {
        var work = world.CreateChild("earthwork");
        float from = EarthworkFrom, to = FieldTo - 0.5f, h = EarthworkHeight;
        Blocks.Box(work, "platform", new Vector3(0f, h * 0.5f, (from + to) * 0.5f), new Vector3(18f, h, to - from), theme.Path);
        Blocks.Decor(work, "facing", PrimitiveShape.Box, new Vector3(0f, h * 0.5f, from - 0.05f), new Vector3(18.2f, h + 0.05f, 0.2f), theme.Rock);
        Blocks.Decor(work, "platform_top", PrimitiveShape.Box, new Vector3(0f, h + 0.01f, (from + to) * 0.5f), new Vector3(17.6f, 0.02f, to - from - 0.4f), Dirt);
        for (float x = -8.4f; x <= 8.5f; x += 1.2f)
        {
            if (MathF.Abs(x) < 1.3f) continue;
            Blocks.Decor(work, "sandbag", PrimitiveShape.Capsule, new Vector3(x, h + 0.25f, from + 0.5f), new Vector3(1.1f, 0.5f, 0.7f), Sandbag)
                .Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
            Blocks.Decor(work, "sandbag", PrimitiveShape.Capsule, new Vector3(x + 0.6f, h + 0.7f, from + 0.55f), new Vector3(1.1f, 0.45f, 0.65f), Sandbag)
                .Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
        }
        // Shot stacked by the cannon, a powder barrel and the player's banner.
        for (int i = 0; i < 6; i++)
            Blocks.Decor(work, "shot", PrimitiveShape.Sphere, CannonAt + new Vector3(-2.8f + (i % 3) * 0.6f, 0.3f + (i / 3) * 0.5f, 1.6f + (i / 3) * 0.15f), new Vector3(0.55f), Iron);
        Blocks.Decor(work, "powder", PrimitiveShape.Cylinder, CannonAt + new Vector3(-3.6f, 0.55f, 3f), new Vector3(0.9f, 1.1f, 0.9f), Palette.Wood);
        Blocks.Decor(work, "turntable", PrimitiveShape.Cylinder, CannonAt + new Vector3(0f, 0.04f, 0f), new Vector3(3.4f, 0.08f, 3.4f), theme.RockDark);
        for (int s = -1; s <= 1; s += 2)
        {
            var flag = work.CreateChild("flag");
            flag.Transform.LocalPosition = new Vector3(s * 8.2f, h, from + 1.2f);
            FlagRig.Build(flag, Palette.Player, 4f);
        }
    }

    static CanonController BuildCannon(GameObject world, Transform camera, FixedTouchField? touch)
    {
        var obj = new GameObject("Canon");
        obj.SetActive(false);
        obj.Transform.Position = CannonAt;
        // The model lies turned a quarter round inside its turning node, so the aim's z angle turns its heading.
        obj.Transform.LocalRotation = MathUtil.Euler(90f, StraightHeading, 0f);
        var model = CannonRig.Build(obj, Color.FromHex(0x5B3A1E), Color.FromHex(0x3C4048));
        model.Root.LocalRotation = MathUtil.Euler(-90f, 0f, 0f) * MathUtil.Euler(0f, 180f - StraightHeading, 0f);
        var canon = obj.AddComponent<CanonController>();
        canon._animation = obj.GetComponent<ClipPlayer>();
        canon._firePoint = model.Muzzle;
        canon._camera = camera;
        canon.touchField = touch;
        canon._boomPrefab = DataManager.InstanceOrNull?.gameConfig?.canonBall;
        var end = world.CreateChild("end_point");
        end.Transform.Position = new Vector3(0f, 0f, EndZ);
        canon._endPoint = end.Transform;
        obj.SetActive(true);
        return canon;
    }

    /// <summary>
    /// The ball: an iron sphere tagged "Boom" with its body, a slightly bigger volume a running unit touches, and a
    /// burning fuse; its blast searches the units' layer.
    /// </summary>
    public static CanonBoom BuildBall()
    {
        var root = GameObject.CreateTemplate("cannon_ball");
        root.Tag = CanonBoom.Tag;
        root.AddComponent<SphereCollider>().Radius = BallRadius;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = BallMass;
        body.Drag = BallDrag;
        var ball = root.AddComponent<CanonBoom>();
        ball.radius = BlastRadius;
        ball.layers = 1 << GameLayers.Unit;
        Blocks.Decor(root, "iron", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(BallRadius * 2f), Iron);
        var fuse = Blocks.Decor(root, "fuse", PrimitiveShape.Sphere, new Vector3(0f, BallRadius, 0f), new Vector3(0.22f), Palette.ButtonOrange);
        fuse.GetComponent<MeshRenderer>()!.Unlit = true;
        var volume = root.CreateChild("boom_volume");
        volume.Tag = CanonBoom.Tag;
        var trigger = volume.AddComponent<SphereCollider>();
        trigger.Radius = BallRadius + 0.25f;
        trigger.IsTrigger = true;
        return ball;
    }
}
