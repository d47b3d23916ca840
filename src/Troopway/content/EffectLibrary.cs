using Troopway.Platform;
using Troopway.Platform.Audio;
using Troopway.Platform.Render;
using troopway.controller;
using troopway.managers;
using Shape = Troopway.Platform.Render.ParticleSystem.EmissionShape;

namespace Troopway.Content;

/// <summary>
/// Builds the effect manager with its nine particle effect templates, the one-shot sound template and every clip,
/// so a scene only asks for it. Effects are bright, unlit and gone within a second or two.
/// </summary>
public static class EffectLibrary
{
    /// <summary>The live manager, or a new one when none has woken yet; what a scene calls every time it is built.</summary>
    public static EffectManager EnsureEffectManager() => EffectManager.Instance ?? CreateEffectManager();

    /// <summary>A new manager object with every template and clip in place (a second live one removes itself at once).</summary>
    public static EffectManager CreateEffectManager()
    {
        SoundBank.Build();
        var go = new GameObject("EffectManager");
        go.SetActive(false);

        // The feet loop runs all the time; only its volume is faded in and out.
        var running = go.AddComponent<AudioSource>();
        running.Clip = SoundBank.Get(SoundBank.Running);
        running.Loop = true;
        running.PlayOnEnable = true;
        running.Volume = 0f;
        running.SpatialBlend = 0f;
        running.Priority = 16;

        var jump = go.AddComponent<AudioSource>();
        jump.Clip = SoundBank.Get(SoundBank.Jump);
        jump.Volume = 0.7f;
        jump.SpatialBlend = 0f;
        jump.Priority = 32;

        var m = go.AddComponent<EffectManager>();
        m.runningSource = running;
        m.jumpSource = jump;
        m.soundPrefab = SoundTemplate();

        m.buffStatsEffect = BuffStatsEffect();
        m.explosionEffect = ExplosionEffect();
        m.upgradeEffect = UpgradeEffect();
        m.upgradeCharacterEffect = UpgradeCharacterEffect();
        m.obstacleEffect = ObstacleEffect();
        m.jumpEffect = JumpEffect();
        m.footStepEffect = FootStepEffect();
        m.hitEffect = HitEffect();
        m.mergeEffect = MergeEffect();

        m.death = SoundBank.Get(SoundBank.Death);
        m.upgrade = SoundBank.Get(SoundBank.Upgrade);
        m.obstacle = SoundBank.Get(SoundBank.Obstacle);
        m.openBox = SoundBank.Get(SoundBank.OpenBox);
        m.keyCollected = SoundBank.Get(SoundBank.Key);
        m.mergeSound = SoundBank.Get(SoundBank.Merge);
        m.coinSound = SoundBank.Get(SoundBank.Coin);
        m.explosions.AddRange(SoundBank.Explosions);
        m.fires.Add(SoundBank.Get(SoundBank.CannonFire));
        m.hits.AddRange(SoundBank.Hits);
        m.collecteds.Add(SoundBank.Get(SoundBank.Collected));
        m.completeds.Add(SoundBank.Get(SoundBank.Fanfare));
        m.completedVoices.Add(SoundBank.Get(SoundBank.CompletedVoice));
        // Every hero level and enemy kind has a voice; neighbouring ids sound different.
        var voices = SoundBank.Voices;
        int ids = Math.Max(GameConfigBuilder.HeroLevels, GameConfigBuilder.EnemyKinds);
        for (int id = 0; id < ids; id++) m.characterVoices.Add(voices[id % voices.Count]);

        go.SetActive(true);
        return m;
    }

    /// <summary>The one-shot sound object: heard in full near the camera, fading over the length of a platform battle.</summary>
    public static Sound SoundTemplate()
    {
        var t = GameObject.CreateTemplate("Sound");
        var source = t.AddComponent<AudioSource>();
        source.Volume = 0.85f;
        source.Rolloff = AudioRolloff.Logarithmic;
        source.MinDistance = 14f;
        source.MaxDistance = 80f;
        var sound = t.AddComponent<Sound>();
        sound.source = source;
        return sound;
    }

    public static Effect HitEffect()
    {
        var root = Root("hit_fx", 0.8f);
        var sparks = Burst(root, "sparks", 18, 0.2f, 0.34f, 5f, 9f, 0.18f, 0.28f, Hex(0xFFF8E1), Hex(0xFFC107));
        sparks.Emission = Shape.Sphere;
        sparks.ShapeRadius = 0.1f;
        sparks.SizeOverLifeEnd = 0.2f;
        sparks.Damping = 6f;
        sparks.GravityModifier = 0.6f;
        Flash(root, 0.8f, 0.1f, Hex(0xFFFDE7));
        return Done(root);
    }

