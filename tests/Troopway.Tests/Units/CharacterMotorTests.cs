/*
 * Checks the numbers behind a unit's movement: target speed, slowing down, jumping, landing dust,
 * turning and control rotation. MotorWorld builds a level with player input, a floor and one unit,
 * then runs ten steps so that the unit already stands on the ground. Tests set a request on the
 * motor and advance in fixed steps of 0.02 seconds, so speeds can be worked out by hand. Landing
 * dust is counted from live effects together with those returned to the pool, which is why the
 * pool is emptied during setup.
 */
using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Physics;
using Troopway.Tests.Core;

namespace Troopway.Tests.Units;

public sealed class CharacterMotorTests
{
    /// <summary>
    /// The expected speeds and angles are worked out for this step length, so changing it changes
    /// what several tests must expect.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>A level manager with the scene's input, a floor, and one unit standing on it.</summary>
    sealed class MotorWorld : IDisposable
    {
        public readonly GameplayFixture Level;
        public readonly PlayerInput Input;
        public readonly Character Motor;
        public readonly TestUnit Unit;

        public MotorWorld(State state = State.Run)
        {
            // Input and effects have to exist before the level manager is created, so they are
            // made in this callback.
            Level = new GameplayFixture(beforeManager: () =>
            {
                new GameObject("PlayerInput").AddComponent<PlayerInput>();
                Troopway.Content.EffectLibrary.CreateEffectManager();
            });
            Input = Level.Engine.FindObjectOfType<PlayerInput>()!;
            Level.Manager._playerInput = Input;
            // The landing dust made while loading is let go, so the pool holds only dust a landing showed.
            if (ObjectPool.poolingMapStr.TryGetValue(EffectManager.JumpPool, out var made)) made.Clear();
            var floor = new GameObject("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 400);

            var go = new GameObject("unit");
            go.SetActive(false);
            var capsule = go.AddComponent<CharacterController>();
            // With centre 0.9 and height 1.8 the capsule's lower end is at y = 0, level with the
            // top of the floor.
            capsule.Center = new Vector3(0, 0.9f, 0);
            capsule.Height = 1.8f;
            capsule.Radius = 0.45f;
            Unit = go.AddComponent<TestUnit>();
            Unit.state = state;
            Motor = go.AddComponent<Character>();
            Motor.Controller = Unit;
            // Activated last, when the motor already knows its unit and the unit has its state.
            go.SetActive(true);
            // Uses up the unit's first landing, so each test begins grounded.
            Level.Engine.StepFrames(10, Step);
        }

        public void Steps(int n) => Level.Engine.StepFrames(n, Step);
        public void Dispose() => Level.Dispose();
    }

    /// <summary>
    /// Running gives 8 times the request, which is cut to 1, so 3 gives 8 and 0.5 gives 4. An
    /// attack state raises the 8 to 16, and boosting raises it to 32 in either state, so the two do
    /// not multiply. Steering of 0.7 to either side adds 30 percent while running (8 becomes 10.4),
    /// 0.2 adds nothing, and in an attack steering has no effect.
    /// </summary>
    [Theory]
    [InlineData(State.Run, false, 0f, 3f, 8f)]
    [InlineData(State.Run, false, 0f, 0.5f, 4f)]
    [InlineData(State.Run, true, 0f, 1f, 32f)]
    [InlineData(State.Attack_1, false, 0f, 1f, 16f)]
    [InlineData(State.Attack_1, true, 0f, 0.5f, 16f)]
    [InlineData(State.Run, false, 0.7f, 1f, 10.4f)]
    [InlineData(State.Run, false, -0.7f, 0.5f, 5.2f)]
    [InlineData(State.Run, false, 0.2f, 1f, 8f)]
    [InlineData(State.Attack_1, false, 0.9f, 1f, 16f)]
    public void TargetSpeedFollowsRequestBoostClashAndSteering(State state, bool boost, float steer, float request, float expected)
    {
        using var w = new MotorWorld(state);
        w.Level.Manager.isBoosting = boost;
        w.Input.x = steer;
        w.Motor.SetMovementInput(new Vector3(0, 0, request));
        w.Steps(1);
        // Written again so that the steering value is in place at the start of both steps.
        w.Input.x = steer;
        w.Steps(1);
        Assert.Equal(expected, w.Motor.TargetHorizontalSpeed, 3);
    }

    [Fact]
    public void ReleasedRequestGlidesOnItsLastDirectionWhileTheSpeedDecays()
    {
        using var w = new MotorWorld();
        w.Motor.SetMovementInput(new Vector3(1, 0, 0));
        // Thirty steps are 0.6 seconds, enough to reach the full speed of 8.
        w.Steps(30);
        Assert.Equal(8f, w.Motor.HorizontalSpeed, 3);
        float x0 = w.Unit.Transform.Position.X;
        w.Motor.SetMovementInput(Vector3.Zero);
        w.Steps(1);
        // Slowing down takes 125 per second squared, or 2.5 per step, so 5.5 is left after the
        // first.
        Assert.Equal(8f - 125f * Step, w.Motor.HorizontalSpeed, 3);
        // At 5.5 the unit still covers about 0.11 in this step, although the request no longer
        // holds a direction.
        Assert.True(w.Unit.Transform.Position.X > x0 + 0.05f);
        w.Steps(10);
        // The speed runs 5.5, 3, 0.5 and then exactly 0. It stops there and does not turn
        // negative.
        Assert.Equal(0f, w.Motor.HorizontalSpeed);
    }

