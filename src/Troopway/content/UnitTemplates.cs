using System.Numerics;
using Strider;
using troopway.controller;
using troopway.ui;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Animation.Rigs;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>
/// Builds the unit shells and models of the configuration: the player's running and preview shells, recruits, the
/// enemy shell, one model per hero level and per enemy kind, the units' rocket and the key.
/// </summary>
public static class UnitTemplates
{
    public const float CapsuleRadius = 0.45f;
    public const float CapsuleHeight = 1.8f;
    /// <summary>The recruit volume reaches a little past the capsule, so a runner touches it before it bumps the body.</summary>
    public const float VolumeRadius = 0.65f;
    public const float VolumeHeight = 2f;
    /// <summary>Half the width of the key's touch box.</summary>
    public const float KeyReach = 0.8f;

    static readonly Vector2 BarSize = new(120f, 18f);
    const float BarHeight = 2.45f;


    /// <summary>
    /// Adds an idle recruit (a player unit in state Idle, tagged "Player", with its recruit volume) as a child of
    /// <paramref name="parent"/> at a local position; works under a template root.
    /// </summary>
    public static GameObject BuildRecruit(GameObject parent, Vector3 localPosition)
    {
        var unit = parent.CreateChild("recruit");
        // Built asleep, so under a live parent the motor wakes with its behaviour and capsule already there.
        unit.SetActive(false);
        unit.Transform.LocalPosition = localPosition;
        BuildPlayerShell(unit, State.Idle, withCapsule: true);
        unit.SetActive(true);
        return unit;
    }

    /// <summary>Adds an enemy of kind <paramref name="id"/> in <paramref name="state"/> as a child of <paramref name="parent"/>; works under a template root.</summary>
    public static GameObject BuildEnemy(GameObject parent, Vector3 localPosition, int id, State state)
    {
        var unit = parent.CreateChild("enemy");
        unit.SetActive(false);
        unit.Transform.LocalPosition = localPosition;
        var enemy = BuildEnemyShell(unit);
        enemy.id = id;
        enemy.state = state;
        unit.SetActive(true);
        return unit;
    }

    /// <summary>Fills the configuration's unit templates and models (called once, before the modules are built).</summary>
    public static void Attach(GameConfig config)
    {
        var rocket = BuildRocket();
        for (int i = 0; i < config.characters.Count; i++) config.characters[i] ??= BuildModel($"hero_{i}", HeroLook(i), rocket);
        for (int i = 0; i < config.enemies.Count; i++) config.enemies[i] ??= BuildModel($"enemy_{i}", EnemyLook(i), rocket);

        var main = GameObject.CreateTemplate("player_main");
        BuildPlayerShell(main, State.Run, withCapsule: true);
        // The preview and the cannon-level unit stand where they are put: no capsule, nothing to recruit.
        var skin = GameObject.CreateTemplate("player_skin");
        BuildPlayerShell(skin, State.Idle, withCapsule: false);
        var enemy = GameObject.CreateTemplate("enemy_unit");
        BuildEnemyShell(enemy);
        foreach (var entry in config.mainCharacters)
        {
            entry.main ??= main;
            entry.skin ??= skin;
            entry.enemy ??= enemy;
        }
        config.enemyPrefab ??= BuildCastleDefender();
        config.keyPrefab ??= BuildKey();
        config.canonBall ??= CannonFieldBuilder.BuildBall();
        BossTemplates.Attach(config);
        JetTemplates.Attach(config);
    }

    /// <summary>The kind of the castle's defenders (and of the cannon level's waves): sword-bearing brigands.</summary>
    public const int DefenderKind = 1;

    /// <summary>A castle defender: an enemy of <see cref="DefenderKind"/> that fights as soon as it stands in the castle.</summary>
    static GameObject BuildCastleDefender()
    {
        var root = GameObject.CreateTemplate("castle_defender");
        var enemy = BuildEnemyShell(root);
        enemy.id = DefenderKind;
        enemy.state = State.Attack_2;
        return root;
    }

