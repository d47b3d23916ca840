/*
 * Checks when trigger volumes raise enter and exit events, and on which side, by stepping an
 * engine and reading what EventLog components recorded. Movers are characters, rigidbodies or
 * plain colliders shifted through their transform. Comparing whole lists in order makes a repeated
 * or extra event fail just as a missing one does. After each change to the scene the engine must
 * be stepped before the log is read, because overlaps are found during the step.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Physics;
using static Troopway.Tests.Physics.PhysicsScene;

namespace Troopway.Tests.Physics;

public sealed class TriggerTests
{
    const float Dt = 0.02f;

    /// <summary>Moves its object to a scripted x each fixed step: through the volume at x = 0, out, and back in.</summary>
    sealed class Shuttle : Component
    {
        /// <summary>
        /// Counts the fixed steps taken so far and is the only state of the script.
        /// </summary>
        public int Step;
        /// <summary>
        /// Steps 0 to 19 give -5, 20 to 59 give 0, 60 to 79 give 5, 80 to 99 give 0 and later ones
        /// 5. The 120 steps of the test therefore end with twenty outside, enough for the last
        /// exit.
        /// </summary>
        public static float XAt(int step) => step < 20 ? -5f : step < 60 ? 0f : step < 80 ? 5f : step < 100 ? 0f : 5f;

        protected internal override void FixedUpdate()
        {
            float x = XAt(Step++);
            var cc = GetComponent<CharacterController>();
            // Move takes a displacement, so the target x is turned into a difference from the
            // present position. The return matters: a character has no Rigidbody here, and the
            // line below would fail on null.
            if (cc != null) { cc.Move(new Vector3(x - Transform.Position.X, 0f, 0f)); return; }
            GetComponent<Rigidbody>()!.MovePosition(new Vector3(x, 1f, 0f));
        }
    }

    [Theory]
    [InlineData("character")]
    [InlineData("body")]
    public void EnteringStayingLeavingAndReenteringGivesTwoEntersToBothSides(string kind)
    {
        using var engine = new Engine();
        var volume = Box(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true, name: "Volume");
        var volumeLog = volume.GameObject.AddComponent<EventLog>();
        GameObject mover;
        if (kind == "character")
        {
            mover = Character(new Vector3(-5f, 0f, 0f), name: "Mover").GameObject;
        }
        else
        {
            mover = Sphere(new Vector3(-5f, 1f, 0f), 0.5f, name: "Mover").GameObject;
            var rb = mover.AddComponent<Rigidbody>();
            // Kinematic, so gravity does not pull the body off the scripted path between its
            // MovePosition calls.
            rb.IsKinematic = true;
        }
        var moverLog = mover.AddComponent<EventLog>();
        mover.AddComponent<Shuttle>();

        engine.StepFrames(120, Dt);

        // The mover stays inside for 40 steps and later for 20, yet each visit gives one enter and
        // one exit.
        Assert.Equal(new[] { "enter:Mover", "exit:Mover", "enter:Mover", "exit:Mover" }, volumeLog.Events);
        Assert.Equal(new[] { "enter:Volume", "exit:Volume", "enter:Volume", "exit:Volume" }, moverLog.Events);
    }

    [Fact]
    public void FallingBodyEntersAVolumeOnItsWay()
    {
        using var engine = new Engine();
        Floor();
        var volume = Box(new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 2f), trigger: true, name: "Volume");
        var log = volume.GameObject.AddComponent<EventLog>();
        var ball = Sphere(new Vector3(0f, 8f, 0f), 0.3f, name: "Ball");
        ball.GameObject.AddComponent<Rigidbody>();
        // Three seconds is enough to fall from 8 through the volume, which spans y 2.5 to 3.5, and
        // come to rest on the floor below it.
        engine.StepFrames(150, Dt);
        Assert.Equal(new[] { "enter:Ball", "exit:Ball" }, log.Events);
    }

    [Fact]
    public void DisablingTheCapsuleInsideAVolumeSendsExitAndItIsNotSeenAgainUntilEnabled()
    {
        using var engine = new Engine();
        var volume = Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true, name: "Volume");
        var log = volume.GameObject.AddComponent<EventLog>();
        var cc = Character(Vector3.Zero, name: "Unit");
        engine.StepFrames(3, Dt);
        Assert.Equal(new[] { "enter:Unit" }, log.Events);

        // Only the component is switched off; the unit does not move, so the exit comes from the
        // capsule no longer counting as present.
        cc.Enabled = false;
        engine.StepFrames(5, Dt);
        Assert.Equal(new[] { "enter:Unit", "exit:Unit" }, log.Events);

        cc.Enabled = true;
        engine.StepFrames(2, Dt);
        Assert.Equal(new[] { "enter:Unit", "exit:Unit", "enter:Unit" }, log.Events);

        // Destroying a unit that stands inside must also end the overlap, and the exit still
        // carries its name.
        GameObject.Destroy(cc.GameObject);
        engine.StepFrames(2, Dt);
        Assert.Equal(new[] { "enter:Unit", "exit:Unit", "enter:Unit", "exit:Unit" }, log.Events);
    }

    /// <summary>
    /// A volume switched off, made solid, or destroyed stops seeing the unit standing in it; switched on or made a
    /// volume again it sees it once more, while a second volume beside it goes on unbothered.
    /// </summary>
    [Theory]
    [InlineData("switched")]
    [InlineData("solid")]
    [InlineData("destroyed")]
    public void AVolumeTakenOutAndPutBackSeesTheUnitAgain(string how)
    {
        using var engine = new Engine();
        var volume = Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true, name: "Volume");
        // This volume overlaps both the unit and the first volume. Its log must keep a single
        // enter throughout, which shows that volumes do not report each other and that changing
        // one does not restart the other's overlaps. In the solid case the first volume becomes an
        // ordinary unmoving collider inside this one, which raises nothing either.
        var other = Box(new Vector3(0.5f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true, name: "Other");
        var log = volume.GameObject.AddComponent<EventLog>();
        var otherLog = other.GameObject.AddComponent<EventLog>();
        Character(Vector3.Zero, name: "Unit");
        engine.StepFrames(3, Dt);
        Assert.Equal(new[] { "enter:Unit" }, log.Events);

        if (how == "switched") volume.Enabled = false;
        else if (how == "solid") volume.IsTrigger = false;
        else GameObject.Destroy(volume.GameObject);
        engine.StepFrames(3, Dt);
        // A destroyed volume takes its EventLog component with it, so no exit is recorded; the
        // held reference still lets the test read the old list.
        string[] gone = how == "destroyed" ? new[] { "enter:Unit" } : new[] { "enter:Unit", "exit:Unit" };
        Assert.Equal(gone, log.Events);
        Assert.Equal(new[] { "enter:Unit" }, otherLog.Events);

        if (how == "switched") volume.Enabled = true;
        else if (how == "solid") volume.IsTrigger = true;
        engine.StepFrames(3, Dt);
        Assert.Equal(how == "destroyed" ? gone : new[] { "enter:Unit", "exit:Unit", "enter:Unit" }, log.Events);
        Assert.Equal(new[] { "enter:Unit" }, otherLog.Events);
    }

    [Fact]
    public void IgnoredLayersRaiseNoTriggerEvents()
    {
        using var engine = new Engine();
        // The ghost on layer 10 stands in the volume on layer 9 and must go unseen. The unit on
        // layer 0 is the control: its enter proves that the volume works.
        engine.Physics.IgnoreLayerCollision(9, 10);
        var volume = Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), layer: 9, trigger: true, name: "Volume");
        var log = volume.GameObject.AddComponent<EventLog>();
        Character(Vector3.Zero, layer: 10, name: "Ghost");
        Character(new Vector3(1f, 0f, 0f), layer: 0, name: "Unit");
        engine.StepFrames(3, Dt);
        Assert.Equal(new[] { "enter:Unit" }, log.Events);
    }

    [Fact]
    public void StaticCollidersTouchingAVolumeRaiseNothingButAMovedOneDoes()
    {
        using var engine = new Engine();
        var floor = Floor();
        var volume = Box(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 2f, 2f), trigger: true, name: "Volume");
        var log = volume.GameObject.AddComponent<EventLog>();
        var crate = Box(new Vector3(10f, 0.5f, 0f), Vector3.One, name: "Crate");
        engine.StepFrames(3, Dt);
        // The volume reaches down to y -0.5 and so cuts into the floor, but neither has moved or
        // has a body.
        Assert.Empty(log.Events);

        // Moving the transform directly, without a body, is enough to have the crate noticed in
        // the following steps.
        crate.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        engine.StepFrames(2, Dt);
        Assert.Equal(new[] { "enter:Crate" }, log.Events);
        Assert.NotNull(floor);
    }

    [Fact]
    public void ARecruitVolumeOnAUnitsChildIgnoresItsOwnCapsuleButSeesARunner()
    {
        using var engine = new Engine();
        Floor();
        var idle = Character(new Vector3(0f, 0f, 3f), name: "Idle");
        var child = idle.GameObject.CreateChild("RecruitArea");
        var area = child.AddComponent<SphereCollider>();
        area.Radius = 1.5f;
        // The sphere surrounds the idle unit's own capsule and dips below the floor surface, so
        // the empty log checked below covers both the parent and static ground.
        area.Center = new Vector3(0f, 1f, 0f);
        area.IsTrigger = true;
        var areaLog = child.AddComponent<EventLog>();
        var runner = Character(Vector3.Zero, name: "Runner");
        var runnerLog = runner.GameObject.AddComponent<EventLog>();

        engine.StepFrames(3, Dt);
        Assert.Empty(areaLog.Events);
        // Ten moves of 0.1 bring the runner to about z = 1. The sphere begins near z = 1.5, and
        // the capsule's own width closes the gap.
        for (int i = 0; i < 10; i++) { runner.Move(new Vector3(0f, 0f, 0.1f)); engine.Step(Dt); }
        Assert.Equal(new[] { "enter:Runner" }, areaLog.Events);
        // Only the presence of this event is checked, so other events in the runner's log do not
        // matter.
        Assert.Contains("enter:RecruitArea", runnerLog.Events);
    }

    [Fact]
    public void AVolumeCarriedByABodyEntersStaticColliders()
    {
        using var engine = new Engine();
        Box(new Vector3(0f, 0.5f, 6f), Vector3.One, name: "Crate");
        var probe = Sphere(new Vector3(0f, 0.5f, 0f), 0.5f, trigger: true, name: "Probe");
        var rb = probe.GameObject.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 10f);
        var log = probe.GameObject.AddComponent<EventLog>();
        // In 1.2 s the probe travels 12 units, past a crate spanning z 5.5 to 6.5. The crate is
        // static, but the body carrying the volume makes the pair count, and the exit shows that a
        // trigger passes through without being stopped.
        engine.StepFrames(60, Dt);
        Assert.Equal(new[] { "enter:Crate", "exit:Crate" }, log.Events);
    }
}