    public static Effect ExplosionEffect()
    {
        var root = Root("Explosion_fx", 2.2f);
        // Smoke first, so the fireball draws over it.
        var smoke = Burst(root, "smoke", 16, 1f, 1.6f, 0.8f, 2f, 1f, 1.6f, Hex(0x8D8D8D, 0.7f), Hex(0xBDBDBD, 0.7f));
        smoke.Emission = Shape.Sphere;
        smoke.ShapeRadius = 0.6f;
        smoke.SizeOverLifeStart = 0.35f;
        smoke.SizeOverLifeEnd = 2.2f;
        smoke.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        smoke.Damping = 1.2f;
        smoke.GravityModifier = -0.3f;

        var fire = Burst(root, "fireball", 26, 0.35f, 0.65f, 2f, 5f, 1.1f, 1.7f, Hex(0xFFEA00), Hex(0xFF6D00));
        fire.Emission = Shape.Sphere;
        fire.ShapeRadius = 0.5f;
        fire.SizeOverLifeStart = 0.6f;
        fire.SizeOverLifeEnd = 1.2f;
        fire.ColorOverLifeEnd = new Color(1f, 0.55f, 0.25f, 0f);
        fire.Damping = 3.5f;
        fire.GravityModifier = -0.4f;

        var core = Burst(root, "core", 8, 0.2f, 0.3f, 0.5f, 1.5f, 1f, 1.4f, Hex(0xFFF9C4), Hex(0xFFEE58));
        core.Emission = Shape.Sphere;
        core.ShapeRadius = 0.3f;
        core.SizeOverLifeEnd = 0.6f;
        core.ColorOverLifeEnd = new Color(1f, 0.8f, 0.5f, 0f);

        var sparks = Burst(root, "sparks", 34, 0.4f, 0.8f, 8f, 14f, 0.12f, 0.2f, Hex(0xFFFFFF), Hex(0xFFCA28));
        sparks.Emission = Shape.Sphere;
        sparks.ShapeRadius = 0.2f;
        sparks.SizeOverLifeEnd = 0.3f;
        sparks.Damping = 1.8f;
        sparks.GravityModifier = 1.2f;

        Flash(root, 2f, 0.12f, Hex(0xFFF59D));
        return Done(root);
    }

    public static Effect UpgradeEffect()
    {
        var root = Root("Upgrade_fx", 2f);
        var rise = Burst(root, "sparkles", 12, 0.6f, 1f, 1.8f, 3.2f, 0.12f, 0.22f, Hex(0xFFE57F), Hex(0xFFFFFF));
        rise.Emission = Shape.Cone;
        rise.ShapeRadius = 0.7f;
        rise.ConeAngle = 12f;
        rise.RateOverTime = 45f;
        rise.Duration = 0.9f;
        rise.MaxParticles = 80;
        rise.SizeOverLifeEnd = 0f;
        rise.GravityModifier = -0.15f;
        rise.Damping = 0.5f;

        var ring = Burst(root, "ring", 24, 0.4f, 0.4f, 2.2f, 2.8f, 0.22f, 0.22f, Hex(0xFFD740));
        ring.Emission = Shape.Circle;
        ring.ShapeRadius = 0.3f;
        ring.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        ring.Damping = 3f;
        return Done(root);
    }

    public static Effect UpgradeCharacterEffect()
    {
        var root = Root("Upgrade_character_fx", 1.5f);
        var ring = Burst(root, "ring", 48, 0.45f, 0.5f, 4.5f, 5f, 0.22f, 0.26f, Hex(0x18FFFF), Hex(0xFFFFFF));
        ring.Emission = Shape.Circle;
        ring.ShapeRadius = 0.15f;
        ring.SizeOverLifeEnd = 1.6f;
        ring.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        ring.Damping = 3f;

        var column = Burst(root, "column", 20, 0.5f, 0.8f, 2.5f, 4.5f, 0.14f, 0.2f, Hex(0x84FFFF), Hex(0xFFFFFF));
        column.Emission = Shape.Cone;
        column.ShapeRadius = 0.5f;
        column.ConeAngle = 6f;
        column.SizeOverLifeEnd = 0f;
        column.GravityModifier = -0.2f;
        return Done(root);
    }

    public static Effect BuffStatsEffect()
    {
        var root = Root("buff_stats_fx", 1.7f);
        var core = Burst(root, "glow", 1, 0.6f, 0.6f, 0f, 0f, 2f, 2f, Hex(0x76FF03, 0.55f));
        core.SizeOverLifeStart = 0.5f;
        core.SizeOverLifeEnd = 1.3f;
        core.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);

        var motes = Burst(root, "motes", 16, 0.6f, 1f, 0.4f, 1.2f, 0.16f, 0.28f, Hex(0xB2FF59), Hex(0xFFFFFF));
        motes.Emission = Shape.Sphere;
        motes.ShapeRadius = 0.6f;
        motes.RateOverTime = 30f;
        motes.Duration = 0.5f;
        motes.SizeOverLifeEnd = 0.2f;
        motes.GravityModifier = -0.45f;

