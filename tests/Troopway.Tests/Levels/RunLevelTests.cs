/*
 * Runs whole levels with a scripted finger and checks how they end. Two tests cross level zero,
 * one steering to recruits and one holding straight, and take the near edge of the last module as
 * the endgame line; the third runs into the wall row from LevelMoves and expects a loss.
 */
using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;

namespace Troopway.Tests.Levels;

public sealed class RunLevelTests
{
    [Fact]
    public void SteeringToRecruitsThroughLevelZeroReachesTheEndgameWithACrowdOfEight()
    {
        using var w = GameHost.AtLevel(0);
        w.PressToStart();
        float endgameZ = w.Manager.modules[^1].GetMinZ();
        // Max throws on an empty sequence, so an empty crowd reads as infinitely far back and
        // fails the final check instead.
        float Front() => w.Manager.playersList.Count == 0 ? float.MinValue : w.Manager.playersList.Max(p => p.Transform.Position.Z);
        // The deadline is in game time, so the loop ends even if the crowd gets stuck.
        float end = w.Engine.Time.Time + 60f;
        var scratch = new List<PlayerController>();
        while (Front() < endgameZ && w.Engine.Time.Time < end && !GameplayManager.EndGame) w.StepSteeringToRecruits(scratch);
        Assert.True(Front() >= endgameZ);
        Assert.True(w.Manager.playersList.Count >= 8, $"crowd {w.Manager.playersList.Count}");
    }

    [Fact]
    public void HoldingStraightThroughLevelZeroReachesTheEndgameWithABiggerCrowd()
    {
        using var w = GameHost.AtLevel(0);
        // Taken before the press, so recruits gathered on the run count as growth.
        int start = w.Manager.playersList.Count;
        w.PressToStart();
        Assert.False(GameplayManager.MainMenu);
        Assert.True(GameplayManager.Run);
        float endgameZ = w.Manager.modules[^1].GetMinZ();
        bool reached = w.StepUntil(() => w.Manager.playersList.Count > 0 && w.Manager.playersList.Max(p => p.Transform.Position.Z) > endgameZ, 60f);
        Assert.True(reached);
        Assert.True(w.Manager.playersList.Count > start, $"crowd {w.Manager.playersList.Count} from {start}");
    }

    [Fact]
    public void RunningStraightIntoAWallRowLosesTheLevel()
    {
        using var w = LevelMoves.WallRowLevel();
        w.PressToStart();
        bool ended = w.StepUntil(() => GameplayManager.EndGame, 60f);
        Assert.True(ended);
        // The pair is the won flag and the gold paid.
        Assert.Equal((false, 50), troopway.managers.UIManager.Instance!.LastOutcome);
    }
}
