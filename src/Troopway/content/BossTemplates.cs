using System.Numerics;
using Strider;
using troopway.controller;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Animation.Rigs;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>
/// Builds the boss templates of the configuration, one per boss id: a double-size unit shell with its capsule and a
/// wide health bar, and a bulky figure in the boss's colours whose own state machine raises the blow event.
/// </summary>
public static class BossTemplates
{
    /// <summary>The event of the boss's strike moment; the animator driver hands it to the boss.</summary>
    public const string BlowEvent = "OnAttackEvent";
    /// <summary>Seconds of one unarmed (casting) swing and of one weapon swing: heavier and slower than a fighter's.</summary>
    public const float CastLength = 1.0f;
    public const float SwingLength = 1.15f;
    public const float RunLength = 0.9f;

    public const float CapsuleRadius = 0.9f;
    public const float CapsuleHeight = 3.6f;
    /// <summary>Walking speed: slower than the fighters, so the crowd can meet it on its own terms.</summary>
    public const float WalkSpeed = 4.5f;

    const float FigureHeight = 2.1f;
    const float BarClearance = 0.6f;
    static readonly Vector2 BarSize = new(220f, 26f);

    static readonly Lazy<AnimatorController> controller = new(CreateController);

    /// <summary>The one boss state machine every boss model shares (controllers are read-only once used).</summary>
    public static AnimatorController Controller => controller.Value;

    /// <summary>What makes one boss kind: its blows, reach, size and colours.</summary>
    readonly record struct Kind(BossController.BossType Type, float RadiusToAttack, float RadiusDamage, float Scale, float Bulk,
        uint Body, uint Accent, uint Skin, uint Legs, HumanoidHeadgear Headgear);

    /// <summary>
    /// By boss id, all in the enemy's red and under its iron: the hammer chieftain, the staff sorcerer trimmed in teal
    /// who strikes from farther off, and the great crowned warlord with the widest blow.
    /// </summary>
    static readonly Kind[] Kinds =
    {
        new(BossController.BossType.Hammer, 9f, 3f, 2.0f, 1.55f, Palette.EnemyRgb, 0xFFC83D, 0x9CB87A, 0x2E1A3B, HumanoidHeadgear.Horns),
        new(BossController.BossType.Magic, 25f, 2.5f, 2.0f, 1.25f, Palette.EnemyDarkRgb, 0x7FFFE0, 0xEBC39A, 0x0E3B35, HumanoidHeadgear.Crown),
        new(BossController.BossType.Hammer, 10.5f, 3.5f, 2.25f, 1.65f, Palette.EnemyDarkRgb, 0xFFC83D, 0x9FC9E8, 0x24142F, HumanoidHeadgear.Crown),
    };

    /// <summary>The kind of blow boss <paramref name="id"/> deals; ids past the table repeat it.</summary>
    public static BossController.BossType TypeOf(int id) => KindOf(id).Type;

    static Kind KindOf(int id) => Kinds[((id % Kinds.Length) + Kinds.Length) % Kinds.Length];

    /// <summary>Fills every empty entry of the configuration's boss templates.</summary>
    public static void Attach(GameConfig config)
    {
        for (int i = 0; i < config.bossPrefabs.Count; i++) config.bossPrefabs[i] ??= Build(i);
    }

    /// <summary>The template of boss <paramref name="id"/>, hidden until the spawner or a castle copies it.</summary>
    public static GameObject Build(int id)
    {
        var kind = KindOf(id);
        var root = GameObject.CreateTemplate($"boss_{id}");
        root.Tag = "Enemy";
        root.Layer = GameLayers.Unit;
        var capsule = root.AddComponent<CharacterController>();
        capsule.Radius = CapsuleRadius * kind.Scale / 2f;
        capsule.Height = CapsuleHeight * kind.Scale / 2f;
        capsule.Center = new Vector3(0f, capsule.Height * 0.5f, 0f);

        var boss = root.AddComponent<BossController>();
        boss.id = id;
        boss.bossType = kind.Type;
        boss.radiusToAttack = kind.RadiusToAttack;
        boss.radiusDamage = kind.RadiusDamage;
        boss.totalDamage = 2;
        var motor = root.AddComponent<Character>();
        motor.Controller = boss;
        motor.MovementSettings.MaxHorizontalSpeed = WalkSpeed;

        BuildModel(root, kind);
        boss.characterProcessBar = UnitTemplates.BuildHealthBar(root, Palette.Enemy, FigureHeight * kind.Scale + BarClearance, BarSize);
        return root;
    }

    // ---- model ----