        var arrows = Burst(root, "arrows", 10, 0.4f, 0.6f, 3f, 4f, 0.22f, 0.22f, Hex(0x64DD17));
        arrows.Shape = PrimitiveShape.Cone;
        arrows.Emission = Shape.Cone;
        arrows.ShapeRadius = 0.5f;
        arrows.ConeAngle = 5f;
        arrows.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        return Done(root);
    }

    /// <summary>Also the blood splash: its first child is the splash that a death tints with the unit's colour.</summary>
    public static Effect ObstacleEffect()
    {
        var root = Root("Obstacle_fx", 1.4f);
        var splash = Burst(root, "splash", 24, 0.45f, 0.8f, 3f, 6.5f, 0.16f, 0.3f, Hex(0xFFFFFF), Hex(0xD0D0D0));
        splash.Emission = Shape.Sphere;
        splash.ShapeRadius = 0.25f;
        splash.TintAtSpawn = Hex(0xA1887F);
        splash.SizeOverLifeEnd = 0.5f;
        splash.GravityModifier = 1.4f;
        splash.Damping = 0.8f;

        var mist = Burst(root, "mist", 4, 0.4f, 0.6f, 0.5f, 1.2f, 0.45f, 0.7f, Hex(0xFFFFFF, 0.3f));
        mist.Emission = Shape.Sphere;
        mist.ShapeRadius = 0.3f;
        mist.SizeOverLifeEnd = 1.6f;
        mist.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        mist.Damping = 2f;
        return Done(root);
    }

    public static Effect JumpEffect()
    {
        var root = Root("Jump_fx", 1f);
        var ring = Burst(root, "dust_ring", 30, 0.35f, 0.5f, 3.2f, 4.2f, 0.28f, 0.42f, Hex(0xF5F0E6, 0.9f), Hex(0xD7CCC8, 0.9f));
        ring.Emission = Shape.Circle;
        ring.ShapeRadius = 0.35f;
        ring.SizeOverLifeEnd = 1.5f;
        ring.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        ring.Damping = 5f;
        ring.GravityModifier = -0.1f;
        return Done(root);
    }

    public static Effect FootStepEffect()
    {
        var root = Root("step_fx", 0.6f);
        var puff = Burst(root, "puff", 5, 0.25f, 0.4f, 0.5f, 1.1f, 0.22f, 0.34f, Hex(0xEFE6D8, 0.8f));
        puff.Emission = Shape.Sphere;
        puff.ShapeRadius = 0.12f;
        puff.MaxParticles = 8;
        puff.SizeOverLifeEnd = 1.6f;
        puff.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        puff.GravityModifier = -0.15f;
        puff.Damping = 3f;
        return Done(root);
    }

    public static Effect MergeEffect()
    {
        var root = Root("merge_fx", 1.5f);
        var burst = Burst(root, "burst", 40, 0.4f, 0.7f, 4f, 7.5f, 0.18f, 0.28f, Hex(0xE040FB), Hex(0xFFFFFF));
        burst.Emission = Shape.Sphere;
        burst.ShapeRadius = 0.2f;
        burst.SizeOverLifeEnd = 0.35f;
        burst.Damping = 3.5f;

        var rise = Burst(root, "rise", 18, 0.6f, 0.9f, 2.5f, 4f, 0.14f, 0.2f, Hex(0xFF80AB), Hex(0xFFD740));
        rise.Emission = Shape.Cone;
        rise.ShapeRadius = 0.6f;
        rise.ConeAngle = 10f;
        rise.SizeOverLifeEnd = 0f;
        rise.GravityModifier = -0.2f;

        Flash(root, 1.6f, 0.15f, Hex(0xFFFFFF));
        return Done(root);
    }

    static GameObject Root(string name, float seconds)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<Effect>().time = seconds;
        return root;
    }

    static Effect Done(GameObject root) => root.GetComponent<Effect>()!;

    /// <summary>A one-burst system on its own child; callers shape it further.</summary>
    static ParticleSystem Burst(GameObject root, string name, int count, float lifeMin, float lifeMax, float speedMin,
        float speedMax, float sizeMin, float sizeMax, Color color, Color? alt = null)
    {
        var ps = root.CreateChild(name).AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Loop = false;
        ps.Duration = 0.1f;
        ps.BurstCount = count;
        ps.MaxParticles = Math.Max(count, 1) * 4;
        ps.LifetimeMin = lifeMin;
        ps.LifetimeMax = lifeMax;
        ps.SpeedMin = speedMin;
        ps.SpeedMax = speedMax;
        ps.SizeMin = sizeMin;
        ps.SizeMax = sizeMax;
        ps.StartColor = color;
        ps.StartColorAlt = alt;
        ps.Shape = PrimitiveShape.Sphere;
        ps.Unlit = true;
        return ps;
    }

    /// <summary>A single bright ball that swells and fades: the moment of impact.</summary>
    static void Flash(GameObject root, float size, float life, Color color)
    {
        var flash = Burst(root, "flash", 1, life, life, 0f, 0f, size, size, color);
        flash.SizeOverLifeStart = 0.5f;
        flash.SizeOverLifeEnd = 1.5f;
        flash.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
    }

    static Color Hex(uint rgb, float alpha = 1f) => Color.FromHex(rgb, alpha);
}
