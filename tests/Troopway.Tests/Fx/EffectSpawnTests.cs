/*
 * Tests how the effect manager places, pools and limits visual effects. A spawn takes an effect
 * from the pool of its name or builds one from its template, sets its position and parent, and
 * restarts its particle systems; when its time is over the effect hides itself and goes back to
 * that pool. Particles appear only after the next engine step, so the tests step between spawning
 * and counting. Further tests cover the footstep allowance, the hit sound throttle, effects lost
 * with their scene, and allocations once the pools are filled.
 */
using System.Numerics;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Render;
using troopway.controller;
using troopway.managers;

namespace Troopway.Tests.Fx;

public sealed class EffectSpawnTests
{
    /// <summary>
    /// The height of 0.4 matches neither fixed height in the table below, 1.6 and 1.617, so a
    /// replaced height is visible.
    /// </summary>
    static readonly Vector3 At = new(2.5f, 0.4f, 31f);

    static Effect? Spawn(EffectManager m, string op, Vector3 pos) => op switch
    {
        "blood" => m.SpawnEnemyBloodEffect(pos, new Color(0.9f, 0.1f, 0.2f)),
        "explosion" => m.SpawnExplosionEffect(pos),
        "upgrade" => m.SpawnUpgradeEffect(pos, null),
        "upgrade_character" => m.SpawnUpgradeCharacterEffect(pos),
        "buff" => m.SpawnBuffStatsEffect(pos),
        "obstacle" => m.SpawnObstacleEffect(pos),
        "jump" => m.SpawnJumpEffect(pos),
        "step" => m.SpawnFootStepEffect(pos),
        "hit" => m.SpawnHitEffect(pos),
        "merge" => m.SpawnMergeEffect(pos),
        _ => throw new ArgumentException(op),
    };

    /// <summary>Height -1 keeps the caller's height.</summary>
    [Theory]
    [InlineData("blood", "Enemy_blood_fx", "Obstacle_fx", 1.6f)]
    [InlineData("explosion", "Explosion_fx", "Explosion_fx", -1f)]
    [InlineData("upgrade", "Upgrade_fx", "Upgrade_fx", -1f)]
    [InlineData("upgrade_character", "Upgrade_character_fx", "Upgrade_character_fx", 1.617f)]
    [InlineData("buff", "buff_stats_fx", "buff_stats_fx", 1.617f)]
    [InlineData("obstacle", "Obstacle_fx", "Obstacle_fx", -1f)]
    [InlineData("jump", "Jump_fx", "Jump_fx", -1f)]
    [InlineData("step", "step_fx", "step_fx", -1f)]
    [InlineData("hit", "hit_fx", "hit_fx", -1f)]
    [InlineData("merge", "merge_fx", "merge_fx", -1f)]
    public void EachEffectComesFromItsTemplateAtItsHeightAndGoesBackToItsPool(string op, string pool, string template, float height)
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        engine.Step(FxKit.Frame);

        var effect = Spawn(m, op, At);
        Assert.NotNull(effect);
        // Template and pool names can differ: blood is built from Obstacle_fx but returns to
        // Enemy_blood_fx.
        Assert.Equal(template, effect.GameObject.Name);
        Assert.True(effect.GameObject.ActiveInHierarchy);
        Assert.Same(m.Transform, effect.Transform.Parent);
        // Only the height is ever replaced. Blood sent to (2.5, 0.4, 31) is expected at (2.5, 1.6,
        // 31).
        var expected = height < 0f ? At : new Vector3(At.X, height, At.Z);
        Assert.True(Vector3.Distance(expected, effect.Transform.Position) < 1e-4f, $"placed at {effect.Transform.Position}");
        Assert.Equal(Quaternion.Identity, effect.Transform.Rotation);
        Assert.Equal(pool, effect.PoolName);
        Assert.InRange(effect.time, 0.5f, 2.5f);
        Assert.NotEmpty(effect.Systems);

