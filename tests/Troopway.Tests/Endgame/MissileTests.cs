/*
 * Fires missiles in a `JetWorld` and follows each from its drop point through the impact to its
 * return to `ObjectPool`. `Fire` puts the missile at the target plus `DropOffset`, and its
 * callback runs once at the impact, about half a second later. The explosion then shows until the
 * missile deactivates at about two seconds and can be taken again. The world is created first in
 * each test, and `TakeMissile` activates a missile before it is fired.
 */
using System.Numerics;
using troopway.managers;
using troopway.util;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Endgame;

public sealed class MissileTests
{
    static readonly Vector3 Target = new(2f, 0f, 6f);

    /// <summary>The configuration's missile, taken the way strikes take it: from the pool, else a fresh copy, activated.</summary>
    static MissileFire TakeMissile(GameConfig config)
    {
        // An empty pool gives null, and only then is the configuration's template copied. A pooled
        // missile is inactive, so both kinds need the activation below.
        var missile = ObjectPool.Get<MissileFire>(typeof(MissileFire));
        if (missile == null) missile = GameObject.Instantiate(config.missileFire!.GameObject).GetComponent<MissileFire>()!;
        missile.GameObject.SetActive(true);
        return missile;
    }

    static GameConfig Config()
    {
        var config = new GameConfig();
        JetTemplates.Attach(config);
        return config;
    }

    /// <summary>Stands in for a magic boss: its blow lands on the unit only while it lives, as the boss's does.</summary>
    sealed class Caster
    {
        public bool Dead;
        public void Landed(TargetDummy victim, long damage)
        {
            // Read when the blow lands, not when the missile is fired, so a death during the fall
            // still cancels the damage.
            if (Dead || victim.IsDestroyed) return;
            victim.ReceiveDamage(damage);
        }
    }

    [Fact]
    public void A_missile_falls_from_above_and_aside_in_half_a_second_reports_the_impact_explodes_and_is_pooled_at_2_seconds()
    {
        using var w = new JetWorld();
        var missile = TakeMissile(Config());
        int impacts = 0;
        float impactTime = -1f;
        Vector3 impactAt = default;
        float start = w.Engine.Time.Time;
        missile.Fire(Target, () =>
        {
            impacts++;
            impactTime = w.Engine.Time.Time - start;
            impactAt = missile.Transform.Position;
        });
        // Holds right after `Fire`, before any frame has been stepped.
        Assert.Equal(Target + MissileFire.DropOffset, missile.Transform.Position);
        Assert.True(missile.missileFx!.IsPlaying);
        Assert.False(missile.explositionFx!.GameObject.ActiveSelf);

        w.Seconds(0.25f);
        Assert.Equal(0, impacts);
        var midway = missile.Transform.Position;
        Assert.True(midway.Y < 15f && midway.Y > 0f, $"the missile is at {midway}");
        // It falls along the straight slant from its drop point to the target.
        var slant = Vector3.Normalize(-MissileFire.DropOffset);
        var along = midway - (Target + MissileFire.DropOffset);
        // A dot product above 0.9999 allows less than one degree between the path flown and the
        // straight slant.
        Assert.True(Vector3.Dot(Vector3.Normalize(along), slant) > 0.9999f);

        w.Seconds(0.3f);
        Assert.Equal(1, impacts);
        // The fall lasts half a second; the range leaves room for the length of one 60 Hz frame.
        Assert.InRange(impactTime, 0.49f, 0.52f);
        Assert.True(Vector3.Distance(impactAt, Target) < 1e-4f, $"impact at {impactAt}");
        Assert.False(missile.missileFx.IsPlaying);
        Assert.True(missile.explositionFx.GameObject.ActiveSelf);
        Assert.True(missile.explositionFx.IsAlive);

        // 0.25 + 0.3 + 1.35 gives 1.9 s, when the missile is still active. Another 0.15 s passes
        // the 2 s mark.
        w.Seconds(1.35f);
        Assert.True(missile.GameObject.ActiveSelf);
        w.Seconds(0.15f);
        Assert.False(missile.GameObject.ActiveSelf);
        Assert.False(missile.explositionFx.GameObject.ActiveSelf);
        Assert.Equal(1, impacts);
        // Taking the same missile out again proves that it went back to the pool and was not just
        // hidden.
        Assert.Same(missile, ObjectPool.Get<MissileFire>(typeof(MissileFire)));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_strike_whose_boss_died_during_the_fall_deals_nothing_but_still_explodes(bool bossDies, int blows)
    {
        using var w = new JetWorld();
        var victim = w.Player(Target);
        victim.armor = 500;
        var caster = new Caster();
        var missile = TakeMissile(Config());
        missile.Fire(Target, () => caster.Landed(victim, 120));
        w.Seconds(0.25f);
        // Set halfway through the fall, after the shot and before the impact.
        caster.Dead = bossDies;
        w.Seconds(0.3f);
        Assert.Equal(blows, victim.Blows.Count);
        // The blow of 120 comes off the armor: 500 - 120 = 380.
        Assert.Equal(bossDies ? 500 : 380, victim.armor);
        Assert.True(missile.explositionFx!.GameObject.ActiveSelf);
        w.Seconds(1.6f);
        Assert.False(missile.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void The_strike_is_heard_only_while_the_sound_switch_is_on(int sound, float volume)
    {
        var store = KeyValueStore.InMemory();
        // Stored before the world is built on this store, so the switch is already set when the
        // data is read.
        store.SetInt("SOUND", sound);
        using var w = new JetWorld(store);
        var dataObj = new GameObject("DataManager");
        dataObj.SetActive(false);
        // Assigned while the object is inactive, so the configuration is in place when the
        // component starts.
        dataObj.AddComponent<DataManager>().gameConfig = GameConfigBuilder.Build();
        dataObj.SetActive(true);
        var missile = TakeMissile(Config());
        // Starts each source at the opposite volume, so the check passes only if `Fire` sets it.
        foreach (var a in missile.audios) a.Volume = 1f - volume;
        missile.Fire(Target, null);
        // Needed because `Assert.All` passes on an empty list. The null callback above also shows
        // that a strike may have no impact action.
        Assert.NotEmpty(missile.audios);
        Assert.All(missile.audios, a => Assert.Equal(volume, a.Volume));
    }

    [Fact]
    public void Missiles_are_reused_from_the_pool_and_several_strike_at_once()
    {
        using var w = new JetWorld();
        var config = Config();
        var first = TakeMissile(config);
        var second = TakeMissile(config);
        // The first missile is still in use, so the second has to be a new copy.
        Assert.NotSame(first, second);
        int impacts = 0;
        first.Fire(Target, () => impacts++);
        w.Seconds(0.2f);
        second.Fire(Target + new Vector3(-4f, 0f, 0f), () => impacts++);
        // Brings the clock to 2.4 s, past the end of the first missile at about 2 s and of the
        // second at about 2.2 s.
        w.Seconds(2.2f);
        Assert.Equal(2, impacts);
        // The missile returned first is handed out first. The third call finds neither back in the
        // pool and gets another missile.
        Assert.Same(first, TakeMissile(config));
        Assert.Same(second, TakeMissile(config));
        Assert.NotSame(first, TakeMissile(config));
    }
}
