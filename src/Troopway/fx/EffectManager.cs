using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Audio;
using Troopway.Platform.Render;
using troopway.controller;

namespace troopway.managers;

/// <summary>
/// Spawns pooled effects and one-shot sounds for every part of the game, fades the running-feet loop and keeps hit,
/// death and voice sounds from piling up. It survives scene loads with everything parented to it.
/// </summary>
public sealed class EffectManager : Component
{
    public const string EnemyBloodPool = "Enemy_blood_fx";
    public const string ExplosionPool = "Explosion_fx";
    public const string UpgradePool = "Upgrade_fx";
    public const string UpgradeCharacterPool = "Upgrade_character_fx";
    public const string BuffStatsPool = "buff_stats_fx";
    public const string ObstaclePool = "Obstacle_fx";
    public const string JumpPool = "Jump_fx";
    public const string FootStepPool = "step_fx";
    public const string HitPool = "hit_fx";
    public const string MergePool = "merge_fx";

    /// <summary>Seconds every one-shot sound object lives.</summary>
    public const float SoundTime = 3f;
    const float BloodHeight = 1.6f;
    const float ChestHeight = 1.617f;
    const float FadeRate = 15f;

    /// <summary>The manager every caller uses, or none.</summary>
    public static EffectManager? Instance => Engine.Service<EffectManager>();

    /// <summary>Every effect template by the pool name it is spawned under, the nine named below among them.</summary>
    public Dictionary<string, Effect> effectTemplates = new(StringComparer.Ordinal);

    public Effect? buffStatsEffect, explosionEffect, upgradeEffect, upgradeCharacterEffect, obstacleEffect, jumpEffect,
        footStepEffect, hitEffect, mergeEffect;

    public AudioSource? runningSource;
    public AudioSource? jumpSource;
    public Sound? soundPrefab;

    public AudioClip? death, upgrade, obstacle, openBox, keyCollected, mergeSound, coinSound;
    public List<AudioClip> explosions = new();
    public List<AudioClip> fires = new();
    public List<AudioClip> hits = new();
    public List<AudioClip> collecteds = new();
    public List<AudioClip> completeds = new();
    public List<AudioClip> completedVoices = new();
    public List<AudioClip> characterVoices = new();

    /// <summary>Hit sounds: time since the last one, and the gap required before the next.</summary>
    public float m_time, m_random_time;
    /// <summary>Death sounds.</summary>
    public float m_time_2, m_random_time_2;
    /// <summary>Unit voices.</summary>
    public float m_time_3, m_random_time_3;

