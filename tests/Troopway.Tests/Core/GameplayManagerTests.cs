/*
 * Checks GameplayManager's rules: laying out the track, placing keys, the unit registry and its
 * distance queries, deciding the level's outcome, camera anchors and progress along the modules.
 * Each test builds a GameplayFixture, whose plain module templates make positions predictable, and
 * registers units that only count their wins. The static flags Run and MainMenu are set after the
 * fixture is built, because waking a manager resets them.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Platform;

namespace Troopway.Tests.Core;

public sealed class GameplayManagerTests
{
    /// <summary>
    /// Gives the modules used by these tests and the endgame map one length, so positions can be
    /// worked out by hand. The entries carry no template; passed as the fixture's configure step,
    /// they are in place before plain templates are built from them with this length.
    /// </summary>
    static void SameLengths(GameConfig config)
    {
        foreach (int id in new[] { 2, 4, 7 }) config.modules[id] = new ModuleEntry(id, $"m{id}", ModuleKind.Plain, 16.5f);
        config.moduleCastles[0] = new ModuleEntry(0, "castle", ModuleKind.Endgame, 16.5f);
    }

    [Fact]
    public void TrackPlacesModulesEndToEndWithTheEndgameMapInTheLastSlot()
    {
        using var f = new GameplayFixture("[{\"Module_1\":4,\"Module_2\":7,\"Module_3\":2}]", SameLengths);
        var m = f.Manager.modules;
        Assert.Equal(3, m.Count);
        // The length of 16.5 reaches to each side of a module's centre, so neighbouring centres
        // lie 33 apart. The first module starts at -25.25 - 16.5 = -41.75 and ends at -8.75, which
        // is where the second starts: 7.75 - 16.5.
        Assert.Equal(new[] { -25.25f, 7.75f, 40.75f }, m.Select(t => t.Transform.Position.Z).ToArray());
        Assert.Equal("test_module_4", m[0].Name);
        Assert.Equal("test_module_7", m[1].Name);
        // Module 2 is listed third, but the last slot is taken by the endgame map.
        Assert.NotNull(m[2].GetComponent<EndgameController>());
        Assert.Same(f.Manager.endgame, m[2].GetComponent<EndgameController>());
        Assert.Equal(-41.75f, m[0].GetMinZ(), 3);
        Assert.Equal(m[0].Transform.Position.Z + m[0].length, m[1].GetMinZ(), 3);
    }

    /// <summary>
    /// With a chance of 0.2, 400 levels should hold about 80 keys; the bounds allow 68 to 92. The
    /// seeds 0 to 399 are fixed, so the share does not vary by chance between runs.
    /// </summary>
    [Theory]
    [InlineData(true, 0.17, 0.23)]
    [InlineData(false, 0, 0)]
    public void OneKeyAtMostWithAOneInFiveChanceAndNoneWithoutSpots(bool spots, double low, double high)
    {
        int levels = 0, keyed = 0;
        for (int seed = 0; seed < 400; seed++)
        {
            using var f = new GameplayFixture("[{\"Module_1\":4,\"Module_2\":7,\"Module_3\":2}]", config =>
            {
                // Must run first: it replaces the entries, and would discard templates set before
                // it.
                SameLengths(config);
                if (spots)
                    foreach (int id in new[] { 4, 7 }) config.modules[id] = config.modules[id].WithTemplate(GameplayFixture.PlainModule(config.modules[id], withKeySpot: true));
                var key = GameObject.CreateTemplate("key");
                key.Tag = "Key";
                config.keyPrefab = key;
            }, seed);
            levels++;
            int keys = f.Manager.Transform.Children.Count(c => c.GameObject.Tag == "Key");
            Assert.InRange(keys, 0, 1);
            keyed += keys;
            if (keys == 1)
            {
                var keyPos = f.Manager.Transform.Children.First(c => c.GameObject.Tag == "Key").Position;
                // The key must lie on one of the spots the manager collected; the small tolerance
                // absorbs float error.
                Assert.Contains(f.Manager.keyPositions, p => Vector3.Distance(p.Position, keyPos) < 1e-3f);
            }
        }
        Assert.InRange(keyed / (double)levels, low, high);
    }

    [Fact]
    public void QueriesBreakTiesByRegistrationAndSkipEnemiesNotFighting()
    {
        using var f = new GameplayFixture();
        // The nearest enemy of all, but in Attack_1, so it has to be passed over. The other two
        // are both 2 away, which leaves registration order to decide.
        var clashing = f.Unit(new Vector3(0, 0, 1), State.Attack_1, player: false);
        var first = f.Unit(new Vector3(0, 0, 2), State.Attack_2, player: false);
        var second = f.Unit(new Vector3(0, 0, -2), State.Attack_2, player: false);
        Assert.Same(first, f.Manager.GetClosestEnemy(Vector3.Zero));
        // Asked from the clashing enemy's own position: even at distance 0 it is not returned.
        Assert.NotSame(clashing, f.Manager.GetClosestEnemy(new Vector3(0, 0, 1)));

        Assert.Null(f.Manager.GetClosestPlayer(Vector3.Zero));
        // Without players the answer is the zero vector and not the point that was asked about.
        Assert.Equal(Vector3.Zero, f.Manager.GetClosestPlayerPosition(new Vector3(5, 5, 5)));
        var p1 = f.Unit(new Vector3(3, 0, 0));
        var p2 = f.Unit(new Vector3(-3, 0, 0));
        Assert.Same(p1, f.Manager.GetClosestPlayer(Vector3.Zero));
        // Adding a registered player again must leave the count at 2; a double entry would also
        // survive the removal that follows.
        f.Manager.AddPlayer(p1);
        Assert.Equal(2, f.Manager.playersList.Count);
        f.Manager.RemovePlayer(p1);
        Assert.Same(p2, f.Manager.GetClosestPlayer(Vector3.Zero));
        Assert.Same(second, f.Manager.GetClosestEnemy(new Vector3(0, 0, -1)));
    }

    /// <summary>
    /// A positive limit cuts the list, zero or less means no limit, and a limit above the number
    /// found changes nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 10)]
    [InlineData(-1, 10)]
    [InlineData(20, 10)]
    public void PlayersInRadiusComeInRegistrationOrderUpToTheLimitAndStrictlyInside(int totalDamage, int expected)
    {
        using var f = new GameplayFixture();
        var inside = new List<Controller>();
        for (int i = 0; i < 10; i++) inside.Add(f.Unit(new Vector3(0.1f * i, 0, 0)));
        // Exactly on the radius of 5, so it is left out; a comparison that includes the edge would
        // return eleven units.
        f.Unit(new Vector3(5, 0, 0));
        var found = f.Manager.GetAllPlayerInRadius(Vector3.Zero, 5f, totalDamage);
        Assert.Equal(inside.Take(expected), found);
        // Every call gives a new list, so a later query does not alter one that a caller still
        // holds.
        Assert.NotSame(found, f.Manager.GetAllPlayerInRadius(Vector3.Zero, 5f, totalDamage));
    }

    /// <summary>
    /// The reached module is held within the eight counters: -1, before any module, marks 0, and 9
    /// marks 7.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 7)]
    public void LastRunnerLostOnTheTrackLosesWithFiftyAndMarksTheModule(int currentPoint, int markedIndex)
    {
        using var f = new GameplayFixture();
        GameplayManager.Run = true;
        GameplayManager.MainMenu = false;
        var enemy = f.Unit(new Vector3(0, 0, 5), State.Attack_1, player: false);
        var runner = f.Unit(Vector3.Zero);
        f.Manager.currentPoint = currentPoint;
        // Thirty frames at sixty a second make the 0.5 seconds expected in timeLose.
        f.Engine.StepFrames(30);
        // The runner leaves the registry before CheckLose, which decides by the players that
        // remain.
        f.Manager.RemovePlayer(runner);
        f.Manager.CheckLose();
        Assert.Equal((false, 50), f.Ui.LastOutcome);
        Assert.True(GameplayManager.EndGame);
        Assert.Equal(1, enemy.Wins);
        Assert.Equal(1, f.Data.runtimeData.point[markedIndex]);
        // The sum shows that no other counter was touched.
        Assert.Equal(1, f.Data.runtimeData.point.Sum());
        Assert.Equal(0.5f, f.Data.runtimeData.timeLose, 1);
    }

    /// <summary>
    /// The reward starts at 450 and is 300 higher with GoldIncrease at 2.
    /// </summary>
    [Theory]
    [InlineData(0, 450)]
    [InlineData(2, 750)]
    public void DeathDuringTheEndgameEndsTheLevelAsAWin(int goldIncrease, int reward)
    {
        using var f = new GameplayFixture();
        f.Data.userData.GoldIncrease = goldIncrease;
        // With Run off, losing a fighter ends the level as a win even though two players are left,
        // and each of them is told once.
        GameplayManager.Run = false;
        var a = f.Unit(Vector3.Zero, State.EndgameJoystick);
        var b = f.Unit(Vector3.One, State.EndgameJoystick);
        var fallen = f.Unit(Vector3.UnitX, State.Attack_2);
        f.Manager.RemovePlayer(fallen);
        f.Manager.CheckLose();
        Assert.Equal((true, reward), f.Ui.LastOutcome);
        Assert.Equal(1, a.Wins);
        Assert.Equal(1, b.Wins);
    }

    [Fact]
    public void AFightStillGoingKeepsTheLevelAlive()
    {
        using var f = new GameplayFixture();
        GameplayManager.Run = true;
        // A player in Attack_2 is still fighting, so CheckLose must leave the outcome open.
        f.Unit(Vector3.Zero, State.Attack_2);
        f.Manager.CheckLose();
        Assert.Null(f.Ui.LastOutcome);
        Assert.False(GameplayManager.EndGame);
    }

    [Fact]
    public void CameraAnchorsFollowTheCrowdInFollowingStatesOnly()
    {
        using var f = new GameplayFixture();
        Assert.Null(f.Manager.GetPosXCamera());
        Assert.Null(f.Manager.GetPosZCamera());
        f.Unit(new Vector3(-4, 0, 10));
        f.Unit(new Vector3(2, 0, 6), State.Free);
        // The idle unit and the inactive one below stand far off, so counting either would visibly
        // shift both anchors.
        f.Unit(new Vector3(30, 0, -50), State.Idle);
        var hidden = f.Unit(new Vector3(-30, 0, -60));
        hidden.GameObject.SetActive(false);
        // Between the units at -4 and 2 the anchor is -1. For z it is the rearmost counted unit,
        // at 6.
        Assert.Equal(-1f, f.Manager.GetPosXCamera());
        Assert.Equal(6f, f.Manager.GetPosZCamera());
    }

    [Fact]
    public void ModuleReachedStepsOnePerCallAndNeverPastTheLast()
    {
        using var f = new GameplayFixture("[{\"Module_1\":4,\"Module_2\":7,\"Module_3\":2}]", SameLengths);
        // The track starts at -41.75, so -100 reaches no module and the index stays at -1.
        f.Manager.CheckCurrentPoint(-100f);
        Assert.Equal(-1, f.Manager.currentPoint);
        f.Manager.CheckCurrentPoint(100f);
        Assert.Equal(0, f.Manager.currentPoint);
        // Although 100 lies beyond all three modules, each call advances one step: 0, 1, 2, and
        // then it stays at the last index.
        for (int i = 0; i < 5; i++) f.Manager.CheckCurrentPoint(100f);
        Assert.Equal(2, f.Manager.currentPoint);
    }

    [Fact]
    public void WakeResetsTheFlagsAndColoursTheFogByLevelParity()
    {
        using var f = new GameplayFixture();
        Assert.True(GameplayManager.MainMenu);
        Assert.False(GameplayManager.Run);
        Assert.False(GameplayManager.EndGame);
        Assert.Equal(f.Data.gameConfig!.fogColors[0], f.Engine.Lighting.FogColor);

        // Level 0 took the first fog colour; the odd level 3 must take the second. It is set
        // before the next manager is made, since the colour is chosen on waking.
        f.Data.userData.CurrentLevel = 3;
        GameplayManager.Run = true;
        var second = new GameObject("GameplayManager 2");
        // The object is active, so adding the component wakes the manager at once and no frame has
        // to be stepped.
        second.AddComponent<GameplayManager>();
        Assert.False(GameplayManager.Run);
        Assert.Equal(f.Data.gameConfig.fogColors[1], f.Engine.Lighting.FogColor);
    }
}