    /// <summary>
    /// The castle's king under <paramref name="parent"/>: a crowned figure with a sceptre, robed in his own colours until
    /// the configuration's king skin is put on him at start; his capsule keeps him on the battlements.
    /// </summary>
    public static GameObject BuildKing(GameObject parent, Vector3 localPosition)
    {
        var unit = parent.CreateChild("king");
        unit.SetActive(false);
        unit.Layer = GameLayers.Unit;
        unit.Transform.LocalPosition = localPosition;
        var capsule = unit.AddComponent<CharacterController>();
        capsule.Radius = CapsuleRadius * KingScale;
        capsule.Height = CapsuleHeight * KingScale;
        capsule.Center = new Vector3(0f, CapsuleHeight * KingScale * 0.5f, 0f);
        var king = unit.AddComponent<KingController>();
        var motor = unit.AddComponent<Character>();
        motor.Controller = king;
        var look = new HumanoidLook
        {
            BodyColor = Palette.Enemy,
            AccentColor = Palette.Gold,
            SkinColor = Palette.FigureSkinTone,
            LegColor = Palette.EnemyLegs,
            Scale = KingScale,
            Bulk = 1.25f,
            Weapon = HumanoidWeapon.Staff,
            Headgear = HumanoidHeadgear.Crown,
        };
        var model = unit.CreateChild("king_model");
        var poser = Furnish(model, look, rocket: null);
        var skin = model.AddComponent<FigureSkin>();
        AddParts(skin.body, poser.Spine, poser.LeftUpperArm, poser.RightUpperArm);
        AddParts(skin.legs, poser.Hips, poser.LeftUpperLeg, poser.LeftLowerLeg, poser.RightUpperLeg, poser.RightLowerLeg);
        AddParts(skin.accent, poser.Spine?.Find("Belt"), poser.Headgear, poser.Weapon?.Find("Orb"));
        king.skinnedMeshRenderer = skin;
        unit.SetActive(true);
        return unit;
    }

    /// <summary>The king is a head taller than a fighter.</summary>
    public const float KingScale = 1.3f;

    static void AddParts(List<MeshRenderer> parts, params Transform?[] nodes)
    {
        foreach (var node in nodes)
            if (node?.GameObject.GetComponent<MeshRenderer>() is { } r) parts.Add(r);
    }

    // ---- shells ----

    static PlayerController BuildPlayerShell(GameObject root, State state, bool withCapsule)
    {
        root.Tag = "Player";
        root.Layer = GameLayers.Unit;
        if (withCapsule) AddCapsule(root);
        var player = root.AddComponent<PlayerController>();
        player.state = state;
        var motor = root.AddComponent<Character>();
        motor.Controller = player;
        if (withCapsule)
        {
            var volume = root.CreateChild("recruit_volume");
            volume.Layer = GameLayers.Unit;
            var trigger = volume.AddComponent<CapsuleCollider>();
            trigger.Radius = VolumeRadius;
            trigger.Height = VolumeHeight;
            trigger.Center = new Vector3(0f, VolumeHeight * 0.5f, 0f);
            trigger.IsTrigger = true;
            // The joining volume knows its owner, so the unit's own parts are never taken for a track object.
            volume.AddComponent<JoinControls>();
            volume.AddComponent<CheckObstacle>();
        }
        player.characterProcessBar = BuildHealthBar(root, Palette.Player);
        BuildLevelBadge(root, player);
        return player;
    }