    static void BuildModel(GameObject root, in Kind kind)
    {
        var model = root.CreateChild("model");
        model.AddComponent<Animator>().Controller = Controller;
        var look = new HumanoidLook
        {
            BodyColor = Color.FromHex(kind.Body),
            AccentColor = Color.FromHex(kind.Accent),
            SkinColor = Color.FromHex(kind.Skin),
            LegColor = Color.FromHex(kind.Legs),
            Scale = kind.Scale,
            Bulk = kind.Bulk,
            HeadSize = 0.9f,
            Weapon = kind.Type == BossController.BossType.Magic ? HumanoidWeapon.Staff : HumanoidWeapon.Hammer,
            Headgear = kind.Headgear,
            HelmetColor = Palette.EnemyIron,
            // Turned half round inside the model, as the driver turns the model; the facing keeper sets it right.
            Yaw = 180f,
        };
        var poser = HumanoidRig.Build(model, look);
        Face(poser, look);
        Armour(poser, look, caped: kind.Type == BossController.BossType.Magic);
        if (kind.Type == BossController.BossType.Magic) MagicGear(poser, look);
        else HammerGear(poser, look, crowned: kind.Headgear == HumanoidHeadgear.Crown);

        var animator = model.AddComponent<CharacterAnimator>();
        // The hammer swings through the weapon attacks (smash, spin); the staff casts through the plain ones.
        animator.hasWeapon = kind.Type == BossController.BossType.Hammer;
        animator.leftFoot = poser.LeftFoot;
        animator.rightFoot = poser.RightFoot;
        animator.firePoint = poser.FirePoint;
        model.AddComponent<FigureFacing>().figure = poser.Body;
    }