    protected internal override void Awake()
    {
        if (!Engine.Services.Claim(this))
        {
            // A reloaded scene brings its own manager; the first one keeps its pools, so the newcomer leaves.
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Fills the pools of the effects a battle shows many of at once; the game does it once, while it loads.</summary>
    public void Prewarm()
    {
        if (prewarmed) return;
        prewarmed = true;
        Prewarm(FootStepPool, footStepEffect, PrewarmFootSteps);
        Prewarm(HitPool, hitEffect, PrewarmHits);
        Prewarm(EnemyBloodPool, obstacleEffect, PrewarmBlood);
        Prewarm(JumpPool, jumpEffect, PrewarmJumps);
        if (soundPrefab == null) return;
        // Sounds last three seconds: a battle keeps hits (one per 0.1 s at most), deaths (as often) and voices going at once.
        for (int i = 0; i < PrewarmSounds; i++)
        {
            var copy = GameObject.Instantiate(soundPrefab.GameObject, Transform);
            copy.SetActive(false);
            var sound = copy.GetComponent<Sound>();
            if (sound != null) ObjectPool.Set(typeof(Sound), sound);
        }
    }

    bool prewarmed;

    /// <summary>
    /// Effects a battle shows many of at once are made while the game loads, so a fight makes none of them: as many
    /// puffs as the step allowance keeps alive, the sparks of a crowd striking together, and the dust of a crowd landing
    /// off a jump.
    /// </summary>
    public const int PrewarmFootSteps = 140, PrewarmHits = 48, PrewarmBlood = 24, PrewarmJumps = 40, PrewarmSounds = 80;

    // Sparks and blood start no faster than their prewarmed copies come back (a burst plus the steady rate over a life).
    SpawnAllowance hitAllowance = new(PrewarmHits * 0.5f / HitSeconds, PrewarmHits * 0.5f);
    SpawnAllowance bloodAllowance = new(PrewarmBlood * 0.5f / BloodSeconds, PrewarmBlood * 0.5f);
    const float HitSeconds = 0.8f, BloodSeconds = 1.4f;

    void Prewarm(string name, Effect? template, int count)
    {
        if (template == null) return;
        for (int i = 0; i < count; i++)
        {
            var copy = GameObject.Instantiate(template.GameObject, Transform);
            copy.SetActive(false);
            var effect = copy.GetComponent<Effect>();
            if (effect != null) ObjectPool.Set(name, effect);
        }
    }

    protected internal override void OnDestroy() => Engine.Services.Release(this);

    // Without a profile manager (tools, tests) the game is heard.
    static bool SoundOn => DataManager.InstanceOrNull?.IsOnSound() ?? true;

    // ---- effects ----

    public Effect? SpawnEnemyBloodEffect(Vector3 pos, Color color)
    {
        if (!bloodAllowance.Take(Time.Time)) return null;
        var effect = SpawnEffect(EnemyBloodPool, obstacleEffect, WithHeight(pos, BloodHeight), null);
        if (effect == null) return null;
        var t = effect.Transform;
        var splash = t.ChildCount > 0 ? t.GetChild(0).GameObject.GetComponent<ParticleSystem>() : null;
        if (splash != null) splash.TintAtSpawn = color;
        return effect;
    }

    public Effect? SpawnExplosionEffect(Vector3 pos) => SpawnEffect(ExplosionPool, explosionEffect, pos, null);
    public Effect? SpawnUpgradeEffect(Vector3 pos, Transform? parent) => SpawnEffect(UpgradePool, upgradeEffect, pos, parent);
    public Effect? SpawnUpgradeCharacterEffect(Vector3 pos) => SpawnEffect(UpgradeCharacterPool, upgradeCharacterEffect, WithHeight(pos, ChestHeight), null);
    public Effect? SpawnBuffStatsEffect(Vector3 pos) => SpawnEffect(BuffStatsPool, buffStatsEffect, WithHeight(pos, ChestHeight), null);
    public Effect? SpawnObstacleEffect(Vector3 pos) => SpawnEffect(ObstaclePool, obstacleEffect, pos, null);
    public Effect? SpawnJumpEffect(Vector3 pos) => SpawnEffect(JumpPool, jumpEffect, pos, null);
    /// <summary>
    /// Dust under the feet of a big army is more than anyone can see: at most so many puffs a second (with a short
    /// burst allowance), so three hundred marching units cost no more than a crowd of fifty.
    /// </summary>
    public const float FootStepsPerSecond = 160f, FootStepBurst = 40f;
    float footStepAllowance = FootStepBurst, footStepClock = float.NaN;

    public Effect? SpawnFootStepEffect(Vector3 pos)
    {
        float now = Time.Time;
        footStepAllowance = float.IsNaN(footStepClock) ? FootStepBurst
            : MathF.Min(FootStepBurst, footStepAllowance + (now - footStepClock) * FootStepsPerSecond);
        footStepClock = now;
        if (footStepAllowance < 1f) return null;
        footStepAllowance -= 1f;
        return SpawnEffect(FootStepPool, footStepEffect, pos, null);
    }
    public Effect? SpawnHitEffect(Vector3 pos) => hitAllowance.Take(Time.Time) ? SpawnEffect(HitPool, hitEffect, pos, null) : null;
    public Effect? SpawnMergeEffect(Vector3 pos) => SpawnEffect(MergePool, mergeEffect, pos, null);

    /// <summary>Spawns the effect whose template goes by <paramref name="name"/>; none, with a warning, when there is no such effect.</summary>
    public Effect? SpawnEffect(string name, Vector3 pos) =>
        SpawnEffect(name, effectTemplates.TryGetValue(name, out var template) ? template : null, pos, null);

    /// <summary>
    /// Takes an effect from the pool under <paramref name="name"/> (or copies the template), places it, plays it from
    /// the start and sends it back to that pool after its time. Without a parent a new effect hangs under this manager.
    /// </summary>
    public Effect? SpawnEffect(string name, Effect? effectPrefab, Vector3 pos, Transform? parent, Quaternion? rot = null)
    {
        var effect = ObjectPool.Get<Effect>(name);
        if (effect == null)
        {
            if (effectPrefab == null)
            {
                Log.Warning($"EffectManager: no template for '{name}'.");
                return null;
            }
            var copy = GameObject.Instantiate(effectPrefab.GameObject, parent ?? Transform);
            effect = copy.GetComponent<Effect>();
            if (effect == null)
            {
                Log.Warning($"EffectManager: the template for '{name}' carries no Effect.");
                GameObject.Destroy(copy);
                return null;
            }
        }
        var t = effect.Transform;
        if (parent != null) t.SetParent(parent, worldPositionStays: true);
        t.Position = pos;
        t.Rotation = rot ?? Quaternion.Identity;
        effect.GameObject.SetActive(true);
        effect.Restart();
        effect.Init(name);
        return effect;
    }

    static Vector3 WithHeight(Vector3 pos, float y) => new(pos.X, y, pos.Z);

    // ---- one-shot sounds ----

    public void SpawnMergeSound(Vector3 pos) { if (SoundOn) SpawnSound(mergeSound, pos, SoundTime, 1f); }
    public void SpawnKeySound(Vector3 pos) { if (SoundOn) SpawnSound(keyCollected, pos, SoundTime, 1f); }
    public void SpawnOpenBoxSound(Vector3 pos) { if (SoundOn) SpawnSound(openBox, pos, SoundTime, 0f); }
    public void SpawnCoinSound(Vector3 pos) { if (SoundOn) SpawnSound(coinSound, pos, SoundTime, 0f); }
    public void SpawnCollectedSound(Vector3 pos) { if (SoundOn) SpawnSound(Pick(collecteds, nameof(collecteds)), pos, SoundTime, 1f); }
    public void SpawnCompletedSound(Vector3 pos) { if (SoundOn) SpawnSound(Pick(completeds, nameof(completeds)), pos, SoundTime, 1f); }
    public void SpawnCompletedVoiceSound(Vector3 pos) { if (SoundOn) SpawnSound(Pick(completedVoices, nameof(completedVoices)), pos, SoundTime, 1f); }
    public void SpawnExplosionsSound(Vector3 pos) { if (SoundOn) SpawnSound(Pick(explosions, nameof(explosions)), pos, SoundTime, 1f); }
    public void SpawnFireSound(Vector3 pos) { if (SoundOn) SpawnSound(Pick(fires, nameof(fires)), pos, SoundTime, 1f); }
    public void SpawnObstacleSound(Vector3 pos) { if (SoundOn) SpawnSound(obstacle, pos, SoundTime, 1f); }
    public void SpawnUpgradeSound() { if (SoundOn) SpawnSound(upgrade, Vector3.Zero, SoundTime, 0f); }

    public void SpawnHitSound(Vector3 pos)
    {
        if (!SoundOn || m_time < m_random_time) return;
        SpawnSound(Pick(hits, nameof(hits)), pos, SoundTime, 1f);
        m_time = 0f;
        m_random_time = Engine.Random.Range(0.1f, 0.35f);
    }

    public void SpawnDeathSound(Vector3 pos)
    {
        if (!SoundOn || m_time_2 < m_random_time_2) return;
        SpawnSound(death, pos, SoundTime, 1f);
        m_time_2 = 0f;
        m_random_time_2 = Engine.Random.Range(0.1f, 0.2f);
    }

    /// <summary>The voice of unit kind <paramref name="id"/>.</summary>
    public void SpawnEnemySound(Vector3 pos, int id)
    {
        if (!SoundOn || m_time_3 < m_random_time_3) return;
        m_time_3 = 0f;
        m_random_time_3 = Engine.Random.Range(0.2f, 0.35f);
        if ((uint)id >= (uint)characterVoices.Count)
        {
            Log.Warning($"EffectManager: no voice for unit id {id}.");
            return;
        }
        SpawnSound(characterVoices[id], pos, SoundTime, 1f);
    }

    /// <summary>Plays the manager's own jump source unless it is already playing; the position is not used.</summary>
    public void SpawnJumpSound(Vector3 pos)
    {
        if (jumpSource == null || !SoundOn || jumpSource.IsPlaying) return;
        jumpSource.Play();
    }

    /// <summary>Takes a sound object from the pool (oldest first) or copies the template, and plays the clip at <paramref name="pos"/>.</summary>
    public void SpawnSound(AudioClip? clip, Vector3 pos, float time, float spatialBlend)
    {
        if (clip == null || !SoundOn) return;
        var sound = ObjectPool.Get<Sound>(typeof(Sound));
        if (sound == null)
        {
            if (soundPrefab == null)
            {
                Log.Warning("EffectManager: no sound template.");
                return;
            }
            sound = GameObject.Instantiate(soundPrefab.GameObject, Transform).GetComponent<Sound>();
            if (sound == null) return;
        }
        sound.Transform.Position = pos;
        sound.GameObject.SetActive(true);
        sound.Play(clip, time, spatialBlend);
    }

    AudioClip? Pick(List<AudioClip> clips, string listName)
    {
        if (clips.Count == 0)
        {
            Log.Warning($"EffectManager: the clip list '{listName}' is empty.");
            return null;
        }
        return clips[Engine.Random.Range(0, clips.Count)];
    }

    // ---- running feet ----

    /// <summary>Called every frame while a player unit runs on the ground: fades the loop in and advances the throttles.</summary>
    public void TurnOnRunning()
    {
        float dt = AdvanceThrottles();
        if (runningSource == null) return;
        if (!SoundOn)
        {
            runningSource.Volume = 0f;
            return;
        }
        runningSource.Volume = Approach(runningSource.Volume, 1f, dt);
    }

    /// <summary>Called every frame otherwise: fades the loop out and advances the throttles.</summary>
    public void TurnOffRunning()
    {
        float dt = AdvanceThrottles();
        if (runningSource == null) return;
        runningSource.Volume = Approach(runningSource.Volume, 0f, dt);
    }

    float AdvanceThrottles()
    {
        float dt = Time.DeltaTime;
        m_time += dt;
        m_time_2 += dt;
        m_time_3 += dt;
        return dt;
    }

    static float Approach(float from, float to, float dt) => from + (to - from) * MathF.Min(1f, FadeRate * dt);
}
