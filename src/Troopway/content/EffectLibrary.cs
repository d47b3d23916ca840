using System.Numerics;
using System.Text.Json.Nodes;
using Troopway.Platform;
using Troopway.Platform.Audio;
using Troopway.Platform.Render;
using troopway.controller;
using troopway.managers;
using troopway.util;

namespace Troopway.Content;

/// <summary>
/// Builds the effect manager with every effect template of assets/effects/effects.json, the one-shot sound template and
/// every clip, so a scene only asks for it. Effects are bright, unlit and gone within a second or two; an effect added
/// to the file is spawned by its name, the nine the manager names have their own fields too, and the gift box carries
/// its two bursts.
/// </summary>
public static class EffectLibrary
{
    public const string FileName = "effects.json";
    const string Help = "assets/effects/README.md for the fields an emitter takes";

    /// <summary>assets/effects/effects.json beside the game binary.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "effects", FileName);

    /// <summary>The effects of a file: each named once, with at least one emitter, each emitter sound.</summary>
    public static IReadOnlyList<EffectData> Read(string path) =>
        Parse(AuthoredJson.ReadFile(path, "the effects file is missing", "effects"));

    public static IReadOnlyList<EffectData> Parse(TextAsset asset)
    {
        var file = AuthoredJson.Parse(asset, AuthoredJsonContext.Default.EffectFile, "effects", Help);
        var fields = new List<string>();
        foreach (var p in AuthoredJsonContext.Default.EmitterData.Properties) fields.Add(p.Name);
        foreach (var (name, _) in file.Defaults)
            if (!fields.Contains(name)) throw AuthoredJson.Fail(asset, $"$.defaults.{name}", $"\"{name}\" is no field of an emitter; see {Help}");
        var effects = new List<EffectData>(file.Effects.Count);
        for (int i = 0; i < file.Effects.Count; i++)
        {
            string at = $"$.effects[{i}]";
            if (file.Effects[i] is not JsonObject effect) throw AuthoredJson.Fail(asset, at, $"effects[{i}] is not an object");
            // Each emitter takes the defaults of the fields it leaves out, so the record read always holds every value.
            if (effect["emitters"] is JsonArray emitters)
                foreach (var emitter in emitters)
                    if (emitter is JsonObject e)
                        foreach (var (name, value) in file.Defaults)
                            if (!e.ContainsKey(name)) e[name] = value?.DeepClone();
            var data = AuthoredJson.ParsePart(effect, AuthoredJsonContext.Default.EffectData, asset, at, "effect", Help);
            if (string.IsNullOrWhiteSpace(data.Name)) throw AuthoredJson.Fail(asset, at, $"effect {i} has no name");
            for (int k = 0; k < effects.Count; k++)
                if (effects[k].Name == data.Name) throw AuthoredJson.Fail(asset, at, $"effect {i}: \"{data.Name}\" is listed twice (first as effect {k})");
            if (!(data.Seconds > 0f)) throw AuthoredJson.Fail(asset, $"{at}.seconds", $"effect \"{data.Name}\": \"seconds\" (how long a spawned copy shows) must be above 0");
            if (data.Emitters.Count == 0) throw AuthoredJson.Fail(asset, $"{at}.emitters", $"effect \"{data.Name}\" has no emitter");
            for (int j = 0; j < data.Emitters.Count; j++)
            {
                var reason = Check(data.Emitters[j]);
                if (reason != null) throw AuthoredJson.Fail(asset, $"{at}.emitters[{j}]", $"effect \"{data.Name}\", emitter {j} (\"{data.Emitters[j].Name}\"): {reason}");
            }
            effects.Add(data);
        }
        foreach (var name in NamedEffects)
            if (!effects.Exists(e => e.Name == name)) throw new TableLoadException(asset.Name, $"the game shows an effect \"{name}\", and the file has none of that name");
        return effects;
    }

    /// <summary>The effects the game's code spawns by their own fields, so every effects file has them.</summary>
    static readonly string[] NamedEffects =
    {
        EffectManager.HitPool, EffectManager.ExplosionPool, EffectManager.UpgradePool, EffectManager.UpgradeCharacterPool, EffectManager.BuffStatsPool,
        EffectManager.ObstaclePool, EffectManager.JumpPool, EffectManager.FootStepPool, EffectManager.MergePool,
        GiftBoxTemplates.OpenFx, GiftBoxTemplates.ClaimFx,
    };

    static string? Check(EmitterData m)
    {
        if (m.Count < 0 || m.Count > 500) return "\"count\" must be 0 to 500";
        if (m.Count == 0 && !(m.RateOverTime > 0f)) return "it emits nothing: give it a \"count\" or a \"rateOverTime\"";
        if (!(m.Lifetime.Min > 0f)) return "\"lifetime\" must be above 0";
        if (m.Speed.Min < 0f || m.Size.Min < 0f) return "\"speed\" and \"size\" must not be negative";
        if (m.MaxParticles is < 1) return "\"maxParticles\" must be at least 1";
        if (!(m.Duration > 0f) || m.RateOverTime < 0f) return "\"duration\" must be above 0 and \"rateOverTime\" not negative";
        return null;
    }

