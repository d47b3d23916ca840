using Troopway.Platform;

namespace Troopway.Tests.Scene;

/// <summary>A behaviour that throws inside a frame fails the test that stepped it, whatever ran on the thread before.</summary>
public sealed class FrameFailureTests
{
    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("thrown in Update");
    }

    /// <summary>What ran on this thread before the test's own game: nothing, a player's build that kept running past a failure, or an engine that threw.</summary>
    public enum Before { Nothing, KeptRunning, Threw }

    static void RunBefore(Before before)
    {
        if (before == Before.Nothing) return;
        using var engine = new Engine();
        if (before == Before.KeptRunning) engine.Errors.Mode = ErrorMode.KeepRunning;
        new GameObject("earlier").AddComponent<Thrower>();
        if (before == Before.KeptRunning)
        {
            engine.StepFrames(3);
            Assert.Equal(3, engine.Errors.Count);
        }
        else Assert.Throws<InvalidOperationException>(() => engine.Step(1f / 60f));
    }

    [Theory]
    [InlineData(Before.Nothing)]
    [InlineData(Before.KeptRunning)]
    [InlineData(Before.Threw)]
    public void AThrowInUpdateLeavesTheStepOfTheHarnessAndFailsItsDisposal(Before before)
    {
        RunBefore(before);
        var host = GameHost.AtLevel(0);
        new GameObject("bad").AddComponent<Thrower>();
        var thrown = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("thrown in Update", thrown.Message);
        // Caught by the test or not, the failure stays on the record, and the harness fails on it when it closes.
        var failure = Assert.Throws<InvalidOperationException>(host.Dispose);
        Assert.Contains("Thrower on 'bad' failed in Update", failure.Message);
        Assert.Contains("thrown in Update", failure.Message);
    }

    [Theory]
    [InlineData(Before.Nothing)]
    [InlineData(Before.KeptRunning)]
    [InlineData(Before.Threw)]
    public void AGameThatKeepsRunningStillFailsTheHarnessWhenItCloses(Before before)
    {
        RunBefore(before);
        var host = GameHost.AtLevel(0);
        host.Engine.Errors.Mode = ErrorMode.KeepRunning;
        new GameObject("bad").AddComponent<Thrower>();
        float started = host.Engine.Time.Time;
        host.Step(2);
        Assert.True(host.Engine.Time.Time > started, "the frames did not go on");
        Assert.Equal(2, host.Engine.Errors.Count);
        var failure = Assert.Throws<InvalidOperationException>(host.Dispose);
        Assert.Contains("2 error(s)", failure.Message);
    }
}
