/*
 * Exercises the stage that follows the run: units reaching the arrival are gathered onto board
 * cells, SetFormation lines them up as a block, and a moment later they are released to the
 * joystick. A test builds an EndgameLevel, places units with Crowd, Unit or Runner, and steps time
 * by hand, since gathering, release and reinforcements spread over many frames. Gather comes
 * before SetFormation wherever a gathered army is released. The last test needs no level: it
 * builds a bare controller in its own engine to check which saved keys are deleted.
 */
using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Physics;
using troopway.util;

namespace Troopway.Tests.Endgame;

public sealed class EndgameControllerTests
{
    [Fact]
    public void TheControllerRegistersAtWakeAndFindsItsBoardPlatformsAndFormation()
    {
        using var w = new EndgameLevel();
        var e = w.Endgame;
        Assert.Same(e, w.Manager.endgame);
        // maxIndex equals the number of platforms, one above the highest platformID of 3.
        Assert.Equal(4, e.maxIndex);
        Assert.Equal(new[] { 0, 1, 2, 3 }, e.platforms.Select(p => p.platformID).ToArray());
        Assert.NotNull(e.formation);
        Assert.NotNull(e.mergeController);
        Assert.False(e.stop!.ActiveSelf);
        Assert.False(e.inCastle);
        Assert.Equal(5, w.Board.rows.Count);
        Assert.All(w.Board.rows, r => Assert.Equal(5, r.grids.Count));
        // The level's copy has cells of its own, not the template's.
        Assert.All(w.Board.rows, r => Assert.All(r.grids, g => Assert.False(g.GameObject.InTemplate)));
    }

    [Fact]
    public void TwoUnitsEnteringTheArrivalInOneFrameStartOneGathering()
    {
        using var w = new EndgameLevel();
        var units = w.Crowd(0, 0);
        // The count is taken before the units move, so anything the level already runs is left out
        // of the comparison.
        int before = w.Engine.Coroutines.Count;
        units[0].Transform.Position = w.ArrivalPoint;
        units[1].Transform.Position = w.ArrivalPoint + new Vector3(1.5f, 0f, 0f);
        w.Step();
        Assert.True(w.Endgame.inCastle);
        // One coroutine more than before, although both units arrived in the same step: the second
        // arrival starts no gathering of its own.
        Assert.Equal(before + 1, w.Engine.Coroutines.Count);
        w.StepSeconds(2.2f);
        Assert.True(w.Cell(0, 0).hasCharacter && w.Cell(0, 1).hasCharacter);
        Assert.All(units, u => Assert.True(u.GameObject.ActiveSelf));
        Assert.Equal(2, w.Manager.playersList.Count);
    }