    /// <summary>The live manager, or a new one when none has woken yet; what a scene calls every time it is built.</summary>
    public static EffectManager EnsureEffectManager(IReadOnlyList<EffectData> effects) => EffectManager.Instance ?? CreateEffectManager(effects);

    public static EffectManager EnsureEffectManager() => EffectManager.Instance ?? CreateEffectManager();

    /// <summary>A manager with the effects of the game's own file.</summary>
    public static EffectManager CreateEffectManager() => CreateEffectManager(Read(DefaultPath));

    /// <summary>A new manager object with every template and clip in place (a second live one removes itself at once).</summary>
    public static EffectManager CreateEffectManager(IReadOnlyList<EffectData> effects)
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

        foreach (var effect in effects) m.effectTemplates[effect.Name] = Build(effect);
        m.buffStatsEffect = Named(m, EffectManager.BuffStatsPool);
        m.explosionEffect = Named(m, EffectManager.ExplosionPool);
        m.upgradeEffect = Named(m, EffectManager.UpgradePool);
        m.upgradeCharacterEffect = Named(m, EffectManager.UpgradeCharacterPool);
        m.obstacleEffect = Named(m, EffectManager.ObstaclePool);
        m.jumpEffect = Named(m, EffectManager.JumpPool);
        m.footStepEffect = Named(m, EffectManager.FootStepPool);
        m.hitEffect = Named(m, EffectManager.HitPool);
        m.mergeEffect = Named(m, EffectManager.MergePool);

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

    static Effect? Named(EffectManager m, string name)
    {
        if (m.effectTemplates.TryGetValue(name, out var effect)) return effect;
        Log.Warning($"{FileName} has no effect \"{name}\"; the game shows none there.");
        return null;
    }

    /// <summary>The template of the effect of the game's own file named <paramref name="name"/>.</summary>
    public static Effect Build(string name) => Build(Find(Read(DefaultPath), name));

    /// <summary>The template of one effect: its emitters each on a child of their own, in the order written.</summary>
    public static Effect Build(EffectData data) => Emitters(GameObject.CreateTemplate(data.Name), data);

    /// <summary>
    /// The effect as a part of another object's template (a gift box's bursts): a child named after it, played by
    /// its owner with <see cref="Effect.Restart"/>, never pooled.
    /// </summary>
    public static Effect AddTo(GameObject parent, EffectData data, Vector3 localPosition)
    {
        var child = parent.CreateChild(data.Name);
        child.Transform.LocalPosition = localPosition;
        return Emitters(child, data);
    }

    /// <summary>The effect among <paramref name="effects"/> named <paramref name="name"/>.</summary>
    public static EffectData Find(IReadOnlyList<EffectData> effects, string name)
    {
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].Name == name) return effects[i];
        throw new ArgumentException($"{FileName} has no effect \"{name}\"", nameof(name));
    }

    static Effect Emitters(GameObject root, EffectData data)
    {
        var effect = root.AddComponent<Effect>();
        effect.time = data.Seconds;
        foreach (var m in data.Emitters)
        {
            var ps = root.CreateChild(m.Name).AddComponent<ParticleSystem>();
            ps.PlayOnEnable = false;
            ps.Loop = false;
            ps.Unlit = true;
            ps.Duration = m.Duration;
            ps.BurstCount = m.Count;
            ps.RateOverTime = m.RateOverTime;
            ps.MaxParticles = m.MaxParticles ?? Math.Max(m.Count, 1) * 4;
            ps.LifetimeMin = m.Lifetime.Min;
            ps.LifetimeMax = m.Lifetime.Max;
            ps.SpeedMin = m.Speed.Min;
            ps.SpeedMax = m.Speed.Max;
            ps.SizeMin = m.Size.Min;
            ps.SizeMax = m.Size.Max;
            ps.StartColor = m.Color;
            ps.StartColorAlt = m.AltColor;
            ps.TintAtSpawn = m.TintAtSpawn;
            ps.Shape = m.Shape;
            ps.Emission = m.Emission;
            ps.ShapeRadius = m.ShapeRadius;
            ps.ConeAngle = m.ConeAngle;
            ps.SizeOverLifeStart = m.SizeOverLifeStart;
            ps.SizeOverLifeEnd = m.SizeOverLifeEnd;
            ps.ColorOverLifeStart = m.ColorOverLifeStart;
            ps.ColorOverLifeEnd = m.ColorOverLifeEnd;
            ps.GravityModifier = m.GravityModifier;
            ps.Damping = m.Damping;
        }
        return effect;
    }
}
