/*
 * Runs tweens through a real Engine with fixed frame lengths and checks the values they write, the
 * callbacks they fire and the moment they end. A test creates an engine, starts tweens through the
 * Transform extensions or Tweens.To, then steps frames and reads the result. The static calls take
 * no engine argument, so the engine must be created before the objects and tweens that run on it.
 * Later tests cover targets that vanish, scene loads, failing setters, allocation and the reuse of
 * recycled tweens.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Tween;

namespace Troopway.Tests.Tween;

public sealed class TweenerTests
{
    /// <summary>
    /// Allowance for values read part-way, where summed frame times bring rounding. End values are
    /// mostly compared exactly instead, since a finished tween must write its end and not a rounded
    /// interpolation.
    /// </summary>
    const float Tol = 1e-4f;

    static void AssertNear(Vector3 expected, Vector3 actual, float tol = Tol)
    {
        // Measures the distance between the two points, so the tolerance covers the three axes
        // together and not one at a time.
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void MoveReachesItsEndExactlyAndCompletesOnce()
    {
        using var engine = new Engine();
        var t = new GameObject("box").Transform;
        t.Position = new Vector3(1f, 0.5f, -2f);
        var end = new Vector3(0.3f, -1.7f, 5.1f);
        int completes = 0, updates = 0;
        var tw = t.TweenMove(end, 1f).OnComplete(() => completes++).OnUpdate(() => updates++);

        Assert.Equal(Ease.OutQuad, tw.Ease);
        Assert.Equal(1f, tw.Duration);
        Assert.True(Tweens.IsTweening(t));
        engine.StepFrames(5, 0.1f);
        // Five frames of 0.1 s are half the duration, and OutQuad at 0.5 gives 0.75 of the way.
        AssertNear(Vector3.Lerp(new Vector3(1f, 0.5f, -2f), end, 0.75f), t.Position);
        Assert.Equal(0.5f, tw.Elapsed, Tol);
        Assert.Equal(0, completes);

        engine.StepFrames(5, 0.1f);
        Assert.Equal(end, t.Position);
        Assert.Equal(1, completes);
        // The update callback also runs on the frame that completes the tween, hence ten updates
        // for ten frames.
        Assert.Equal(10, updates);
        Assert.False(tw.IsActive);
        Assert.True(tw.IsComplete);
        Assert.False(Tweens.IsTweening(t));

        // Further frames must neither repeat the completion nor leave the finished tween in the
        // engine's count.
        engine.StepFrames(5, 0.1f);
        Assert.Equal(1, completes);
        Assert.Equal(0, engine.Tweens.Count);
    }

    /// <summary>
    /// Adding up float frame times can land a hair below the duration; ten steps of 0.03 need not
    /// sum to exactly 0.3. The tween must still finish on the frame meant to reach its end, neither
    /// one early nor one late.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.03f, 10)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(1f, 0.0166667f, 60)]
    [InlineData(0.25f, 0.05f, 5)]
    public void CompletesOnTheFrameThatReachesTheDuration(float seconds, float frame, int frames)
    {
        using var engine = new Engine();
        float v = 0f;
        int completes = 0;
        Tweens.To(() => v, x => v = x, 2f, seconds).OnComplete(() => completes++);
        engine.StepFrames(frames - 1, frame);
        Assert.Equal(0, completes);
        engine.Step(frame);
        Assert.Equal(1, completes);
        Assert.Equal(2f, v);
    }

    [Fact]
    public void DelayWaitsAndReadsTheStartValueWhenItEnds()
    {
        using var engine = new Engine();
        var t = new GameObject("box").Transform;
        int completes = 0;
        var tw = t.TweenLocalMove(new Vector3(0f, 0f, 20f), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completes++);

        engine.StepFrames(4, 0.1f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.False(tw.HasStarted);
        // Moves the object during the delay. If the start had been captured when the tween was
        // created, X would run from 0 and not from 10.
        t.LocalPosition = new Vector3(10f, 0f, 0f);

        engine.StepFrames(6, 0.1f);
        // After ten frames 0.5 s of delay and 0.5 s of movement have passed, so the object is
        // halfway from (10, 0, 0) to (0, 0, 20).
        AssertNear(new Vector3(10f * 0.5f, 0f, 10f), t.LocalPosition, 1e-3f);
        // Takes the total to 1.4 s, one frame short of delay plus duration, to show that the delay
        // is added to the duration and not taken out of it.
        engine.StepFrames(4, 0.1f);
        Assert.Equal(0, completes);
        engine.Step(0.1f);
        Assert.Equal(new Vector3(0f, 0f, 20f), t.LocalPosition);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// A leg lasts ten frames and the loop count is a number of legs, not of round trips; -1 runs
    /// without end. Yoyo at frame 13 is 0.3 into the way back, 10 - 3 = 7, while Restart at frame
    /// 13 has begun again and stands at 3. A Yoyo with two legs therefore completes on its start
    /// value, 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 2, 5, 5f, false)]
    [InlineData(LoopType.Yoyo, 2, 10, 10f, false)]
    [InlineData(LoopType.Yoyo, 2, 13, 7f, false)]
    [InlineData(LoopType.Yoyo, 2, 20, 0f, true)]
    [InlineData(LoopType.Yoyo, 3, 30, 10f, true)]
    [InlineData(LoopType.Yoyo, 3, 23, 3f, false)]
    [InlineData(LoopType.Yoyo, -1, 23, 3f, false)]
    [InlineData(LoopType.Yoyo, -1, 33, 7f, false)]
    [InlineData(LoopType.Yoyo, -1, 200, 0f, false)]
    [InlineData(LoopType.Restart, 3, 13, 3f, false)]
    [InlineData(LoopType.Restart, 3, 30, 10f, true)]
    [InlineData(LoopType.Restart, -1, 25, 5f, false)]
    public void LoopsPlayTheirLegsAndOnlyFiniteOnesComplete(LoopType type, int loops, int frames, float expected, bool done)
    {
        using var engine = new Engine();
        float v = 0f;
        int completes = 0;
        var tw = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completes++);
        engine.StepFrames(frames, 0.1f);
        Assert.Equal(expected, v, 1e-3f);
        Assert.Equal(done ? 1 : 0, completes);
        Assert.Equal(!done, tw.IsActive);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void KillStopsSilentlyOrJumpsToTheEndWithOneCompletion(bool complete, bool byTarget)
    {
        using var engine = new Engine();
        var go = new GameObject("box");
        var t = go.Transform;
        int completes = 0, updates = 0;
        var tw = t.TweenScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnUpdate(() => updates++);
        engine.StepFrames(5, 0.1f);
        Vector3 mid = t.LocalScale;
        AssertNear(new Vector3(2f), mid);

        // Killing by GameObject also finds a tween that was started on its Transform, and the
        // return value is the number of tweens hit.
        if (byTarget) Assert.Equal(1, Tweens.Kill(go, complete));
        else tw.Kill(complete);

        Assert.False(tw.IsActive);
        Assert.Equal(complete ? new Vector3(3f) : mid, t.LocalScale);
        Assert.Equal(complete ? 1 : 0, completes);
        // Counted after the kill, so the test leaves open whether the jump to the end fires an
        // update itself. It only requires that none follows.
        int updatesAtKill = updates;
        engine.StepFrames(10, 0.1f);
        // Kill and Complete on a tween that has ended must do nothing, because callers may hold a
        // reference for longer than the tween runs.
        tw.Kill(true);
        tw.Complete();
        Assert.Equal(complete ? new Vector3(3f) : mid, t.LocalScale);
        Assert.Equal(complete ? 1 : 0, completes);
        Assert.Equal(updatesAtKill, updates);
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void KillInsideItsOwnUpdateSkipsTheCompletion()
    {
        using var engine = new Engine();
        float v = 0f;
        int completes = 0;
        Tweener? tw = null;
        // The third frame writes 1, then calls the update callback, then would complete. The tween
        // has to check whether it is still alive between the last two steps, or a killed tween
        // would report completion. The variable is declared beforehand because the lambda refers
        // to it.
        tw = Tweens.To(() => v, x => v = x, 1f, 0.3f).OnUpdate(() => { if (v >= 1f) tw!.Kill(); }).OnComplete(() => completes++);
        engine.StepFrames(5, 0.1f);
        Assert.Equal(1f, v);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void CompletingADelayedTweenReadsItsStartAndLandsOnTheEnd()
    {
        using var engine = new Engine();
        var t = new GameObject("box").Transform;
        int completes = 0;
        var tw = t.TweenMoveY(4f, 1f).SetDelay(2f).OnComplete(() => completes++);
        engine.Step(0.1f);
        // Only 0.1 s of the 2 s delay has passed, so no start value has been read yet. Completing
        // has to read it first, as a single-axis move keeps the other two axes.
        tw.Complete();
        Assert.Equal(new Vector3(0f, 4f, 0f), t.Position);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void UnscaledTweensRunWhileTheGameIsPaused()
    {
        using var engine = new Engine();
        // A time scale of 0 gives scaled tweens a frame time of zero, so they stay active but do
        // not advance. SetUpdate(true) puts a tween on unscaled time instead.
        engine.Time.TimeScale = 0f;
        float paused = 0f, scaled = 0f;
        int completes = 0;
        var a = Tweens.To(() => paused, x => paused = x, 0.5f, 1f).SetUpdate(true).OnComplete(() => completes++);
        var b = Tweens.To(() => scaled, x => scaled = x, 0.5f, 1f);
        Assert.True(a.UnscaledTime);
        engine.StepFrames(10, 0.1f);
        Assert.Equal(0.5f, paused);
        Assert.Equal(1, completes);
        Assert.Equal(0f, scaled);
        Assert.True(b.IsActive);

        engine.Time.TimeScale = 1f;
        engine.StepFrames(10, 0.1f);
        Assert.Equal(0.5f, scaled);
    }

    /// <summary>
    /// Covers both ways a tween gets its target: implied by the Transform it moves, or set by hand
    /// on a numeric tween, here to a component. The parent row shows that activity in the hierarchy
    /// counts and not just the object's own flag.
    /// </summary>
    [Theory]
    [InlineData("deactivate", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("destroy", false)]
    [InlineData("deactivate", true)]
    [InlineData("destroy", true)]
    public void TweensOfAGoneTargetStopWithoutCallbacks(string how, bool numericWithComponentTarget)
    {
        using var engine = new Engine();
        var parent = new GameObject("parent");
        var go = parent.CreateChild("box");
        var t = go.Transform;
        float v = 0f;
        int completes = 0, updates = 0;
        var tw = numericWithComponentTarget
            ? Tweens.To(() => v, x => v = x, 1f, 1f).SetTarget(go.AddComponent<Marker>())
            : t.TweenLocalMove(new Vector3(5f, 0f, 0f), 1f);
        tw.OnComplete(() => completes++).OnUpdate(() => updates++);
        engine.StepFrames(5, 0.1f);
        Assert.Equal(5, updates);
        Vector3 posAtStop = t.LocalPosition;
        float valueAtStop = v;

        switch (how)
        {
            case "deactivate": go.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            default: GameObject.Destroy(go); break;
        }
        engine.StepFrames(10, 0.1f);
        Assert.False(tw.IsActive);
        Assert.False(tw.IsComplete);
        // Destroy takes effect later than SetActive: the tween still gets one update in the step
        // after the call, 6 in total, whereas a deactivated target stops it at 5.
        Assert.Equal(5 + (how == "destroy" ? 1 : 0), updates);
        Assert.Equal(0, completes);
        // Showing the object again must not revive the tween; it was ended, not paused.
        if (how != "destroy")
        {
            go.SetActive(true);
            parent.SetActive(true);
            engine.StepFrames(10, 0.1f);
            Assert.Equal(posAtStop, t.LocalPosition);
            Assert.Equal(valueAtStop, v);
        }
        Assert.Equal(0, engine.Tweens.Count);
    }

    /// <summary>
    /// An empty component, there only to be a tween target that is neither a GameObject nor a
    /// Transform.
    /// </summary>
    sealed class Marker : Component { }

    /// <summary>
    /// The arc within a hop is height × 4u(1 - u), where u is the progress through that hop. With
    /// two hops of height 2, frame 1 has u = 0.2, which gives 2 × 4 × 0.2 × 0.8 = 1.28, and frame 5
    /// is the landing between the hops, so 0.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 2f)]
    [InlineData(1, 10, 0f)]
    [InlineData(2, 5, 0f)]
    [InlineData(2, 1, 1.28f)]
    [InlineData(2, 4, 1.28f)]
    [InlineData(3, 5, 2f)]
    public void JumpHopsOverTheLineAndLandsExactly(int hops, int frames, float expectedArc)
    {
        using var engine = new Engine();
        var t = new GameObject("unit").Transform;
        var start = new Vector3(0f, 1f, 0f);
        var end = new Vector3(4f, 3f, 8f);
        t.Position = start;
        int completes = 0;
        t.TweenJump(end, 2f, hops, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        engine.StepFrames(frames, 0.1f);
        float s = frames * 0.1f;
        // The line itself climbs from Y 1 to Y 3, and the arc is added on top of it, so hop height
        // is measured from the line and not from the ground.
        Vector3 line = Vector3.Lerp(start, end, s);
        AssertNear(line + new Vector3(0f, expectedArc, 0f), t.Position, 1e-3f);

        engine.StepFrames(10 - frames, 0.1f);
        Assert.Equal(end, t.Position);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void JumpWithTheDefaultEasePeaksAtHalfTheEasedPath()
    {
        using var engine = new Engine();
        var t = new GameObject("unit").Transform;
        float peak = 0f, peakAt = 0f;
        // Height follows eased progress and not time, so the peak belongs at Z 5, the middle of
        // the path, even though the ease gets there before or after half the time.
        t.TweenJump(new Vector3(0f, 0f, 10f), 4f, 1, 0.5f).OnUpdate(() => { if (t.Position.Y > peak) { peak = t.Position.Y; peakAt = t.Position.Z; } });
        // Very short frames, because the peak is only seen at frame ends and longer ones could
        // step over it. The looser tolerance on Z allows for the distance covered in one frame.
        engine.StepFrames(100, 0.005f);
        Assert.Equal(4f, peak, 1e-2f);
        Assert.Equal(5f, peakAt, 0.2f);
        Assert.Equal(new Vector3(0f, 0f, 10f), t.Position);
    }

    /// <summary>
    /// A frame of 0.125 s is exact in binary, so the halves are true halves. With a target of 4,
    /// frame 5 gives 2.5 and must become 3, where rounding to even would give 2; with -4, frame 1
    /// gives -0.5 and must become -1. The large target checks that precision holds for big counts.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 1)]
    [InlineData(4, 2, 1)]
    [InlineData(4, 3, 2)]
    [InlineData(4, 5, 3)]
    [InlineData(4, 8, 4)]
    [InlineData(-4, 1, -1)]
    [InlineData(-4, 3, -2)]
    [InlineData(1000001, 4, 500001)]
    public void IntTweensRoundHalfAwayFromZero(int to, int frames, int expected)
    {
        using var engine = new Engine();
        int v = 0;
        Tweens.To(() => v, x => v = x, to, 1f).SetEase(Ease.Linear);
        engine.StepFrames(frames, 0.125f);
        Assert.Equal(expected, v);
    }

    [Fact]
    public void ColourAndVectorTweensReachTheirEnds()
    {
        using var engine = new Engine();
        var c = Color.White.WithAlpha(0f);
        var p = Vector3.Zero;
        Tweens.To(() => c, x => c = x, Color.Red, 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => p, x => p = x, new Vector3(1f, 2f, 3f), 0.5f);
        engine.StepFrames(2, 0.125f);
        // Halfway from transparent white to opaque red: red stays at 1, green and blue fall to
        // 0.5, and alpha rises to 0.5 along with them.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), c);
        engine.StepFrames(2, 0.125f);
        Assert.Equal(Color.Red, c);
        Assert.Equal(new Vector3(1f, 2f, 3f), p);
    }

    [Fact]
    public void LocalRotateInterpolatesAnglesSoAFullTurnSpins()
    {
        using var engine = new Engine();
        var t = new GameObject("model").Transform;
        // 0 and 360 degrees are the same orientation, so interpolating between rotations would not
        // move at all. Interpolating the angles gives 270 after three quarters.
        t.TweenLocalRotate(new Vector3(0f, 360f, 0f), 1f).SetEase(Ease.Linear);
        engine.StepFrames(3, 0.25f);
        Assert.Equal(270f, t.LocalEulerAngles.Y, 1e-2f);
        engine.Step(0.25f);
        // Compares orientations by the angle between them, since a full turn may read back as 0 or
        // as 360 degrees.
        Assert.True(MathUtil.Angle(Quaternion.Identity, t.LocalRotation) < 1e-2f);

        t.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        t.TweenRotate(new Vector3(0f, 180f, 0f), 1f).SetEase(Ease.Linear);
        engine.StepFrames(2, 0.25f);
        Assert.Equal(135f, t.EulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void SingleAxisMovesLeaveTheOtherAxesFree()
    {
        using var engine = new Engine();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0f, 0f, 100f);
        var t = parent.CreateChild("box").Transform;
        t.TweenMoveX(4f, 1f).SetEase(Ease.Linear);
        t.TweenLocalMoveZ(-2f, 1f).SetEase(Ease.Linear);
        engine.StepFrames(5, 0.1f);
        // Changes Y from outside while two tweens run on the same transform. A tween that wrote
        // back the whole position from its start would undo this, or undo the other tween's axis.
        t.Position = new Vector3(t.Position.X, 7f, t.Position.Z);
        engine.StepFrames(5, 0.1f);
        Assert.Equal(4f, t.Position.X, Tol);
        Assert.Equal(7f, t.Position.Y, Tol);
        Assert.Equal(-2f, t.LocalPosition.Z);
        // The Z tween works in local space: -2 under a parent at 100 is 98 in the world.
        Assert.Equal(98f, t.Position.Z, Tol);
    }

    [Fact]
    public void TweensStartedFromCallbacksRunFromTheNextFrame()
    {
        using var engine = new Engine();
        var t = new GameObject("button").Transform;
        int chained = 0;
        t.TweenScale(2f, 0.2f).OnComplete(() =>
            t.TweenScale(1f, 0.2f).SetEase(Ease.Linear).OnComplete(() =>
            {
                chained++;
                // Kills by target from inside a completion callback, while the engine is still
                // working through its tweens; this must not disturb the pass or complete anything
                // twice.
                Tweens.Kill(t);
            }));
        engine.StepFrames(2, 0.1f);
        // The second tween was started during this frame but has not moved yet. Had it run at
        // once, the scale would already be below 2.
        Assert.Equal(new Vector3(2f), t.LocalScale);
        engine.Step(0.1f);
        AssertNear(new Vector3(1.5f), t.LocalScale);
        engine.StepFrames(3, 0.1f);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(1, chained);
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void ASceneLoadDropsTheOldSceneTweensButKeepsSurvivors()
    {
        using var engine = new Engine();
        engine.Scenes.Register("a", () => new GameObject("a-root"));
        engine.Scenes.Register("b", () => new GameObject("b-root"));
        engine.Scenes.LoadScene("a");
        // The load is carried out by the step, so the scene's root can only be found after it.
        engine.Step(0.1f);
        var old = engine.Find("a-root")!.Transform;
        var keeper = new GameObject("keeper");
        // Marks the object to outlive the scene change, and its tween has to live on with it.
        GameObject.DontDestroyOnLoad(keeper);
        int completes = 0;
        var gone = old.TweenMoveX(5f, 1f).OnComplete(() => completes++);
        var kept = keeper.Transform.TweenMoveX(5f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);

        engine.Scenes.LoadScene("b");
        engine.Step(0.1f);
        Assert.False(gone.IsActive);
        Assert.True(kept.IsActive);
        Assert.Equal(1, engine.Tweens.Count);
        engine.StepFrames(10, 0.1f);
        // The one completion belongs to the survivor; the tween of the unloaded scene ends without
        // calling back.
        Assert.Equal(1, completes);
        Assert.Equal(5f, keeper.Transform.Position.X);
    }

    [Fact]
    public void PausedTweensHoldTheirValueUntilPlayed()
    {
        using var engine = new Engine();
        float v = 0f;
        var tw = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        engine.StepFrames(3, 0.1f);
        tw.Pause();
        Assert.False(tw.IsPlaying);
        engine.StepFrames(5, 0.1f);
        Assert.Equal(0.3f, v, Tol);
        tw.Play();
        // Three frames before the pause and seven after make up the full second, so the five
        // paused frames must not count as elapsed time.
        engine.StepFrames(7, 0.1f);
        Assert.Equal(1f, v);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void ZeroSecondTweensLandOnTheFirstFrame()
    {
        using var engine = new Engine();
        float v = 0f;
        int completes = 0;
        // With a duration of zero there is no elapsed-to-duration ratio to compute, so the tween
        // has to count as finished as soon as it is stepped.
        Tweens.To(() => v, x => v = x, 3f, 0f).OnComplete(() => completes++);
        engine.Step(0.016f);
        Assert.Equal(3f, v);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void AFailingSetterIsLoggedAndStopsOnlyItsTween()
    {
        using var engine = new Engine();
        // Lets the engine record the exception and carry on, which the test needs to see the
        // second tween finish.
        engine.Errors.Mode = ErrorMode.KeepRunning;
        float ok = 0f;
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tweens.To(() => ok, x => ok = x, 1f, 0.2f);
        engine.StepFrames(3, 0.1f);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, ok);
        // One error after three frames shows that the failing tween was stopped at its first throw
        // and not retried on later frames.
        Assert.Equal(1, engine.Errors.Count);
    }

    [Fact]
    public void TheFrameStepAllocatesNothing()
    {
        using var engine = new Engine();
        float v = 0f;
        for (int i = 0; i < 20; i++)
        {
            var t = new GameObject("box" + i).Transform;
            t.TweenMove(new Vector3(i, 1f, 2f), 5f).SetLoops(-1, LoopType.Yoyo);
            t.TweenJump(new Vector3(i, 0f, 9f), 2f, 3, 0.7f).SetLoops(-1);
            Tweens.To(() => v, x => v = x, 1f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
        }
        // A short tween among the endless ones, so that the removal of a finished tween falls
        // within the warm-up.
        Tweens.To(() => v, x => v = x, 1f, 0.25f).OnComplete(() => { });
        // Six seconds of steps take even the 5 s moves past a loop turn before measuring starts,
        // which is why the probe is told to do no warm-up of its own. Update is called directly to
        // leave the rest of the engine's frame out of the count.
        for (int i = 0; i < 60; i++) engine.Tweens.Update(0.1f, 0.1f);
        Assert.Equal(0, AllocationProbe.Least(() => { for (int i = 0; i < 100; i++) engine.Tweens.Update(0.05f, 0.05f); }, warmups: 0));
        // Twenty objects with three endless tweens each; the short one is gone.
        Assert.Equal(60, engine.Tweens.Count);
    }

    [Theory]
    [InlineData(true, "completed")]
    [InlineData(true, "killed")]
    [InlineData(true, "target hidden")]
    [InlineData(false, "completed")]
    [InlineData(false, "killed")]
    public void OnlyARecycledTweenThatEndedIsHandedOutAgain(bool recycled, string end)
    {
        using var engine = new Engine();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        // Ease, delay and loops are set away from their defaults so that anything left over on a
        // reused object would show up below.
        var first = a.TweenScale(2f, 0.5f).SetEase(Ease.OutBounce).SetDelay(0.1f).SetLoops(3);
        if (recycled) first.Recycle();
        // Still running: a new tween never gets its object.
        Assert.NotSame(first, b.TweenMoveX(1f, 0.2f));
        switch (end)
        {
            case "completed": first.Complete(); break;
            case "killed": first.Kill(); break;
            default: a.GameObject.SetActive(false); break;
        }
        // Gives the engine a frame to notice the hidden target and take back the ended tween
        // before another is asked for.
        engine.Step(0.016f);
        Assert.False(first.IsActive);
        var next = b.TweenLocalMoveY(4f, 1f);
        // After Recycle, a reference kept past the end may point at somebody else's tween, so
        // callers must let go of it once it ends.
        Assert.Equal(recycled, ReferenceEquals(first, next));
        // Reused or not, the new tween is new: its target, defaults and end are its own.
        Assert.Same(b, next.Target);
        // Recyclable is reset along with the other settings, so reuse has to be asked for again on
        // each tween.
        Assert.Equal(Ease.OutQuad, next.Ease);
        Assert.Equal(0f, next.Delay);
        Assert.Equal(1, next.Loops);
        Assert.True(next.IsActive && !next.IsComplete && !next.HasStarted && !next.Recyclable);
        engine.StepFrames(70, 1f / 60f);
        Assert.Equal(4f, b.LocalPosition.Y, Tol);
        Assert.True(next.IsComplete);
    }

    [Fact]
    public void ARecycledTweenWhoseCompletionStartsTheNextKeepsBothApart()
    {
        using var engine = new Engine();
        var flag = new GameObject("flag").Transform;
        Tweener? lower = null;
        var raise = flag.TweenScale(1f, 0.2f).Recycle();
        // The next tween is requested while the first is still in its completion callback. If the
        // first were handed back before the callback ran, both variables would name the same
        // object.
        raise.OnComplete(() => lower = flag.TweenLocalMoveY(3f, 0.2f).Recycle());
        engine.StepFrames(15, 1f / 60f);
        Assert.NotNull(lower);
        Assert.NotSame(raise, lower);
        Assert.Equal(Vector3.One, flag.LocalScale);
        engine.StepFrames(15, 1f / 60f);
        Assert.Equal(3f, flag.LocalPosition.Y, Tol);
        // Both went back, and the fights after them start theirs without making any.
        Assert.Equal(0, Troopway.Harness.AllocationProbe.Least(() =>
        {
            flag.TweenScale(2f, 0.1f).Recycle();
            flag.TweenLocalMoveY(1f, 0.1f).Recycle();
            // Eight frames are about 0.13 s, enough for both 0.1 s tweens to end and be available
            // to the next run of the probe.
            engine.StepFrames(8, 1f / 60f);
        }));
    }
}