    [Fact]
    public void SevenUnitsFillTheFirstRowAndTwoCellsOfTheSecond()
    {
        using var w = new EndgameLevel();
        var units = w.Crowd(0, 1, 2, 3, 4, 5, 6);
        w.Gather(units);
        var seen = new HashSet<GameObject>();
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 5; c++)
            {
                // Cells are numbered row by row. With seven units, k = 6 is row 1, column 1, the
                // last one filled, and k = 7, the cell beside it, must be empty.
                int k = r * 5 + c;
                var cell = w.Cell(r, c);
                Assert.Equal(k < 7, cell.hasCharacter);
                if (k < 7)
                {
                    Assert.True(seen.Add(cell.character!), $"{cell.Name}'s unit stands on two cells");
                    Assert.Contains(units, u => u.GameObject == cell.character);
                    Assert.Same(cell.character, cell.playerController!.GameObject);
                    Assert.Equal(State.Free, cell.playerController.state);
                    // On the board a unit's CharacterController is off; the release test below
                    // checks that SetFormation turns it on again.
                    Assert.False(cell.playerController.Character.CharacterController!.Enabled);
                    Assert.True(Vector3.Distance(cell.Transform.Position, cell.character!.Transform.Position) < 1e-3f);
                }
            }
    }

    /// <summary>
    /// Only level 0 with a pair shows the hint, and it then takes the place of the ready button.
    /// One unit there, or the same pair on level 1, gets the button at once.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, true)]
    [InlineData(0, 2, true, false)]
    [InlineData(1, 2, false, true)]
    [InlineData(1, 1, false, true)]
    public void TheHintAndTheReadyButtonFollowTheLevel(int level, int units, bool hint, bool ready)
    {
        using var w = new EndgameLevel(level);
        // A new int array holds only zeros, so the units all share id 0.
        w.Gather(w.Crowd(new int[units]));
        Assert.Equal(hint, w.Board.tut!.ActiveSelf);
        Assert.Equal(ready, w.Ui.readyBtn!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(8, true)]
    public void TheJetFirstWaitsBesideTheBoardOnTheFourthLevel(int level, bool shown)
    {
        // Levels count from zero, so level 3 is the fourth.
        using var w = new EndgameLevel(level);
        var jet = w.Board.jetController!;
        // The jet starts hidden on each of these levels, also where it will be shown, so it is the
        // gathering that brings it out.
        Assert.False(jet.GameObject.ActiveSelf);
        w.Gather(w.Crowd(0, 0, 0));
        Assert.Equal(shown, jet.GameObject.ActiveSelf);
    }

    [Fact]
    public void FourUnitsAtReleaseTakeTheFirstFourOffsetsOfAThreeByThreeBlock()
    {
        using var w = new EndgameLevel();
        w.Gather(w.Crowd(0, 1, 2, 3));
        var e = w.Endgame;
        var f = e.formation!;
        e.SetFormation();
        // Four units give a root of 2 and so a side of 3: nine places, of which the first four are
        // taken.
        Assert.Equal((3, 3), (f._unitWidth, f._unitDepth));
        var origin = f.Transform.Position;
        // Column by column: (0,0), (0,1), (0,2), then (1,0).
        var cells = new[] { (0, 0), (0, 1), (0, 2), (1, 0) };
        var players = w.Manager.playersList;
        for (int k = 0; k < 4; k++)
        {
            var (x, z) = cells[k];
            // Odd z places shift along x by _nthOffset, and 1.5, half the side, centres the block.
            // Place (0, 1) gives x = _nthOffset - 1.5 and z = -0.5.
            var p = new Vector3(x + ((z & 1) == 1 ? f._nthOffset : 0f) - 1.5f, 0f, z - 1.5f);
            // One noise sample moves x and z alike. It is added before Spread scales the place, so
            // the jitter grows with the spacing.
            float n = PerlinNoise.Sample(p.X * f._noise, p.Z * f._noise);
            var expected = (p + new Vector3(n, 0f, n)) * f.Spread + origin;
            Assert.True(Vector3.Distance(expected, players[k].freeTarget) < 1e-4f, $"unit {k}: {players[k].freeTarget} instead of {expected}");
            Assert.Equal(State.Free, players[k].state);
            Assert.True(players[k].Character.CharacterController!.Enabled);
        }
        Assert.False(w.Board.board!.ActiveSelf);
        Assert.False(w.Ui.readyBtn!.ActiveSelf);
        // The two waits bracket the release: at 0.45 seconds the first unit is still Free, at 0.55
        // the whole army is on the joystick.
        w.StepSeconds(0.45f);
        Assert.Equal(State.Free, players[0].state);
        w.StepSeconds(0.1f);
        Assert.All(players, u => Assert.Equal(State.EndgameJoystick, u.state));
        Assert.False(GameplayManager.Run);
        Assert.True(w.Ui.floatingJoystick!.GameObject.ActiveSelf);
        Assert.True(e.stop!.ActiveSelf);
    }

    [Fact]
    public void UnitsBeyondTheBoardsCellsStepPastTheBarrierLineAndAreReleasedWithTheArmy()
    {
        using var w = new EndgameLevel();
        // Five rows of five make 25 cells, so 28 units are placed and the last three are the ones
        // left over.
        int cells = w.Board.rows.Sum(r => r.grids.Count);
        // Three rows of ten: the last row stands on the road behind the barrier's line, its last ones get no cell.
        var crowd = w.Crowd(Enumerable.Repeat(0, cells + 3).ToArray());
        var stopZ = w.Endgame.stop!.Transform.Position.Z;
        var extra = crowd.Skip(cells).ToList();
        // A precondition of the test: had the extra units started beyond the line, the checks
        // after the gathering would prove nothing.
        Assert.All(extra, u => Assert.True(u.Transform.Position.Z < stopZ, $"{u.Transform.Position} is not behind the line at {stopZ}"));

        w.Gather(crowd);
        Assert.All(extra, u => Assert.True(u.Transform.Position.Z > stopZ + 1f, $"a unit without a cell waits at {u.Transform.Position}"));
        w.Endgame.SetFormation();
        w.StepSeconds(0.6f);
        Assert.True(w.Endgame.stop.ActiveSelf);
        Assert.All(crowd, u => Assert.Equal(State.EndgameJoystick, u.state));
        Assert.All(crowd, u => Assert.True(u.Transform.Position.Z > stopZ, $"{u.Transform.Position} is shut out behind the barrier"));
    }

    [Fact]
    public void AUnitStillBehindTheBarrierLineWhenItClosesHopsOverAndIsReleasedWithTheArmy()
    {
        using var w = new EndgameLevel();
        w.Gather(w.Crowd(0, 1, 2, 3));
        var stopZ = w.Endgame.stop!.Transform.Position.Z;
        // One that joined after the gathering, still on the road: the line-up is too short for it to come in.
        var late = w.Unit(new Vector3(0.8f, 0f, stopZ - 8f), State.Run, id: 0);
        w.Endgame.SetFormation();
        w.StepSeconds(0.6f);
        Assert.True(w.Endgame.stop.ActiveSelf);
        // The barrier is already up by now; the further second gives the late unit time to get
        // across and be released.
        w.StepSeconds(1f);
        Assert.True(late.Transform.Position.Z > stopZ + 1f, $"{late.Transform.Position} is shut out behind the barrier at {stopZ}");
        Assert.Equal(State.EndgameJoystick, late.state);
        Assert.True(late.Character.CharacterController!.Enabled);
    }

    [Fact]
    public void ReleasingNoUnitsStillHandsOverTheJoystick()
    {
        using var w = new EndgameLevel();
        w.WithoutFirstRunner();
        // Run is switched on first, so finding it off at the end shows that the release did it
        // even with an empty army.
        GameplayManager.Run = true;
        var e = w.Endgame;
        e.SetFormation();
        // An empty army still gets a block of one by one, as the root of 0 plus one is 1.
        Assert.Equal((1, 1), (e.formation!._unitWidth, e.formation._unitDepth));
        w.StepSeconds(0.6f);
        Assert.False(GameplayManager.Run);
        Assert.True(w.Ui.floatingJoystick!.GameObject.ActiveSelf);
        Assert.True(e.stop!.ActiveSelf);
    }

    /// <summary>
    /// For 15 units the root is about 3.87, cut to 3, so the side is 4 with 16 places. A perfect
    /// square goes up as well: 9 gives 4, not 3, so the block always has room to spare.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(8, 3)]
    [InlineData(9, 4)]
    [InlineData(15, 4)]
    [InlineData(25, 6)]
    [InlineData(0, 1)]
    public void TheBlockSideIsTheFloorOfTheRootPlusOne(int units, int side) => Assert.Equal(side, EndgameController.FormationSize(units));

    // Ground: a floor box from min to max (x, z), top at y = 0, far from the map.
    [Theory]
    [InlineData(500f, 510f, 0f, 10f, 500.5f, 5f, 501.5f, 5f)]   // at the left edge: to the right
    [InlineData(500f, 510f, 0f, 10f, 505f, 5f, 504f, 5f)]       // in the open: to the left
    [InlineData(500f, 510f, 0f, 10f, 509.5f, 9.5f, 508.5f, 9.5f)] // at the far right corner: still to the left
    [InlineData(499.5f, 500.5f, -5f, 0.5f, 500f, 0f, 500f, -1f)] // a corner: left, right and ahead fail, so behind
    [InlineData(499.5f, 500.5f, 0f, 5f, 500f, 0.2f, 500f, 1.2f)] // a lane: left and right fail, ahead holds
    public void AReinforcementStandsBesideTheUnitWhereThereIsGround(float minX, float maxX, float minZ, float maxZ, float ox, float oz, float ex, float ez)
    {
        using var w = new EndgameLevel();
        var floor = new GameObject("test_floor");
        // The box is one unit tall, so a centre at y = -0.5 puts its top at 0, the height the
        // query and the expected spots use.
        floor.Transform.Position = new Vector3((minX + maxX) * 0.5f, -0.5f, (minZ + maxZ) * 0.5f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(maxX - minX, 1f, maxZ - minZ);
        w.Step();
        // Spots one unit away are tried left, right, ahead, then behind, and the first with ground
        // wins. On the corner floor x = 499 and 501 lie outside 499.5 to 500.5 and z = 1 lies past
        // 0.5, which leaves z = -1.
        var at = w.Endgame.GetPos(new Vector3(ox, 0f, oz));
        Assert.Equal(new Vector3(ex, 0f, ez), at);
    }

    [Fact]
    public void ThreeReinforcementsJoinAnArmyOfTenOneEveryPointFourSecondsBesideTheLastOne()
    {
        using var w = new EndgameLevel();
        w.WithoutFirstRunner();
        var ground = w.ArrivalPoint + new Vector3(0f, 0f, 8f);
        var army = new List<PlayerController>();
        // A column along z: the last unit leads, and every spot to its left is open ground.
        for (int i = 0; i < 10; i++) army.Add(w.Runner(ground + new Vector3(0f, 0f, -6f + 1.4f * i), State.EndgameJoystick));
        w.Step(2);
        var players = w.Manager.playersList;
        Assert.Equal(10, players.Count);
        var from = ground + new Vector3(0f, 1.6f, 6f);
        w.Endgame.SpawnCharacters(from, 3);
        for (int k = 0; k < 3; k++)
        {
            w.Step();
            Assert.Equal(11 + k, players.Count);
            // Newcomers are appended, so after the ten at indexes 0 to 9 reinforcement k is found
            // at 10 + k.
            var unit = (PlayerController)players[10 + k];
            Assert.Equal(State.EndgameJoystick, unit.state);
            // The step at the top of the loop already used one frame of 1/60 second, so each round
            // lasts 0.4 seconds in all and the next unit is due in the first frame of the
            // following round.
            w.StepSeconds(0.4f - 1f / 60f);
        }
        Assert.Equal(13, players.Count);
        w.StepSeconds(0.6f);
        // Each newcomer is measured from the one before it, so the three should end up 1, 2 and 3
        // units left of the tenth unit. Height is left out of that distance and checked on its
        // own.
        var previous = players[9].Transform.Position;
        for (int k = 0; k < 3; k++)
        {
            var p = players[10 + k].Transform.Position;
            Assert.True(Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(previous.X - 1f, 0f, previous.Z)) < 0.1f,
                $"reinforcement {k} at {p} is not one unit left of {previous}");
            Assert.True(p.Y > -0.2f && p.Y < 0.3f, $"reinforcement {k} stands at height {p.Y}");
            previous = p;
        }
    }

    [Fact]
    public void CompletingTheEndgameDeletesExactlyTheSixKeysOfItsThreePlatforms()
    {
        using var engine = new Engine(1);
        GameStartup.Configure(engine);
        var root = new GameObject("endgame");
        // The root stays inactive while it is built, so endgameID and the platform numbers are set
        // before it is switched on.
        root.SetActive(false);
        var controller = root.AddComponent<EndgameController>();
        controller.endgameID = 2;
        for (int i = 0; i < 3; i++) root.CreateChild($"platform_{i}").AddComponent<EndgamePlatform>().platformID = i;
        root.SetActive(true);
        var store = engine.Store;
        string[] mine = { "enemy_2_0", "boss_2_0", "enemy_2_1", "boss_2_1", "enemy_2_2", "boss_2_2" };
        // Near misses that must survive: another endgame, the two numbers in swapped roles, a
        // platform number past the last one, and boss_12_1, which a match on the ending 2_1 would
        // wrongly take.
        string[] others = { "enemy_1_0", "boss_0_2", "enemy_2_3", "boss_12_1", "USER_DATA" };
        foreach (var k in mine.Concat(others)) store.SetString(k, "[{\"id\":0,\"count\":1}]");
        controller.DeleteAllPlatformKeys();
        Assert.All(mine, k => Assert.False(store.HasKey(k), k));
        Assert.All(others, k => Assert.True(store.HasKey(k), k));
        // A second call finds its keys already gone and must neither throw nor remove anything
        // else.
        controller.DeleteAllPlatformKeys();
        Assert.Equal(others.Length, store.Keys.Count());
    }
}
