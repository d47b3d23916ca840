/*
 * Sends a simple runner through built track modules to check that their jump pads carry it over
 * the gaps. PadRunner drives a Character forward, turns contact with a pad into a timed jump and
 * records what it meets, while JumpGapTests assembles it, steps the engine until it has passed a
 * point or hit something, and reads the records. The same lane of module 8 is run with and without
 * pads, which shows that the jump is what saves the runner.
 */
using System.Numerics;
using Strider;
using Troopway.Content;
using troopway.controller;
using Troopway.Platform;
using Troopway.Platform.Physics;
using troopway.util;
using static Troopway.Tests.World.WorldKit;

namespace Troopway.Tests.World;

/// <summary>A runner on the real motor that holds straight ahead and, when asked, takes jump pads as the player's units do.</summary>
internal sealed class PadRunner : Controller
{
    public bool TakesPads = true;
    public float jumpTime;
    public int Jumps;
    /// <summary>
    /// Starts at the largest float so that the first sample replaces it.
    /// </summary>
    public float LowestFeet = float.MaxValue;
    public readonly List<string> Obstacles = new();

    public override void Init() => state = State.Run;

    /// <summary>
    /// The input is passed on before the timer runs, so the frame that reaches 0.2 s still sends
    /// the jump; the next sends false. At 60 frames a second the jump is held for about 12 frames.
    /// </summary>
    public override void OnCharacterUpdate()
    {
        Character.SetMovementInput(Vector3.UnitZ);
        Character._jumpInput = Jump;
        if (!Jump) return;
        jumpTime += Time.DeltaTime;
        if (jumpTime >= 0.2f) { jumpTime = 0f; Jump = false; }
    }

    public override void OnCharacterFixedUpdate() => LowestFeet = MathF.Min(LowestFeet, Transform.Position.Y);

    protected internal override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        // Contact is reported again while the runner touches the pad. Ignoring hits during a held
        // jump keeps one pad from counting several times.
        if (!TakesPads || Jump || !hit.GameObject.CompareTag("Jump")) return;
        Jump = true;
        jumpTime = 0f;
        Jumps++;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        // Obstacles are noted by name and the runner goes on, so a test can tell what was met
        // first.
        if (other.GameObject.CompareTag("Obstacle")) Obstacles.Add(other.GameObject.Name);
    }

    /// <summary>
    /// Left empty so that damage or death cannot stop the runner or alter its records.
    /// </summary>
    public override void Death() { }
    public override void ReceiveDamage(long damage) { }
    public override void Attack() { }
    public override void TakeDamage() { }
    public override void Win() { }
    public override CharacterAnimator LoadCharacter() => null!;
    public override void SpawnRocket(JetRocketController rocketPrefab, Transform firePoint) { }
}

public sealed class JumpGapTests
{
    static PadRunner Runner(Vector3 feet, bool takesPads)
    {
        var go = new GameObject("runner") { Tag = "Player" };
        // Kept inactive while it is put together, so the components wake with the capsule's size
        // and TakesPads already set.
        go.SetActive(false);
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = UnitTemplates.CapsuleRadius;
        cc.Height = UnitTemplates.CapsuleHeight;
        // Raising the centre by half the height puts the capsule's bottom at the object's origin,
        // so Position.Y is the height of the feet.
        cc.Center = new Vector3(0f, UnitTemplates.CapsuleHeight * 0.5f, 0f);
        var runner = go.AddComponent<PadRunner>();
        runner.TakesPads = takesPads;
        go.AddComponent<Character>();
        go.SetActive(true);
        return runner;
    }

    // A lane clear of recruits from before the first pad to past the last landing.
    [Theory]
    [InlineData(8, 3.6f, -14f, 15f, 2)]
    [InlineData(15, 4.2f, -3f, 6f, 1)]
    public void ARunnerTakingThePadsClearsEveryGapOfTheModule(int id, float x, float fromZ, float pastZ, int jumps)
    {
        using var engine = new Engine();
        GameStartup.Configure(engine);
        var entry = GameConfigBuilder.Build().GetModule(id);
        GameObject.Instantiate(TrackModuleBuilder.BuildTrackModule(entry));
        var runner = Runner(new Vector3(x, 0f, fromZ), takesPads: true);

        // Six simulated seconds are the limit; a runner blocked or fallen short of pastZ fails
        // here with its position.
        Assert.True(engine.StepUntil(() => runner.Transform.Position.Z > pastZ, 6f), $"stuck at {runner.Transform.Position}");
        Assert.Equal(jumps, runner.Jumps);
        Assert.Empty(runner.Obstacles);
        // Small dips are tolerated: a lowest point of -0.1 passes, -0.3 fails.
        Assert.True(runner.LowestFeet > -0.2f, $"dipped to {runner.LowestFeet}");
        // The runner may pass the end point in mid-air, so being above the floor counts as well as
        // standing on it.
        Assert.True(runner.Character.IsGrounded || runner.Transform.Position.Y > 0f);
    }

    [Fact]
    public void ARunnerThatIgnoresThePadFallsIntoTheGapAndMeetsItsKillVolume()
    {
        using var engine = new Engine();
        GameStartup.Configure(engine);
        var entry = GameConfigBuilder.Build().GetModule(8);
        GameObject.Instantiate(TrackModuleBuilder.BuildTrackModule(entry));
        var runner = Runner(new Vector3(3.6f, 0f, -14f), takesPads: false);

        // Same start as the first case above, but pads are ignored. The first obstacle must be the
        // pit, met more than 1 below the floor, so the runner really fell and did not touch
        // something at track level.
        Assert.True(engine.StepUntil(() => runner.Obstacles.Count > 0, 4f));
        Assert.Equal("pit", runner.Obstacles[0]);
        Assert.True(runner.Transform.Position.Y < -1f);
    }
}
