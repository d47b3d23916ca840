using troopway.managers;
using Troopway.Bot;

namespace Troopway.Tests.Endgame;

/// <summary>A runner lost behind the crowd once the crowd gathers on the board: the level goes on to its battles.</summary>
public sealed class StragglerLossTests
{
    [Theory]
    // seconds after the arrival at which the last unit of the crowd falls
    [InlineData(0.1f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void AUnitLostWhileTheCrowdGathersLeavesTheLevelToItsBattles(float after)
    {
        using var host = new GameHost(seed: 2, autoplay: new AutoplaySettings { Autoplay = true });
        host.Profile(p => p.CurrentLevel = 1);
        host.OpenLevel(1);
        Assert.True(host.StepUntil(() => host.Manager.endgame is { inCastle: true }, 200f), "the crowd never reached the board");
        host.StepSeconds(after);
        int crowd = host.Manager.playersList.Count;
        Assert.True(crowd >= 2, $"only {crowd} units arrived");
        host.Manager.playersList[^1].Death();
        host.Step(2);
        Assert.Null(host.Ui.LastOutcome);
        Assert.False(GameplayManager.EndGame);
        // The bot releases what is left onto the platforms and the level ends as a won endgame.
        Assert.True(host.StepUntil(() => !GameplayManager.Run, 60f), "the army was never released");
        Assert.True(host.StepUntil(() => host.Ui.LastOutcome != null, 150f), "the level never ended");
        Assert.True(host.Ui.LastOutcome!.Value.isWin);
    }
}
