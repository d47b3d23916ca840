/*
 * Covers the platforms of an endgame map: where their defenders come from, how deaths are written
 * to the key-value store, and what a win changes on the platform, the next one and the profile.
 * Each test builds a level with EndgameLevel.OnPlatform over an in-memory store, acts on it
 * through Death, BeginBattle or units that walk in, then reads the platform, store and profile.
 * Stored lists must be in the store before the level is built. Building a second level over the
 * same store stands for the player coming back. Keys name the list, the endgame and the platform,
 * so "boss_0_1" is the boss list of platform 1 in endgame 0.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.Input;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Endgame;

public sealed class EndgamePlatformTests
{
    /// <summary>Warnings logged on this thread while <paramref name="body"/> runs.</summary>
    static List<string> Warnings(Action body)
    {
        var found = new List<string>();
        // The log's listeners are shared, so the thread id taken here separates this test's
        // warnings from those of tests running at the same time on other threads.
        int thread = Environment.CurrentManagedThreadId;
        Action<LogLevel, string> listener = (level, message) =>
        {
            if (level == LogLevel.Warning && Environment.CurrentManagedThreadId == thread) lock (found) found.Add(message);
        };
        Log.AddListener(listener);
        // The listener is removed even when the body throws; otherwise it would go on collecting
        // messages during later tests.
        try { body(); }
        finally { Log.RemoveListener(listener); }
        return found;
    }

    static void KillAll(EndgamePlatform p)
    {
        // Death takes a unit out of the platform's list, so the loop runs over a copy; changing
        // the list while enumerating it would throw. The last death among enemies and bosses is
        // the one that wins the platform.
        foreach (var e in p.enemies.ToList()) e.Death();
        foreach (var b in p.boss.ToList()) b.Death();
    }

    [Fact]
    public void TwoFallenOfThreeEnemiesAndABossAreStoredAndTheNextLevelStartsWithTheTwoLeft()
    {
        var store = KeyValueStore.InMemory();
        // The pairs are id and count, first for enemies and then for bosses: three enemies of id 1
        // and one boss of id 0 on platform 0.
        Action<EndgameMapData> author = m => EndgameLevel.Hold(m, 0, new[] { (1, 3) }, new[] { (0, 1) });
        using (var w = EndgameLevel.OnPlatform(store, author: author))
        {
            var p = w.Platform(0);
            Assert.Equal(3, p.enemies.Count);
            Assert.Single(p.boss);
            // The counter shows defenders left over defenders at the start, bosses included: 3 + 1
            // = 4.
            Assert.Equal("4/4", p.enemyCounterText!.Text);
            // Building the level writes nothing; the lists are first stored by a death.
            Assert.False(store.HasKey("enemy_0_0"));
            // Lined up on their island: children of it, at the formation's points, facing +z.
            var units = p.enemies.Cast<Controller>().Concat(p.boss).ToList();
            Assert.All(units, u => Assert.Same(p.Transform, u.Transform.Parent));
            // Heights are set to zero on both sides so that only the distance along the ground
            // counts.
            Assert.All(units, u => Assert.True(Vector3.Distance(u.Transform.Position with { Y = 0f }, p.formation!.Transform.Position with { Y = 0f }) < 4f));
            // Rounding to a tenth of a unit before counting distinct points shows that no two of
            // the four defenders share a place.
            Assert.Equal(4, units.Select(u => (MathF.Round(u.Transform.Position.X, 1), MathF.Round(u.Transform.Position.Z, 1))).Distinct().Count());
            Assert.All(units, u => Assert.True(u.GameObject.ActiveSelf));
            Assert.Equal(4, units.Count(u => w.Manager.enemiesList.Contains(u)));

            p.enemies[0].Death();
            // The first death shortened the list, so index 0 is now a different enemy and the two
            // calls kill two units.
            p.enemies[0].Death();
            Assert.Equal("[{\"id\":1,\"count\":1}]", store.GetString("enemy_0_0"));
            // A death stores both lists, so the boss list is there with its full count although no
            // boss has died.
            Assert.Equal("[{\"id\":0,\"count\":1}]", store.GetString("boss_0_0"));
            // Two of four are left. The total keeps its starting value for as long as this level
            // lives.
            Assert.Equal("2/4", p.enemyCounterText.Text);
            Assert.True(p.textSt1!.ActiveSelf);
            Assert.False(p.textSt2!.ActiveSelf);
            // With an enemy and the boss still standing the platform is not won, so the profile
            // stays on it.
            Assert.Equal(0, w.Data.userData.CurrentPlatformID);
        }

        using (var again = EndgameLevel.OnPlatform(store, author: author))
        {
            var p = again.Platform(0);
            Assert.Single(p.enemies);
            Assert.Single(p.boss);
            Assert.Equal(1, p.enemies[0].id);
            // The new level counts only what the stored lists hold, 1 enemy + 1 boss, so the total
            // starts again at 2 instead of the map's 4.
            Assert.Equal("2/2", p.enemyCounterText!.Text);
            Assert.Equal(2, p.maxEnemies);
        }
    }

    [Theory]
    [InlineData(1, 1, false)] // desert: the second island touches the third wall to wall
    [InlineData(0, 1, true)] // meadow: a bridge leads on from the second island
    public void WinningAPlatformWithMoreToFollowOpensTheWayDropsAGiftAndShowsTheNextDefenders(int endgameId, int platformId, bool bridge)
    {
        using var w = EndgameLevel.OnPlatform(KeyValueStore.InMemory(), endgameId, platformId);
        var p = w.Platform(platformId);
        var next = w.Platform(platformId + 1);
        Assert.Equal(bridge, p.isBridge);
        Assert.NotEmpty(p.enemies);
        // The next platform's defenders already exist at this point but are inactive; the win has
        // to show them.
        Assert.All(next.enemies, e => Assert.False(e.GameObject.ActiveSelf));
        var jet = w.Endgame.mergeController!.jetController!;
        // The army waits on the ground before the first island, clear of every platform's trigger.
        var lineUp = w.Endgame.formation!.Transform.Position;
        var army = new[] { w.Unit(lineUp + new Vector3(-1f, 0f, 0f)), w.Unit(lineUp + new Vector3(1f, 0f, 0f)) };

        // The battle is started directly, without walking a unit onto the island, so the army can
        // stay at its line-up and still be switched to attack.
        p.BeginBattle();
        Assert.Same(p, w.Endgame.platformBattle);
        Assert.True(jet.canAttack);
        Assert.All(p.enemies, e => Assert.Equal(State.Attack_2, e.state));
        Assert.All(army, u => Assert.Equal(State.Attack_2, u.state));
        // A target is set by hand so that the later null check shows the win clearing it, not that
        // it was never set.
        army[0].target = p.enemies[0];
        // Read before the win because the expected value is relative: the win must raise it by
        // exactly one.
        int toIndex = w.Endgame.toIndex;

        // No frame is stepped between the last death and the checks below, so everything they read
        // must be done inside that death call.
        KillAll(p);

        Assert.Equal(platformId + 1, w.Data.userData.CurrentPlatformID);
        Assert.Equal(endgameId, w.Data.userData.CurrentEndgameID);
        Assert.Equal(toIndex + 1, w.Endgame.toIndex);
        Assert.False(jet.canAttack);
        Assert.All(army, u => Assert.Equal(State.EndgameJoystick, u.state));
        Assert.Null(army[0].target);
        Assert.Equal(1, w.SoundsOf(w.Effects.completeds, p.Transform.Position));
        // The voice belongs to the win of a whole map; a platform with more to follow plays only
        // the completed sound.
        Assert.Equal(0, w.SoundsOf(w.Effects.completedVoices, p.Transform.Position));
        Assert.False(GameplayManager.EndGame);
        Assert.NotEmpty(next.enemies);
        Assert.All(next.enemies, e => Assert.True(e.GameObject.ActiveSelf));

        // The cleared look: grass, the player's colour, the door gone, the guide (and on a bridge the gate) shown.
        Assert.True(p.availableLand!.ActiveSelf);
        Assert.False(p.unavailableLand!.ActiveSelf);
        Assert.Equal(w.Endgame.stateColor2, p.meshRenderer!.Color);
        Assert.False(p.nextDoor!.ActiveSelf);
        // The door's place among its siblings gives the side of the island it stands on. The same
        // index picks the child of the guide and of the gate, so only that one of the four may
        // show.
        int side = p.nextDoor.Transform.SiblingIndex;
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == side, p.platformTut!.GetChild(i).GameObject.ActiveSelf);
            // A gate needs both the right side and a bridge: on the desert case all four stay
            // hidden, on the meadow case one shows.
            Assert.Equal(i == side && bridge, p.platformGate!.GetChild(i).GameObject.ActiveSelf);
        }
        Assert.True(p.textSt2!.ActiveSelf);
        Assert.False(p.textSt1!.ActiveSelf);
        Assert.All(p.completedEffects, fx => Assert.True(fx.IsAlive));

        // The gift lands 3 to 4 units from the flag, at drop height, on the island.
        var gifts = p.Transform.Children.Where(c => c.GameObject.Name.StartsWith(GiftBoxTemplates.TemplateName, StringComparison.Ordinal)).ToList();
        var gift = Assert.Single(gifts);
        Assert.True(gift.GameObject.ActiveSelf);
        Assert.Same(p.gift, gift.GameObject.GetComponent<GiftBoxController>());
        var flagAt = p.flag!.Transform.Position;
        // Only X and Z enter the distance, since the gift hangs at drop height; the range check
        // allows a thousandth for float rounding.
        float r = new Vector2(gift.Position.X - flagAt.X, gift.Position.Z - flagAt.Z).Length();
        Assert.InRange(r, 3f - 1e-3f, 4f + 1e-3f);
        Assert.Equal(EndgamePlatform.DropHeight, gift.Position.Y, 3);

        // The flag falls in from above, bounces onto its plinth; the holder's flag shrinks away.
        Assert.True(p.flag.ActiveSelf);
        w.StepSeconds(0.2f);
        // After 0.2 seconds the flag must still be high up, which proves that it falls and is not
        // simply placed. By 1.4 seconds in all it must lie at rest at full size.
        Assert.True(p.flag.Transform.LocalPosition.Y > 6.9f);
        w.StepSeconds(1.2f);
        Assert.Equal(EndgamePlatform.FlagRestHeight, p.flag.Transform.LocalPosition.Y, 3);
        Assert.Equal(Vector3.One, p.flag.Transform.LocalScale);
        Assert.False(p.enemyFlag!.ActiveSelf);
    }

    static Vector3 WorldCentre(EndgamePlatform p) => EndgameLevel.Centre(p);

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 0)] // the last endgame leads back to the first
    public void WinningTheLastPlatformDeletesTheKeysOfTheWholeMapAndMovesToTheNextEndgame(int endgameId, int nextEndgame)
    {
        var store = KeyValueStore.InMemory();
        using var w = EndgameLevel.OnPlatform(store, endgameId);
        var last = w.Endgame.platforms[^1];
        // The level is built on the map's first platform, so the profile is moved to the last one
        // by hand and the platforms are updated to match before the battle begins.
        w.Data.userData.CurrentPlatformID = last.platformID;
        // The skin id starts at 4 so that the step to 5 after the win can be seen.
        w.Data.userData.CurrentSkinId = 4;
        w.Endgame.UpdateEnemiesInPlatform();
        // The other platforms get keys of their own, or the check that the whole map's keys are
        // gone would pass without anything being deleted for them.
        foreach (var p in w.Endgame.platforms.Where(p => p != last))
        {
            store.SetString(EndgamePlatform.EnemyKey(endgameId, p.platformID), "[{\"id\":0,\"count\":0}]");
            store.SetString(EndgamePlatform.BossKey(endgameId, p.platformID), "[]");
        }
        // A key of the endgame that comes next must survive, which shows that the deletion is
        // limited to the map just won.
        store.SetString(EndgamePlatform.EnemyKey(nextEndgame, 0), "[{\"id\":0,\"count\":2}]");
        Assert.NotEmpty(last.boss);
        // Nothing follows the last platform, so it has no door to open and code that handles the
        // door must accept null.
        Assert.Null(last.nextDoor);
        w.Unit(w.Endgame.formation!.Transform.Position);
        last.BeginBattle();

        KillAll(last);

        foreach (var p in w.Endgame.platforms)
        {
            Assert.False(store.HasKey(EndgamePlatform.EnemyKey(endgameId, p.platformID)));
            Assert.False(store.HasKey(EndgamePlatform.BossKey(endgameId, p.platformID)));
        }
        Assert.True(store.HasKey(EndgamePlatform.EnemyKey(nextEndgame, 0)), "another map's keys stay");
        var profile = w.Data.userData;
        Assert.Equal(nextEndgame, profile.CurrentEndgameID);
        Assert.Equal(0, profile.CurrentPlatformID);
        Assert.Equal(5, profile.CurrentSkinId);
        // Only the last platform ends the game and reports an outcome; a win on an earlier one
        // leaves EndGame false.
        Assert.True(GameplayManager.EndGame);
        Assert.Equal(true, w.Ui.LastOutcome?.isWin);
        Assert.Equal(1, w.SoundsOf(w.Effects.completeds, last.Transform.Position));
        Assert.Equal(1, w.SoundsOf(w.Effects.completedVoices, last.Transform.Position));
        Assert.Equal(w.Endgame.fromIndex + 1, w.Endgame.toIndex);
    }

    [Fact]
    public void AClearedPlatformScattersTenWaitingCoinsWorthTheIncomeLevelPlusOne()
    {
        var store = KeyValueStore.InMemory();
        // An entry with count 0 and an empty list both mean that nobody holds the platform, so it
        // loads in its cleared look.
        store.SetString("enemy_0_0", "[{\"id\":0,\"count\":0}]");
        store.SetString("boss_0_0", "[]");
        // The profile stands on platform 1, leaving platform 0 behind it as cleared. An income
        // level of 3 makes each coin worth 3 + 1 = 4.
        using var w = EndgameLevel.OnPlatform(store, platformId: 1, goldIncrease: 3);
        var p = w.Platform(0);
        Assert.Empty(p.enemies);
        Assert.True(p.availableLand!.ActiveSelf);
        Assert.False(p.nextDoor!.ActiveSelf);
        Assert.True(p.textSt2!.ActiveSelf);

        var coins = new List<DropItemController>();
        w.Engine.FindObjectsOfType(coins);
        coins = coins.Where(c => c.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(10, coins.Count);
        Assert.All(coins, c => Assert.Equal(4d, c.largeNumber));
        Assert.All(coins, c => Assert.False(c.isInRun));
        Assert.All(coins, c => Assert.Equal(EndgameMapBuilder.PlatformCoinPool, c.poolName));

        // The coins need about a second to land; only then can they be picked up and their resting
        // places be measured.
        w.StepSeconds(1.1f);
        var centre = WorldCentre(p);
        foreach (var c in coins)
        {
            Assert.True(c.canPickUp);
            var at = c.Transform.Position;
            Assert.Equal(EndgamePlatform.DropHeight, at.Y, 2);
            // The coins come to rest on a circle of CoinRadius around the centre, not spread over
            // its inside.
            Assert.Equal(EndgamePlatform.CoinRadius, new Vector2(at.X - centre.X, at.Z - centre.Z).Length(), 2);
        }
        // Angles are compared to two decimals. More than five different ones among ten coins prove
        // a scatter while still allowing some to fall close together.
        Assert.True(coins.Select(c => MathF.Round(MathF.Atan2(c.Transform.Position.X - centre.X, c.Transform.Position.Z - centre.Z), 2)).Distinct().Count() > 5);

        // They wait until a unit comes near, then pay 4 gold each.
        w.StepSeconds(0.5f);
        // The coins have been ready for a while and the gold has not changed, so time alone pays
        // nothing. The unit placed next collects all ten: 100 + 10 * 4 = 140.
        Assert.Equal(100, w.Data.userData.Gold);
        w.Unit(centre with { Y = 0f });
        w.StepSeconds(1f);
        Assert.Equal(140, w.Data.userData.Gold);
    }

    [Fact]
    public void EnteringAPlatformWithoutDefendersOrDuringItsBattleChangesNothing()
    {
        var store = KeyValueStore.InMemory();
        store.SetString("enemy_0_0", "[{\"id\":0,\"count\":0}]");
        store.SetString("boss_0_0", "[]");
        using var w = EndgameLevel.OnPlatform(store, platformId: 1);
        var cleared = w.Platform(0);
        var held = w.Platform(1);

        // The unit starts 6.5 units before the centre and walks in by itself, so the platform's
        // own entry check is what gets tested.
        var walker = w.Unit(WorldCentre(cleared) + new Vector3(0f, 0f, -6.5f), State.Free);
        walker.freeTarget = WorldCentre(cleared);
        Assert.True(w.Engine.StepUntil(() => Vector3.Distance(walker.Transform.Position with { Y = 0f }, WorldCentre(cleared)) < 1.5f, 3f));
        Assert.Null(w.Endgame.platformBattle);
        Assert.False(cleared.inBattle);
        Assert.Equal(State.Free, walker.state);

        var first = w.Unit(WorldCentre(held) + new Vector3(2f, 0f, -7f), State.Free);
        first.freeTarget = WorldCentre(held) + new Vector3(2f, 0f, -4f);
        Assert.True(w.Engine.StepUntil(() => held.inBattle, 3f), "the first unit on the island starts its battle");
        Assert.Same(held, w.Endgame.platformBattle);
        // The reference is cleared by hand while the platform stays in battle. If a second arrival
        // began the battle again, the reference would be set and the later null check would fail.
        w.Endgame.platformBattle = null;
        var second = w.Unit(WorldCentre(held) + new Vector3(-2f, 0f, -7f), State.Free);
        second.freeTarget = WorldCentre(held) + new Vector3(-2f, 0f, -4f);
        w.StepSeconds(1f);
        // Shows that the second unit really got onto the island; without this the checks below
        // would also pass for a unit that never arrived.
        Assert.True(second.Transform.Position.Z > WorldCentre(held).Z - 5f);
        Assert.Null(w.Endgame.platformBattle);
        Assert.Equal(State.Free, second.state);
    }

    /// <summary>
    /// Each row gives three x offsets and the index of the winner in the order enemy, enemy, boss.
    /// For 3, 2, -2 the distances are 3, 2 and 2, so index 1 wins over the boss.
    /// </summary>
    public static IEnumerable<object[]> Ties()
    {
        // Positions of two enemies then one boss (x offsets from one spot), and which of them wins.
        yield return new object[] { new[] { 2f, -2f, 5f }, 0 }; // two enemies at the same distance: the first
        yield return new object[] { new[] { 3f, 2f, -2f }, 1 }; // enemy and boss at the same distance: the enemy
        yield return new object[] { new[] { 3f, 4f, 1f }, 2 }; // the boss strictly closer
        // All three are one unit away, so the first enemy wins over both the second and the boss.
        yield return new object[] { new[] { -1f, 1f, -1f }, 0 };
    }

    [Theory]
    [MemberData(nameof(Ties))]
    public void TheClosestDefenderGoesToTheEarlierUnitOnATie(float[] xs, int expected)
    {
        using var w = EndgameLevel.OnPlatform(KeyValueStore.InMemory(), author: m => EndgameLevel.Hold(m, 0, new[] { (0, 2) }, new[] { (0, 1) }));
        var p = w.Platform(0);
        var units = new Controller[] { p.enemies[0], p.enemies[1], p.boss[0] };
        var spot = WorldCentre(p);
        // Y and Z are the same for all three, so the distance is just the size of the x offset.
        for (int i = 0; i < 3; i++) units[i].Transform.Position = spot + new Vector3(xs[i], 0f, 0f);
        Assert.Same(units[expected], p.GetClosestEnemy(spot));

        KillAll(p);
        // With no defender left the answer is null, which callers have to expect.
        Assert.Null(p.GetClosestEnemy(spot));
    }

    [Fact]
    public void APlayerUnitInBattleTakesThePlatformsClosestDefenderWhenTheManagerOffersNone()
    {
        using var w = EndgameLevel.OnPlatform(KeyValueStore.InMemory(), author: m => EndgameLevel.Hold(m, 0, new[] { (0, 1) }, Array.Empty<(int, int)>()));
        var p = w.Platform(0);
        var enemy = p.enemies[0];
        // Only the reference is set and BeginBattle is not called, so the enemy does not go into
        // its attack state.
        w.Endgame.platformBattle = p;
        // The defender stands but is not fighting: the manager's own query skips it, the platform's finds it.
        var unit = w.Unit(enemy.Transform.Position + new Vector3(0f, 0f, -1.5f), State.Attack_2);
        w.Step();
        Assert.Same(enemy, unit.target);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADeathOfAUnitAnotherPlatformHoldsChangesNothingHere(bool bossDies)
    {
        var store = KeyValueStore.InMemory();
        // Both platforms hold the same ids and counts, so a death that was matched by id instead
        // of by the unit itself would show up on platform 0.
        using var w = EndgameLevel.OnPlatform(store, author: m =>
        {
            EndgameLevel.Hold(m, 0, new[] { (0, 2) }, new[] { (0, 1) });
            EndgameLevel.Hold(m, 1, new[] { (0, 2) }, new[] { (0, 1) });
        });
        var here = w.Platform(0);
        var there = w.Platform(1);
        string counter = here.enemyCounterText!.Text;

        if (bossDies) there.boss[0].Death();
        else there.enemies[0].Death();
        // A boss that was never any platform's falls too.
        var stray = w.Manager.characterSpawner!.SpawnBoss(0, State.Idle)!;
        stray.Death();

        Assert.Equal(2, here.enemies.Count);
        Assert.Single(here.boss);
        Assert.Equal(2, here.enemieConfigs[0].count);
        Assert.Equal(1, here.bossConfigs[0].count);
        Assert.False(store.HasKey("enemy_0_0"));
        Assert.False(store.HasKey("boss_0_0"));
        Assert.Equal(counter, here.enemyCounterText.Text);
        // The other platform stores its boss list in both cases: count 0 when the boss fell, count
        // 1 when an enemy did.
        Assert.Equal(bossDies ? "[{\"id\":0,\"count\":0}]" : "[{\"id\":0,\"count\":1}]", store.GetString("boss_0_1"));
    }

    /// <summary>
    /// The texts fail in different ways: no JSON, an object in place of the array, a missing count,
    /// an id as text, a fraction, an unknown member, bare numbers, an unclosed array. Several would
    /// give 2 enemies if read leniently, so the 3 expected below proves that the whole list is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"id\":1,\"count\":2}")]
    [InlineData("[{\"id\":1}]")]
    [InlineData("[{\"id\":\"1\",\"count\":2}]")]
    [InlineData("[{\"id\":1,\"count\":2.5}]")]
    [InlineData("[{\"id\":1,\"count\":2,\"hp\":9}]")]
    [InlineData("[1,2]")]
    [InlineData("[{\"id\":1,\"count\":2}")]
    public void AStoredListThatCannotBeReadLeavesTheMapsOwnDefendersWithOneWarning(string stored)
    {
        var store = KeyValueStore.InMemory();
        store.SetString("enemy_0_0", stored);
        // The boss list is readable and says 0. It must still be obeyed, because each list is read
        // on its own and one broken list does not void the other.
        store.SetString("boss_0_0", "[{\"id\":0,\"count\":0}]");
        EndgameLevel? w = null;
        // The level is built inside the delegate because the warnings come while it starts; that
        // is why the variable is declared outside and is nullable.
        var warnings = Warnings(() => w = EndgameLevel.OnPlatform(store, author: m => EndgameLevel.Hold(m, 0, new[] { (1, 3) }, new[] { (0, 1) })));
        using (w)
        {
            var p = w!.Platform(0);
            Assert.Single(warnings, m => m.Contains("enemy_0_0", StringComparison.Ordinal));
            Assert.DoesNotContain(warnings, m => m.Contains("boss_0_0", StringComparison.Ordinal));
            Assert.Equal(3, p.enemies.Count);
            Assert.Empty(p.boss);
            Assert.Equal("3/3", p.enemyCounterText!.Text);

            // The next death writes a sound list over the broken one.
            p.enemies[0].Death();
            // The count goes on from the map's own list, 3 - 1 = 2.
            Assert.Equal("[{\"id\":1,\"count\":2}]", store.GetString("enemy_0_0"));
        }
    }

    [Fact]
    public void AnEmptyStoredTextMeansNothingStored()
    {
        var store = KeyValueStore.InMemory();
        store.SetString("enemy_0_0", "");
        EndgameLevel? w = null;
        var warnings = Warnings(() => w = EndgameLevel.OnPlatform(store, author: m => EndgameLevel.Hold(m, 0, new[] { (1, 3) }, Array.Empty<(int, int)>())));
        using (w)
        {
            Assert.DoesNotContain(warnings, m => m.Contains("enemy_0_0", StringComparison.Ordinal));
            Assert.Equal(3, w!.Platform(0).enemies.Count);
        }
    }

    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 1, 0, false)] // another platform is the current one
    [InlineData(1, 0, 0, false)] // the profile is on another endgame
    public void DefendersShowOnlyOnTheCurrentPlatformOfTheCurrentEndgame(int profileEndgame, int profilePlatform, int platform, bool shown)
    {
        using var w = EndgameLevel.OnPlatform(KeyValueStore.InMemory());
        var p = w.Platform(platform);
        // The profile is changed after the level is built, so the platform has to be asked to
        // check again. Endgame and platform must both match: in the third case platform 0 is right
        // but endgame 1 is not.
        w.Data.userData.CurrentEndgameID = profileEndgame;
        w.Data.userData.CurrentPlatformID = profilePlatform;
        p.CheckCurrentPlatform();
        Assert.All(p.enemies, e => Assert.Equal(shown, e.GameObject.ActiveSelf));
        Assert.All(p.boss, b => Assert.Equal(shown, b.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void AProfileLeftOnAnIslandItsStoredListsClearedMovesOnToTheNextHeldOne(int cleared, int expected)
    {
        var store = KeyValueStore.InMemory();
        // Clears the first islands in order. With two cleared, the profile goes from 0 past 1 to 2
        // and logs one warning for each island it leaves.
        for (int i = 0; i < cleared; i++)
        {
            store.SetString(EndgamePlatform.EnemyKey(0, i), "[{\"id\":0,\"count\":0}]");
            store.SetString(EndgamePlatform.BossKey(0, i), "[]");
        }
        EndgameLevel? w = null;
        var warnings = Warnings(() => w = EndgameLevel.OnPlatform(store, platformId: 0));
        using (w)
        {
            Assert.Equal(expected, w!.Data.userData.CurrentPlatformID);
            Assert.Equal(cleared, warnings.Count(m => m.Contains("holds no defender", StringComparison.Ordinal)));
            var next = w.Platform(expected);
            Assert.NotEmpty(next.enemies);
            Assert.All(next.enemies, e => Assert.True(e.GameObject.ActiveSelf));
            Assert.All(w.Endgame.platforms.Where(p => p.platformID > expected).SelectMany(p => p.enemies), e => Assert.False(e.GameObject.ActiveSelf));
            // Moving on at the start is not a win, so both indexes begin on the same platform; a
            // win would put toIndex one ahead.
            Assert.Equal(w.Endgame.fromIndex, w.Endgame.toIndex);
            Assert.Equal(expected, w.Endgame.fromIndex);
        }
    }

    [Fact]
    public void HiddenDefendersWaitUnregisteredUntilTheirPlatformComesUp()
    {
        using var w = EndgameLevel.OnPlatform(KeyValueStore.InMemory());
        var next = w.Platform(1);
        Assert.All(next.enemies, e => Assert.DoesNotContain(e, w.Manager.enemiesList));
        KillAll(w.Platform(0));
        // Units shown by the win join the manager's list during the following frames, not inside
        // the death call itself.
        w.Step(2);
        Assert.All(next.enemies, e => Assert.Contains(e, w.Manager.enemiesList));
        Assert.All(next.enemies, e => Assert.Equal(State.Idle, e.state));
        Assert.Equal($"{next.enemies.Count}/{next.enemies.Count}", next.enemyCounterText!.Text);
    }

    /// <summary>
    /// The numbers are read in twos as id and count, so 0, 3, 2, -1 gives (0, 3) and (2, -1).
    /// Entries with a zero or negative count are kept as they are, and no entries give an empty
    /// array.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "[]")]
    [InlineData(new[] { 1, 0 }, "[{\"id\":1,\"count\":0}]")]
    [InlineData(new[] { 0, 3, 2, -1 }, "[{\"id\":0,\"count\":3},{\"id\":2,\"count\":-1}]")]
    public void ListsAreStoredAsCompactJsonAndReadBack(int[] pairs, string json)
    {
        var list = new List<EndgamePlatform.EnemyConfig>();
        for (int i = 0; i < pairs.Length; i += 2) list.Add(new EndgamePlatform.EnemyConfig(pairs[i], pairs[i + 1]));
        Assert.Equal(json, EndgamePlatform.ToJson(list));
        var back = EndgamePlatform.FromJson(json)!;
        // Comparing tuples of id and count checks the values and the order without depending on
        // how EnemyConfig defines equality.
        Assert.Equal(list.Select(c => (c.id, c.count)), back.Select(c => (c.id, c.count)));
    }
}