    [Fact]
    public void ReleasingTheJumpWhileRisingAppliesAbortAndGravityInOneStep()
    {
        using var w = new MotorWorld();
        Assert.True(w.Motor.IsGrounded);
        w.Motor.SetJumpInput(true);
        w.Steps(1);
        // The step that starts the jump sets the speed to 10 without taking gravity off yet.
        Assert.Equal(10f, w.Motor.VerticalSpeed, 3);
        Assert.False(w.Motor.IsGrounded);
        w.Steps(1);
        float held = w.Motor.VerticalSpeed;
        // While the button is held only gravity of 20 acts: 10 - 0.4 = 9.6.
        Assert.Equal(10f - 20f * Step, held, 3);
        w.Motor.SetJumpInput(false);
        w.Steps(1);
        // Letting go adds 10 to the gravity of 20, so this step takes off 0.6 and leaves 9.0.
        Assert.Equal(held - (10f + 20f) * Step, w.Motor.VerticalSpeed, 3);
    }

    [Fact]
    public void FirstLandingIsSilentAndTheNextOneIsNot()
    {
        using var w = new MotorWorld();
        Assert.True(w.Motor.foot);
        Assert.True(w.Motor.IsGrounded);
        // The setup has already landed the unit once, and that landing must have shown no dust.
        Assert.Equal(0, JumpLandings(w));
        w.Motor.SetJumpInput(true);
        // Three steps take the unit clearly off the ground before the button is released, so the
        // next contact is a real landing.
        w.Steps(3);
        w.Motor.SetJumpInput(false);
        Assert.False(w.Motor.IsGrounded);
        Assert.True(w.Level.Engine.StepUntil(() => w.Motor.IsGrounded, 3f, Step));
        Assert.Equal(1, JumpLandings(w));
    }

    [Fact]
    public void LosingTheGroundForAStepOnAnEdgeRaisesNoDust()
    {
        using var w = new MotorWorld();
        var boxes = new List<BoxCollider>();
        w.Level.Engine.FindObjectsOfType(boxes);
        var floor = boxes.First(b => b.GameObject.Name == "floor");
        // The ground drops away for one physics step at a time and comes back, as at the rim of an island.
        for (int i = 0; i < 20; i++)
        {
            floor.Enabled = false;
            w.Steps(1);
            floor.Enabled = true;
            w.Steps(2);
        }
        Assert.True(w.Motor.IsGrounded);
        Assert.Equal(0, JumpLandings(w));
    }

    /// <summary>Jump effects shown so far: live ones plus those already back in their pool.</summary>
    static int JumpLandings(MotorWorld w)
    {
        var list = new List<troopway.controller.Effect>();
        w.Level.Engine.FindObjectsOfType(list);
        int live = list.Count(e => e.Name.StartsWith("Jump", StringComparison.OrdinalIgnoreCase));
        // An effect may have finished and gone back to its pool before the count, so live ones
        // alone would miss it. If no pool exists yet, it counts as zero.
        return live + (ObjectPool.poolingMapStr.TryGetValue(EffectManager.JumpPool, out var pooled) ? pooled.Count : 0);
    }

    [Fact]
    public void AUnitTurnsTowardsItsMovementAtTheBoundedRate()
    {
        using var w = new MotorWorld();
        w.Motor.SetMovementInput(new Vector3(1, 0, 0));
        w.Steps(1);
        // 1200 + (600 - 1200) * clamp01(10 * 0.02) = 1080 degrees per second: 21.6 degrees in one step.
        Assert.Equal(21.6f, MathUtil.Angle(Quaternion.Identity, w.Unit.Transform.Rotation), 1);
        // 68.4 of the 90 degrees remain. Even at the slowest rate of 600 degrees per second, ten
        // steps cover 120, so the unit arrives and must then stop without turning past.
        w.Steps(10);
        Assert.True(Vector3.Distance(Vector3.UnitX, w.Unit.Transform.Forward) < 1e-3f);
    }

    /// <summary>
    /// Pitch is reduced to its remainder by 360 first and limited to -45 to 75 afterwards: 400
    /// becomes 40, whereas limiting first would give 75. Yaw only takes the remainder and keeps its
    /// sign, so -725 becomes -5 and not 355.
    /// </summary>
    [Theory]
    [InlineData(400f, 40f, 40f, 40f)]
    [InlineData(-400f, -40f, -400f, -40f)]
    [InlineData(100f, 75f, 725f, 5f)]
    [InlineData(-100f, -45f, -725f, -5f)]
    public void ControlRotationKeepsPitchInItsLimitsAndYawAsARemainder(float pitchIn, float pitchOut, float yawIn, float yawOut)
    {
        using var w = new MotorWorld();
        w.Motor.SetControlRotation(new Vector2(pitchIn, yawIn));
        var r = w.Motor.GetControlRotation();
        Assert.Equal(pitchOut, r.X, 3);
        Assert.Equal(yawOut, r.Y, 3);
    }
}
