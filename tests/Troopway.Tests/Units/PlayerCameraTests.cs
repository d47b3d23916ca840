/*
 * Checks the camera rig: which of its five virtual cameras is on, how the view blends between
 * them, and how the followed target trails the crowd. Most tests go through Rig, which builds an
 * engine and the cameras, and adds a gameplay manager when the test needs units or an endgame. A
 * test then calls one of the view methods, steps the engine, and reads the enabled slots, the live
 * camera and the poses. Stepping matters, because the live camera and the main camera's pose are
 * updated by the engine's frames. The last test builds the whole gameplay scene instead and checks
 * how its parts are wired together.
 */
using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Audio;
using Troopway.Platform.Cameras;
using Troopway.Platform.UI;
using Troopway.Tests.Core;

namespace Troopway.Tests.Units;

public sealed class PlayerCameraTests
{
    const float Frame = 1f / 60f;
    /// <summary>
    /// Its height of 1.5 also returns in the follow test, where the target keeps this y whatever
    /// height the units have.
    /// </summary>
    static readonly Vector3 Start = new(0f, 1.5f, -37f);

    /// <summary>The camera rig, optionally with a bare gameplay manager made after it, as the scene builder does.</summary>
    sealed class Rig : IDisposable
    {
        public readonly Engine Engine;
        public readonly PlayerCamera Camera;
        public readonly GameplayManager? Manager;

        /// <summary>
        /// Pass step as false when something must be set before the first frame runs.
        /// </summary>
        public Rig(bool withManager = false, bool step = true)
        {
            Engine = new Engine();
            Engine.ScreenSize = new Vector2(540, 960);
            Camera = CameraRigBuilder.Build(Start);
            if (withManager)
            {
                var obj = new GameObject("GameplayManager");
                // The object is switched off while the component is added, so the manager wakes
                // only after its camera has been assigned.
                obj.SetActive(false);
                Manager = obj.AddComponent<GameplayManager>();
                Manager._playerCamera = Camera;
                obj.SetActive(true);
            }
            if (step) Engine.Step(Frame);
        }

        public Camera Main => Engine.Cameras.Main!;

        /// <summary>
        /// The order matches the flags of SetCamera, so index i here belongs to flag i there.
        /// </summary>
        public VirtualCamera[] Slots => new[]
        {
            Camera.beginCamera!, Camera.followCamera!, Camera.endgameCamera!, Camera.winloseCamera!, Camera.mergeCamera!,
        };