        // Every system bursts on the next frame, bright and short-lived.
        engine.Step(FxKit.Frame);
        foreach (var ps in effect.Systems) Assert.True(ps.ParticleCount > 0, $"{ps.GameObject.Name} emitted nothing");

        // One frame of the lifetime has already been stepped above. For 0.5 s this gives 30
        // frames: after 1 + 28 the effect still shows, and after two more, 31 in all, it must be
        // gone.
        int frames = (int)MathF.Ceiling(effect.time / FxKit.Frame);
        engine.StepFrames(frames - 2);
        Assert.True(effect.GameObject.ActiveSelf);
        engine.StepFrames(2);
        Assert.False(effect.GameObject.ActiveSelf);
        // The pool name is cleared on return and set again by the next spawn, so it is null while
        // the effect lies in the pool.
        Assert.Null(effect.PoolName);
        Assert.Equal(1, FxKit.Pooled(pool));
        foreach (var ps in effect.Systems) Assert.Equal(0, ps.ParticleCount);

        // Taken again: the same object, restarted where it is sent next.
        var again = Spawn(m, op, At + new Vector3(5f, 0f, 5f));
        Assert.Same(effect, again);
        Assert.Equal(0, FxKit.Pooled(pool));
        engine.Step(FxKit.Frame);
        foreach (var ps in effect.Systems) Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void FootstepDustOfAHugeArmyIsHeldToASteadyRate()
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        engine.Step(FxKit.Frame);
        // Counts the puffs really shown; a null result means the allowance held the step back.
        int Burst(int steps)
        {
            int shown = 0;
            for (int i = 0; i < steps; i++) if (m.SpawnFootStepEffect(new Vector3(i * 0.1f, 0f, 0f)) != null) shown++;
            return shown;
        }
        // Three hundred feet landing in one frame raise the burst allowance's worth of dust.
        Assert.Equal((int)EffectManager.FootStepBurst, Burst(300));
        // Half a second later the allowance has come back, up to its burst.
        engine.StepFrames(30);
        Assert.Equal((int)EffectManager.FootStepBurst, Burst(300));
        // A crowd stepping within the rate loses no puff.
        for (int f = 0; f < 60; f++)
        {
            engine.Step(FxKit.Frame);
            // The burst above has used up the allowance, so each frame's refill alone must supply
            // these puffs. Two every 1/60 s is 120 a second, which the steady rate has to cover.
            Assert.Equal(2, Burst(2));
        }
    }

    [Fact]
    public void TwentyHitsInOneFrameGiveTwentyEffectsAndOneHitSound()
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        engine.Step(FxKit.Frame);
        var effects = new HashSet<Effect>();
        for (int i = 0; i < 20; i++)
        {
            var pos = new Vector3(i * 0.5f, 3f, 40f);
            effects.Add(m.SpawnHitEffect(pos)!);
            m.SpawnHitSound(pos);
        }
        // The set keeps distinct objects only, so 20 entries mean no effect was reused while still
        // showing.
        Assert.Equal(20, effects.Count);
        Assert.All(effects, e => Assert.True(e.GameObject.ActiveInHierarchy));
        Assert.Equal(1, FxKit.ActiveSounds(m));

        // The next hit sound waits for the drawn gap of running time, checked every frame.
        float gap = m.m_random_time;
        Assert.InRange(gap, 0.1f, 0.35f);
        float ran = 0f;
        // Each pass steps the frame, advances the timer, then tries the sound; trying before the
        // running call would test a timer one frame old. The limit of 0.4 s ends a loop that never
        // succeeds, as the longest gap plus one frame is about 0.37 s.
        while (FxKit.ActiveSounds(m) == 1)
        {
            engine.Step(FxKit.Frame);
            m.TurnOnRunning();
            ran += FxKit.Frame;
            m.SpawnHitSound(Vector3.Zero);
            Assert.True(ran < 0.4f, "no second hit sound");
        }
        Assert.InRange(ran, gap - 1e-4f, gap + FxKit.Frame + 1e-4f);
        Assert.Equal(2, FxKit.ActiveSounds(m));
    }

    [Fact]
    public void TwoEffectsOfOneNameComeBackInReverseOrderOfReturn()
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        // A template lasting 5 s makes the two lifetimes overlap. The first effect ends after 300
        // frames and the second, started 60 frames later, after 360, so they return in a known
        // order: first, then second.
        m.hitEffect = EffectLibrary.Build(EffectManager.HitPool);
        m.hitEffect.time = 5f;
        engine.Step(FxKit.Frame);

        var first = m.SpawnHitEffect(Vector3.Zero)!;
        engine.StepFrames(60);
        var second = m.SpawnHitEffect(Vector3.One)!;
        Assert.NotSame(first, second);
        engine.StepFrames(240);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(second.GameObject.ActiveSelf);
        engine.StepFrames(61);
        Assert.False(second.GameObject.ActiveSelf);

        Assert.Same(second, m.SpawnHitEffect(Vector3.Zero));
        Assert.Same(first, m.SpawnHitEffect(Vector3.Zero));
        // Both pooled effects are out again, so a third request has to build a new one.
        Assert.NotSame(first, m.SpawnHitEffect(Vector3.Zero));
    }

    [Fact]
    public void BloodAndObstacleEffectsKeepSeparatePoolsAndOnlyBloodIsTinted()
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        engine.Step(FxKit.Frame);
        var red = new Color(0.84f, 0.15f, 0.24f);

        var blood = m.SpawnEnemyBloodEffect(new Vector3(1f, 0f, 5f), red)!;
        // The first child is the system that carries the tint, so its index in the template
        // matters here.
        var splash = blood.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!;
        Assert.Equal(red, splash.TintAtSpawn);
        engine.Step(FxKit.Frame);
        foreach (var p in splash.Alive)
        {
            // Each particle varies in brightness between 80% and 100% of the tint; for red, 0.84
            // gives 0.672 to 0.84.
            Assert.InRange(p.StartColor.R, red.R * 0.8f, red.R + 1e-4f);
            Assert.InRange(p.StartColor.G, red.G * 0.8f, red.G + 1e-4f);
        }
        engine.StepUntil(() => !blood.GameObject.ActiveSelf, 5f);
        Assert.Equal(1, FxKit.Pooled("Enemy_blood_fx"));

        var debris = m.SpawnObstacleEffect(new Vector3(0f, 0.5f, 8f))!;
        Assert.NotSame(blood, debris);
        // The obstacle effect uses the same template, yet the waiting blood effect was left alone,
        // because pools are told apart by name and not by template.
        Assert.Equal(1, FxKit.Pooled("Enemy_blood_fx"));
        var debrisSplash = debris.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!;
        // Compared with a freshly built template, which shows that the obstacle effect keeps its
        // authored tint after a red splash was spawned.
        Assert.Equal(EffectLibrary.Build(EffectManager.ObstaclePool).Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!.TintAtSpawn,
            debrisSplash.TintAtSpawn);

        // A second death in another colour re-tints the pooled splash.
        var blue = new Color(0.2f, 0.3f, 0.9f);
        // Getting the same object back matters: the tint must be applied on each spawn, or blue
        // blood would still come out red.
        Assert.Same(blood, m.SpawnEnemyBloodEffect(Vector3.Zero, blue));
        Assert.Equal(blue, splash.TintAtSpawn);
    }

    [Fact]
    public void AParentIsTakenOnSpawnAndKeptByALaterSpawnWithoutOne()
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        var unitA = new GameObject("unit_a");
        var unitB = new GameObject("unit_b");
        unitB.Transform.Position = new Vector3(4f, 0f, 10f);
        engine.Step(FxKit.Frame);

        var fx = m.SpawnUpgradeEffect(new Vector3(0f, 0f, 1f), unitA.Transform)!;
        Assert.Same(unitA.Transform, fx.Transform.Parent);
        engine.StepUntil(() => !fx.GameObject.ActiveSelf, 3f);

        var moved = m.SpawnUpgradeEffect(unitB.Transform.Position, unitB.Transform)!;
        Assert.Same(fx, moved);
        Assert.Same(unitB.Transform, fx.Transform.Parent);
        Assert.Equal(unitB.Transform.Position, fx.Transform.Position);
        engine.StepUntil(() => !fx.GameObject.ActiveSelf, 3f);

        Assert.Same(fx, m.SpawnUpgradeEffect(new Vector3(9f, 0f, 9f), null));
        // A null parent means no change, so the effect stays under unit_b, while the position
        // checked next is still the world position asked for.
        Assert.Same(unitB.Transform, fx.Transform.Parent);
        Assert.Equal(new Vector3(9f, 0f, 9f), fx.Transform.Position);
    }

    [Fact]
    public void AnEffectDestroyedWithItsSceneIsReplacedByAFreshOne()
    {
        using var engine = FxKit.NewEngine();
        GameObject? unit = null;
        // The factory reassigns the captured variable on each load, so after the second load unit
        // refers to the new object and not the destroyed one.
        engine.Scenes.Register("gameplay", () => unit = new GameObject("unit"));
        engine.Scenes.LoadScene("gameplay");
        engine.Step(FxKit.Frame);
        var m = FxKit.NewManager();
        var loose = m.SpawnHitEffect(Vector3.Zero)!;
        var onUnit = m.SpawnUpgradeEffect(Vector3.Zero, unit!.Transform)!;
        // Both effects must be back in their pools before the scene goes, so that the reload
        // leaves a destroyed entry in one of them.
        engine.StepUntil(() => !onUnit.GameObject.ActiveSelf && !loose.GameObject.ActiveSelf, 3f);

        engine.Scenes.LoadScene("gameplay");
        engine.Step(FxKit.Frame);
        Assert.True(onUnit.IsDestroyed);
        // The loose effect hangs under the manager, which outlives the scene load; the other was a
        // child of the scene's unit and went with it.
        Assert.False(loose.IsDestroyed);
        Assert.False(m.IsDestroyed);

        // The pool still holds the destroyed effect at this point, and the spawn has to pass over
        // it and build another.
        var fresh = m.SpawnUpgradeEffect(Vector3.Zero, unit.Transform)!;
        Assert.NotSame(onUnit, fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.Same(loose, m.SpawnHitEffect(Vector3.Zero));
    }

    [Fact]
    public void SteadyStateSpawningAllocatesNothing()
    {
        using var engine = FxKit.NewEngine();
        FxKit.WakeDataManager();
        engine.Store.SetInt("SOUND", 1);
        var m = FxKit.NewManager();
        engine.Step(FxKit.Frame);
        void Wave()
        {
            for (int i = 0; i < 30; i++)
            {
                var p = new Vector3(i, 3f, 20f);
                m.SpawnHitEffect(p);
                m.SpawnFootStepEffect(p);
                m.SpawnEnemyBloodEffect(p, Color.Red);
                m.SpawnHitSound(p);
                m.SpawnCoinSound(p);
            }
        }
        // Two rounds fill the pools before measuring. 200 frames are about 3.3 s, longer than the
        // 3 s of a sound and the 2.5 s limit on effects checked above, so everything is back in
        // its pool when the next wave starts.
        for (int round = 0; round < 2; round++)
        {
            Wave();
            engine.StepFrames(200);
            m.TurnOnRunning();
        }
        // No warm-up is asked of the probe, because the rounds above have already done it.
        Assert.Equal(0, AllocationProbe.Least(Wave, warmups: 0));
    }

    [Fact]
    public void AMissingTemplateSpawnsNothing()
    {
        using var engine = FxKit.NewEngine();
        var m = FxKit.NewManager();
        m.mergeEffect = null;
        Assert.Null(m.SpawnMergeEffect(Vector3.Zero));
        // The missing template is met without leaving anything in the pool.
        Assert.Equal(0, FxKit.Pooled("merge_fx"));
    }
}
