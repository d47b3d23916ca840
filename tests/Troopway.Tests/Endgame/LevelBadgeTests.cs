using System.Numerics;
using Strider;
using troopway.ui;

namespace Troopway.Tests.Endgame;

/// <summary>The level number over each unit: hidden on the run, shown on the board and after the release, following merges.</summary>
public sealed class LevelBadgeTests
{
    static LevelBadge Badge(PlayerController unit) => unit.GetComponentInChildren<LevelBadge>(includeInactive: true)!;

    [Fact]
    public void UnitsShowTheirLevelOnTheBoardAfterAMergeAndInTheBattleButNotOnTheRun()
    {
        using var w = new EndgameLevel(1);
        var units = w.Crowd(0, 0, 2);
        w.Step(2);
        Assert.All(units, u => Assert.Equal(0, Badge(u).ShownLevel));

        w.Gather(units);
        var board = w.Manager.playersList.Cast<PlayerController>().ToList();
        Assert.NotEmpty(board);
        Assert.All(board, u => Assert.Equal(u.id + 1, Badge(u).ShownLevel));

        // Two recruits of the first level merge: the kept one reads 2.
        var first = w.Board.rows.SelectMany(r => r.grids).Where(g => g.playerController is { id: 0 }).Take(2).ToList();
        Assert.Equal(2, first.Count);
        var kept = first[1].playerController!;
        w.Script.Drag(w.Screen(first[0]), w.Screen(first[1]), 0.4f);
        w.StepSeconds(0.3f);
        Assert.Equal(1, kept.id);
        Assert.Equal(2, Badge(kept).ShownLevel);
        Assert.Equal("2", Badge(kept).number!.Text);
        // Above the unit's bar, wherever the bar of a taller level sits.
        Assert.True(Badge(kept).Transform.LocalPosition.Y > kept.characterProcessBar!.Transform.LocalPosition.Y);

        w.Endgame.SetFormation();
        w.StepSeconds(0.6f);
        Assert.All(w.Manager.playersList.Cast<PlayerController>(), u =>
        {
            Assert.Equal(State.EndgameJoystick, u.state);
            Assert.Equal(u.id + 1, Badge(u).ShownLevel);
        });
    }

    [Theory]
    [InlineData(State.Idle, false)]
    [InlineData(State.Run, false)]
    [InlineData(State.Attack_1, false)]
    [InlineData(State.CanonMode, false)]
    [InlineData(State.Free, true)]
    [InlineData(State.EndgameJoystick, true)]
    [InlineData(State.Attack_2, true)]
    [InlineData(State.Battle, true)]
    public void TheBadgeShowsOnlyInTheBoardAndBattleStates(State state, bool shown) => Assert.Equal(shown, LevelBadge.ShowsIn(state));
}
