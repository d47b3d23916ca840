/*
 * Follows a pressure plate and its spike trap from rest to strike in a stepped engine. Walking
 * units cross the plate, whose TriggerController then sets isTrigger, sinks the pad with a tween
 * and starts the trap's animator. The tests check that this happens once however many units
 * follow, how far and how fast the pad sinks, and that the trap's cycle repeats. One test starts
 * the animator by hand to look at the trap without the plate.
 */
using System.Numerics;
using troopway.controller;
using Troopway.Platform;
using Troopway.Platform.Animation;
using static Troopway.Tests.World.WorldKit;

namespace Troopway.Tests.World;

public sealed class TriggerControllerTests
{
    const float Frame = 1f / 60f;

    static GameObject PlateModule() => Module(12f,
        """{"kind": "plate", "x": 0, "z": 0, "traps": [{"kind": "spikes", "x": 0, "z": 6, "width": 4, "depth": 2, "period": 2}]}""");

    [Fact]
    public void APlateCrossedByTenUnitsSinksAndStartsItsTrapOnce()
    {
        using var engine = new Engine();
        var module = GameObject.Instantiate(PlateModule());
        var plate = Find<TriggerController>(module)!;
        var trap = Find<PlateTrap>(module)!;
        var animator = Assert.Single(plate.animators);
        Assert.Same(trap.animator, animator);
        Assert.NotNull(plate.trigger);

        // Something that is not a unit crosses first and must not set the plate off.
        Unit(new Vector3(0f, 0f, -3f), tag: "Untagged").GameObject.AddComponent<Walker>();
        // The ten units line up behind the untagged walker, from z -6 back to -16.8, so they reach
        // the plate one after another.
        for (int i = 0; i < 10; i++) Unit(new Vector3(0f, 0f, -6f - 1.2f * i), name: $"unit{i}").GameObject.AddComponent<Walker>();

        engine.StepFrames(50, Frame);
        Assert.False(plate.isTrigger);
        Assert.False(animator.Enabled);
        Assert.Equal(0f, plate.trigger!.LocalPosition.Z, 4);
        Assert.Equal(-1.05f, trap.part!.LocalPosition.Y, 3);

        float firedAt = -1f;
        int tweenStarts = 0, lastCount = 0;
        float highest = float.MinValue;
        for (int f = 0; f < 330; f++)
        {
            engine.Step(Frame);
            // Keeps the time of the first frame on which the plate is seen triggered; later frames
            // leave it alone.
            if (firedAt < 0f && plate.isTrigger) firedAt = engine.Time.Time;
            int count = engine.Tweens.Count;
            // A rise in the number of running tweens from one frame to the next is taken as a
            // start. A second sinking set off by a later unit would raise the total above 1.
            if (count > lastCount) tweenStarts++;
            lastCount = count;
            highest = MathF.Max(highest, trap.part.LocalPosition.Y);
        }

        Assert.True(firedAt > 0f, "the plate never fired");
        Assert.Equal(1, tweenStarts);
        Assert.Equal(TriggerController.SunkLocalZ, plate.trigger.LocalPosition.Z, 4);
        Assert.True(animator.Enabled);
        // Re-binding on every later unit would have restarted the cycle; it has run since the first unit only.
        var state = animator.GetCurrentStateInfo();
        Assert.True(state.IsName(PlateTrap.StrikeState));
        // Normalized time multiplied by the state's length gives the seconds it has played, which
        // must match the time since firing to within 0.05. A restart by a later unit would leave
        // it behind.
        Assert.InRange(MathF.Abs(engine.Time.Time - firedAt - state.NormalizedTime * state.Length), 0f, 0.05f);
        // The spikes rest at -1.05, so a highest point near 0 means they came up all the way.
        Assert.True(highest > -0.01f, $"the spikes never rose (highest {highest})");
    }

    [Fact]
    public void ThePlateSinksAlongItsLocalZToTheFloorOverAQuarterSecond()
    {
        using var engine = new Engine();
        var module = GameObject.Instantiate(PlateModule());
        var plate = Find<TriggerController>(module)!;
        // The same 0.15 is added before and after, so the comparison at the end comes down to how
        // far the pad itself has moved.
        float topBefore = plate.trigger!.Position.Y + 0.15f;
        Unit(new Vector3(0f, 0f, -2.5f)).GameObject.AddComponent<Walker>();

        Assert.True(engine.StepUntil(() => plate.isTrigger, 2f, Frame));
        // Nine frames are 0.15 seconds, so the pad must be caught between its two ends. Nine more
        // make 0.3, past the quarter second, and it must have arrived.
        engine.StepFrames(9, Frame);
        Assert.InRange(plate.trigger.LocalPosition.Z, TriggerController.SunkLocalZ + 0.001f, -0.001f);
        engine.StepFrames(9, Frame);
        Assert.Equal(TriggerController.SunkLocalZ, plate.trigger.LocalPosition.Z, 4);
        // Local z points up on the plate, so the pad went down by the same amount and now sits nearly flush.
        Assert.Equal(topBefore - 0.26f, plate.trigger.Position.Y + 0.15f, 3);
    }

    [Fact]
    public void AnUnpressedTrapStaysAtRestAndAStartedOneStrikesEveryCycle()
    {
        using var engine = new Engine();
        var module = GameObject.Instantiate(PlateModule());
        var trap = Find<PlateTrap>(module)!;
        // Four seconds, twice the trap's period, pass without a unit, so a trap that ran by itself
        // would have left its rest position.
        engine.StepFrames(240, Frame);
        Assert.Equal(trap.restPosition, trap.part!.LocalPosition);

        // Takes the plate's part: the animator is enabled and rebound so that the cycle begins at
        // its start.
        trap.animator!.Enabled = true;
        trap.animator.Rebind();
        var samples = new List<float>();
        for (int f = 0; f < 240; f++)
        {
            engine.Step(Frame);
            samples.Add(trap.CurrentPose());
        }
        // Two cycles of two seconds: at rest, struck, back at rest, struck again.
        int strikes = 0;
        // Counts only the frame on which the pose reaches 1 from below, so a strike held for
        // several frames counts once. The 240 samples last four seconds, hence two strikes.
        for (int i = 1; i < samples.Count; i++) if (samples[i] >= 1f && samples[i - 1] < 1f) strikes++;
        Assert.Equal(2, strikes);
        Assert.Equal(0f, trap.PoseAt(0.1f));
        Assert.Equal(1f, trap.PoseAt(0.5f));
        Assert.Equal(0f, trap.PoseAt(0.97f));
    }
}
