using Strider;
using troopway.managers;
using troopway.ui;

namespace Troopway.Tests.Screens;

/// <summary>The head-count bubble over the running crowd and the "+N" of a group that joins, on the first real level.</summary>
public sealed class CrowdCounterTests
{
    static int Runners(GameplayManager manager)
    {
        int n = 0;
        foreach (var p in manager.playersList)
            if (p.state == State.Run && p.GameObject.ActiveInHierarchy) n++;
        return n;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TheBubbleCountsTheRunnersAndEachJoiningGroupPopsItsSize(int level)
    {
        using var host = new GameHost(seed: 2);
        host.Profile(p => { p.CurrentLevel = level; p.tut = false; });
        host.OpenLevel();
        var counter = host.Engine.Find("CrowdCounter")!.GetComponent<CrowdCounter>()!;
        Assert.Equal(-1, counter.Shown);
        Assert.False(counter.bubble!.ActiveSelf);

        host.TapToStart();
        // The crowd runs while the finger holds the stick, as a player's thumb does.
        host.Finger.Press(GameHost.PlayPoint);
        var manager = host.Manager;
        Assert.True(host.StepUntil(() => Runners(manager) > 0, 3f), "the run did not start");
        int joins = 0, before = -1, expectedGain = 0, biggestPop = 0, lastJoin = int.MinValue / 2;
        for (int frame = 0; frame < 60 * 40 && !GameplayManager.EndGame; frame++)
        {
            host.Step();
            int runners = Runners(manager);
            if (runners == 0) break;
            Assert.True(counter.bubble.ActiveSelf, $"no bubble over {runners} runners at frame {frame}");
            Assert.Equal(runners, counter.Shown);
            Assert.Equal(runners.ToString(), counter.countText!.Text);
            if (before > 0 && runners > before)
            {
                joins++;
                // A join while a pop shows adds to it; after it faded a new pop starts.
                bool popShowing = (frame - lastJoin) * GameHost.Frame < CrowdCounter.PopSeconds;
                expectedGain = popShowing ? expectedGain + runners - before : runners - before;
                lastJoin = frame;
                Assert.Equal(expectedGain, counter.Gain);
                Assert.Equal("+" + expectedGain, counter.popText!.Text);
                Assert.True(counter.popText.GameObject.ActiveSelf);
                biggestPop = Math.Max(biggestPop, counter.Gain);
            }
            before = runners;
            // The bubble floats over the crowd, not over the lead alone.
            var at = counter.Transform.Position;
            Assert.InRange(at.Y, CrowdCounter.Height - 1f, CrowdCounter.Height + 3f);
        }
        host.Finger.Release();
        Assert.True(joins > 0, "no recruit joined the crowd");
        Assert.True(biggestPop > 1, "no pop showed a group of recruits");
        host.StepUntil(() => GameplayManager.EndGame, 60f);
        host.Step(2);
        Assert.False(counter.bubble.ActiveSelf);
        Assert.Equal(0, counter.Gain);
    }
}
