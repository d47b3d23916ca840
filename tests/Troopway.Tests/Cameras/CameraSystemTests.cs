/*
 * Drives the camera system frame by frame and checks which virtual camera is live and what pose
 * the real camera takes from it. A test creates an engine first, then its cameras, which are not
 * passed to the engine, and steps time in frames of 1/60 second. Changes to priority, enabled
 * state or targets are read back after the next step, so a step has to come between a change and
 * its assertion. Poses are checked on the real camera, except in the damping test, which reads the
 * virtual camera directly.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Cameras;

namespace Troopway.Tests.Cameras;

public sealed class CameraSystemTests
{
    /// <summary>
    /// Sixty of these frames make one second, so frame counts in the test data turn into blend and
    /// damping times by dividing by 60.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Compares by distance because blended and damped poses collect rounding error; tests that
    /// expect a straight copy of a pose use exact equality instead.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Starts the real camera at (100, 100, 100), away from the poses the tests expect after a
    /// virtual camera takes over, so an untouched camera cannot pass for a moved one.
    /// </summary>
    static Camera MainCamera()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(100f, 100f, 100f);
        return cam;
    }

    /// <summary>
    /// Creation order matters to callers: with equal priorities, the camera made later counts as
    /// the more recently enabled one.
    /// </summary>
    static VirtualCamera Virtual(string name, Vector3 position, int priority, float fov = 60f)
    {
        var v = new GameObject(name).AddComponent<VirtualCamera>();
        v.Transform.Position = position;
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    [Fact]
    public void WithoutAVirtualCameraTheRealCameraStaysPut()
    {
        using var engine = new Engine();
        var cam = MainCamera();
        engine.StepFrames(5, Frame);
        Assert.Equal(new Vector3(100f, 100f, 100f), cam.Transform.Position);
        Assert.Null(engine.Cameras.LiveCamera);
        Assert.Same(cam, engine.Cameras.Main);
    }

    [Fact]
    public void TheFirstLiveCameraIsACut()
    {
        using var engine = new Engine();
        var cam = MainCamera();
        var a = Virtual("a", new Vector3(1f, 2f, 3f), 10, fov: 40f);
        engine.Step(Frame);
        Assert.Same(a, engine.Cameras.LiveCamera);
        Assert.False(engine.Cameras.IsBlending);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.Transform.Position);
        Assert.Equal(40f, cam.FieldOfView);
    }

    /// <summary>
    /// The eased values follow 4t³ in the first half of a one-second blend: 15 frames give t = 0.25
    /// and 4 × 0.015625 = 0.0625, and 30 frames give 0.5. The 60 and 90 frame rows check that the
    /// blend stops at 1 and does not overshoot.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(30, 0.5f)]
    [InlineData(15, 0.0625f)]
    [InlineData(60, 1f)]
    [InlineData(90, 1f)]
    public void SwitchingBlendsPositionRotationAndLensWithAnEaseInOut(int framesAfterSwitch, float eased)
    {
        using var engine = new Engine();
        engine.Cameras.DefaultBlend = 1f;
        var cam = MainCamera();
        var a = Virtual("a", new Vector3(0f, 10f, 0f), 10, fov: 40f);
        var b = Virtual("b", new Vector3(20f, 10f, 0f), 5, fov: 80f);
        b.FixedRotation = MathUtil.Euler(0f, 90f, 0f);
        engine.StepFrames(2, Frame);
        Assert.Same(a, engine.Cameras.LiveCamera);

        // Raising b from 5 to 20 puts it above a's 10. The step that notices the switch leaves
        // progress at 0, which is why the row with 0 further frames still expects a's pose.
        b.Priority = 20;
        engine.Step(Frame);
        Assert.Same(b, engine.Cameras.LiveCamera);
        engine.StepFrames(framesAfterSwitch, Frame);
        Near(new Vector3(20f * eased, 10f, 0f), cam.Transform.Position);
        Assert.Equal(40f + 40f * eased, cam.FieldOfView, 2);
        Assert.Equal(90f * eased, MathUtil.Angle(Quaternion.Identity, cam.Transform.Rotation), 1);
        Assert.Equal(framesAfterSwitch < 60, engine.Cameras.IsBlending);
        // BlendProgress is the linear time fraction, not the eased one: after 15 frames it is 0.25
        // while the pose has moved by 0.0625.
        Assert.Equal(MathF.Min(framesAfterSwitch / 60f, 1f), engine.Cameras.BlendProgress, 3);
    }

    [Fact]
    public void PriorityDecidesAndTiesGoToTheMostRecentlyEnabled()
    {
        using var engine = new Engine();
        MainCamera();
        var a = Virtual("a", Vector3.Zero, 10);
        var b = Virtual("b", Vector3.One, 10);
        engine.Step(Frame);
        Assert.Same(b, engine.Cameras.LiveCamera);
        // Switching a off and on again makes it the most recently enabled of the two cameras at
        // priority 10, so it wins the tie it lost before.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        engine.Step(Frame);
        Assert.Same(a, engine.Cameras.LiveCamera);
        var c = Virtual("c", Vector3.One, 11);
        engine.Step(Frame);
        Assert.Same(c, engine.Cameras.LiveCamera);
        c.Enabled = false;
        engine.Step(Frame);
        Assert.Same(a, engine.Cameras.LiveCamera);
        var changes = new List<(VirtualCamera?, VirtualCamera?)>();
        // Subscribing this late leaves the earlier switches out. Both cameras are then disabled
        // before one step, so a single change from a to null is expected, with no stop at b.
        engine.Cameras.LiveCameraChanged += (o, n) => changes.Add((o, n));
        a.Enabled = false;
        b.Enabled = false;
        engine.Step(Frame);
        Assert.Null(engine.Cameras.LiveCamera);
        Assert.Equal(new[] { ((VirtualCamera?)a, (VirtualCamera?)null) }, changes);
    }

    [Fact]
    public void PerCameraBlendInOverridesTheDefaultAndZeroCuts()
    {
        using var engine = new Engine();
        var cam = MainCamera();
        Virtual("a", Vector3.Zero, 10);
        var b = Virtual("b", new Vector3(10f, 0f, 0f), 1);
        engine.Step(Frame);
        // The blend time is taken from the camera being switched to, so it must be set on b before
        // b's priority makes it live.
        b.BlendIn = 0f;
        b.Priority = 30;
        engine.Step(Frame);
        Assert.False(engine.Cameras.IsBlending);
        Near(new Vector3(10f, 0f, 0f), cam.Transform.Position);
    }

    [Fact]
    public void BlendEndsOnAMovingTargetPose()
    {
        using var engine = new Engine();
        engine.Cameras.DefaultBlend = 0.5f;
        var cam = MainCamera();
        Virtual("a", Vector3.Zero, 10);
        var target = new GameObject("crowd").Transform;
        var b = Virtual("b", Vector3.Zero, 1);
        b.Follow = target;
        b.FollowOffset = new Vector3(0f, 5f, -5f);
        engine.Step(Frame);
        b.Priority = 30;
        // The 0.5 second blend needs 30 frames after the switching step, so 40 steps finish it
        // with frames to spare. The target moves before each step and ends at z = 4, so the camera
        // must be at (0, 5, -1), not at the pose b had when the blend began.
        for (int i = 0; i < 40; i++)
        {
            target.Position += new Vector3(0f, 0f, 0.1f);
            engine.Step(Frame);
        }
        Near(target.Position + new Vector3(0f, 5f, -5f), cam.Transform.Position);
    }

    /// <summary>
    /// Expected z is 10 × (1 - e^(-t / damping)). With damping 0.5, 30 frames are 0.5 s and give 10
    /// × (1 - e^-1) = 6.3212, and 120 frames give 9.8168. A damping of 0 reaches the target at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(0f, 30, 10f)]
    [InlineData(0.5f, 30, 6.3212f)]
    [InlineData(0.25f, 30, 8.6466f)]
    [InlineData(0.5f, 120, 9.8168f)]
    public void FollowDampingClosesTheGapExponentially(float damping, int frames, float expectedZ)
    {
        using var engine = new Engine();
        var target = new GameObject("target").Transform;
        var v = Virtual("follow", Vector3.Zero, 10);
        v.Follow = target;
        v.FollowOffset = new Vector3(0f, 3f, 0f);
        v.Damping = damping;
        // The first step places the camera on its offset without damping, so the gap measured
        // afterwards is exactly the 10 units the target moves.
        engine.Step(Frame);
        Near(new Vector3(0f, 3f, 0f), v.Position);

        target.Position = new Vector3(0f, 0f, 10f);
        engine.StepFrames(frames, Frame);
        Assert.Equal(expectedZ, v.Position.Z, 2);
        Assert.Equal(3f, v.Position.Y, 3);
    }

    [Fact]
    public void LookAtAimsTheCameraAndFixedRotationHoldsWithoutATarget()
    {
        using var engine = new Engine();
        var cam = MainCamera();
        var target = new GameObject("t").Transform;
        target.Position = new Vector3(0f, 0f, 10f);
        var v = Virtual("v", Vector3.Zero, 10);
        v.LookAt = target;
        v.LookAtOffset = new Vector3(10f, 0f, 0f);
        engine.Step(Frame);
        // The aim point is target plus offset, (10, 0, 10), seen from the origin, hence the
        // diagonal direction.
        Near(Vector3.Normalize(new Vector3(1f, 0f, 1f)), cam.Transform.Forward);

        v.LookAt = null;
        v.FixedRotation = MathUtil.Euler(30f, 0f, 0f);
        engine.Step(Frame);
        Assert.Equal(30f, MathUtil.Angle(Quaternion.Identity, cam.Transform.Rotation), 2);
        // The angle alone has no sign; this check fixes that a positive pitch looks down.
        Assert.True(cam.Transform.Forward.Y < 0f);
    }
}