    /// <summary>Shoulder plates for every boss; a breastplate for the hammer bosses, a cape for the sorcerer.</summary>
    static void Armour(HumanoidPoser poser, HumanoidLook look, bool caped)
    {
        var trim = look.AccentColor;
        var plate = Palette.EnemyIron;
        foreach (var arm in new[] { poser.LeftUpperArm, poser.RightUpperArm })
        {
            if (arm == null) continue;
            var pad = RigParts.Part(arm.GameObject, "ShoulderPlate", PrimitiveShape.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.36f, 0.24f, 0.36f), plate);
            RigParts.Part(pad.GameObject, "Rivet", PrimitiveShape.Sphere, new Vector3(0f, 0.11f, 0f), new Vector3(0.10f), trim);
        }
        if (poser.Spine == null) return;
        var spine = poser.Spine.GameObject;
        float w = look.Bulk;
        if (caped)
        {
            var cape = (look.BodyColor * 0.55f).WithAlpha(1f);
            RigParts.Part(spine, "Cape", PrimitiveShape.Box, new Vector3(0f, 0.20f, -0.23f), new Vector3(0.70f * w, 0.95f, 0.05f), cape,
                euler: new Vector3(-8f, 0f, 0f), offset: new Vector3(0f, -0.05f, 0f));
            RigParts.Part(spine, "Collar", PrimitiveShape.Box, new Vector3(0f, 0.56f, -0.12f), new Vector3(0.74f * w, 0.16f, 0.12f), trim);
            return;
        }
        // A leather strap across the chest with a gold buckle, barbarian style.
        RigParts.Part(spine, "Strap", PrimitiveShape.Box, new Vector3(0f, 0.30f, 0.205f), new Vector3(0.12f, 0.62f * w + 0.1f, 0.03f), Color.FromHex(0x5A3A22),
            euler: new Vector3(0f, 0f, 38f));
        RigParts.Part(spine, "Buckle", PrimitiveShape.Box, new Vector3(0f, 0.30f, 0.225f), new Vector3(0.14f, 0.14f, 0.03f), trim, euler: new Vector3(0f, 0f, 38f));
    }

    /// <summary>Frowning brows, and points on the crown of a crowned boss.</summary>
    static void Face(HumanoidPoser poser, HumanoidLook look)
    {
        if (poser.Head == null) return;
        float h = look.HeadSize;
        var head = poser.Head.GameObject;
        var brow = Color.FromHex(0x2A1E1A);
        RigParts.Part(head, "LeftBrow", PrimitiveShape.Box, new Vector3(-0.13f * h, 0.39f * h, 0.29f * h), new Vector3(0.18f * h, 0.05f * h, 0.05f * h), brow,
            euler: new Vector3(0f, 0f, -22f), rim: false);
        RigParts.Part(head, "RightBrow", PrimitiveShape.Box, new Vector3(0.13f * h, 0.39f * h, 0.29f * h), new Vector3(0.18f * h, 0.05f * h, 0.05f * h), brow,
            euler: new Vector3(0f, 0f, 22f), rim: false);
        if (look.Headgear != HumanoidHeadgear.Crown || poser.Headgear == null) return;
        var crown = poser.Headgear.GameObject;
        var gold = Color.FromHex(0xF7C531);
        const int Points = 6;
        for (int i = 0; i < Points; i++)
        {
            float a = i * MathF.Tau / Points;
            RigParts.Part(crown, "Point", PrimitiveShape.Cone, new Vector3(0.2f * h * MathF.Cos(a), 0.13f * h, 0.2f * h * MathF.Sin(a)), new Vector3(0.09f * h, 0.14f * h, 0.09f * h), gold);
        }
    }

    /// <summary>A hammer half as big again with spiked faces, and horns through the crown of a crowned warlord.</summary>
    static void HammerGear(HumanoidPoser poser, HumanoidLook look, bool crowned)
    {
        var weapon = poser.Weapon;
        if (weapon != null)
        {
            weapon.LocalScale = new Vector3(1.5f);
            var g = weapon.GameObject;
            var spike = Color.FromHex(0xE6EAF0);
            // The head sits at 0.70 along the handle, its faces 0.17 to either side.
            RigParts.Part(g, "SpikeFront", PrimitiveShape.Cone, new Vector3(0f, 0.70f, 0.16f), new Vector3(0.12f, 0.14f, 0.12f), spike, euler: new Vector3(90f, 0f, 0f));
            RigParts.Part(g, "SpikeBack", PrimitiveShape.Cone, new Vector3(0f, 0.70f, -0.16f), new Vector3(0.12f, 0.14f, 0.12f), spike, euler: new Vector3(-90f, 0f, 0f));
            RigParts.Part(g, "Cap", PrimitiveShape.Cone, new Vector3(0f, 0.86f, 0f), new Vector3(0.14f, 0.12f, 0.14f), spike);
            RigParts.Part(g, "Pommel", PrimitiveShape.Sphere, new Vector3(0f, -0.12f, 0f), new Vector3(0.11f), look.AccentColor);
        }
        if (crowned && poser.Head != null)
        {
            float h = look.HeadSize;
            var bone = Color.FromHex(0xF3E9D2);
            RigParts.Part(poser.Head.GameObject, "LeftHorn", PrimitiveShape.Cone, new Vector3(-0.30f * h, 0.46f * h, 0f), new Vector3(0.13f, 0.36f * h, 0.13f), bone, euler: new Vector3(0f, 0f, 35f));
            RigParts.Part(poser.Head.GameObject, "RightHorn", PrimitiveShape.Cone, new Vector3(0.30f * h, 0.46f * h, 0f), new Vector3(0.13f, 0.36f * h, 0.13f), bone, euler: new Vector3(0f, 0f, -35f));
        }
    }

    /// <summary>Glowing eyes and amulet, a white beard, a bright staff orb with a ring of sparks, and a slow shimmer around the orb.</summary>
    static void MagicGear(HumanoidPoser poser, HumanoidLook look)
    {
        var glow = look.AccentColor;
        if (poser.Head != null)
        {
            float h = look.HeadSize;
            var head = poser.Head.GameObject;
            RigParts.Part(head, "LeftGlow", PrimitiveShape.Sphere, new Vector3(-0.12f * h, 0.28f * h, 0.31f * h), new Vector3(0.10f * h), glow, rim: false).Unlit = true;
            RigParts.Part(head, "RightGlow", PrimitiveShape.Sphere, new Vector3(0.12f * h, 0.28f * h, 0.31f * h), new Vector3(0.10f * h), glow, rim: false).Unlit = true;
        }
        if (poser.Head != null)
        {
            float h = look.HeadSize;
            RigParts.Part(poser.Head.GameObject, "Beard", PrimitiveShape.Cone, new Vector3(0f, 0.10f * h, 0.24f * h), new Vector3(0.34f * h, 0.42f * h, 0.20f * h),
                Color.FromHex(0xE8ECEF), euler: new Vector3(172f, 0f, 0f));
        }
        if (poser.Spine != null)
        {
            var spine = poser.Spine.GameObject;
            RigParts.Part(spine, "Chain", PrimitiveShape.Box, new Vector3(0f, 0.46f, 0.205f), new Vector3(0.30f * look.Bulk, 0.04f, 0.02f), Color.FromHex(0xC9A227), rim: false);
            RigParts.Part(spine, "Amulet", PrimitiveShape.Sphere, new Vector3(0f, 0.36f, 0.22f), new Vector3(0.15f), glow, rim: false).Unlit = true;
        }
        var weapon = poser.Weapon;
        if (weapon == null) return;
        weapon.LocalScale = new Vector3(1.3f);
        // Tipped forward in the fist, the orb rises overhead at the cast instead of trailing behind the shoulder.
        weapon.LocalRotation = MathUtil.Euler(70f, 0f, 0f);
        var staff = weapon.GameObject;
        var core = RigParts.Part(staff, "Core", PrimitiveShape.Sphere, new Vector3(0f, 1.12f, 0f), new Vector3(0.30f), glow.WithAlpha(0.55f), rim: false);
        core.Unlit = true;
        const int Sparks = 6;
        for (int i = 0; i < Sparks; i++)
        {
            float a = i * MathF.Tau / Sparks;
            var at = new Vector3(0.24f * MathF.Cos(a), 1.12f, 0.24f * MathF.Sin(a));
            RigParts.Part(staff, "Spark", PrimitiveShape.Sphere, at, new Vector3(0.06f), glow, rim: false).Unlit = true;
        }
        RigParts.Part(staff, "Claw", PrimitiveShape.Cone, new Vector3(0f, 0.96f, 0f), new Vector3(0.16f, 0.14f, 0.16f), Color.FromHex(0xC9A227), euler: new Vector3(180f, 0f, 0f));

        var shimmer = RigParts.Pivot(staff, "Shimmer", new Vector3(0f, 1.12f, 0f)).AddComponent<ParticleSystem>();
        shimmer.Loop = true;
        shimmer.Duration = 1f;
        shimmer.RateOverTime = 14f;
        shimmer.MaxParticles = 40;
        shimmer.Emission = ParticleSystem.EmissionShape.Sphere;
        shimmer.ShapeRadius = 0.25f;
        shimmer.SpeedMin = 0.2f;
        shimmer.SpeedMax = 0.6f;
        shimmer.LifetimeMin = 0.5f;
        shimmer.LifetimeMax = 0.9f;
        shimmer.SizeMin = 0.08f;
        shimmer.SizeMax = 0.16f;
        shimmer.SizeOverLifeEnd = 0.2f;
        shimmer.StartColor = glow;
        shimmer.StartColorAlt = Color.White;
        shimmer.GravityModifier = -0.05f;
        shimmer.ColorOverLifeEnd = Color.White.WithAlpha(0f);
    }

    // ---- state machine ----

    /// <summary>
    /// The humanoid state machine with the boss's timing: slower swings and strides, and every attack raising
    /// <see cref="BlowEvent"/> at the strike moment (never the fighters' hit event, so the boss strikes once per swing).
    /// </summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Boss");
        c.AddFloat(HumanoidAnimator.HorizontalSpeed);
        c.AddFloat(HumanoidAnimator.VerticalSpeed);
        c.AddFloat(HumanoidAnimator.WeaponValue);
        c.AddBool(HumanoidAnimator.IsGrounded, true);
        c.AddBool(HumanoidAnimator.Attack);
        c.AddBool(HumanoidAnimator.WeaponAttack);
        c.AddBool(HumanoidAnimator.Falling);
        c.AddInt(HumanoidAnimator.AttackId);
        c.AddInt(HumanoidAnimator.WinId);
        c.AddInt(HumanoidAnimator.UpgradeId);
        c.AddTrigger(HumanoidAnimator.Win);
        c.AddTrigger(HumanoidAnimator.Upgrade);
        c.AddTrigger(HumanoidAnimator.Jump);

        float hit = HumanoidAnimator.HitMoment;
        var idle = c.AddState(HumanoidAnimator.IdleState, 2.4f, loop: true, tag: HumanoidAnimator.IdleState);
        var run = c.AddState(HumanoidAnimator.RunState, RunLength, loop: true, tag: HumanoidAnimator.MoveTag)
            .WithSpeedParameter(HumanoidAnimator.HorizontalSpeed)
            .AddEvent(HumanoidAnimator.LeftFootMoment, HumanoidAnimator.LeftFootStepEvent)
            .AddEvent(HumanoidAnimator.RightFootMoment, HumanoidAnimator.RightFootStepEvent);
        var a1 = c.AddState(HumanoidAnimator.Attack1State, CastLength, loop: false, tag: HumanoidAnimator.AttackTag).AddEvent(hit, BlowEvent);
        var a2 = c.AddState(HumanoidAnimator.Attack2State, CastLength, loop: false, tag: HumanoidAnimator.AttackTag).AddEvent(hit, BlowEvent);
        var w1 = c.AddState(HumanoidAnimator.WeaponAttack1State, SwingLength, loop: false, tag: HumanoidAnimator.AttackTag).AddEvent(hit, BlowEvent);
        var w2 = c.AddState(HumanoidAnimator.WeaponAttack2State, SwingLength, loop: false, tag: HumanoidAnimator.AttackTag).AddEvent(hit, BlowEvent);
        var v1 = c.AddState(HumanoidAnimator.Victory1State, 1.2f, loop: true, tag: HumanoidAnimator.VictoryTag);
        var v2 = c.AddState(HumanoidAnimator.Victory2State, 1.1f, loop: true, tag: HumanoidAnimator.VictoryTag).AddEvent(0.98f, HumanoidAnimator.JumpStepEvent);
        var up = c.AddState(HumanoidAnimator.UpgradeState, 1.2f, loop: false, tag: HumanoidAnimator.UpgradeState);
        var fall = c.AddState(HumanoidAnimator.FallState, 0.6f, loop: true, tag: HumanoidAnimator.FallState);
        var jump = c.AddState(HumanoidAnimator.JumpState, 0.9f, loop: false, tag: HumanoidAnimator.JumpState).AddEvent(0.9f, HumanoidAnimator.JumpStepEvent);

        c.AddAnyStateTransition(fall).WhenTrue(HumanoidAnimator.Falling).Over(0.15f);
        c.AddAnyStateTransition(v2).WhenTrigger(HumanoidAnimator.Win).WhenEqual(HumanoidAnimator.WinId, 2).Over(0.15f);
        c.AddAnyStateTransition(v1).WhenTrigger(HumanoidAnimator.Win).Over(0.15f);
        c.AddAnyStateTransition(up).WhenTrigger(HumanoidAnimator.Upgrade).Over(0.1f).AllowSelf();
        c.AddAnyStateTransition(jump).WhenTrigger(HumanoidAnimator.Jump).Over(0.1f).AllowSelf();
        fall.AddTransition(idle).WhenFalse(HumanoidAnimator.Falling).Over(0.2f);

        foreach (var from in new[] { idle, run })
        {
            from.AddTransition(a2).WhenTrue(HumanoidAnimator.Attack).WhenEqual(HumanoidAnimator.AttackId, 1).Over(0.12f);
            from.AddTransition(a1).WhenTrue(HumanoidAnimator.Attack).Over(0.12f);
            from.AddTransition(w2).WhenTrue(HumanoidAnimator.WeaponAttack).WhenEqual(HumanoidAnimator.AttackId, 1).Over(0.12f);
            from.AddTransition(w1).WhenTrue(HumanoidAnimator.WeaponAttack).Over(0.12f);
            from.AddTransition(jump).WhenFalse(HumanoidAnimator.IsGrounded).WhenGreater(HumanoidAnimator.VerticalSpeed, 0.2f).Over(0.1f);
        }
        idle.AddTransition(run).WhenGreater(HumanoidAnimator.HorizontalSpeed, 0.1f).Over(0.12f);
        run.AddTransition(idle).WhenLess(HumanoidAnimator.HorizontalSpeed, 0.1f).Over(0.18f);

        foreach (var attack in new[] { a1, a2, w1, w2 })
        {
            // A stopped swing breaks off at once; a continuing one picks its next variant when it is over.
            attack.AddTransition(idle).WhenFalse(HumanoidAnimator.Attack).WhenFalse(HumanoidAnimator.WeaponAttack).Over(0.15f);
            attack.AddTransition(a2).ExitAt(1f).WhenTrue(HumanoidAnimator.Attack).WhenEqual(HumanoidAnimator.AttackId, 1).Over(0.05f);
            attack.AddTransition(a1).ExitAt(1f).WhenTrue(HumanoidAnimator.Attack).Over(0.05f);
            attack.AddTransition(w2).ExitAt(1f).WhenTrue(HumanoidAnimator.WeaponAttack).WhenEqual(HumanoidAnimator.AttackId, 1).Over(0.05f);
            attack.AddTransition(w1).ExitAt(1f).WhenTrue(HumanoidAnimator.WeaponAttack).Over(0.05f);
        }
        up.AddTransition(idle).ExitAt(1f).Over(0.15f);
        jump.AddTransition(run).ExitAt(0.4f).WhenTrue(HumanoidAnimator.IsGrounded).WhenGreater(HumanoidAnimator.HorizontalSpeed, 0.1f).Over(0.1f);
        jump.AddTransition(idle).ExitAt(1f).WhenTrue(HumanoidAnimator.IsGrounded).Over(0.15f);
        return c;
    }
}
