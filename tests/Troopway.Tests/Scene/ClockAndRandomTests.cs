/*
 * Checks the frame clock and the seeded random generator, neither of which needs an Engine. The
 * clock tests feed BeginFrame fixed frame lengths and check the steps it returns and the times it
 * adds up.
 */
using Troopway.Platform;

namespace Troopway.Tests.Scene;

public sealed class ClockAndRandomTests
{
    /// <summary>
    /// At 0.02 s a step, four frames of 0.05 s are worth 2.5 steps each, so the remainder must
    /// carry over to reach 10. One frame of 1 s would be 50 steps but is capped at 5.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(1f, 1, 5)]
    public void FixedStepsFollowTheAccumulatorWithACap(float frame, int frames, int expectedSteps)
    {
        var clock = new Clock();
        int steps = 0;
        for (int i = 0; i < frames; i++) steps += clock.BeginFrame(frame);
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void TimeScaleSlowsGameTimeButNotUnscaledTime()
    {
        var clock = new Clock { TimeScale = 0.5f };
        for (int i = 0; i < 10; i++) clock.BeginFrame(0.1f);
        // Ten frames of 0.1 s at half scale.
        Assert.Equal(0.5f, clock.Time, 4);
        Assert.Equal(1f, clock.UnscaledTime, 4);
        Assert.Equal(1f, clock.RealtimeSinceStartup, 4);
    }

    [Fact]
    public void SeededRandomRepeatsAndKeepsItsRanges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        bool sawMin = false, sawTop = false;
        for (int i = 0; i < 10000; i++)
        {
            int x = a.Range(3, 7);
            Assert.Equal(x, b.Range(3, 7));
            // The integer range leaves out its upper bound: 7 never comes up, 6 must.
            Assert.InRange(x, 3, 6);
            sawMin |= x == 3; sawTop |= x == 6;
            float f = a.Range(-1f, 1f);
            // Drawn only to keep b level with a, or the next integers would differ.
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.True(sawMin && sawTop);
        // An empty range gives its lower bound.
        Assert.Equal(5, a.Range(5, 5));
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
    }
}
