/*
 * Tests the animator by building small controllers in code, stepping an Engine by fixed frames and
 * reading back states, parameters, weights and recorded events. Most tests build a controller,
 * pass it to Make, which puts an Animator and an AnimationEventRecorder on one object, then set
 * parameters and step. The controller has to be complete before Make, since assigning it to an
 * Animator freezes it. The fixed frame length turns clip times into whole frame numbers, and the
 * expected values rest on that.
 */
using Troopway.Platform;
using Troopway.Platform.Animation;

namespace Troopway.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// 60 steps make one second, so a 1 s clip gains 1/60 of normalised time per step at normal
    /// speed.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// The recorder sits on the Animator's own object because events are not passed on to children.
    /// </summary>
    static (Animator animator, AnimationEventRecorder recorder) Make(AnimatorController controller)
    {
        var go = new GameObject("model");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        var recorder = go.AddComponent<AnimationEventRecorder>();
        return (animator, recorder);
    }

    /// <summary>
    /// Idle leaves on the trigger, and Jump leaves by itself at normalised time 1, which is 0.5 s
    /// or 30 frames. No transition reads the float, so tests can set it without moving the state
    /// machine.
    /// </summary>
    static AnimatorController JumpController()
    {
        var c = new AnimatorController("jumper");
        c.AddTrigger("Jump");
        c.AddFloat("Unused");
        var idle = c.AddState("Idle", 1f, loop: true);
        var jump = c.AddState("Jump", 0.5f, loop: false, tag: "Air");
        idle.AddTransition(jump).WhenTrigger("Jump");
        jump.AddTransition(idle).ExitAt(1f);
        return c;
    }

    [Fact]
    public void TriggerIsConsumedByTheTransitionThatUsesItOnce()
    {
        using var engine = new Engine();
        var (a, _) = Make(JumpController());
        engine.StepFrames(3, Frame);
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));

        a.SetTrigger("Jump");
        // A set trigger reads as true through GetBool until a transition takes it, which here
        // happens in the next step.
        Assert.True(a.GetBool("Jump"));
        engine.Step(Frame);
        Assert.True(a.GetCurrentStateInfo().IsName("Jump"));
        Assert.False(a.GetBool("Jump"));

        // 0.5 s clip: normalised 1 after 30 frames, the exit transition fires on the frame after.
        engine.StepFrames(29, Frame);
        Assert.True(a.GetCurrentStateInfo().IsName("Jump"));
        engine.StepFrames(2, Frame);
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));
        // Another 60 frames in Idle show that the trigger was used up: had it survived, Idle would
        // have jumped again at once.
        engine.StepFrames(60, Frame);
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));
    }

    [Fact]
    public void ResetTriggerCancelsAPendingTriggerAndUnusedTriggersStaySet()
    {
        using var engine = new Engine();
        var (a, _) = Make(JumpController());
        a.SetTrigger("Jump");
        a.ResetTrigger("Jump");
        engine.StepFrames(2, Frame);
        // The reset came before any step, so Idle never saw the trigger.
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));

        // Set while a state without a trigger transition plays: it waits until a transition takes it.
        a.Play("Jump");
        a.SetTrigger(Animator.StringToHash("Jump"));
        engine.StepFrames(10, Frame);
        Assert.True(a.GetBool("Jump"));
        // These 40 frames pass the end of the first jump. Idle is entered, finds the waiting
        // trigger and starts a second jump, which is still playing at frame 50 and has cleared the
        // trigger.
        engine.StepFrames(40, Frame);
        Assert.True(a.GetCurrentStateInfo().IsName("Jump"));
        Assert.False(a.GetBool("Jump"));
    }

    /// <summary>
    /// Greater and Less are strict: a value equal to the threshold, such as 0.1 against 0.1, does
    /// not move the state.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, 1f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.1f, 0.2f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.1f, 0.1f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.1f, 0.05f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.1f, 0.1f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void ConditionsDecideTheTransition(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var engine = new Engine();
        var c = new AnimatorController();
        switch (type)
        {
            case AnimatorParameterType.Int: c.AddInt("P"); break;
            case AnimatorParameterType.Float: c.AddFloat("P"); break;
            // The default is the value that fails the condition, true for IfNot and false for If.
            // A move therefore proves that the value set below was used.
            default: c.AddBool("P", defaultValue: mode == AnimatorConditionMode.IfNot); break;
        }
        var from = c.AddState("From", 1f);
        var to = c.AddState("To", 1f);
        from.AddTransition(to).When("P", mode, threshold);
        var (a, _) = Make(c);
        switch (type)
        {
            case AnimatorParameterType.Int: a.SetInteger("P", (int)value); break;
            case AnimatorParameterType.Float: a.SetFloat("P", value); break;
            default: a.SetBool("P", value != 0f); break;
        }
        engine.Step(Frame);
        Assert.Equal(moves ? "To" : "From", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void LoopEventFiresOncePerLoopOnTheFrameThatReachesIt()
    {
        using var engine = new Engine();
        var c = new AnimatorController();
        // Event times are normalised: 0.5 of a 1 s clip is reached at frame 30, and each further
        // loop adds 60, giving 90 and 150.
        c.AddState("Spin", 1f, loop: true).AddEvent(0.5f, "Half").AddEvent(0f, "Start");
        var (a, rec) = Make(c);
        engine.StepFrames(180, Frame);
        Assert.Equal(new[] { 30, 90, 150 }, rec.FramesOf("Half"));
        // The start moment fires when the state is entered and on the frame each new loop begins.
        Assert.Equal(new[] { 1, 60, 120, 180 }, rec.FramesOf("Start"));
        // Normalised time counts whole loops too: 180 frames of a 1 s clip give 3, not 0.
        Assert.Equal(3f, a.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void NormalizedTimeKeepsGrowingPastOneForLoopsAndEventsOfOneShotClipsFireOnce()
    {
        using var engine = new Engine();
        var c = new AnimatorController();
        c.AddState("Loop", 1f, loop: true);
        c.AddState("Once", 1f, loop: false).AddEvent(0.5f, "Hit", intParameter: 7);
        var (a, rec) = Make(c);
        engine.StepFrames(90, Frame);
        var info = a.GetCurrentStateInfo();
        // 90 frames of 1/60 s over a length of 1 s give 1.5, meaning halfway through the second
        // loop.
        Assert.Equal(1.5f, info.NormalizedTime, 3);
        Assert.Equal(1f, info.Length);
        Assert.True(info.Loop);

        a.Play("Once");
        engine.StepFrames(180, Frame);
        // Three clip lengths go by, yet the event at 0.5 is heard once: the clip's time runs on to
        // 3 without passing its events again.
        Assert.Single(rec.FramesOf("Hit"));
        // Index 0 is safe to read as the hit, because the Loop state played before it has no
        // events.
        Assert.Equal(7, rec.Events[0].IntParameter);
        Assert.Equal(3f, a.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void TagAndNameQueries()
    {
        using var engine = new Engine();
        var c = new AnimatorController();
        c.AddState("Idle", 1f);
        c.AddState("Attack1", 1f, tag: "Attack");
        var (a, _) = Make(c);
        engine.Step(Frame);
        var idle = a.GetCurrentStateInfo();
        Assert.False(idle.IsTag("Attack"));
        Assert.True(idle.IsName("Idle"));

        a.Play("Attack1");
        engine.Step(Frame);
        var info = a.GetCurrentStateInfo();
        Assert.True(info.IsTag("Attack"));
        Assert.True(info.IsName("Attack1"));
        // A state answers to its short name and to the path with the layer in front. The hashes
        // below keep the two apart, as FullPathHash and ShortNameHash.
        Assert.True(info.IsName("Base Layer.Attack1"));
        Assert.False(info.IsName("Attack2"));
        Assert.Equal(Animator.StringToHash("Attack"), info.TagHash);
        Assert.Equal(Animator.StringToHash("Base Layer.Attack1"), info.FullPathHash);
        Assert.Equal(Animator.StringToHash("Attack1"), info.ShortNameHash);
    }

    [Fact]
    public void StringToHashIsStableAndSeparatesNames()
    {
        // Hashes may be kept in place of names, so equal text must give equal numbers, and a
        // change of case must give another one.
        Assert.Equal(Animator.StringToHash("HorizontalSpeed"), Animator.StringToHash("HorizontalSpeed"));
        Assert.NotEqual(Animator.StringToHash("Attack"), Animator.StringToHash("attack"));
        // FNV-1a of "a": a value fixed for all runs and machines.
        Assert.Equal(unchecked((int)0xE40C292Cu), Animator.StringToHash("a"));
    }

    [Fact]
    public void RebindResetsStateTimeAndParameters()
    {
        using var engine = new Engine();
        var c = new AnimatorController();
        c.AddFloat("Speed", 0.25f);
        c.AddInt("Id", 3);
        c.AddBool("On", true);
        c.AddTrigger("Go");
        c.AddState("A", 1f);
        var b = c.AddState("B", 1f);
        var (a, _) = Make(c);
        // Everything is moved away from its starting value first, so each check after Rebind can
        // fail on its own.
        a.SetFloat("Speed", 9f);
        a.SetInteger("Id", -1);
        a.SetBool("On", false);
        a.SetTrigger("Go");
        a.Play("B");
        engine.StepFrames(20, Frame);

        // No step follows, so the reset has to be complete when Rebind returns. It goes back to A,
        // the first state added, and to the defaults 0.25, 3 and true, with the trigger cleared.
        a.Rebind();
        var info = a.GetCurrentStateInfo();
        Assert.True(info.IsName("A"));
        Assert.Equal(0f, info.NormalizedTime);
        Assert.Equal(0.25f, a.GetFloat("Speed"));
        Assert.Equal(3, a.GetInteger("Id"));
        Assert.True(a.GetBool("On"));
        Assert.False(a.GetBool("Go"));
    }

    [Fact]
    public void ReactivatingTheObjectRebindsUnlessToldToKeepState()
    {
        using var engine = new Engine();
        var (a, _) = Make(JumpController());
        engine.Step(Frame);
        a.Play("Jump");
        engine.Step(Frame);
        // Switching off and on without a step between is enough to rebind, so the jump is lost and
        // Idle is current again.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));

        // With this flag set, the same off and on leaves the state machine in Jump.
        a.KeepStateOnDisable = true;
        a.Play("Jump");
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.True(a.GetCurrentStateInfo().IsName("Jump"));
    }

    [Fact]
    public void SpeedParameterAndAnimatorSpeedScaleTheClip()
    {
        using var engine = new Engine();
        var c = new AnimatorController();
        c.AddFloat("Mul", 1f);
        c.AddState("Run", 1f).WithSpeed(0.5f).WithSpeedParameter("Mul");
        var (a, _) = Make(c);
        a.SetFloat("Mul", 4f);
        engine.StepFrames(30, Frame);
        // The factors multiply: 0.5 from the state times 4 from the parameter is double speed, so
        // 30 frames, half a second, give 1.
        Assert.Equal(1f, a.GetCurrentStateInfo().NormalizedTime, 3);
        // An animator speed of 0 freezes the clip, so the time stays at 1 through another 30
        // frames.
        a.Speed = 0f;
        engine.StepFrames(30, Frame);
        Assert.Equal(1f, a.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void AnyStateTransitionsComeFirstAndDoNotRestartTheirOwnState()
    {
        using var engine = new Engine();
        var c = new AnimatorController();
        c.AddBool("Falling");
        c.AddFloat("Speed");
        var idle = c.AddState("Idle", 1f);
        var run = c.AddState("Run", 1f);
        var fall = c.AddState("Fall", 1f);
        idle.AddTransition(run).WhenGreater("Speed", 0.1f);
        c.AddAnyStateTransition(fall).WhenTrue("Falling").Over(0.25f);
        fall.AddTransition(idle).WhenFalse("Falling");
        var (a, _) = Make(c);
        // Both ways out of Idle are open now, to Run by speed and to Fall by the any-state
        // transition. Fall winning shows which is tried first.
        a.SetBool("Falling", true);
        a.SetFloat("Speed", 1f);
        engine.Step(Frame);
        Assert.True(a.GetCurrentStateInfo().IsName("Fall"));
        Assert.True(a.IsInTransition);
        Assert.True(a.GetPreviousStateInfo().IsName("Idle"));
        engine.StepFrames(30, Frame);
        // The frame that entered Fall counts as well, so 1 + 30 frames give 31/60. Falling is
        // still true throughout, and a restart of Fall would have thrown this time back.
        Assert.Equal(31f / 60f, a.GetCurrentStateInfo().NormalizedTime, 3);
        // The blend lasts 0.25 s, or 15 frames, so it is long over and the weight rests at 1.
        Assert.False(a.IsInTransition);
        Assert.Equal(1f, a.TransitionWeight);
    }

    [Fact]
    public void CrossfadeWeightRisesOverTheTransitionDuration()
    {
        using var engine = new Engine();
        var c = new AnimatorController();
        c.AddTrigger("Go");
        var a0 = c.AddState("A", 1f);
        var b0 = c.AddState("B", 1f);
        a0.AddTransition(b0).WhenTrigger("Go").Over(0.5f);
        var (a, _) = Make(c);
        a.SetTrigger("Go");
        engine.StepFrames(15, Frame);
        // 0.5 s is 30 frames, so the weight is 0.5 after 15 and 1 after 30. The step that takes
        // the transition is already part of the blend.
        Assert.Equal(0.5f, a.TransitionWeight, 3);
        engine.StepFrames(15, Frame);
        Assert.Equal(1f, a.TransitionWeight);
    }

    [Fact]
    public void EventsGoToEnabledComponentsOfTheAnimatorsObjectOnly()
    {
        using var engine = new Engine();
        var c = new AnimatorController();
        c.AddState("Loop", 1f).AddEvent(0.25f, "Step");
        var (a, rec) = Make(c);
        var off = a.GameObject.AddComponent<AnimationEventRecorder>();
        off.Enabled = false;
        var child = a.GameObject.CreateChild("child").AddComponent<AnimationEventRecorder>();
        // The event at 0.25 is due at frame 15, so 20 frames hold it once. The disabled recorder
        // and the one on the child must both miss it.
        engine.StepFrames(20, Frame);
        Assert.Single(rec.Events);
        Assert.Empty(off.Events);
        Assert.Empty(child.Events);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndOthersStillHearTheEvent()
    {
        using var engine = new Engine();
        // In this mode a handler's exception is collected in Errors and the step goes on, which
        // the checks below depend on.
        engine.Errors.Mode = ErrorMode.KeepRunning;
        var c = new AnimatorController();
        c.AddState("Loop", 1f).AddEvent(0.1f, "Boom");
        var go = new GameObject("m");
        go.AddComponent<Animator>().Controller = c;
        // Added before the recorder, so that the recorder is the one at risk of missing the event
        // when this handler throws.
        go.AddComponent<ThrowingHandler>();
        var rec = go.AddComponent<AnimationEventRecorder>();
        engine.StepFrames(10, Frame);
        Assert.Single(rec.Events);
        var error = Assert.Single(engine.Errors.Errors);
        // The entry names the component type and the object, so a fault can be traced to its
        // handler.
        Assert.Contains("ThrowingHandler on 'm'", error.Where);
        Assert.IsType<InvalidOperationException>(error.Exception);
    }

    [Fact]
    public void UnknownOrMistypedParametersWarnAndChangeNothing()
    {
        using var engine = new Engine();
        var warnings = new List<string>();
        // Log is static and may be called from other threads, hence the lock around the list, here
        // and where it is read.
        Action<LogLevel, string> listen = (l, m) => { if (l == LogLevel.Warning) lock (warnings) warnings.Add(m); };
        Log.AddListener(listen);
        try
        {
            var (a, _) = Make(JumpController());
            a.SetFloat("Nope", 1f);
            // The second set of the same unknown name must not warn again; the check for a single
            // 'Nope' message relies on it.
            a.SetFloat("Nope", 2f);
            // The parameter is a float, so setting it as an integer warns and leaves it at 0.
            a.SetInteger("Unused", 3);
            Assert.Equal(0f, a.GetFloat("Unused"));
            Assert.Equal(0f, a.GetFloat("Nope"));
            lock (warnings)
            {
                Assert.Single(warnings, w => w.Contains("'Nope'") && w.Contains("'model'"));
                Assert.Single(warnings, w => w.Contains("'Unused'"));
            }
        }
        finally { Log.RemoveListener(listen); }
    }

    [Fact]
    public void AuthoringMistakesThrowAtBuildTime()
    {
        using var engine = new Engine();
        var c = new AnimatorController();
        c.AddFloat("F");
        var s = c.AddState("S", 1f);
        // A condition is checked as it is added: WhenTrue refuses the float F just as it refuses a
        // name that was never declared.
        Assert.Throws<ArgumentException>(() => s.AddTransition(s).WhenTrue("F"));
        Assert.Throws<ArgumentException>(() => s.AddTransition(s).WhenTrue("Missing"));
        Assert.Throws<ArgumentException>(() => c.AddFloat("F"));
        // Assigning the controller to an Animator freezes it, and adding a state after that
        // throws.
        new GameObject().AddComponent<Animator>().Controller = c;
        Assert.True(c.IsFrozen);
        Assert.Throws<InvalidOperationException>(() => c.AddState("Late", 1f));
    }

    [Fact]
    public void InstancesOfATemplateKeepTheirOwnParametersAndStates()
    {
        using var engine = new Engine();
        var template = GameObject.CreateTemplate("unit");
        // Both instances come from a template with one controller. The trigger and float set on
        // the first must not reach the second, so values and current state belong to each
        // Animator.
        template.AddComponent<Animator>().Controller = JumpController();
        var one = GameObject.Instantiate(template).GetComponent<Animator>()!;
        var two = GameObject.Instantiate(template).GetComponent<Animator>()!;
        one.SetTrigger("Jump");
        one.SetFloat("Unused", 5f);
        engine.Step(Frame);
        Assert.True(one.GetCurrentStateInfo().IsName("Jump"));
        Assert.True(two.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(0f, two.GetFloat("Unused"));
    }

    [Fact]
    public void StateMotionDrivesTheHierarchyAndBlendsFromThePreviousPose()
    {
        using var engine = new Engine();
        var open = new AnimationClip("Open", 1f);
        // The curves find their target by the child's name, so the Lid created below has to match
        // it.
        open.AddCurve("Lid", TransformProperty.LocalEulerAngles).Key(0f, 0f, 0f, 0f).Key(1f, -90f, 0f, 0f);
        open.AddCurve("Lid", TransformProperty.LocalPosition).Key(0f, 0f, 1f, 0f).Key(1f, 0f, 2f, 0f);
        var c = new AnimatorController("box");
        c.AddTrigger("Open");
        var closed = c.AddState("Closed", 1f);
        var opening = c.AddState("Open", open);
        closed.AddTransition(opening).WhenTrigger("Open");
        var box = new GameObject("box");
        var lid = box.CreateChild("Lid").Transform;
        var a = box.AddComponent<Animator>();
        a.Controller = c;
        a.SetTrigger("Open");
        engine.StepFrames(30, Frame);
        // Half of the 1 s clip has played after 30 frames: the height is midway between 1 and 2,
        // and the turn is 45 of 90 degrees.
        Assert.Equal(1.5f, lid.LocalPosition.Y, 3);
        Assert.Equal(45f, MathUtil.Angle(System.Numerics.Quaternion.Identity, lid.LocalRotation), 1);
        // 90 frames in all run past the clip's end, where the lid holds the last key at height 2.
        engine.StepFrames(60, Frame);
        Assert.Equal(2f, lid.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Fails on whatever event it receives, to put a fault in the middle of event delivery.
    /// </summary>
    sealed class ThrowingHandler : Component
    {
        protected internal override void OnAnimationEvent(string eventName) => throw new InvalidOperationException("handler fault");
    }
}
