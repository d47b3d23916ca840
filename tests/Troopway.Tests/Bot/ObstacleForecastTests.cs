/*
 * Compares what ObstacleForecast says about obstacle colliders with what a live Engine then does
 * with them. Build sets up a slider, spinner or hammer, and Volume gives a part its tagged trigger
 * box. The moving test stores a whole series of forecasts, lets the engine run, and picks the
 * forecast for the number of fixed steps the part really took. The other tests cover a block that
 * stands still and a plate trap before and after it starts. Each test creates its Engine first,
 * since the game objects are made without being handed one.
 */
using System.Numerics;
using troopway.controller;
using Troopway.Bot;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Physics;

namespace Troopway.Tests.Bot;

public sealed class ObstacleForecastTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The tag goes on the object that carries the collider, not on its parent. Size and centre are
    /// local, so the box follows every move and turn of the parents.
    /// </summary>
    static BoxCollider Volume(GameObject go, Vector3 size, Vector3 center)
    {
        go.Tag = RunPlanner.ObstacleTag;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>The three moving parts the track has, built the way the module builder builds them.</summary>
    static (BoxCollider volume, Func<float> elapsed) Build(string kind)
    {
        // The offset makes the forecast account for the parents too: the slider's node, for
        // example, starts out from world x 1, z 20 rather than from the origin.
        var module = new GameObject("module");
        module.Transform.Position = new Vector3(0f, 0f, 20f);
        switch (kind)
        {
            case "slider":
            {
                var node = module.CreateChild("slider");
                node.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
                var slide = node.AddComponent<SlidingObstacle>();
                slide.range = 2f; slide.speed = 0.45f; slide.phase = 0.1f;
                // A function rather than a number, so that the test reads the part's own clock at
                // the moment it asks, once before and once after the run.
                return (Volume(node, new Vector3(2.3f, 1.4f, 0.7f), new Vector3(0f, 0.7f, 0f)), () => slide.elapsed);
            }
            case "spinner":
            {
                var spinner = module.CreateChild("spinner");
                spinner.Transform.LocalPosition = new Vector3(-1f, 0f, 2f);
                var rotor = spinner.CreateChild("rotor");
                rotor.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
                var spin = rotor.AddComponent<RotatingObstacle>();
                spin.speed = 0.3f; spin.phase = 0.05f;
                var bar = rotor.CreateChild("spinner_bar");
                // The quarter turn lays the bar's 6 unit length along the rotor's z axis, so a
                // right forecast has to combine this fixed turn with the rotor's spin.
                bar.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
                return (Volume(bar, new Vector3(6f, 0.42f, 0.42f), Vector3.Zero), () => spin.elapsed);
            }
            default:
            {
                var pivot = module.CreateChild("hammer");
                pivot.Transform.LocalPosition = new Vector3(0.5f, 6.8f, 0f);
                var swing = pivot.AddComponent<SwingingHammer>();
                swing.amplitude = 55f; swing.speed = 0.4f; swing.phase = 0.1f;
                var head = pivot.CreateChild("hammer_head");
                // Hanging straight down, the head's centre is at 6.8 - 5.2 = 1.6 and its box
                // reaches from 0.95 to 2.25 in height; the swing about the pivot changes both
                // height and side position.
                head.Transform.LocalPosition = new Vector3(0f, -5.2f, 0f);
                return (Volume(head, new Vector3(1.3f, 1.3f, 1.9f), Vector3.Zero), () => swing.elapsed);
            }
        }
    }

    [Theory]
    [InlineData("slider", 0.5f)]
    [InlineData("slider", 1.3f)]
    [InlineData("spinner", 0.4f)]
    [InlineData("spinner", 1.2f)]
    [InlineData("hammer", 0.6f)]
    [InlineData("hammer", 1.1f)]
    public void AMovingPartIsForecastWhereItThenIs(string kind, float ahead)
    {
        using var engine = new Engine();
        var (volume, elapsed) = Build(kind);
        engine.StepFrames(3, Frame);
        var forecast = new ObstacleForecast();
        forecast.Refresh(engine);
        // The part moves in fixed steps; forecast every step and compare with the one the clock lands on.
        var predicted = new Footprint[200];
        // All forecasts are taken before the engine moves on, because each counts from the part's
        // present state. Entry k is k fixed steps ahead.
        for (int k = 0; k < predicted.Length; k++) predicted[k] = forecast.Predict(volume, k * engine.Time.FixedDeltaTime);
        var start = volume.Bounds;
        float before = elapsed();
        engine.StepFrames((int)MathF.Round(ahead / Frame), Frame);
        // Frames and fixed steps need not match one to one, so the steps are counted from the
        // part's own clock; rounding removes the float error. The result must stay below the 200
        // forecasts held.
        int steps = (int)MathF.Round((elapsed() - before) / engine.Time.FixedDeltaTime);
        var actual = volume.Bounds;
        var p = predicted[steps];
        // Without this, a part that never moved would agree with a forecast that merely returns
        // the present bounds.
        Assert.True(Vector3.Distance(start.Min, actual.Min) > 0.2f, "the part should have moved");
        Assert.Equal(actual.Min.X, p.MinX, 2);
        Assert.Equal(actual.Max.X, p.MaxX, 2);
        Assert.Equal(actual.Min.Y, p.MinY, 2);
        Assert.Equal(actual.Max.Y, p.MaxY, 2);
        Assert.Equal(actual.Min.Z, p.MinZ, 2);
        Assert.Equal(actual.Max.Z, p.MaxZ, 2);
    }

    [Fact]
    public void AStandingBlockStaysWhereItIs()
    {
        using var engine = new Engine();
        var block = Volume(new GameObject("block"), new Vector3(1.5f, 1.2f, 1.5f), new Vector3(0f, 0.6f, 0f));
        block.Transform.Position = new Vector3(2f, 0f, 5f);
        engine.Step(Frame);
        var forecast = new ObstacleForecast();
        // Three seconds ahead the block must still be centred on x 2 and z 5 with a half width of
        // 0.75, which gives 1.25 to 2.75 in x and 4.25 as the near edge.
        var f = forecast.Predict(block, 3f);
        Assert.Equal(1.25f, f.MinX, 3);
        Assert.Equal(2.75f, f.MaxX, 3);
        Assert.Equal(4.25f, f.MinZ, 3);
        // Armed does not imply a trap: an ordinary block counts as armed from the start.
        Assert.True(forecast.IsArmed(block));
        Assert.False(forecast.IsTrap(block));
    }

    [Fact]
    public void APlateTrapIsArmedOnlyOnceItsPlateStartedIt()
    {
        using var engine = new Engine();
        var trapObj = new GameObject("trap_spikes");
        var animator = trapObj.AddComponent<Animator>();
        animator.Controller = PlateTrap.CreateController(2f);
        // A disabled animator is the state of a trap whose plate has not been stepped on. It is
        // switched off before the first engine step so that the animation cannot start.
        animator.Enabled = false;
        var trap = trapObj.AddComponent<PlateTrap>();
        trap.animator = animator;
        var part = trapObj.CreateChild("trap_part");
        trap.part = part.Transform;
        var volume = Volume(part, new Vector3(1.8f, 0.9f, 1.8f), new Vector3(0f, 0.45f, 0f));
        engine.Step(Frame);
        var forecast = new ObstacleForecast();
        // The collider sits on the child part while PlateTrap and the animator sit on the parent,
        // so the answer has to be found from the child.
        Assert.True(forecast.IsTrap(volume));
        Assert.False(forecast.IsArmed(volume));
        // Neither an engine step nor a Refresh follows, so the same forecast object must read the
        // animator's present state, not a remembered one.
        animator.Enabled = true;
        Assert.True(forecast.IsArmed(volume));
    }
}