        /// <summary>
        /// Needs a rig made with withManager, because the unit is registered with the manager;
        /// without one the call throws.
        /// </summary>
        public TestUnit Unit(Vector3 at, State state)
        {
            var go = new GameObject("unit");
            go.Transform.Position = at;
            var unit = go.AddComponent<TestUnit>();
            unit.state = state;
            Manager!.AddPlayer(unit);
            return unit;
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Compares by distance instead of by component, and reports both points when it fails.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void FirstStartThinsTheFogAndCutsToTheMenuView()
    {
        // Builds the engine by hand instead of using Rig, because the fog has to be set before the
        // first frame and the water passed to the builder.
        using var engine = new Engine();
        engine.Lighting.FogDensity = 0.05f;
        var world = new GameObject("World");
        var water = world.CreateChild("water");
        var camera = CameraRigBuilder.Build(Start, water.Transform);
        engine.Step(Frame);

        Assert.Equal(0.015f, engine.Lighting.FogDensity);
        Assert.Equal(Start, camera.pos);
        Assert.Same(water.Transform, camera.water);
        Assert.Same(engine.Cameras.Main, camera.Camera);
        Assert.NotNull(camera.Camera!.GetComponent<AudioListener>());
        Assert.True(camera.beginCamera!.Enabled);
        Assert.False(camera.followCamera!.Enabled || camera.endgameCamera!.Enabled || camera.winloseCamera!.Enabled || camera.mergeCamera!.Enabled);
        Assert.Same(camera.beginCamera, engine.Cameras.LiveCamera);
        // The first view has to be a cut: the main camera stands at its final pose after a single
        // frame.
        Assert.False(engine.Cameras.IsBlending);
        AssertNear(camera.target!.Position + camera.beginCamera.FollowOffset, camera.Camera.Transform.Position);
        // The menu view looks down the track from behind the start.
        var forward = camera.Camera.Transform.Forward;
        Assert.True(forward.Z > 0.8f && forward.Y < 0f && MathF.Abs(forward.X) < 1e-4f);
    }

    [Theory]
    [InlineData("10000")]
    [InlineData("01000")]
    [InlineData("00100")]
    [InlineData("00010")]
    [InlineData("00001")]
    [InlineData("00000")]
    public void SetCameraTurnsOnExactlyTheSlotsAsked(string slots)
    {
        using var r = new Rig();
        // Each character becomes one flag, so "01000" turns on the follow camera alone.
        var v = slots.Select(c => c == '1').ToArray();
        r.Camera.SetCamera(v);
        r.Engine.Step(Frame);
        var cams = r.Slots;
        for (int i = 0; i < cams.Length; i++) Assert.Equal(v[i], cams[i].Enabled);
        // For "00000" IndexOf gives -1, and the expected live camera is then null.
        int on = Array.IndexOf(v, true);
        Assert.Same(on < 0 ? null : cams[on], r.Engine.Cameras.LiveCamera);
    }

    [Fact]
    public void PhaseViewsEachLeaveOneSlotOn()
    {
        // The three calls run in sequence on one rig, so each must also switch off the slot the
        // previous call turned on.
        using var r = new Rig();
        r.Camera.CameraOnFollow();
        Assert.Equal(new[] { false, true, false, false, false }, r.Slots.Select(c => c.Enabled));
        r.Camera.CameraOnAttack();
        Assert.Equal(new[] { false, false, true, false, false }, r.Slots.Select(c => c.Enabled));
        r.Camera.CameraMerge();
        Assert.Equal(new[] { false, false, false, false, true }, r.Slots.Select(c => c.Enabled));
    }

    [Fact]
    public void MenuToFollowBlendsAndEndsOnTheFollowPose()
    {
        using var r = new Rig();
        var menuPose = r.Main.Transform.Position;
        r.Camera.CameraOnFollow();
        r.Engine.Step(Frame);
        Assert.Same(r.Camera.followCamera, r.Engine.Cameras.LiveCamera);
        Assert.True(r.Engine.Cameras.IsBlending);
        float blend = r.Camera.followCamera!.BlendIn!.Value;
        Assert.InRange(blend, 1f, 1.5f);

        // Half the blend in frames: a blend of 1.2 seconds gives about 36. The camera must then be
        // clear of both end poses, which a plain cut would fail.
        r.Engine.StepFrames((int)(blend * 0.5f / Frame), Frame);
        var mid = r.Main.Transform.Position;
        var goal = r.Camera.followCamera.Position;
        Assert.True(r.Engine.Cameras.IsBlending);
        Assert.True(Vector3.Distance(mid, menuPose) > 0.1f && Vector3.Distance(mid, goal) > 0.1f);

        // Steps a whole blend length on top of the half already done, so the blend is over
        // whatever the rounding.
        r.Engine.StepFrames((int)MathF.Ceiling(blend / Frame), Frame);
        Assert.False(r.Engine.Cameras.IsBlending);
        AssertNear(r.Camera.followCamera.Position, r.Main.Transform.Position);
        Assert.True(MathUtil.Angle(r.Camera.followCamera.Rotation, r.Main.Transform.Rotation) < 0.01f);
        Assert.Equal(r.Camera.followCamera.FieldOfView, r.Main.FieldOfView);
    }

    [Fact]
    public void VictoryViewTakesOverExactlyTwoSecondsAfterTheWin()
    {
        using var r = new Rig(withManager: true);
        var endgameObj = new GameObject("endgame");
        endgameObj.Transform.Position = new Vector3(0f, 0f, 140f);
        r.Manager!.endgame = endgameObj.AddComponent<EndgameController>();
        // At 0.05 seconds a frame, 20 + 18 frames make 1.9 seconds and two more steps reach 2.0.
        // The repeated call falls at 1.0 second, so a restarted timer would delay the switch to
        // 3.0.
        const float dt = 0.05f;

        r.Camera.CameraOnWin();
        var win = r.Camera.winloseCamera!;
        Assert.Same(endgameObj.Transform, win.Follow);
        Assert.Same(endgameObj.Transform, win.LookAt);
        r.Engine.StepFrames(20, dt);
        r.Camera.CameraOnWin(); // a second report of the same win keeps the first timing
        r.Engine.StepFrames(18, dt); // 1.9 s
        Assert.False(win.Enabled);
        // Reporting the win changes no view at once: the camera that was live stays live until the
        // delay has run out.
        Assert.Same(r.Camera.beginCamera, r.Engine.Cameras.LiveCamera);
        r.Engine.Step(dt); // 1.95 s
        Assert.False(win.Enabled);
        r.Engine.Step(dt); // 2.0 s
        Assert.True(win.Enabled);
        Assert.Same(win, r.Engine.Cameras.LiveCamera);
        Assert.False(r.Camera.beginCamera!.Enabled);
        AssertNear(endgameObj.Transform.Position + win.FollowOffset, win.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MergeViewWatchesTheEndgameOrTheCrowdWithoutOne(bool withEndgame)
    {
        using var r = new Rig(withManager: true);
        // Without an endgame the merge camera must fall back to the rig's own follow target.
        var focus = r.Camera.target!;
        if (withEndgame)
        {
            var endgameObj = new GameObject("endgame");
            endgameObj.Transform.Position = new Vector3(2f, 0f, 90f);
            r.Manager!.endgame = endgameObj.AddComponent<EndgameController>();
            focus = endgameObj.Transform;
        }
        r.Camera.CameraMerge();
        r.Engine.Step(Frame);
        var merge = r.Camera.mergeCamera!;
        Assert.Same(merge, r.Engine.Cameras.LiveCamera);
        Assert.Same(focus, merge.Follow);
        Assert.Same(focus, merge.LookAt);
        AssertNear(focus.Position + merge.FollowOffset, merge.Position);
        // Top-down-ish: looking steeply down at the board.
        Assert.True(merge.Transform.Forward.Y < -0.8f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.5f)] // 5 × dt above 1: the target lands on the crowd at once
    public void FollowTargetClosesFiveTimesTheFrameOfTheGapToTheCrowdsRearMiddle(float dt)
    {
        using var r = new Rig(withManager: true);
        r.Unit(new Vector3(-2f, 0f, 5f), State.Run);
        r.Unit(new Vector3(3f, 0.4f, 9f), State.Attack_2);
        r.Unit(new Vector3(20f, 0f, -30f), State.Idle); // not following: ignored by both anchors
        // The goal is the middle of the followed units across the track and the rearmost one along
        // it: x = (-2 + 3) / 2 = 0.5 and z = min(5, 9) = 5. Counting the idle unit would give x =
        // 9 and z = -30.
        var goal = new Vector3(0.5f, Start.Y, 5f);
        var at = r.Camera.target!.Position;
        Assert.Equal(Start, at);
        // The share of the gap closed per frame is 1/12 at 60 frames a second and 1/6 at 30; at
        // half a second 2.5 is capped to 1, or the target would overshoot.
        float k = MathF.Min(1f, 5f * dt);
        for (int i = 0; i < 4; i++)
        {
            r.Engine.Step(dt);
            at += (goal - at) * k;
            AssertNear(at, r.Camera.target.Position);
            // pos holds the goal itself, while the target trails behind it.
            Assert.Equal(goal, r.Camera.pos);
        }
    }

    [Fact]
    public void TargetStopsWhenNoUnitFollowsAndTheWaterKeepsUpWithTheCamera()
    {
        // The first frame is held back so that the water is in place before the camera starts.
        using var r = new Rig(withManager: true, step: false);
        var pool = new GameObject("pool");
        pool.Transform.Position = new Vector3(3f, -3.5f, 0f);
        r.Camera.water = pool.Transform;
        var unit = r.Unit(new Vector3(1f, 0f, 10f), State.Run);
        r.Engine.StepFrames(30, Frame);
        var held = r.Camera.target!.Position;
        // The gap along z starts at 47 and each frame leaves 11/12 of it, so after 30 frames only
        // about 7 percent remains.
        Assert.True(held.Z > Start.Z + 10f);
        // With its one unit idle the rig has nothing to follow, and the target must hold its exact
        // position instead of drifting back.
        unit.state = State.Idle;
        r.Engine.StepFrames(10, Frame);
        Assert.Equal(held, r.Camera.target.Position);

        var cam = r.Main.Transform.Position;
        // Only z follows the camera; the plane keeps the x and the height it was given.
        Assert.Equal(3f, pool.Transform.Position.X);
        Assert.Equal(-3.5f, pool.Transform.Position.Y);
        // The plane takes the camera's z from the frame before (cameras move after the switcher).
        Assert.InRange(pool.Transform.Position.Z, cam.Z - 0.5f, cam.Z + 0.5f);
    }

    [Fact]
    public void GameplaySceneHandsTheManagerTheInputAndCamera()
    {
        using var engine = new Engine();
        engine.Services.Add(LocalizationReader.ReadDefault());
        GameplaySceneBuilder.Build();
        engine.Step(Frame);
        var manager = GameplayManager.Instance!;
        var input = engine.FindObjectOfType<PlayerInput>()!;
        var camera = engine.FindObjectOfType<PlayerCamera>()!;
        Assert.Same(input, manager._playerInput);
        Assert.Same(camera, manager._playerCamera);
        Assert.Equal("water", camera.water!.GameObject.Name);
        Assert.Same(camera.beginCamera, engine.Cameras.LiveCamera);

        var field = input.fixedTouchField!;
        Assert.True(field.IsActiveAndEnabled);
        Assert.True(field.GetComponent<UiGraphic>()!.RaycastTarget);
        // The touch field sorts below zero, so canvases at zero or above lie over it, and the
        // joystick must sort higher than the field.
        Assert.True(field.GetComponent<UiRect>()!.Canvas!.SortOrder < 0);
        var stick = input.floatingJoystick!;
        Assert.False(stick.GameObject.ActiveInHierarchy);
        Assert.True(stick.GetComponent<UiRect>()!.Canvas!.SortOrder > field.GetComponent<UiRect>()!.Canvas!.SortOrder);
    }
}
