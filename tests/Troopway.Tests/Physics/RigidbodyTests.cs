/*
 * Drops, pushes and slides rigidbodies in a real Engine stepped by hand at 0.02 s, then checks
 * velocity, pose and contact events. Each test creates its engine first, builds a small scene
 * inside it and steps it before reading results. Expected numbers follow from step-by-step
 * integration, so changing the step count or length changes them too.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Physics;
using static Troopway.Tests.Physics.PhysicsScene;

namespace Troopway.Tests.Physics;

public sealed class RigidbodyTests
{
    const float Dt = 0.02f;

    [Fact]
    public void ABodyFallsRestsOnTheFloorAndReportsOneCollision()
    {
        using var engine = new Engine();
        var floor = Floor();
        var floorLog = floor.GameObject.AddComponent<EventLog>();
        var ball = Sphere(new Vector3(0f, 5f, 0f), 0.5f, name: "Ball");
        var rb = ball.GameObject.AddComponent<Rigidbody>();
        var log = ball.GameObject.AddComponent<EventLog>();
        Assert.Same(rb, ball.AttachedRigidbody);

        // Ten steps make 0.2 s of fall, about 0.2 units, so the ball is still well clear of the
        // floor.
        engine.StepFrames(10, Dt);
        // Free fall: v = g t after ten steps.
        Assert.Equal(-9.81f * 0.2f, rb.Velocity.Y, 3);
        engine.StepFrames(190, Dt);

        Assert.InRange(ball.Transform.Position.Y, 0.49f, 0.51f);
        Assert.InRange(rb.Velocity.Y, -0.3f, 0.01f);
        // The ball spends many steps in contact, yet one entry is expected: the event marks the
        // start of contact.
        Assert.Equal(new[] { "collision:Floor" }, log.Events);
        Assert.True(log.Collisions[0].Normal.Y > 0.99f);
        Assert.Equal(new[] { "collision:Ball" }, floorLog.Events);
    }

    /// <summary>
    /// With mass 2 and amount 2, Force gives 2 / 2 * 0.02 = 0.02, Acceleration 2 * 0.02 = 0.04,
    /// Impulse 2 / 2 = 1 and VelocityChange 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.02f)]          // 2 N on 2 kg for one step
    [InlineData(ForceMode.Acceleration, 2f, 0.04f)]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void ForcesChangeVelocityInTheNextStepByMode(ForceMode mode, float amount, float expected)
    {
        using var engine = new Engine();
        var g = new GameObject("Body");
        var rb = g.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        Assert.Equal(0f, rb.Velocity.X);
        engine.Step(Dt);
        Assert.Equal(expected, rb.Velocity.X, 4);
        engine.Step(Dt);
        Assert.Equal(expected, rb.Velocity.X, 4);   // one-off: no repeat in later steps
        // Two full steps of travel means velocity is updated before position, so the first step
        // already moves the body.
        Assert.Equal(expected * 2f * Dt, g.Transform.Position.X, 4);
    }

    [Fact]
    public void DragSlowsAndKinematicBodiesIgnoreForcesButTakeNextPose()
    {
        using var engine = new Engine();
        var g = new GameObject("Body");
        var rb = g.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        engine.StepFrames(50, Dt);
        // Each step scales velocity by 1 - 1 * 0.02 = 0.98, leaving about 3.64 after 50 steps.
        Assert.InRange(rb.Velocity.X, 10f * MathF.Pow(0.98f, 50) - 0.01f, 10f * MathF.Pow(0.98f, 50) + 0.01f);

        rb.IsKinematic = true;
        rb.UseGravity = true;
        rb.AddForce(Vector3.One, ForceMode.VelocityChange);
        var turn = MathUtil.Euler(0f, 90f, 0f);
        rb.MovePosition(new Vector3(1f, 2f, 3f));
        rb.MoveRotation(turn);
        // The requested pose waits for the next step.
        Assert.NotEqual(new Vector3(1f, 2f, 3f), g.Transform.Position);
        engine.Step(Dt);
        Assert.Equal(new Vector3(1f, 2f, 3f), g.Transform.Position);
        Assert.True(MathUtil.Angle(turn, g.Transform.Rotation) < 0.01f);
        engine.StepFrames(5, Dt);
        Assert.Equal(new Vector3(1f, 2f, 3f), g.Transform.Position);
    }

    [Fact]
    public void AFastBodyStopsAtAThinWallAndSlidesAlongIt()
    {
        using var engine = new Engine();
        Box(new Vector3(0f, 0f, 5f), new Vector3(10f, 10f, 0.05f), name: "Wall");
        var ball = Sphere(Vector3.Zero, 0.25f, name: "Ball");
        var rb = ball.GameObject.AddComponent<Rigidbody>();
        var log = ball.GameObject.AddComponent<EventLog>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 30f);
        engine.StepFrames(30, Dt);
        // The near face is at 4.975, so a radius of 0.25 stops the centre at 4.725. One step
        // covers 0.6, far more than the wall's thickness.
        Assert.InRange(ball.Transform.Position.Z, 4.7f, 4.726f);
        Assert.Equal(0f, rb.Velocity.Z, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);
        Assert.Equal(new[] { "collision:Wall" }, log.Events);
    }
}
