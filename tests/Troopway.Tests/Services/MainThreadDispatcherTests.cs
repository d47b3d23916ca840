/*
 * Checks that MainThreadDispatcher queues actions from any thread and runs them on the main thread
 * while the engine steps. The tests post, step one frame and compare what ran. They also cover
 * reposting, failures, scene loads and the dispatcher's tie to its engine.
 */
using Troopway.Platform;
using Troopway.Platform.Services;

namespace Troopway.Tests.Services;

public sealed class MainThreadDispatcherTests
{
    [Fact]
    public void ActionsPostedFromOtherThreadsRunOnTheMainThreadInOrderDuringTheNextFrame()
    {
        using var engine = new Engine();
        var dispatcher = MainThreadDispatcher.Current;
        Assert.Same(dispatcher, MainThreadDispatcher.Current);
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread)>();
        var poster = new Thread(() =>
        {
            // The copy matters: a lambda capturing i itself would see 5 in each of the actions.
            for (int i = 0; i < 5; i++) { int v = i; dispatcher.Post(() => ran.Add((v, Environment.CurrentManagedThreadId))); }
        });
        poster.Start();
        // After Join all five posts are done, so an empty list means they wait for a step, not
        // that they are late.
        poster.Join();
        Assert.Empty(ran);
        Assert.Equal(5, dispatcher.Pending);
        engine.Step(1f / 60f);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, ran.Select(r => r.Value).ToArray());
        Assert.All(ran, r => Assert.Equal(main, r.Thread));
        Assert.Equal(0, dispatcher.Pending);
    }

    [Fact]
    public void AnActionPostedByAnActionWaitsForTheNextFrameAndAFailureDoesNotStopTheOthers()
    {
        using var engine = new Engine();
        // In this mode the thrown exception is collected in engine.Errors, where it is checked
        // below, and Step does not throw it.
        engine.Errors.Mode = ErrorMode.KeepRunning;
        var dispatcher = MainThreadDispatcher.Current;
        var log = new List<string>();
        // The inner post happens while the queue is being run, so "later" must be missing after
        // the first step and present after the second.
        dispatcher.Post(() => { log.Add("a"); dispatcher.Post(() => log.Add("later")); });
        dispatcher.Post(() => throw new InvalidOperationException("boom"));
        dispatcher.Post(() => log.Add("b"));
        engine.Step(1f / 60f);
        Assert.Equal(new[] { "a", "b" }, log);
        Assert.Equal("boom", Assert.Single(engine.Errors.Errors).Exception.Message);
        engine.Step(1f / 60f);
        Assert.Equal(new[] { "a", "b", "later" }, log);
    }

    [Fact]
    public void TheDispatcherSurvivesSceneLoadsAndEachEngineHasItsOwn()
    {
        using var engine = new Engine();
        engine.Scenes.Register("a", static () => { });
        var dispatcher = MainThreadDispatcher.Current;
        engine.Scenes.LoadScene("a");
        engine.Step(1f / 60f);
        Assert.False(dispatcher.IsDestroyed);
        Assert.Same(dispatcher, MainThreadDispatcher.Current);

        using var other = new Engine();
        Assert.NotSame(dispatcher, MainThreadDispatcher.Current);
        // Creating the second engine changed what Current returns. The first is made current again
        // before the using declarations dispose other and then engine.
        engine.MakeCurrent();
    }
}
