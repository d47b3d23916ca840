/*
 * Runs sliders, saws, spinners and hammers in a stepped engine and checks whom they touch and
 * where they stand at a given time. Pieces are written as JSON and built by Module, units carry a
 * HitLog that records the obstacles touching them, and positions are compared with the obstacles'
 * own OffsetAt and AngleAt.
 */
using System.Numerics;
using troopway.controller;
using Troopway.Platform;
using static Troopway.Tests.World.WorldKit;

namespace Troopway.Tests.World;

public sealed class MovingObstacleTests
{
    /// <summary>
    /// Any name without its own arm yields the hammer, so a misspelt kind would quietly test that
    /// instead.
    /// </summary>
    static string Piece(string kind) => kind switch
    {
        "slider" => """{"kind": "slider", "x": 0, "z": 0, "width": 2, "range": 2.5, "speed": 0.5}""",
        "saw" => """{"kind": "saw", "x": 0, "z": 0, "range": 2.5, "speed": 0.5}""",
        "spinner" => """{"kind": "spinner", "x": 0, "z": 0, "radius": 3, "speed": 0.5}""",
        _ => """{"kind": "hammer", "x": 0, "z": 0, "speed": 0.5}""",
    };

    // A unit standing in the sweep is reached within one cycle; one standing beside it never is.
    [Theory]
    [InlineData("slider", 2.8f, 0f, 4.9f, 3f)]
    [InlineData("saw", -2.6f, 0f, 0f, 3f)]
    [InlineData("spinner", 0f, 2.4f, 4.4f, 4.4f)]
    [InlineData("hammer", 1.5f, 0f, 0f, 3f)]
    public void TheSweepReachesAStandingUnitInThePhysicsStep(string kind, float inX, float inZ, float outX, float outZ)
    {
        using var engine = new Engine();
        GameObject.Instantiate(Module(8f, Piece(kind)));
        var hit = Unit(new Vector3(inX, 0f, inZ), name: "in").GameObject.AddComponent<HitLog>();
        var spared = Unit(new Vector3(outX, 0f, outZ), name: "out").GameObject.AddComponent<HitLog>();

        // At speed 0.5 a cycle takes two seconds, and 130 frames last about 2.17, so a full sweep
        // fits. The slider's edge gets to 1 + 2.5 = 3.5, past the unit at 2.8 but short of the one
        // at 4.9.
        engine.StepFrames(130, 1f / 60f);

        Assert.NotEmpty(hit.Obstacles);
        Assert.Empty(spared.Obstacles);
    }

    [Fact]
    public void MotionFollowsSpeedAndPhaseFromTheStartOfTheLevel()
    {
        using var engine = new Engine();
        var module = GameObject.Instantiate(Module(8f,
            """{"kind": "slider", "x": 1, "z": -4, "range": 2, "speed": 0.5, "phase": 0.25}""",
            """{"kind": "spinner", "x": 0, "z": 3, "radius": 2, "speed": -0.25, "phase": 0.5}"""));
        var slider = Find<SlidingObstacle>(module)!;
        var spinner = Find<RotatingObstacle>(module)!;
        engine.Step(1f / 60f);
        // A quarter trip in: at the far end of its travel; half a turn in: turned round.
        Assert.Equal(3f, slider.Transform.LocalPosition.X, 3);
        Assert.Equal(180f, spinner.AngleAt(0f), 3);
        // A negative speed turns backwards: a quarter turn in one second takes 180 down to 90.
        Assert.Equal(90f, spinner.AngleAt(1f), 3);
        Assert.Equal(2f, slider.OffsetAt(0f), 3);
        // One second at speed 0.5 is half a cycle, which carries the slider from one end to the
        // other.
        Assert.Equal(-2f, slider.OffsetAt(1f), 3);
        engine.StepFrames(60, 1f / 60f);
        Assert.InRange(slider.elapsed, 0.98f, 1.04f);
        // The expected place comes from the slider's own clock, so a frame more or less in the
        // count does not matter.
        Assert.Equal(1f + slider.OffsetAt(slider.elapsed), slider.Transform.LocalPosition.X, 3);
    }
}
