/*
 * Plays enemies against runners and checks how they choose a target, fight, die and pay. In
 * Attack_1 an enemy claims a runner in the manager's players map and both die in a clash; in
 * Attack_2 it walks up and strikes without claiming; in CanonMode it walks ahead to an end line.
 * The tests in a UnitWorld step two frames after placing units, then advance time or set an
 * enemy's time and circleTime to decide when its next target check comes. The last test plays a
 * real level through the pointer, on a level picked by FirstLevelWithEnemies.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.Services;
using Troopway.Tests.Units;
using troopway.util;

namespace Troopway.Tests.Battle;

public sealed class EnemyControllerTests(ITestOutputHelper output)
{
    const float Frame = 1f / 60f;
    static readonly Vector3 Start = new(0f, 0f, -34f);

    /// <summary>
    /// Yaw 180 turns the enemy towards lower Z, facing runners who come up the track; tests that
    /// send it towards higher Z pass 0. The rotation is set before a frame is stepped, so the enemy
    /// starts out with it.
    /// </summary>
    static EnemyController Enemy(UnitWorld w, Vector3 at, State state = State.Attack_1, int id = 0, float yaw = 180f)
    {
        var holder = new GameObject("module");
        var go = UnitTemplates.BuildEnemy(holder, at, id, state);
        go.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        return go.GetComponent<EnemyController>()!;
    }

    static List<DropItemController> ActiveDrops(Engine engine)
    {
        var list = new List<DropItemController>();
        engine.FindObjectsOfType(list);
        return list;
    }

    /// <summary>
    /// The enemy is placed 4.03 from the first runner (0.5 across, 4 ahead) and about 18 from the
    /// second, so only the first is within the claim reach of 5.
    /// </summary>
    [Fact]
    public void A_clash_claims_the_runner_ends_half_a_second_after_contact_with_one_coin_and_two_deaths()
    {
        using var w = new UnitWorld();
        w.Data.userData.GoldIncrease = 3;
        var runner = w.Unit(Start);
        // A second runner far behind keeps the level going and is where the coin ends up.
        w.Unit(Start - new Vector3(0f, 0f, 14f));
        var enemy = Enemy(w, Start + new Vector3(0.5f, 0f, 4f));
        var deaths = new List<EnemyController>();
        Action<EnemyController> listener = deaths.Add;
        // The event is static and outlives this world, so the listener has to come off in the
        // finally block even when an assertion fails; otherwise it would be called for enemies of
        // later tests.
        GameplayManager.ChangedEnemyCallback += listener;
        try
        {
            w.Engine.StepFrames(2);
            Assert.Contains(enemy, w.Manager.enemiesList);
            Assert.Equal(w.Data.GetAttackEnemies(0), enemy.damage);
            Assert.Equal(w.Data.GetDefendEnemies(0), enemy.armor);
            Assert.Null(enemy.target);
            var facing = enemy.Transform.Rotation;
            var standing = enemy.Transform.Position;

            // Nobody is taken before the first check, one second after the enemy started: it stands, facing as it was.
            w.Engine.StepFrames(50);
            Assert.Null(enemy.target);
            Assert.Equal(State.Run, runner.state);
            Assert.Equal(facing, enemy.Transform.Rotation);
            Assert.True(Vector3.Distance(standing, enemy.Transform.Position) < 0.02f, "the enemy moved before its first check");
            // 52 frames have passed, about 0.87 s at 60 a second, so 0.3 s more is enough to cross
            // the one-second mark.
            w.Engine.StepUntil(() => enemy.target != null, 0.3f);
            Assert.InRange(w.Engine.Time.Time, 0.95f, 1.1f);
            Assert.Same(runner, enemy.target);
            Assert.Same(enemy, w.Manager.players[runner]);
            Assert.Equal(State.Attack_1, runner.state);
            Assert.Same(enemy, runner.target);

            // Contact is the first frame in which the two are closer than ClashReachSq with the
            // enemy still alive. Contact at frame 40 must bring the death at frame 69 to 71, half
            // a second later give or take one frame. The limit of 300 frames, 5 s, keeps a clash
            // that never ends from hanging the test.
            int contactFrame = -1, frame = 0;
            while (!enemy.death && frame < 300)
            {
                w.Engine.Step(Frame);
                frame++;
                if (contactFrame < 0 && !enemy.death && Vector3.DistanceSquared(enemy.Transform.Position, runner.Transform.Position) < EnemyController.ClashReachSq)
                    contactFrame = frame;
            }
            Assert.True(contactFrame > 0, "the two never met");
            Assert.InRange(frame - contactFrame, 29, 31);
            Assert.True(enemy.death);
            Assert.False(enemy.GameObject.ActiveSelf);
            Assert.True(runner.death);
            Assert.False(runner.GameObject.ActiveSelf);
            Assert.DoesNotContain(enemy, w.Manager.enemiesList);
            Assert.DoesNotContain(runner, w.Manager.playersList);
            Assert.Equal(new[] { enemy }, deaths);

            var drop = Assert.Single(ActiveDrops(w.Engine));
            Assert.Equal(3 + EnemyController.DropBonus, drop.largeNumber);
            Assert.True(drop.isInRun);

            // More time brings no second coin and no second death.
            w.Engine.StepFrames(60);
            // None is allowed as well as one, since the runner behind may have collected the coin
            // by now.
            Assert.True(ActiveDrops(w.Engine).Count <= 1);
            Assert.Single(deaths);
        }
        finally { GameplayManager.ChangedEnemyCallback -= listener; }
    }

    /// <summary>
    /// Runners at distances from an enemy at the origin, some already claimed; the enemy's claim picks the nearest free
    /// runner within 5 (the first one met on a tie), else a claimed one within 5, else none.
    /// </summary>
    [Theory]
    [InlineData("3,4", "", 0)]
    [InlineData("4,3", "", 1)]
    [InlineData("3,-3", "", 0)]
    [InlineData("1,4", "x.", 1)]
    [InlineData("4,1", ".x", 0)]
    [InlineData("2,6", "x.", 0)]
    [InlineData("4.9,6", "", 0)]
    [InlineData("5.1,8", "", -1)]
    [InlineData("2,3", "xx", -2)]
    public void The_claim_takes_the_nearest_free_runner_in_reach_then_a_claimed_one_then_none(string distances, string claimed, int expected)
    {
        // Expected is an index into distances, -1 for no target or -2 for either runner. With
        // distances 1,4 and claims "x." the runner at 1 is passed over for the free one at 4; with
        // 2,6 the free one is out of reach, so the claimed one at 2 is taken.
        using var w = new UnitWorld();
        var enemy = Enemy(w, Start);
        // A check period of 1000 s keeps both enemies from choosing on their own, so the direct
        // call below makes the only choice.
        enemy.circleTime = 1000f;
        var other = Enemy(w, Start + new Vector3(0f, 0f, -12f));
        other.circleTime = 1000f;
        var runners = new List<PlayerController>();
        foreach (var d in distances.Split(','))
        {
            float x = float.Parse(d, System.Globalization.CultureInfo.InvariantCulture);
            // Along x, so the ones with the same distance really stand the same distance away.
            runners.Add(w.Unit(Start + new Vector3(x, 0f, 0f)));
        }
        w.Engine.StepFrames(2);
        // An 'x' claims the runner at the same index, and an empty string claims nobody. Only the
        // map is written: the runner itself is still in Run, which is why the enemy's choice can
        // switch it to Attack_1.
        for (int i = 0; i < claimed.Length; i++)
            if (claimed[i] == 'x') w.Manager.players[runners[i]] = other;

        enemy.CheckPlayerForStateAtk1();

        if (expected == -1)
        {
            Assert.Null(enemy.target);
            Assert.All(runners, r => Assert.Equal(State.Run, r.state));
            return;
        }
        var chosen = enemy.target!;
        Assert.NotNull(chosen);
        if (expected >= 0) Assert.Same(runners[expected], chosen);
        else Assert.Contains(chosen, runners);
        Assert.Same(enemy, w.Manager.players[chosen]);
        // Only a running unit is switched into the clash; a claimed one keeps fighting whoever claimed it first.
        Assert.Equal(State.Attack_1, chosen.state);
    }

    /// <summary>
    /// Both enemies start 3.61 from the runner (2 across, 3 ahead), so the order of their checks
    /// decides who comes first. The map ends up naming the latest claimant, while the runner's own
    /// target stays the first.
    /// </summary>
    [Fact]
    public void A_second_enemy_near_a_runner_already_claimed_takes_over_the_claim_and_both_go_for_it()
    {
        using var w = new UnitWorld();
        var runner = w.Unit(Start);
        var first = Enemy(w, Start + new Vector3(-2f, 0f, 3f));
        var second = Enemy(w, Start + new Vector3(2f, 0f, 3f));
        w.Engine.StepFrames(2);
        // The second one runs its check a little later.
        second.time = -0.25f;
        // The wait ends as soon as the first enemy has its target, at about one second, which is
        // before the second enemy's check at about 1.25 s.
        Assert.True(w.Engine.StepUntil(() => first.target != null, 1.2f));
        Assert.Null(second.target);
        Assert.Same(first, w.Manager.players[runner]);
        Assert.Same(first, runner.target);

        Assert.True(w.Engine.StepUntil(() => second.target != null, 0.5f));
        Assert.Same(runner, second.target);
        Assert.Same(second, w.Manager.players[runner]);
        Assert.Same(first, runner.target);
        Assert.Equal(State.Attack_1, runner.state);

        // Both reach it: the runner dies once, each enemy in its own clash.
        Assert.True(w.Engine.StepUntil(() => first.death && second.death, 3f), "the clashes never ended");
        Assert.True(runner.death);
        // Each enemy leaves a coin of its own, and with the only runner dead nobody is there to
        // collect them.
        Assert.Equal(2, ActiveDrops(w.Engine).Count);
    }

    /// <summary>
    /// The runners start 8 and 16.3 away, both beyond the 5 that limits a claim, so this also shows
    /// that a battling enemy looks further than a claiming one.
    /// </summary>
    [Fact]
    public void A_battling_enemy_stops_within_striking_distance_and_after_its_target_dies_takes_the_next_nearest()
    {
        using var w = new UnitWorld();
        var near = w.Unit(Start + new Vector3(0f, 0f, 8f));
        var far = w.Unit(Start + new Vector3(3f, 0f, 16f));
        var enemy = Enemy(w, Start, State.Attack_2, yaw: 0f);
        w.Engine.StepFrames(2);
        Assert.True(w.Engine.StepUntil(() => enemy.target != null, 1.2f));
        Assert.Same(near, enemy.target);
        // The battle never claims: the map stays empty of claimants.
        Assert.Null(w.Manager.players[near]);

        w.Engine.StepFrames(90);
        float d2 = Vector3.DistanceSquared(enemy.Transform.Position, near.Transform.Position);
        // These are squared distances: 7.5 is about 2.74 units, and the lower bound catches an
        // enemy that walks on into its target.
        Assert.InRange(d2, 7.5f, EnemyController.StrikeReachSq);
        Assert.True(enemy.character!.isAttacking, "no attack stance within reach");
        var standing = enemy.Transform.Position;
        w.Engine.StepFrames(20);
        Assert.True(Vector3.Distance(standing, enemy.Transform.Position) < 0.05f, "the enemy kept walking in reach");
        Assert.True(near.armor < w.Data.GetDefendHero(0), "its blows never landed");

        near.Death();
        // Restarting the counter puts the next check a full period away, so the 30 frames that
        // follow hold none. Half a second is then used up, and the 0.7 s allowed below is enough
        // to reach the check.
        enemy.time = 0f;
        w.Engine.StepFrames(30);
        // Until the next check the dead target is kept: the enemy stands, still in its stance.
        Assert.Same(near, enemy.target);
        Assert.True(Vector3.Distance(standing, enemy.Transform.Position) < 0.05f, "the enemy moved with a dead target");
        Assert.True(w.Engine.StepUntil(() => enemy.target == far, 0.7f), "no new target within one check");
        w.Engine.StepFrames(120);
        Assert.InRange(Vector3.DistanceSquared(enemy.Transform.Position, far.Transform.Position), 7.5f, EnemyController.StrikeReachSq);
    }

    /// <summary>
    /// Armour starts at 100 and stops at 0. Hits of 30 and 70 use it up exactly and kill; a hit of
    /// 130 leaves 0 and not -30, and the 5 after it lands on a dead enemy and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 30 }, 70, false)]
    [InlineData(new long[] { 30, 30 }, 40, false)]
    [InlineData(new long[] { 70 }, 30, false)]
    [InlineData(new long[] { 30, 70 }, 0, true)]
    [InlineData(new long[] { 100 }, 0, true)]
    [InlineData(new long[] { 130, 5 }, 0, true)]
    public void Hits_lower_the_armour_and_the_bar_until_one_kills(long[] hits, long armourLeft, bool dead)
    {
        using var w = new UnitWorld();
        w.Unit(Start + new Vector3(0f, 0f, 20f));
        var enemy = Enemy(w, Start, State.Attack_2);
        enemy.circleTime = 1000f;
        int raised = 0;
        Action<EnemyController> listener = e => { if (e == enemy) raised++; };
        GameplayManager.ChangedEnemyCallback += listener;
        try
        {
            w.Engine.StepFrames(2);
            // Set only after the two frames, because the enemy takes its armour from the
            // configuration when it starts. The bar gets the same 100 as its full length, so 70
            // left reads as 0.7.
            enemy.armor = 100;
            var bar = enemy.characterProcessBar!;
            bar.Init(100, false);
            Assert.False(bar.IsShown);
            Assert.Equal(bar.enemyColor, bar.progressBar!.BarColor);

            foreach (var hit in hits) enemy.ReceiveDamage(hit);

            Assert.Equal(armourLeft, enemy.armor);
            Assert.Equal(dead, enemy.death);
            Assert.Equal(!dead, enemy.GameObject.ActiveSelf);
            Assert.Equal(!dead, w.Manager.enemiesList.Contains(enemy));
            Assert.Equal(dead ? 1 : 0, raised);
            if (!dead)
            {
                Assert.True(bar.IsShown);
                Assert.Equal(armourLeft / 100f, bar.Value, 4);
                return;
            }
            // Blows after death change nothing.
            enemy.ReceiveDamage(10);
            enemy.Death();
            Assert.Equal(0, enemy.armor);
            Assert.Equal(1, raised);
        }
        finally { GameplayManager.ChangedEnemyCallback -= listener; }
    }

    /// <summary>
    /// The line lies at Z -28, six past the start at -34, and yaw 0 points the enemy at it. The
    /// cannon and its end point are in place before the enemy is built, as that line ends its walk.
    /// </summary>
    [Fact]
    public void A_cannon_level_enemy_walks_ahead_and_dies_at_the_end_line_with_blood()
    {
        using var w = new UnitWorld(mode: Mode.Canon);
        var line = new GameObject("end_point");
        line.Transform.Position = Start + new Vector3(0f, 0f, 6f);
        var cannon = new GameObject("cannon").AddComponent<CanonController>();
        cannon._endPoint = line.Transform;
        w.Manager.canonController = cannon;
        var enemy = Enemy(w, Start, State.CanonMode, yaw: 0f);
        w.Engine.StepFrames(2);
        Assert.Contains(enemy, w.Manager.enemiesList);

        w.Engine.StepFrames(20);
        Assert.True(enemy.Transform.Position.Z > Start.Z + 0.5f, "the enemy does not walk");
        Assert.False(enemy.death);
        Assert.Equal(0f, enemy.Transform.Position.X, 2);

        Assert.True(w.Engine.StepUntil(() => enemy.death, 3f), "the enemy never died at the line");
        Assert.True(enemy.Transform.Position.Z >= line.Transform.Position.Z);
        Assert.False(enemy.GameObject.ActiveSelf);
        Assert.DoesNotContain(enemy, w.Manager.enemiesList);
        // Searched right after the frame of the death, while the blood effect is still active.
        var effects = new List<Effect>();
        w.Engine.FindObjectsOfType(effects);
        Assert.Contains(effects, e => e.PoolName == EffectManager.EnemyBloodPool);
    }

    /// <summary>
    /// The kind is the player's skin plus one, wrapped round the eight kinds: skin 7 gives 8 mod 8
    /// = 0, and skin 12 gives 13 mod 8 = 5.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(12, 5)]
    public void An_enemy_without_a_kind_wears_the_skin_after_the_players(int skin, int expected)
    {
        using var w = new UnitWorld();
        // The expected kinds hold only for a count of eight, so a changed configuration fails here
        // and not with a puzzling id below.
        Assert.Equal(8, w.Config.enemies.Count);
        w.Data.userData.CurrentSkinId = skin;
        var enemy = Enemy(w, Start + new Vector3(0f, 0f, 30f), State.Idle, id: -1);
        w.Engine.StepFrames(2);
        Assert.Equal(expected, enemy.id);
        Assert.Equal($"enemy_{expected}", enemy.character!.Name);
        Assert.Same(enemy.character, enemy.Character.CharacterAnim);
        Assert.Equal(w.Data.GetAttackEnemies(expected), enemy.damage);
        Assert.Equal(w.Data.GetDefendEnemies(expected), enemy.armor);
    }

    /// <summary>
    /// The real game: the first level of the table whose track has an enemy module, played with the finger (a tap to
    /// start, then held down). Every enemy of the track costs the crowd one runner and pays its coin into the profile.
    /// </summary>
    [Fact]
    public void A_scripted_run_through_a_level_with_a_track_squad_trades_one_runner_per_enemy_for_its_coin()
    {
        var finger = new ScriptedPointer();
        using var engine = new Engine(seed: 7, pointerSource: finger);
        engine.Services.Add(LocalizationReader.ReadDefault());
        GameStartup.Configure(engine);
        engine.ScreenSize = new Vector2(540, 960);
        LoadingSceneBuilder.EnsureManagers();
        var data = DataManager.Instance;
        int level = FirstLevelWithEnemies(data, out int enemyModule);
        Assert.True(level > 0, "no level of the table meets enemies on its track");
        // Has to be in the profile before the scene is built, because the track is made for the
        // profile's current level.
        data.userData.CurrentLevel = level;
        data.userData.GoldIncrease = 2;
        data.SaveUserData();
        GameplaySceneBuilder.Build();
        engine.Step(Frame);
        // A fixed answer keeps the run from depending on the machine's own network.
        UIManager.Instance!.reachability = new FixedNetworkReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        engine.Step(Frame);

        var manager = GameplayManager.Instance!;
        var enemies = new List<EnemyController>();
        engine.FindObjectsOfType(enemies);
        // Only the squads on the track: the endgame map's platforms hold defenders of their own.
        float endgameStart = manager.modules[^1].GetMinZ();
        enemies.RemoveAll(e => e.Transform.Position.Z >= endgameStart);
        int onTrack = CountEnemies(data.gameConfig!.GetModule(enemyModule).template!);
        // At least and not exactly as many: the track may hold further enemy modules, and
        // enemyModule names only the first.
        Assert.True(enemies.Count >= onTrack && onTrack > 0, $"{enemies.Count} enemies in the scene, {onTrack} on the module");
        Assert.All(enemies, e => Assert.Equal(State.Attack_1, e.state));
        Assert.All(enemies, e => Assert.Contains(e, manager.enemiesList));
        int goldBefore = data.userData.Gold;

        var pointer = new PointerScript(engine, finger);
        pointer.Tap(new Vector2(270f, 520f));
        Assert.False(GameplayManager.MainMenu);
        finger.Press(new Vector2(270f, 420f));

        // States are noted before each step because a runner that dies drops out of playersList.
        // One last seen in Attack_1 counts as lost in a clash, one in another state as lost
        // elsewhere.
        var lastState = new Dictionary<PlayerController, State>();
        int clashDeaths = 0, otherDeaths = 0;
        float lastEnemyZ = 0f;
        foreach (var e in enemies) lastEnemyZ = MathF.Max(lastEnemyZ, e.Transform.Position.Z);
        // Waits for the coins as well as the deaths: gold is paid on arrival, so stopping at the
        // last death could leave the final sum short.
        bool Settled() => enemies.TrueForAll(e => e.death) && ActiveDrops(engine).Count == 0;
        for (int frame = 0; frame < 60 * 60 && !Settled(); frame++)
        {
            lastState.Clear();
            foreach (var c in manager.playersList)
                if (c is PlayerController p) lastState[p] = p.state;
            engine.Step(Frame);
            foreach (var (p, s) in lastState)
            {
                if (!p.death) continue;
                if (s == State.Attack_1) clashDeaths++;
                else otherDeaths++;
            }
            Assert.False(GameplayManager.EndGame, $"the level ended before the squad was met ({clashDeaths} clashes, {otherDeaths} other deaths)");
        }

        int killed = enemies.Count(e => e.death);
        output.WriteLine($"level {level}: {killed}/{enemies.Count} enemies, {clashDeaths} runners lost in clashes, {otherDeaths} elsewhere, " +
            $"{manager.playersList.Count} running, gold {goldBefore} -> {data.userData.Gold}, {engine.Time.Time:0.0} s");
        Assert.True(killed == enemies.Count, $"{enemies.Count - killed} of {enemies.Count} enemies were never met");
        Assert.Equal(killed, clashDeaths);
        Assert.Empty(ActiveDrops(engine));
        Assert.Equal(goldBefore + killed * (2 + EnemyController.DropBonus), data.userData.Gold);
        Assert.True(manager.playersList.Count > 0, "the crowd did not survive the squad");
        Assert.True(manager.playersList[0].Transform.Position.Z > lastEnemyZ, "the crowd stopped at the squad");
    }

    /// <summary>
    /// Inactive objects are counted too, so the result doesn't depend on whether the template is
    /// switched on.
    /// </summary>
    static int CountEnemies(GameObject template)
    {
        var list = new List<EnemyController>();
        template.GetComponentsInChildren(list, includeInactive: true);
        return list.Count;
    }

    /// <summary>The first level whose track (every slot but the endgame map) holds a module with enemies, and that module.</summary>
    static int FirstLevelWithEnemies(DataManager data, out int module)
    {
        // The loop stops one short of a level's last id, the endgame map: of ids 4, 7, 9 only 4
        // and 7 are looked at, and a level with a single id is passed over. Level and module both
        // come back as -1 when nothing matches, so the caller must check the level before looking
        // the module up.
        var config = data.gameConfig!;
        for (int level = 0; level < data.levelConfigs.Count; level++)
        {
            var ids = data.levelConfigs[level];
            for (int i = 0; i < ids.Count - 1; i++)
            {
                if (CountEnemies(config.GetModule(ids[i]).template!) == 0) continue;
                module = ids[i];
                return level;
            }
        }
        module = -1;
        return -1;
    }
}