    /// <summary>The unit's level in a small gold disc above its bar, shown on the board and in the battles.</summary>
    static void BuildLevelBadge(GameObject root, PlayerController player)
    {
        var go = root.CreateChild("level_badge");
        go.Transform.LocalPosition = new Vector3(0f, BarHeight + LevelBadge.AboveBar, 0f);
        var rect = go.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(64f, 64f);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerUnit = 0.01f;
        // Off on the run: a crowd's badges cost nothing until the board.
        canvas.Enabled = false;
        go.AddComponent<CameraFacingBillboard>();
        UiKit.Panel(rect, "rim", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), Palette.TextOutline, 32f);
        UiKit.Panel(rect, "disc", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54f, 54f), Palette.BadgeGold, 27f);
        var badge = go.AddComponent<LevelBadge>();
        badge.unit = player;
        badge.canvas = canvas;
        badge.number = UiKit.Label(rect, "level", "1", new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), new Vector2(64f, 60f), 46f, Palette.TextOutline, outline: 0f);
    }

    static EnemyController BuildEnemyShell(GameObject root)
    {
        root.Tag = "Enemy";
        root.Layer = GameLayers.Unit;
        AddCapsule(root);
        var enemy = root.AddComponent<EnemyController>();
        var motor = root.AddComponent<Character>();
        motor.Controller = enemy;
        enemy.characterProcessBar = BuildHealthBar(root, Palette.Enemy);
        enemy.dropItem = DropTemplates.RunCoin;
        return enemy;
    }

    static void AddCapsule(GameObject root)
    {
        var capsule = root.AddComponent<CharacterController>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        // The feet stand at the unit's origin.
        capsule.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
    }

    /// <summary>A small world canvas above the head: dark back, coloured fill, hidden until the unit is hit.</summary>
    static CharacterProcessBar BuildHealthBar(GameObject unit, Color fill) => BuildHealthBar(unit, fill, BarHeight, BarSize);

    /// <summary>A world canvas of <paramref name="size"/> at <paramref name="height"/> above the unit: dark back, coloured fill, hidden until the unit is hit.</summary>
    public static CharacterProcessBar BuildHealthBar(GameObject unit, Color fill, float height, Vector2 size)
    {
        var go = unit.CreateChild("health_bar");
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var rect = go.AddComponent<UiRect>();
        rect.SizeDelta = size;
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerUnit = 0.01f;
        // Off until the first hit: a crowd's hidden bars cost nothing.
        canvas.Enabled = false;
        var barRect = rect.CreateChild("bar").Stretch();
        var progress = barRect.GameObject.AddComponent<UiProgressBar>();
        progress.BuildDefault(Palette.BarBack, fill, cornerRadius: size.Y * 0.5f, inset: 3f);
        progress.AnimationSeconds = 0.25f;
        progress.Hide();
        var bar = go.AddComponent<CharacterProcessBar>();
        bar.playerColor = Palette.Player;
        bar.enemyColor = Palette.Enemy;
        bar.progressBar = progress;
        bar.bar = barRect;
        return bar;
    }

    // ---- models ----

    /// <summary>
    /// A unit model: the figure, its state machine and poser, the animation driver, the hands and the facing keeper.
    /// The figure is built turned half round (its face along the model's -z), as the driver turns the model.
    /// </summary>
    static GameObject BuildModel(string name, HumanoidLook look, JetRocketController? rocket)
    {
        var root = GameObject.CreateTemplate(name);
        Furnish(root, look, rocket);
        return root;
    }

    /// <summary>Puts a unit model's figure and parts on <paramref name="root"/>; returns the figure's poser.</summary>
    static HumanoidPoser Furnish(GameObject root, HumanoidLook look, JetRocketController? rocket)
    {
        var poser = HumanoidRig.Build(root, look with { Yaw = 180f });
        var animator = root.AddComponent<CharacterAnimator>();
        animator.hasWeapon = look.Weapon != HumanoidWeapon.None;
        animator.leftFoot = poser.LeftFoot;
        animator.rightFoot = poser.RightFoot;
        animator.firePoint = poser.FirePoint;
        if (look.IsRanged && rocket != null) animator.rocketPrefab = rocket;
        var items = root.AddComponent<ItemController>();
        items.leftHand = poser.LeftHand;
        items.rightHand = poser.RightHand;
        root.AddComponent<FigureFacing>().figure = poser.Body;
        root.AddComponent<FigureColours>().Record(Palette.Waiting);
        return poser;
    }

    readonly record struct Gear(uint Body, uint Accent, float Scale, float Bulk, HumanoidWeapon Weapon, bool Shield, HumanoidHeadgear Headgear);

    const uint Gold = Palette.GoldRgb;

    /// <summary>
    /// The player's levels, weakest first: a plain blue fighter, then swords, shields, helmets, hammers, bows and
    /// staffs, each bigger than the last, the top levels trimmed in gold and crowned.
    /// </summary>
    static readonly Gear[] Heroes =
    {
        new(0x2F80ED, 0xF5D33B, 0.95f, 1.00f, HumanoidWeapon.None, false, HumanoidHeadgear.None),
        new(0x2F80ED, 0xF5D33B, 1.00f, 1.00f, HumanoidWeapon.Sword, false, HumanoidHeadgear.None),
        new(0x2B76E0, 0xDDE3EA, 1.04f, 1.05f, HumanoidWeapon.Sword, true, HumanoidHeadgear.None),
        new(0x286CD3, 0xDDE3EA, 1.08f, 1.08f, HumanoidWeapon.Sword, true, HumanoidHeadgear.Helmet),
        new(0x2463C8, 0xDDE3EA, 1.12f, 1.20f, HumanoidWeapon.Hammer, false, HumanoidHeadgear.Helmet),
        new(0x1E9BD7, 0x7ED957, 1.10f, 0.95f, HumanoidWeapon.Bow, false, HumanoidHeadgear.Hat),
        new(0x215AB8, 0xDDE3EA, 1.16f, 1.12f, HumanoidWeapon.Sword, true, HumanoidHeadgear.Horns),
        new(0x1D50A8, 0xDDE3EA, 1.20f, 1.28f, HumanoidWeapon.Hammer, false, HumanoidHeadgear.Horns),
        new(0x5B5FE0, 0x9AD0FF, 1.18f, 1.00f, HumanoidWeapon.Staff, false, HumanoidHeadgear.Hat),
        new(0x1B4FA0, Gold, 1.24f, 1.15f, HumanoidWeapon.Sword, true, HumanoidHeadgear.Helmet),
        new(0x1A8FD0, Gold, 1.24f, 1.00f, HumanoidWeapon.Bow, false, HumanoidHeadgear.Helmet),
        new(0x17449A, Gold, 1.30f, 1.32f, HumanoidWeapon.Hammer, true, HumanoidHeadgear.Helmet),
        new(0x163E8F, Gold, 1.34f, 1.20f, HumanoidWeapon.Sword, true, HumanoidHeadgear.Crown),
        new(0x4B3FD0, Gold, 1.36f, 1.10f, HumanoidWeapon.Staff, false, HumanoidHeadgear.Crown),
        new(0x123A88, Gold, 1.45f, 1.35f, HumanoidWeapon.Hammer, true, HumanoidHeadgear.Crown),
    };

    /// <summary>
    /// Enemy kinds, growing from a bare brawler to a horned hammer brute: all in the one enemy red and all under dark
    /// iron helmets, spiked or horned, so an enemy reads by colour and by outline.
    /// </summary>
    static readonly Gear[] Enemies =
    {
        new(Palette.EnemyRgb, 0x2B2F3A, 0.95f, 1.00f, HumanoidWeapon.None, false, HumanoidHeadgear.Spiked),
        new(Palette.EnemyRgb, 0x2B2F3A, 1.00f, 1.00f, HumanoidWeapon.Sword, false, HumanoidHeadgear.Spiked),
        new(Palette.EnemyRgb, 0x5A5F6A, 1.05f, 1.05f, HumanoidWeapon.Sword, true, HumanoidHeadgear.Spiked),
        new(Palette.EnemyRgb, 0x5A5F6A, 1.10f, 1.20f, HumanoidWeapon.Hammer, false, HumanoidHeadgear.Spiked),
        new(Palette.EnemyRgb, 0xF3E9D2, 1.05f, 0.95f, HumanoidWeapon.Bow, false, HumanoidHeadgear.Spiked),
        new(Palette.EnemyRgb, 0xF3E9D2, 1.15f, 1.15f, HumanoidWeapon.Sword, true, HumanoidHeadgear.Horns),
        new(Palette.EnemyRgb, 0xFFB347, 1.15f, 1.00f, HumanoidWeapon.Staff, false, HumanoidHeadgear.Spiked),
        new(Palette.EnemyRgb, 0xF3E9D2, 1.30f, 1.30f, HumanoidWeapon.Hammer, true, HumanoidHeadgear.Horns),
    };

    /// <summary>The look of hero level <paramref name="level"/>; levels past the table grow on from the last entry.</summary>
    public static HumanoidLook HeroLook(int level)
    {
        var g = Heroes[Math.Clamp(level, 0, Heroes.Length - 1)];
        float growth = level >= Heroes.Length ? 0.04f * (level - Heroes.Length + 1) : 0f;
        return Look(g, Palette.FigureLegs, growth);
    }

    /// <summary>The look of enemy kind <paramref name="id"/>; kinds past the table grow on from the last entry.</summary>
    public static HumanoidLook EnemyLook(int id)
    {
        var g = Enemies[Math.Clamp(id, 0, Enemies.Length - 1)];
        float growth = id >= Enemies.Length ? 0.04f * (id - Enemies.Length + 1) : 0f;
        return Look(g, Palette.EnemyLegs, growth) with { HelmetColor = Palette.EnemyIron };
    }

    static HumanoidLook Look(in Gear g, Color legs, float growth) => new()
    {
        BodyColor = Color.FromHex(g.Body),
        AccentColor = Color.FromHex(g.Accent),
        SkinColor = Palette.FigureSkinTone,
        LegColor = legs,
        Scale = g.Scale + growth,
        Bulk = g.Bulk,
        Weapon = g.Weapon,
        Shield = g.Shield,
        Headgear = g.Headgear,
    };

    // ---- props ----

    /// <summary>The rocket ranged units fire: a small metal body with a red nose along +z. Copies come out hidden.</summary>
    static JetRocketController BuildRocket()
    {
        var root = GameObject.CreateTemplate("unit_rocket");
        var rocket = root.AddComponent<JetRocketController>();
        RigParts.Part(root, "body", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.16f, 0.46f, 0.16f), Palette.Metal, euler: new Vector3(90f, 0f, 0f));
        RigParts.Part(root, "nose", PrimitiveShape.Cone, new Vector3(0f, 0f, 0.3f), new Vector3(0.16f, 0.18f, 0.16f), Palette.HazardYellow, euler: new Vector3(90f, 0f, 0f));
        RigParts.Part(root, "flame", PrimitiveShape.Cone, new Vector3(0f, 0f, -0.3f), new Vector3(0.12f, 0.2f, 0.12f), Palette.Gold, euler: new Vector3(-90f, 0f, 0f), rim: false)
            .Unlit = true;
        root.SetActive(false);
        return rocket;
    }

    /// <summary>
    /// A golden key tagged "Key" with a solid collider that units take by touching; its model spins and bobs. The
    /// collider reaches past the model's glow, so a runner that brushes the key takes it.
    /// </summary>
    static GameObject BuildKey()
    {
        var root = GameObject.CreateTemplate("key");
        root.Tag = "Key";
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1.1f, 0f);
        box.Size = new Vector3(KeyReach * 2f, 1.6f, 1.2f);

        var glow = RigParts.Part(root, "glow", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1.3f, 0.02f, 1.3f), Palette.Gold.WithAlpha(0.45f), rim: false);
        glow.Unlit = true;
        var model = RigParts.Pivot(root, "model", new Vector3(0f, 1.15f, 0f));
        const int Beads = 10;
        for (int i = 0; i < Beads; i++)
        {
            float a = i * MathF.Tau / Beads;
            var at = new Vector3(0.24f * MathF.Cos(a), 0.32f + 0.24f * MathF.Sin(a), 0f);
            RigParts.Part(model, "bow", PrimitiveShape.Sphere, at, new Vector3(0.15f), Palette.Gold);
        }
        RigParts.Part(model, "gem", PrimitiveShape.Sphere, new Vector3(0f, 0.32f, 0f), new Vector3(0.12f), Palette.Boost, rim: false).Unlit = true;
        RigParts.Part(model, "shaft", PrimitiveShape.Box, new Vector3(0f, -0.2f, 0f), new Vector3(0.11f, 0.62f, 0.11f), Palette.Gold);
        RigParts.Part(model, "tooth_low", PrimitiveShape.Box, new Vector3(0.12f, -0.44f, 0f), new Vector3(0.16f, 0.09f, 0.09f), Palette.Gold);
        RigParts.Part(model, "tooth_high", PrimitiveShape.Box, new Vector3(0.1f, -0.27f, 0f), new Vector3(0.12f, 0.08f, 0.09f), Palette.Gold);
        root.AddComponent<KeySpin>().model = model.Transform;
        return root;
    }
}
