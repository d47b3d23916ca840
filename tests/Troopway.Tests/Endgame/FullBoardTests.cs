/*
 * Runs the endgame board with crowds smaller and larger than its 25 cells and checks who ends up
 * where. A test creates an EndgameLevel, brings a crowd to the arrival point, steps the host until
 * Endgame.Gathered, then compares cells with the manager's playersList. AssertBoardShowsItsUnits
 * does that comparison for the tests that look at the whole board. The other cases kill units at
 * two moments, while the crowd walks and while a cell waits for its unit, since both must still
 * let the board settle.
 */
using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Render;

namespace Troopway.Tests.Endgame;

/// <summary>A big crowd arriving at once: every cell of the board shows one unit of its own, standing on it in sight.</summary>
public sealed class FullBoardTests
{
    /// <summary>
    /// One cell left over, an exact fit, and two crowds that overflow the board.
    /// </summary>
    [Theory]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(40)]
    [InlineData(80)]
    public void EveryUnitThatGetsACellStandsOnItAndShows(int arriving)
    {
        using var w = new EndgameLevel();
        var crowd = w.Crowd(new int[arriving]);
        w.Gather(crowd);
        AssertBoardShowsItsUnits(w, Math.Min(arriving, 25));
        // Units without a cell stay in the list, so it holds the whole crowd and not just 25.
        Assert.Equal(arriving, w.Manager.playersList.Count);
    }

    [Theory]
    // units that fall while the crowd walks onto the board: one with a cell, one without, two with cells
    [InlineData(40, new[] { 3, 30 })]
    [InlineData(26, new[] { 0, 7 })]
    [InlineData(20, new[] { 5 })]
    public void UnitsFallingOnTheWayLoseNeitherTheLevelNorTheirCells(int arriving, int[] falling)
    {
        using var w = new EndgameLevel();
        var crowd = w.Crowd(new int[arriving]);
        // One unit at the arrival point is enough to start the gathering; the half second after it
        // puts the deaths in the middle of the walk.
        crowd[0].Transform.Position = w.ArrivalPoint;
        w.StepSeconds(0.5f);
        foreach (int k in falling) crowd[k].Death();
        Assert.True(w.Host.StepUntil(() => w.Endgame.Gathered, EndgameLevel.LongestGather), "the board never settled");
        Assert.False(GameplayManager.EndGame, "the level ended while its army walked onto the board");
        Assert.Null(w.Ui.LastOutcome);
        // Survivors fill the cells up to 25: 40 - 2 = 38 gives a full board, 26 - 2 = 24 leaves
        // one cell empty.
        AssertBoardShowsItsUnits(w, Math.Min(arriving - falling.Length, 25));
        Assert.Equal(arriving - falling.Length, w.Manager.playersList.Count);
    }

    [Fact]
    public void AUnitFallingDuringItsSettleMoveLeavesItsCellFreeAndTheBoardSettled()
    {
        using var w = new EndgameLevel();
        var crowd = w.Crowd(new int[30]);
        crowd[0].Transform.Position = w.ArrivalPoint;
        var cell = w.Cell(0, 3);
        // IsArriving holds between a cell taking its unit and that unit reaching it, which is the
        // moment this test needs.
        Assert.True(w.Host.StepUntil(() => cell.IsArriving, EndgameLevel.LongestGather), "the cells never took their units");
        // The unit is read from the cell, so the test doesn't depend on which crowd member was
        // sent there.
        var falling = cell.character!.GetComponent<PlayerController>()!;
        falling.Death();
        Assert.True(w.Host.StepUntil(() => w.Endgame.Gathered, EndgameLevel.LongestGather), "the board never settled");
        Assert.False(GameplayManager.EndGame);
        Assert.All(w.Board.rows.SelectMany(r => r.grids), c => Assert.False(c.IsArriving, $"{c.Name} still waits for a unit"));
        Assert.True(cell.IsFree, "the fallen unit's cell stays taken");
        // 25 cells were taken and one unit fell; the five units without a cell do not move up into
        // the gap.
        Assert.Equal(24, w.Board.rows.SelectMany(r => r.grids).Count(c => c.hasCharacter));
        // The free cell takes a bought unit.
        w.Board.SpawnCharacters(1);
        w.StepSeconds(0.3f);
        Assert.True(cell.hasCharacter);
    }

    static void AssertBoardShowsItsUnits(EndgameLevel w, int expected)
    {
        var cells = w.Board.rows.SelectMany(r => r.grids).ToList();
        var seen = new HashSet<GameObject>();
        int filled = 0;
        foreach (var cell in cells)
        {
            if (!cell.hasCharacter) continue;
            filled++;
            var unit = cell.character!;
            // Add returns false for a unit already met on an earlier cell.
            Assert.True(seen.Add(unit), $"{unit.Name} stands on two cells");
            Assert.True(unit.ActiveInHierarchy, $"{cell.Name}: its unit is hidden");
            Assert.Contains(w.Manager.playersList, p => p.GameObject == unit);
            Assert.True(Vector3.Distance(cell.Transform.Position, unit.Transform.Position) < 0.05f, $"{cell.Name}: its unit stands at {unit.Transform.Position}, the cell at {cell.Transform.Position}");
            var renderers = new List<MeshRenderer>();
            unit.GetComponentsInChildren(renderers);
            Assert.Contains(renderers, r => r.IsActiveAndEnabled);
            // Aims one unit above the position, so the body is tested against the screen and not
            // the feet.
            var screen = w.Camera.WorldToScreenPoint(unit.Transform.Position + new Vector3(0f, 1f, 0f));
            Assert.InRange(screen.X, 0f, w.Engine.ScreenSize.X);
            Assert.InRange(screen.Y, 0f, w.Engine.ScreenSize.Y);
        }
        // Without this count an empty board would pass, since the loop skips cells without a unit.
        Assert.Equal(expected, filled);
        // Nobody else stands on the board in the way of the units shown there.
        float half = 5f;
        var board = w.Board.Transform.Position;
        foreach (var p in w.Manager.playersList)
        {
            if (seen.Contains(p.GameObject)) continue;
            // Height is ignored: the board counts as a square reaching 5 to each side of its
            // centre on X and Z.
            var at = p.Transform.Position - board;
            Assert.False(MathF.Abs(at.X) < half && MathF.Abs(at.Z) < half, $"{p.Name} has no cell but stands on the board at {p.Transform.Position}");
        }
    }
}
