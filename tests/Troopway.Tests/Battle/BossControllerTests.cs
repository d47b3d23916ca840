/*
 * Exercises BossController in a small UnitWorld: spawning, choosing and following a target,
 * landing blows, stored armour, death and halting. Bosses come from the spawner or from Boss,
 * which copies a configured template, and player units from Standing, which stay where they are
 * put. Most fights call Begin before setting damage, then step frames and read the result from the
 * units' armour. Blow tests either call OnAttackEvent directly on an idle boss, for exactly one
 * blow, or let the animation raise it and count swings with a recorder.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Render;
using Troopway.Tests.Animation;
using Troopway.Tests.Units;

namespace Troopway.Tests.Battle;

public sealed class BossControllerTests
{
    static readonly Vector3 Start = new(0f, 0f, -20f);

    /// <summary>A boss copied from the configuration's template of <paramref name="id"/>, standing at <paramref name="at"/>.</summary>
    static BossController Boss(UnitWorld w, int id, Vector3 at, State state = State.Attack_2, Action<BossController>? author = null)
    {
        // The caller's changes are applied right after copying and before any frame runs, so the
        // boss already has them when it first updates.
        var go = GameObject.Instantiate(w.Config.bossPrefabs[id]!, at, Quaternion.Identity);
        var boss = go.GetComponent<BossController>()!;
        boss.state = state;
        author?.Invoke(boss);
        return boss;
    }

    /// <summary>Armour of the test units, so blows are counted rather than fatal.</summary>
    const long Tough = 1_000_000;

    /// <summary>A registered player unit that stands where it is put (the endgame joystick, untouched).</summary>
    static PlayerController Standing(UnitWorld w, Vector3 at) => w.Unit(at, State.EndgameJoystick);

    /// <summary>Lets everyone start, then makes the units tough.</summary>
    static void Begin(UnitWorld w, IEnumerable<PlayerController> units)
    {
        // Armour is written after these frames so that nothing done at start-up can replace it.
        w.Run(2);
        foreach (var u in units) u.armor = Tough;
    }

    [Theory]
    [InlineData(0, BossController.BossType.Hammer)]
    [InlineData(1, BossController.BossType.Magic)]
    [InlineData(2, BossController.BossType.Hammer)]
    public void The_spawner_hands_out_each_boss_kind_registered_at_full_strength_and_standing_still_until_its_battle(int id, BossController.BossType type)
    {
        using var w = new UnitWorld();
        var unit = Standing(w, Start);
        var boss = w.Spawner.SpawnBoss(id, State.Idle)!;
        // Six units away is within sight of a target, so holding this place for 30 frames shows
        // that the idle state keeps the boss still.
        boss.Character.SetPos(Start + new Vector3(0f, 0f, 6f), Quaternion.Identity);
        w.Run(30);

        Assert.Equal(id, boss.id);
        Assert.Equal(type, boss.bossType);
        Assert.Contains(boss, w.Manager.enemiesList);
        // Strength comes from the row of the current endgame, not from the boss id, so the same
        // row is expected for all three kinds.
        var row = w.Data.GetBossDataConfig(w.Data.userData.CurrentEndgameID)!;
        Assert.Equal(row.Hp, boss.maxArmor);
        Assert.Equal(row.Attack, boss.damage);
        Assert.Same(BossTemplates.Controller, boss.GetComponentInChildren<Animator>()!.Controller);
        Assert.True(boss.GetComponentInChildren<HumanoidPoser>()!.Body!.LocalScale.Y >= 2f, "a boss stands twice a fighter's height");
        Assert.True(Vector3.Distance(Start + new Vector3(0f, 0f, 6f), boss.Transform.Position) < 0.05f);

        // Changing the state is all it takes to begin the battle; the boss then has to find the
        // unit and walk up by itself.
        boss.state = State.Attack_2;
        Assert.True(w.RunUntil(() => boss.CharacterAnim!.isAttacking, 4f), "the boss never went for the unit");
        Assert.Same(unit, boss.target);
    }

    [Theory]
    [InlineData(2, 5, 2)]
    [InlineData(1, 3, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(5, 5, 5)]
    [InlineData(2, 1, 1)]
    public void A_blow_hits_the_first_units_of_the_player_list_within_its_radius_and_no_more(int totalDamage, int inRange, int expectedHits)
    {
        using var w = new UnitWorld();
        // The boss stays idle and ten units off, so no swing of its own can add a blow to the one
        // called below.
        var boss = Boss(w, 0, Start + new Vector3(0f, 0f, 10f), State.Idle, b => b.totalDamage = totalDamage);
        var spot = Start;
        var units = new List<PlayerController>();
        var near = new HashSet<PlayerController>();
        // Units out of reach of the blow come first and in between, so the list order really is what decides.
        units.Add(Standing(w, spot + new Vector3(-3.2f, 0f, 0f)));
        for (int i = 0; i < inRange; i++)
        {
            // The first unit stands on the spot itself and the others on a circle of 2.2 around
            // it. With three, the angles are 0 and 120 and 240 degrees, and the circle's places
            // are those at 120 and 240. The outsiders stand at 3.2 and 4, so the blow's radius has
            // to fall between 2.2 and 3.2.
            var angle = i * MathF.Tau / Math.Max(inRange, 1);
            var u = Standing(w, spot + (i == 0 ? Vector3.Zero : new Vector3(2.2f * MathF.Cos(angle), 0f, 2.2f * MathF.Sin(angle))));
            units.Add(u);
            near.Add(u);
            if (i == 1) units.Add(Standing(w, spot + new Vector3(0f, 0f, -4f)));
        }
        Begin(w, units);
        // Written after Begin so that the configured damage cannot replace it; 7 makes a single
        // hit easy to tell from none or two.
        boss.damage = 7;
        // Index 1 is the unit on the spot, since index 0 is the first outsider.
        boss.target = units[1];

        boss.OnAttackEvent();

        // The order is taken from the manager's list, which the blow follows. With totalDamage 2
        // and five units near, the first two near ones in that list lose 7 and the rest nothing;
        // the outsider ahead of them must not use up a hit.
        var expected = w.Manager.playersList.Cast<PlayerController>().Where(near.Contains).Take(expectedHits).ToHashSet();
        Assert.Equal(expectedHits, expected.Count);
        foreach (var u in units)
            Assert.Equal(expected.Contains(u) ? Tough - 7 : Tough, u.armor);
    }

    [Theory]
    [InlineData(9f)]
    [InlineData(16f)]
    [InlineData(25f)]
    public void A_battling_boss_walks_up_to_its_target_and_stops_to_strike_when_the_squared_distance_drops_below_its_reach(float radiusToAttack)
    {
        using var w = new UnitWorld();
        var unit = Standing(w, Start);
        var boss = Boss(w, 0, Start + new Vector3(0f, 0f, 14f), author: b => b.radiusToAttack = radiusToAttack);
        Begin(w, new[] { unit });
        var from = boss.Transform.Position;

        Assert.True(w.RunUntil(() => boss.CharacterAnim!.isAttacking, 6f), "the boss never began to strike");
        Assert.Same(unit, boss.target);
        // From 14 units away even the longest reach, 5, leaves about 9 to walk, so 5 is a cautious
        // lower limit.
        Assert.True(Vector3.Distance(from, boss.Transform.Position) > 5f, "the boss did not walk up");
        // Half a second to settle before the position is taken; over the next 60 frames it may
        // drift less than 0.05.
        w.Run(30);
        var stop = boss.Transform.Position;
        w.Run(60);
        Assert.True(Vector3.Distance(stop, boss.Transform.Position) < 0.05f, "the boss kept walking while it strikes");
        float d = Vector3.Distance(boss.Transform.Position, unit.Transform.Position);
        // Reach is a squared distance: 9 stops the boss below 3, not below 9.
        Assert.InRange(d, MathF.Sqrt(radiusToAttack) - 0.3f, MathF.Sqrt(radiusToAttack));
        Assert.True(boss.CharacterAnim!.isAttacking);
    }

    [Theory]
    [InlineData(600, 400)]
    [InlineData(0, 1000)]
    [InlineData(1000, 1000)]
    [InlineData(1500, 1000)]
    public void The_armour_an_attempt_leaves_is_stored_and_the_next_boss_starts_with_it_behind_a_full_bar(long dealt, long next)
    {
        using var w = new UnitWorld();
        // Set before the boss is created, because its start-up reads the full armour from this
        // row.
        w.Data.GetBossDataConfig(w.Data.userData.CurrentEndgameID)!.Hp = 1000;
        var first = Boss(w, 0, Start, State.Idle);
        w.Run(2);
        Assert.Equal(1000, first.maxArmor);
        Assert.Equal(1000, first.armor);
        Assert.Equal(1000, w.Data.userData.CurrentBossArmor);
        // The zero case makes no call at all, standing for an attempt in which the boss was not
        // touched.
        if (dealt > 0) first.ReceiveDamage(dealt);
        Assert.Equal(dealt >= 1000, first.death);

        // The next level: the profile comes back from the store, and another kind of boss takes the field.
        GameObject.Destroy(first.GameObject);
        w.Data.LoadUserData();
        // Stored armour stops at zero: 1500 dealt to 1000 leaves 0, not -500.
        Assert.Equal(Math.Max(1000 - dealt, 0), w.Data.userData.CurrentBossArmor);
        var second = Boss(w, 1, Start, State.Idle);
        w.Run(2);
        // With 600 dealt the next boss starts at 400. A stored 0 means the last one fell, so the
        // next starts at the full 1000.
        Assert.Equal(next, second.armor);
        Assert.Equal(1000, second.maxArmor);
        var bar = second.characterProcessBar!;
        Assert.False(bar.IsShown);
        // Even a boss starting at 400 of 1000 has a full, hidden bar until its first hit.
        Assert.Equal(1f, bar.Value);

        // For a boss starting at 400, the bar first displays 0.4 while its value is already 0.3,
        // and 30 frames later the display has come down to 0.3.
        second.ReceiveDamage(100);
        Assert.True(bar.IsShown);
        // The bar jumps to what was left before the hit, out of the full armour, and slides down from there.
        Assert.Equal(next / 1000f, bar.progressBar!.DisplayedValue, 3);
        Assert.Equal((next - 100) / 1000f, bar.Value, 3);
        Assert.Equal(next - 100, w.Data.userData.CurrentBossArmor);
        w.Run(30);
        Assert.Equal((next - 100) / 1000f, bar.progressBar.DisplayedValue, 3);
    }

    [Fact]
    public void After_its_target_dies_with_no_one_near_that_spot_the_boss_turns_to_the_nearest_unit()
    {
        using var w = new UnitWorld();
        var victim = Standing(w, Start);
        // Beyond the blow's reach of the victim's spot: striking there would never touch it.
        var survivor = Standing(w, Start + new Vector3(7f, 0f, -2f));
        // A runner far off keeps the level going when the victim falls.
        w.Unit(Start + new Vector3(0f, 0f, -60f), State.Run);
        var boss = Boss(w, 0, Start + new Vector3(0f, 0f, 2.5f));
        Begin(w, new[] { victim, survivor });
        boss.damage = 1;
        Assert.True(w.RunUntil(() => boss.CharacterAnim!.isAttacking, 1f));
        Assert.Same(victim, boss.target);

        victim.Death();
        w.Run(2);
        // Two frames after the death the target has changed, though the body is still there: with
        // no living unit near the spot, the boss does not wait for the body to go.
        Assert.Same(survivor, boss.target);
        long before = survivor.armor;
        // Losing armour proves both steps, the walk of about seven units and a blow that lands.
        Assert.True(w.RunUntil(() => survivor.armor < before, 6f), "the boss never reached the unit still standing");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Each_swing_of_a_hammer_boss_raises_its_own_blow_event_once_and_lands_one_blow(int id)
    {
        using var w = new UnitWorld();
        var unit = Standing(w, Start);
        var boss = Boss(w, id, Start + new Vector3(0f, 0f, 2.5f));
        var model = boss.GetComponentInChildren<Animator>()!;
        // The recorder sits on the animator's own object, where the animation events are raised.
        var recorder = model.GameObject.AddComponent<AnimationEventRecorder>();
        Begin(w, new[] { unit });
        boss.damage = 1;
        Assert.Equal(BossController.BossType.Hammer, boss.bossType);
        Assert.Same(BossTemplates.Controller, model.Controller);

        w.Run(60 * 5);

        int blows = recorder.FramesOf(BossTemplates.BlowEvent).Count;
        // Five seconds of swings of 1.15 s each, the first after the wind-up.
        Assert.InRange(blows, 4, 5);
        // The clips must not also raise the ordinary hit or projectile events, which would stand
        // for an attack besides the blow.
        Assert.Empty(recorder.FramesOf(HumanoidAnimator.HitEvent));
        Assert.Empty(recorder.FramesOf(HumanoidAnimator.ProjectileEvent));
        // At 1 damage a blow, the armour lost equals the number of blow events, so none missed and
        // none counted twice.
        Assert.Equal(Tough - blows, unit.armor);
    }

    /// <summary>Hidden missiles waiting in their pool, as earlier strikes leave them.</summary>
    static List<MissileFire> PoolMissiles(int count)
    {
        // The references are kept so a test can follow the same missiles out of the pool and back.
        var list = new List<MissileFire>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("missile");
            var missile = go.AddComponent<MissileFire>();
            go.SetActive(false);
            ObjectPool.Set(typeof(MissileFire), missile);
            list.Add(missile);
        }
        return list;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_magic_blow_drops_a_missile_on_each_victim_that_hurts_only_while_the_boss_still_stands(bool bossFallsDuringTheFall)
    {
        using var w = new UnitWorld();
        var first = Standing(w, Start);
        var second = Standing(w, Start + new Vector3(1.5f, 0f, 0f));
        var boss = Boss(w, 1, Start + new Vector3(0f, 0f, 8f), State.Idle);
        Begin(w, new[] { first, second });
        // One missile for each expected victim, so both have to be in use after the blow.
        var missiles = PoolMissiles(2);
        Assert.Equal(BossController.BossType.Magic, boss.bossType);
        boss.damage = 5;
        boss.target = first;

        boss.OnAttackEvent();

        Assert.All(missiles, m => Assert.True(m.IsStriking));
        // Taking the drop offset away from a missile's height in the air gives the spot it is
        // aimed at, to compare with the victims' places.
        var drops = missiles.Select(m => m.Transform.Position - MissileFire.DropOffset).ToList();
        Assert.Contains(drops, p => Vector3.Distance(p, first.Transform.Position) < 0.01f);
        Assert.Contains(drops, p => Vector3.Distance(p, second.Transform.Position) < 0.01f);
        // The blow itself costs nothing yet; the damage comes when the missile lands.
        Assert.Equal(Tough, first.armor);
        // At 12 frames the missiles are still falling, so a boss killed now dies before impact;
        // the following 30 frames cover the landing.
        w.Run(12);
        if (bossFallsDuringTheFall) boss.ReceiveDamage(boss.armor);
        w.Run(30);

        long expected = bossFallsDuringTheFall ? Tough : Tough - 5;
        Assert.Equal(expected, first.armor);
        Assert.Equal(expected, second.armor);
        // The strike still plays out and the missiles go back to their pool.
        w.Run(100);
        Assert.All(missiles, m => Assert.False(m.GameObject.ActiveSelf));
        Assert.Same(missiles[0], ObjectPool.Get<MissileFire>(typeof(MissileFire)));
    }

    [Fact]
    public void A_magic_bosses_cast_drops_one_missile_per_swing_on_the_unit_it_faces()
    {
        using var w = new UnitWorld();
        var unit = Standing(w, Start);
        var boss = Boss(w, 1, Start + new Vector3(0f, 0f, 4f));
        var recorder = boss.GetComponentInChildren<Animator>()!.GameObject.AddComponent<AnimationEventRecorder>();
        Begin(w, new[] { unit });
        // Enough for the largest number of casts accepted below, even if none returned to the pool
        // in time.
        PoolMissiles(6);
        boss.damage = 1;

        w.Run(60 * 5);

        int casts = recorder.FramesOf(BossTemplates.BlowEvent).Count;
        Assert.InRange(casts, 4, 6);
        Assert.Empty(recorder.FramesOf(HumanoidAnimator.HitEvent));
        Assert.Empty(recorder.FramesOf(HumanoidAnimator.ProjectileEvent));
        // The last missile may still be falling.
        Assert.InRange(Tough - unit.armor, casts - 1, casts);
    }

    [Fact]
    public void After_its_target_dies_the_boss_keeps_striking_that_spot_until_the_body_is_gone()
    {
        using var w = new UnitWorld();
        var victim = Standing(w, Start);
        // About 2.24 from the victim's spot, near enough to be caught by blows aimed there.
        var bystander = Standing(w, Start + new Vector3(2f, 0f, -1f));
        // A runner far off keeps the level going when the victim falls.
        var keeper = w.Unit(Start + new Vector3(0f, 0f, -60f), State.Run);
        var boss = Boss(w, 0, Start + new Vector3(0f, 0f, 2.5f));
        Begin(w, new[] { victim, bystander });
        boss.damage = 1;
        Assert.True(w.RunUntil(() => boss.CharacterAnim!.isAttacking, 1f));
        Assert.Same(victim, boss.target);

        victim.Death();
        long before = bystander.armor;
        var spot = boss.Transform.Position;
        w.Run(60 * 3);
        Assert.False(GameplayManager.EndGame);
        // With a living unit near the spot, the dead victim stays the target while its body
        // exists, unlike the case where no one stands close.
        Assert.Same(victim, boss.target);
        Assert.True(boss.CharacterAnim!.isAttacking);
        Assert.True(Vector3.Distance(spot, boss.Transform.Position) < 0.05f, "the boss left the spot");
        // At 1 damage a blow, this asks for at least two hits on the bystander in three seconds.
        Assert.True(bystander.armor <= before - 2, "the bystander at the dead unit's spot was not hit");
        Assert.True(keeper.IsActiveAndEnabled);

        // Removing the body ends the hold on the spot, and the boss must pick the living unit
        // within two frames.
        GameObject.Destroy(victim.GameObject);
        w.Run(2);
        Assert.Same(bystander, boss.target);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    [InlineData(long.MaxValue - 20_000)]
    public void A_killing_blow_takes_the_boss_off_the_field_stores_no_armour_and_reports_the_death_once(long overkill)
    {
        using var w = new UnitWorld();
        var boss = Boss(w, 2, Start, State.Idle);
        w.Run(2);
        Assert.Contains(boss, w.Manager.enemiesList);
        var deaths = new List<BossController>();
        Action<BossController> listener = deaths.Add;
        // The event is static and outlives this world, so the listener is taken off in the finally
        // block even when a check fails.
        GameplayManager.ChangedBossCallback += listener;
        try
        {
            // The largest case adds the armour to long.MaxValue - 20,000, so the sum stays in
            // range while the boss has at most 20,000 armour.
            boss.ReceiveDamage(boss.armor + overkill);
            // A further hit and a direct Death call on a dead boss must neither report again nor
            // spawn a second blood effect.
            boss.ReceiveDamage(10);
            boss.Death();
            w.Run(2);

            Assert.Equal(new[] { boss }, deaths);
            Assert.True(boss.death);
            Assert.False(boss.GameObject.ActiveSelf);
            Assert.DoesNotContain(boss, w.Manager.enemiesList);
            Assert.Equal(0, boss.armor);
            Assert.Equal(0, w.Data.userData.CurrentBossArmor);
            var effects = new List<Effect>();
            w.Engine.FindObjectsOfType(effects);
            var blood = Assert.Single(effects, e => e.PoolName == EffectManager.EnemyBloodPool);
            Assert.Equal(w.Config.playerColors[2], blood.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!.TintAtSpawn);
        }
        finally { GameplayManager.ChangedBossCallback -= listener; }
    }

    /// <summary>
    /// Names the single condition that holds the boss back in a run; the other two are kept off.
    /// </summary>
    public enum Halt { EndGame, MainMenu, IdleState }

    [Theory]
    [InlineData(Halt.EndGame)]
    [InlineData(Halt.MainMenu)]
    [InlineData(Halt.IdleState)]
    public void A_boss_stops_swinging_and_walking_once_the_level_ends_the_menu_shows_or_its_battle_is_not_on(Halt halt)
    {
        using var w = new UnitWorld();
        var near = Standing(w, Start);
        var far = Standing(w, Start + new Vector3(0f, 0f, -12f));
        var boss = Boss(w, 0, Start + new Vector3(0f, 0f, 2.5f));
        Begin(w, new[] { near, far });
        boss.damage = 1;
        Assert.True(w.RunUntil(() => boss.CharacterAnim!.isAttacking, 1f));

        // The unit backs away 0.05 a frame, almost nine units over the 180 frames, far beyond
        // reach, so a boss still fighting would have to leave its place.
        for (int i = 0; i < 60 * 3; i++)
        {
            // Both flags are written again before each step, so the chosen one holds for the whole
            // run and the other stays false.
            GameplayManager.MainMenu = halt == Halt.MainMenu;
            GameplayManager.EndGame = halt == Halt.EndGame;
            if (halt == Halt.IdleState) boss.state = State.Idle;
            // The one it struck walks off: a boss still in the fight would follow.
            near.Transform.Position = Start + new Vector3(0f, 0f, -i * 0.05f);
            // A blow already falling in the first frames may land; none may come after.
            if (i == 5) near.armor = Tough;
            w.Engine.Step(UnitWorld.Frame);
        }
        Assert.False(boss.CharacterAnim!.isAttacking);
        Assert.Equal(Tough, near.armor);
        Assert.True(Vector3.Distance(Start + new Vector3(0f, 0f, 2.5f), boss.Transform.Position) < 0.3f, "the boss walked");
        // The flag is static, so it is cleared here to keep an ended level from reaching the next
        // test.
        GameplayManager.EndGame = false;
    }
}
