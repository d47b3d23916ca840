/*
 * Checks the figures HumanoidRig.Build makes: their bones and gear, the Animator states that
 * parameters lead to, and the poses HumanoidPoser writes to the bones from those states. A test
 * builds a figure, sets Animator parameters, steps the engine and then reads the state, the pose
 * kind or the bone rotations. Parameters take effect on the next step, so a check made before it
 * would still see the old state. Two tests differ: one compares a near and a far figure under a
 * camera, and the last drives the Animator and the poser by hand to measure allocation.
 */
using System.Numerics;
using Strider;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Cameras;
using Troopway.Platform.Render;

namespace Troopway.Tests.Animation;

public sealed class HumanoidRigTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Looked up from the model's root by bare name, so renaming a bone in the rig breaks the
    /// lookup here.
    /// </summary>
    static readonly string[] Bones =
    {
        "Body", "Hips", "Spine", "Head", "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand",
        "LeftUpperLeg", "LeftLowerLeg", "LeftFoot", "RightUpperLeg", "RightLowerLeg", "RightFoot",
    };

    [Theory]
    [InlineData(HumanoidWeapon.None, false, HumanoidHeadgear.None)]
    [InlineData(HumanoidWeapon.Sword, true, HumanoidHeadgear.Helmet)]
    [InlineData(HumanoidWeapon.Hammer, false, HumanoidHeadgear.Horns)]
    [InlineData(HumanoidWeapon.Staff, false, HumanoidHeadgear.Hat)]
    [InlineData(HumanoidWeapon.Bow, false, HumanoidHeadgear.Crown)]
    public void BuildsTheBonesAndTheGearOfTheLook(HumanoidWeapon weapon, bool shield, HumanoidHeadgear headgear)
    {
        using var engine = new Engine();
        var model = new GameObject("model");
        var look = new HumanoidLook { Weapon = weapon, Shield = shield, Headgear = headgear, BodyColor = Color.Red, Scale = 1.5f };
        var poser = HumanoidRig.Build(model, look);

        foreach (var bone in Bones) Assert.NotNull(model.Transform.Find(bone));
        Assert.Equal(weapon != HumanoidWeapon.None, poser.Weapon != null);
        Assert.Equal(shield, poser.Shield != null);
        Assert.Equal(headgear != HumanoidHeadgear.None, poser.Headgear != null);
        Assert.NotNull(poser.FirePoint);
        Assert.Same(model.Transform.Find("LeftFoot"), poser.LeftFoot);
        Assert.Same(model.Transform.Find("RightFoot"), poser.RightFoot);
        Assert.Equal(Color.Red, model.Transform.Find("Spine")!.GameObject.GetComponent<MeshRenderer>()!.Color);

        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        // Exactly one renderer may carry the blob shadow; a second would draw another shadow under
        // the same figure.
        Assert.Single(renderers, r => r.BlobShadow);
        // Rim is expected on the body and gear alike, with eyes, the "String" and the "Jewel" as
        // the exceptions. A new part without Rim has to be added to this list.
        Assert.All(renderers, r => Assert.True(r.Rim || r.GameObject.Name.Contains("Eye") || r.GameObject.Name == "String" || r.GameObject.Name == "Jewel"));

        var animator = model.GetComponent<Animator>()!;
        // Same instance, not just equal content: figures share one controller per kind, so nothing
        // may be changed on it for a single figure.
        Assert.Same(look.IsRanged ? HumanoidAnimator.SharedRanged : HumanoidAnimator.Shared, animator.Controller);

        // The feet stand on the ground and the head is the top, scaled with the look.
        engine.Step(Frame);
        Assert.InRange(poser.LeftFootPosition.Y, -0.1f, 0.15f);
        // At scale 1.5 the head has to sit between 2.1 and 2.4 units up.
        Assert.InRange(poser.Head!.Position.Y, 1.4f * 1.5f, 1.6f * 1.5f);
        Assert.True(poser.LeftFootPosition.X < 0f && poser.RightFootPosition.X > 0f);
    }

    [Fact]
    public void ThePoserSwingsTheLimbsWhenTheFigureRuns()
    {
        using var engine = new Engine();
        var model = new GameObject("model");
        var poser = HumanoidRig.Build(model, new HumanoidLook());
        var animator = model.GetComponent<Animator>()!;
        var leg = poser.LeftUpperLeg!;

        // The largest angle over a second is kept, because a swinging leg passes through its rest
        // rotation and a single sample could catch it there.
        float idleSwing = 0f;
        for (int i = 0; i < 60; i++) { engine.Step(Frame); idleSwing = MathF.Max(idleSwing, MathUtil.Angle(Quaternion.Identity, leg.LocalRotation)); }
        Assert.Equal(HumanoidPoseKind.Idle, poser.CurrentKind);
        Assert.True(idleSwing < 2f, $"idle legs swing {idleSwing}°");
        // The arms are measured from where idling leaves them, while the legs are measured from no
        // rotation at all.
        Quaternion idleArm = poser.LeftUpperArm!.LocalRotation;

        animator.SetFloat(HumanoidAnimator.HorizontalSpeed, 1f);
        float runSwing = 0f, armSwing = 0f;
        for (int i = 0; i < 60; i++)
        {
            engine.Step(Frame);
            runSwing = MathF.Max(runSwing, MathUtil.Angle(Quaternion.Identity, leg.LocalRotation));
            armSwing = MathF.Max(armSwing, MathUtil.Angle(idleArm, poser.LeftUpperArm!.LocalRotation));
        }
        Assert.True(animator.GetCurrentStateInfo().IsName(HumanoidAnimator.RunState));
        Assert.Equal(HumanoidPoseKind.Run, poser.CurrentKind);
        Assert.True(runSwing > 30f, $"running legs swing {runSwing}°");
        Assert.True(armSwing > 20f, $"running arms swing {armSwing}°");

        // A slower run swings less.
        animator.SetFloat(HumanoidAnimator.HorizontalSpeed, 0.4f);
        // The maximum starts with the first frame after the change, so a wide swing left over from
        // the full run would count against the limit. The limit is relative to the run measured
        // above, which lets the amplitude be tuned without touching this test.
        float slowSwing = 0f;
        for (int i = 0; i < 120; i++) { engine.Step(Frame); slowSwing = MathF.Max(slowSwing, MathUtil.Angle(Quaternion.Identity, leg.LocalRotation)); }
        Assert.True(slowSwing < runSwing * 0.6f, $"slow {slowSwing}° vs full {runSwing}°");
    }

    [Fact]
    public void RunRaisesAlternateFootstepsAndAttacksRaiseTheHitAtTheStrike()
    {
        using var engine = new Engine();
        var model = new GameObject("model");
        var poser = HumanoidRig.Build(model, new HumanoidLook { Weapon = HumanoidWeapon.Sword });
        var rec = model.AddComponent<AnimationEventRecorder>();
        var a = model.GetComponent<Animator>()!;
        a.SetFloat(HumanoidAnimator.HorizontalSpeed, 1f);
        // 80 frames are 1.33 s, long enough for at least three steps at full speed.
        engine.StepFrames(80, Frame);
        // Matching on the ending collects the events of both feet, whose full names differ; the
        // loop below relies on that difference to prove that they alternate.
        var steps = rec.Events.FindAll(e => e.Name.EndsWith("FootStepEvent"));
        Assert.True(steps.Count >= 3);
        for (int i = 1; i < steps.Count; i++) Assert.NotEqual(steps[i - 1].Name, steps[i].Name);

        // Drops the footsteps, so that the search below sees only what the attack raises.
        rec.Events.Clear();
        a.SetBool(HumanoidAnimator.Attack, true);
        // The id counts from zero: 1 leads to Attack2State, and 0, further down, to Attack1State.
        a.SetInteger(HumanoidAnimator.AttackId, 1);
        engine.Step(Frame);
        int start = engine.Time.FrameCount;
        var info = a.GetCurrentStateInfo();
        Assert.True(info.IsName(HumanoidAnimator.Attack2State));
        Assert.True(info.IsTag(HumanoidAnimator.AttackTag));
        Assert.True(engine.StepUntil(() => rec.Events.Exists(e => e.Name == HumanoidAnimator.HitEvent), 2f));
        // The step that entered the attack was taken before start was read, hence the + 1. Frames
        // × Frame gives seconds, and dividing by AttackLength turns them into the share of the
        // swing, the unit of HitMoment.
        float hitTime = (engine.Time.FrameCount - start + 1) * Frame / HumanoidAnimator.AttackLength;
        // The event can only show on a whole frame, so it may come a little after the moment; the
        // small margin below it is for float rounding.
        Assert.InRange(hitTime, HumanoidAnimator.HitMoment - 0.001f, HumanoidAnimator.HitMoment + 0.03f);
        Assert.Equal(HumanoidPoseKind.Attack2, poser.CurrentKind);

        // The swing repeats while attacking; clearing the bool ends it at once.
        a.SetInteger(HumanoidAnimator.AttackId, 0);
        // A second is enough for the running swing to end and the next one to be chosen by the new
        // id.
        engine.StepFrames(60, Frame);
        Assert.True(a.GetCurrentStateInfo().IsName(HumanoidAnimator.Attack1State));
        a.SetBool(HumanoidAnimator.Attack, false);
        engine.Step(Frame);
        Assert.False(a.GetCurrentStateInfo().IsTag(HumanoidAnimator.AttackTag));
    }

    /// <summary>
    /// An id of 0 still has to end in a victory, and gets the first one.
    /// </summary>
    [Theory]
    [InlineData(1, HumanoidAnimator.Victory1State)]
    [InlineData(2, HumanoidAnimator.Victory2State)]
    [InlineData(0, HumanoidAnimator.Victory1State)]
    public void WinPicksTheVictoryByItsId(int winId, string state)
    {
        using var engine = new Engine();
        var model = new GameObject("model");
        HumanoidRig.Build(model, new HumanoidLook());
        var a = model.GetComponent<Animator>()!;
        // The trigger is set before the id, yet the right state is picked, as both are read
        // together in the next step.
        a.SetTrigger(HumanoidAnimator.Win);
        a.SetInteger(HumanoidAnimator.WinId, winId);
        engine.Step(Frame);
        Assert.True(a.GetCurrentStateInfo().IsName(state));
        // A trigger reads as a bool that the transition clears; left set, it could start the
        // victory again.
        Assert.False(a.GetBool(HumanoidAnimator.Win));
    }

    [Fact]
    public void UpgradeFallAndJumpComeAndGo()
    {
        using var engine = new Engine();
        var model = new GameObject("model");
        var poser = HumanoidRig.Build(model, new HumanoidLook());
        var a = model.GetComponent<Animator>()!;
        a.SetInteger(HumanoidAnimator.UpgradeId, 2);
        a.SetTrigger(HumanoidAnimator.Upgrade);
        // Half a second in, the figure is off its rest height; after 1.5 s in all it has to be
        // back in idle without any further parameter.
        engine.StepFrames(30, Frame);
        Assert.Equal(HumanoidPoseKind.Upgrade, poser.CurrentKind);
        Assert.True(poser.CurrentPose.HipsOffset.Y > 0.1f);
        engine.StepFrames(60, Frame);
        Assert.True(a.GetCurrentStateInfo().IsName(HumanoidAnimator.IdleState));

        a.SetBool(HumanoidAnimator.Falling, true);
        engine.StepFrames(5, Frame);
        Assert.True(a.GetCurrentStateInfo().IsName(HumanoidAnimator.FallState));
        // Falling is a bool and not a trigger: the state lasts while it is set and ends on the
        // first step after it is cleared.
        a.SetBool(HumanoidAnimator.Falling, false);
        engine.Step(Frame);
        Assert.True(a.GetCurrentStateInfo().IsName(HumanoidAnimator.IdleState));

        a.SetTrigger(HumanoidAnimator.Jump);
        // 27 frames are 0.45 s into the jump, where the hips have to be more than 0.4 above rest.
        engine.StepFrames(27, Frame);
        Assert.Equal(HumanoidPoseKind.Jump, poser.CurrentKind);
        Assert.True(poser.CurrentPose.HipsOffset.Y > 0.4f);
        engine.StepFrames(60, Frame);
        Assert.True(a.GetCurrentStateInfo().IsName(HumanoidAnimator.IdleState));
    }

    /// <summary>
    /// A figure close to the camera is posed every frame of a crossfade into a blow; one far off shows the new pose
    /// at once, then keeps it a few frames at a time through the crossfade too.
    /// </summary>
    [Fact]
    public void AFarFigureKeepsItsPoseAFewFramesAtATimeThroughACrossfade()
    {
        using var engine = new Engine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The camera stands 6 units from the near figure and 126 from the far one, and that
        // distance is what sets their posing rates apart.
        cam.Transform.Position = new Vector3(0f, 1f, -6f);
        var near = new GameObject("near");
        var far = new GameObject("far");
        far.Transform.Position = new Vector3(0f, 0f, 120f);
        var posers = new[] { HumanoidRig.Build(near, new HumanoidLook()), HumanoidRig.Build(far, new HumanoidLook()) };
        // Lets both figures settle in idle, so that the movement counted later comes from the
        // blow.
        engine.StepFrames(30, Frame);
        // In these arrays index 0 is the near figure and 1 the far one. blending counts the
        // crossfade frames after the first, posed those of them in which the arm changed.
        var blending = new int[2];
        var posed = new int[2];
        var first = new bool[2];
        var last = new Quaternion[2];
        for (int k = 0; k < 2; k++)
        {
            posers[k].GetComponent<Animator>()!.SetBool(HumanoidAnimator.Attack, true);
            last[k] = posers[k].RightUpperArm!.LocalRotation;
        }
        for (int i = 0; i < 20; i++)
        {
            engine.Step(Frame);
            for (int k = 0; k < 2; k++)
            {
                var arm = posers[k].RightUpperArm!.LocalRotation;
                // An exact comparison: a bone that was not posed this frame keeps the very same
                // rotation, while a posed one differs at least slightly during a crossfade.
                bool moved = arm != last[k];
                last[k] = arm;
                // The first frame is judged apart, since there even the far figure has to take up
                // the attack pose at once. Counting it with the rest would raise the far figure's
                // share.
                if (i == 0) first[k] = moved && posers[k].CurrentKind == HumanoidPoseKind.Attack1;
                else if (posers[k].GetComponent<Animator>()!.IsInTransition)
                {
                    blending[k]++;
                    if (moved) posed[k]++;
                }
            }
        }
        Assert.Equal(new[] { true, true }, first);
        // Without a few crossfade frames the two counts below would pass without showing anything.
        Assert.True(blending[0] >= 3 && blending[1] >= 3, $"crossfades of {blending[0]} and {blending[1]} frames");
        Assert.Equal(blending[0], posed[0]);
        // At most half the frames, rounded down: a crossfade of 7 frames allows 3 poses.
        Assert.InRange(posed[1], 0, blending[1] / 2);
    }

    [Fact]
    public void InstancesOfABuiltTemplatePoseTheirOwnBones()
    {
        using var engine = new Engine();
        var template = GameObject.CreateTemplate("hero");
        HumanoidRig.Build(template, new HumanoidLook());
        var one = GameObject.Instantiate(template);
        var two = GameObject.Instantiate(template);
        one.GetComponent<Animator>()!.SetFloat(HumanoidAnimator.HorizontalSpeed, 1f);
        // A quarter of the run cycle: the legs are at their widest.
        engine.StepFrames(10, Frame);
        var p1 = one.GetComponent<HumanoidPoser>()!;
        var p2 = two.GetComponent<HumanoidPoser>()!;
        // The poser copied from the template has to point at the bones of its own instance. A
        // reference left on the template's leg would have another root.
        Assert.True(p1.LeftUpperLeg!.GameObject.Transform.Root == one.Transform);
        Assert.Equal(HumanoidPoseKind.Run, p1.CurrentKind);
        Assert.Equal(HumanoidPoseKind.Idle, p2.CurrentKind);
        // Only one of the two runs, so equal legs would mean that they share bones or Animator
        // parameters.
        Assert.True(MathUtil.Angle(p1.LeftUpperLeg.LocalRotation, p2.LeftUpperLeg!.LocalRotation) > 10f);
    }

    [Fact]
    public void SteppingAndPosingAFigureAllocatesNothing()
    {
        using var engine = new Engine();
        var model = new GameObject("model");
        var poser = HumanoidRig.Build(model, new HumanoidLook { Weapon = HumanoidWeapon.Sword });
        var a = model.GetComponent<Animator>()!;
        // Disabled because its Events list would count as allocation if it grew during the
        // measured frames.
        model.AddComponent<AnimationEventRecorder>().Enabled = false;
        a.SetFloat(HumanoidAnimator.HorizontalSpeed, 1f);
        a.SetBool(HumanoidAnimator.Attack, true);
        engine.StepFrames(5, Frame);
        // Calls the Animator and then the poser directly, in the order the pose depends on, so
        // that the rest of the engine's frame stays out of the count. Ending the attack at frame
        // 100 makes one run cover the blows, the change of state and the run that follows.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                a.Advance(Frame);
                poser.LateUpdate();
                if (i == 100) a.SetBool(HumanoidAnimator.Attack, false);
            }
        }
        // The warm-up, which is why the probe is given none. It ends with the attack cleared, so
        // the bool is set again to send the measured frames down the same path.
        Run(200);
        a.SetBool(HumanoidAnimator.Attack, true);
        Assert.Equal(0, AllocationProbe.Least(() => Run(200), warmups: 0));
    }
}
