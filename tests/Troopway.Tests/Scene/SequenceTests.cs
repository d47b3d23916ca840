/*
 * Checks on which frame a coroutine resumes after each kind of wait, and what stopping or awaiting
 * one does. Host logs each stage with the current frame number, while After and AfterWaiting run
 * an action once a single wait is over. The engine is stepped by fixed amounts, so the expected
 * frames can be worked out by hand.
 */
using System.Collections;
using Troopway.Platform;

namespace Troopway.Tests.Scene;

public sealed class SequenceTests
{
    sealed class Host : Component
    {
        public readonly List<string> Log = new();
        public bool Flag;
        void Note(string what) => Log.Add($"{what}@{Time.FrameCount}");

        public IEnumerator Waits()
        {
            Note("begin");
            yield return null;
            Note("next-frame");
            yield return new WaitForSeconds(0.5f);
            Note("half-second");
            yield return new WaitUntil(() => Flag);
            Note("flag");
            yield return Nested();
            Note("after-nested");
            yield return new WaitForEndOfFrame();
            Note("end-of-frame");
        }

        IEnumerator Nested()
        {
            Note("nested");
            yield return new WaitForSecondsRealtime(0.1f);
            Note("nested-done");
        }

        /// <summary>
        /// Notes "late" once, since that entry then becomes the last. It shows that the
        /// end-of-frame wait resumes after LateUpdate.
        /// </summary>
        protected internal override void LateUpdate() { if (Log.Count > 0 && Log[^1].StartsWith("after-nested")) Note("late"); }
    }

    [Fact]
    public void WaitsResumeOnTheFramesTheClockAsksFor()
    {
        using var engine = new Engine();
        var host = new GameObject("h").AddComponent<Host>();
        engine.Step(0.1f);
        // Runs at once to the first yield, so "begin" carries frame 1. The half second starts in
        // frame 2 and ends five steps of 0.1 s later, in frame 7.
        host.StartCoroutine(host.Waits());
        engine.StepFrames(7, 0.1f);
        // Set after frame 8, so the condition is first seen true in frame 9.
        host.Flag = true;
        engine.StepFrames(3, 0.1f);
        Assert.Equal(new[]
        {
            "begin@1", "next-frame@2", "half-second@7", "flag@9", "nested@9", "nested-done@10", "after-nested@10", "late@10", "end-of-frame@10",
        }, host.Log);
    }

    [Fact]
    public void ScaledWaitsPauseWithTimeScaleButRealtimeWaitsDoNot()
    {
        using var engine = new Engine();
        var host = new GameObject("h").AddComponent<Host>();
        engine.Time.TimeScale = 0f;
        bool scaled = false, real = false;
        host.StartCoroutine(After(new WaitForSeconds(0.2f), () => scaled = true));
        host.StartCoroutine(After(new WaitForSecondsRealtime(0.2f), () => real = true));
        // 30 steps of 0.02 s make 0.6 s of real time, well past 0.2 s, while scaled time stands
        // still.
        engine.StepFrames(30, 0.02f);
        Assert.False(scaled);
        Assert.True(real);
    }

    static IEnumerator After(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void StoppedSequenceNeverResumesAndAwaitingOneWaitsForIt()
    {
        using var engine = new Engine();
        var host = new GameObject("h").AddComponent<Host>();
        bool stoppedRan = false, awaitedDone = false, waiterDone = false;
        // Yielding null would resume on the next frame, so the stop must come before any step.
        var stopped = host.StartCoroutine(After(null!, () => stoppedRan = true));
        host.StopCoroutine(stopped);
        var inner = host.StartCoroutine(After(new WaitForSeconds(0.3f), () => awaitedDone = true));
        // Copies awaitedDone when it resumes, so the result is true only if the inner sequence had
        // finished first.
        host.StartCoroutine(AfterWaiting(inner, () => waiterDone = awaitedDone));
        engine.StepFrames(30, 0.02f);
        Assert.False(stoppedRan);
        Assert.True(waiterDone);
    }

    static IEnumerator AfterWaiting(Coroutine other, Action then)
    {
        yield return other;
        then();
    }
}
