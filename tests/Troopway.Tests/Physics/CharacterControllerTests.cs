/*
 * Checks how a character controller moves against floors, walls, ramps and other capsules, and
 * what it reports while doing so. The tests build a scene with the PhysicsScene helpers after
 * creating an Engine, then call Move repeatedly with a displacement, not a velocity, which is why
 * speeds are multiplied by Dt. Where hits matter, an EventLog on the same object records the
 * callbacks. Expected positions come from the capsule's radius of 0.5 and its transform standing
 * at the feet.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Physics;
using static Troopway.Tests.Physics.PhysicsScene;

namespace Troopway.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>
    /// Seconds per move; most loops pass the same value to engine.Step, so displacement and engine
    /// time stay in line.
    /// </summary>
    const float Dt = 0.02f;

    [Fact]
    public void MovingDiagonallyIntoAWallSlidesAlongIt()
    {
        using var engine = new Engine();
        Floor();
        // Wall face at x = 2, running along z.
        Box(new Vector3(2.5f, 1f, 0f), new Vector3(1f, 2f, 40f), name: "Wall");
        var cc = Character(Vector3.Zero);
        // The diagonal of length 8 splits into 5.66 along x and 5.66 along z. The downward part
        // presses the capsule on the floor in each move, without which it would not be reported as
        // grounded.
        var velocity = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 8f + new Vector3(0f, -5f, 0f);
        CollisionFlags flags = CollisionFlags.None;
        for (int i = 0; i < 100; i++) { flags = cc.Move(velocity * Dt); engine.Step(Dt); }

        var p = cc.Transform.Position;
        Assert.InRange(p.X, 1.45f, 1.5f);        // radius 0.5 against the face at x = 2
        // Unhindered sliding covers 5.66 * 2 s = 11.3 along z, and the wall reaches to z = 20, so
        // the capsule never runs past its end.
        Assert.True(p.Z > 10f, $"slid along the wall, z = {p.Z}");
        Assert.InRange(p.Y, -0.01f, 0.05f);
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        Assert.True(flags.HasFlag(CollisionFlags.Below));
        Assert.True(cc.IsGrounded);
        // Velocity is the actual displacement: nothing goes into the wall.
        Assert.InRange(cc.Velocity.X, -0.01f, 0.01f);
        Assert.InRange(cc.Velocity.Z, 5.6f, 5.7f);
    }

    [Fact]
    public void FallingOntoAFloorGroundsAndStaysOnTop()
    {
        using var engine = new Engine();
        Floor();
        var cc = Character(new Vector3(0f, 3f, 0f));
        Assert.False(cc.IsGrounded);
        // Each move asks for 0.2 down, so the floor 3 below is reached after about 15 moves. The
        // remaining moves keep pushing and must neither sink the capsule nor lose the ground.
        for (int i = 0; i < 200; i++) { cc.Move(new Vector3(0f, -10f * Dt, 0f)); engine.Step(Dt); }
        Assert.True(cc.IsGrounded);
        Assert.Equal(CollisionFlags.Below, cc.CollisionFlags);
        Assert.InRange(cc.Transform.Position.Y, -0.001f, 0.01f);

        // A sideways move without a downward part reports no ground, as the capsule never pressed on it.
        cc.Move(new Vector3(0.1f, 0f, 0f));
        Assert.False(cc.IsGrounded);
    }

    /// <summary>
    /// Each move is longer than the wall is thick, for example 20 * 0.02 = 0.4 against 0.1, so
    /// testing only the end position of a move could step over the wall.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.1f)]
    [InlineData(20f, 0.02f)]
    [InlineData(40f, 0.05f)]
    public void FastCapsulesDoNotTunnelThroughThinWalls(float speed, float thickness)
    {
        using var engine = new Engine();
        Floor();
        Box(new Vector3(0f, 1f, 5f), new Vector3(10f, 2f, thickness), name: "Thin");
        var cc = Character(Vector3.Zero);
        for (int i = 0; i < 50; i++) { cc.Move(new Vector3(0f, -0.1f, speed * Dt)); engine.Step(Dt); }
        // The near face is at 5 - thickness / 2 and the capsule stops one radius before it. Using
        // 0.49 instead of 0.5 leaves 0.01 of tolerance: for a thickness of 0.1 the limit is 4.46.
        Assert.True(cc.Transform.Position.Z < 5f - thickness / 2f - 0.49f, $"z = {cc.Transform.Position.Z}");
    }

    [Fact]
    public void WalkingIntoAnotherCapsuleRaisesOneHitPerMoveOnTheMover()
    {
        using var engine = new Engine();
        Floor();
        var idle = Character(new Vector3(0f, 0f, 3f), name: "Idle");
        var idleLog = idle.GameObject.AddComponent<EventLog>();
        var runner = Character(Vector3.Zero, name: "Runner");
        var log = runner.GameObject.AddComponent<EventLog>();

        // Each move asks for 0.12, so contact at z = 2 comes after about 17 of the 30 moves, and
        // the rest push against the idle capsule. With no downward part the floor adds no hits.
        for (int i = 0; i < 30; i++) { runner.Move(new Vector3(0f, 0f, 6f * Dt)); engine.Step(Dt); }

        Assert.NotEmpty(log.Hits);
        var hit = log.Hits[0];
        Assert.Same(idle, hit.Collider);
        Assert.Same(idle.GameObject, hit.GameObject);
        Assert.True(hit.Normal.Z < -0.9f, $"normal {hit.Normal}");
        Assert.Equal(Vector3.UnitZ, hit.MoveDirection);
        // Blocked at two radii, and one hit per move once touching.
        Assert.InRange(runner.Transform.Position.Z, 1.95f, 2.0f);
        // Equal counts mean that every recorded hit was against the idle capsule.
        Assert.Equal(log.Hits.Count, log.Count("hit:Idle"));
        Assert.True(log.Hits.Count <= 30);
        Assert.Empty(idleLog.Hits);
        Assert.Equal(3f, idle.Transform.Position.Z);
    }

    [Fact]
    public void EachColliderTouchedInOneMoveIsReportedOnce()
    {
        using var engine = new Engine();
        Floor();
        Box(new Vector3(1f, 1f, 0f), new Vector3(1f, 2f, 10f), name: "Wall");
        // The wall face is at x = 0.5 while the capsule's side starts at 0.2 + 0.5 = 0.7, so the
        // move begins in contact with the wall as well as the floor.
        var cc = Character(new Vector3(0.2f, 0f, 0f));
        var log = cc.GameObject.AddComponent<EventLog>();
        // Long move (many substeps) pressing on both the wall and the floor.
        cc.Move(new Vector3(1f, -0.5f, 2f));
        Assert.Equal(1, log.Count("hit:Wall"));
        Assert.Equal(1, log.Count("hit:Floor"));
        // The total also rules out any event other than the two hits counted above.
        Assert.Equal(2, log.Events.Count);
    }

    [Fact]
    public void DisabledCapsuleNeitherMovesNorBlocksNorGetsHit()
    {
        using var engine = new Engine();
        Floor();
        var blocker = Character(new Vector3(0f, 0f, 2f), name: "Blocker");
        var blockerLog = blocker.GameObject.AddComponent<EventLog>();
        var runner = Character(Vector3.Zero, name: "Runner");
        var log = runner.GameObject.AddComponent<EventLog>();

        // Disabling only the component leaves its object active, yet Move then returns None and
        // changes nothing.
        blocker.Enabled = false;
        Assert.Equal(CollisionFlags.None, blocker.Move(new Vector3(5f, 0f, 0f)));
        Assert.Equal(new Vector3(0f, 0f, 2f), blocker.Transform.Position);

        // 25 moves of 0.2 cover 5 units, straight through the blocker at z = 2. The runner ends
        // clear of it, so enabling it again does not start with an overlap.
        for (int i = 0; i < 25; i++) { runner.Move(new Vector3(0f, 0f, 0.2f)); engine.Step(Dt); }
        Assert.True(runner.Transform.Position.Z > 4.9f);
        Assert.Equal(0, log.Count("hit:Blocker"));
        Assert.Empty(blockerLog.Events);

        // Back on: it blocks again.
        blocker.Enabled = true;
        for (int i = 0; i < 25; i++) { runner.Move(new Vector3(0f, 0f, -0.2f)); engine.Step(Dt); }
        // Coming back from the far side, the runner stops two radii from the blocker: 2 + 1 = 3.
        Assert.InRange(runner.Transform.Position.Z, 2.95f, 3.05f);
        Assert.True(log.Count("hit:Blocker") > 0);
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        const int Passing = 6;
        using var engine = new Engine();
        // The pair is set as (6, 8) and read back as (8, 6), because the order of the two layers
        // does not matter.
        engine.Physics.IgnoreLayerCollision(Passing, 8);
        Assert.True(engine.Physics.GetIgnoreLayerCollision(8, Passing));
        Assert.False(engine.Physics.GetIgnoreLayerCollision(8, 0));
        Box(new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.5f), layer: 8, name: "Gate");
        var cc = Character(Vector3.Zero, layer: Passing);
        var log = cc.GameObject.AddComponent<EventLog>();
        // Move finds colliders by itself, so no engine step is needed between moves. The 20 moves
        // cover 5 units and pass the gate, which spans z = 1.75 to 2.25.
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0f, 0f, 0.25f));
        Assert.True(cc.Transform.Position.Z > 4.9f);
        Assert.Empty(log.Hits);

        // Switching the unit back to the default layer makes the gate solid for it.
        cc.GameObject.Layer = 0;
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0f, 0f, -0.25f));
        // Blocked on the far face: 2.25 plus the radius of 0.5 is 2.75. The layer change took
        // effect on the next move.
        Assert.InRange(cc.Transform.Position.Z, 2.7f, 2.8f);

        engine.Physics.IgnoreLayerCollision(Passing, 8, false);
        Assert.False(engine.Physics.GetIgnoreLayerCollision(Passing, 8));
    }

    /// <summary>
    /// The two heights lie on either side of the controller's default step limit, which the test
    /// does not set. A change of that default to below 0.25 or above 0.6 would break a case.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void LowLedgesAreClimbedAndHighOnesBlock(float ledge, bool climbs)
    {
        using var engine = new Engine();
        Floor();
        // The box is centred at z = 13 and 20 deep, so its front edge is at z = 3. A blocked
        // capsule therefore stops near 2.5, while free walking would cover 8 units.
        Box(new Vector3(0f, ledge / 2f, 13f), new Vector3(10f, ledge, 20f), name: "Ledge");
        var cc = Character(Vector3.Zero);
        for (int i = 0; i < 100; i++) { cc.Move(new Vector3(0f, -5f * Dt, 4f * Dt)); engine.Step(Dt); }
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 4f, $"z = {p.Z}");
            Assert.InRange(p.Y, ledge - 0.01f, ledge + 0.05f);
        }
        else
        {
            Assert.InRange(p.Z, 2.4f, 2.51f);
            Assert.InRange(p.Y, -0.01f, 0.05f);
        }
    }

    [Fact]
    public void StandsStillOnAWalkableSlopeAndCountsItAsGround()
    {
        using var engine = new Engine();
        var ramp = Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), name: "Ramp");
        ramp.Transform.Rotation = MathUtil.Euler(-20f, 0f, 0f);
        var cc = Character(new Vector3(0f, 2f, 0f));
        // The first 100 moves drop the capsule onto the ramp and let it settle. Only the second
        // 100 are judged, so the landing does not count as sliding.
        for (int i = 0; i < 100; i++) { cc.Move(new Vector3(0f, -5f * Dt, 0f)); engine.Step(Dt); }
        var settled = cc.Transform.Position;
        for (int i = 0; i < 100; i++) { cc.Move(new Vector3(0f, -5f * Dt, 0f)); engine.Step(Dt); }
        Assert.True(cc.IsGrounded);
        Assert.True(Vector3.Distance(settled, cc.Transform.Position) < 0.01f, $"{settled} -> {cc.Transform.Position}");
    }

    [Fact]
    public void MoveFromFixedUpdateWorksWithTheEngineLoopAndReportsVelocity()
    {
        using var engine = new Engine();
        Floor();
        var cc = Character(Vector3.Zero);
        var walker = cc.GameObject.AddComponent<Walker>();
        walker.Speed = new Vector3(3f, -5f, 0f);
        engine.StepFrames(50, 0.02f);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Velocity.X, 2.99f, 3.01f);
        // The walker asks for -5 downward, but the floor stops it; the reported velocity is the
        // distance really covered, so its vertical part is near zero.
        Assert.InRange(cc.Velocity.Y, -0.01f, 0.01f);
        Assert.InRange(cc.Transform.Position.X, 2.9f, 3.01f);
    }

    /// <summary>
    /// Moves the controller on its own object from the engine's fixed update. The object must
    /// already carry a CharacterController, since the lookup result is used without a null check.
    /// </summary>
    sealed class Walker : Component
    {
        public Vector3 Speed;
        protected internal override void FixedUpdate() => GetComponent<CharacterController>()!.Move(Speed * Time.DeltaTime);
    }
}
