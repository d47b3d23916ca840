/*
 * Measures the cost of one physics step in a seeded scene of obstacles, trigger volumes and
 * walking capsules. Run builds the scene, steps it through a warm-up, then times the measured
 * frames and prints time, allocations and contact figures. During a step each Wanderer moves its
 * own capsule, and the engine's callbacks raise the static counters in Wanderer and VolumeCounter.
 * Those counters are never reset, so Run reports differences from values taken after the warm-up.
 */
using System.Diagnostics;
using System.Numerics;
using Troopway.Harness;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace Troopway.Bench;

/// <summary>300 unit capsules wandering among 200 solid colliders and 50 trigger volumes, one fixed step per frame.</summary>
public static class PhysicsBenchmark
{
    const int Capsules = 300;
    const int Statics = 200;
    const int Triggers = 50;
    /// <summary>
    /// Half the side of the square, centred on the origin, in which things are placed and capsules
    /// roam.
    /// </summary>
    const float Half = 40f;
    const float Step = 0.02f;

    public static void Run(string[] args)
    {
        int warmup = 2000, frames = 2000;
        // Only a positive whole number replaces the measured frame count; other input leaves 2000,
        // and the warm-up is unaffected.
        if (args.Length > 0 && int.TryParse(args[0], out int f) && f > 0) frames = f;

        Log.WriteToConsole = false;
        using var engine = new Engine(seed: 12345);
        var rng = engine.Random;
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // One unit thick and centred at -0.5, so its top lies at height 0; its 100-unit side
        // reaches 10 beyond the roaming square.
        floor.AddComponent<BoxCollider>().Size = new Vector3(Half * 2.5f, 1f, Half * 2.5f);

        for (int i = 0; i < Statics; i++)
        {
            var g = new GameObject("Obstacle");
            var p = new Vector3(rng.Range(-Half, Half), 0f, rng.Range(-Half, Half));
            switch (i % 3)
            {
                case 0:
                    var box = g.AddComponent<BoxCollider>();
                    box.Size = new Vector3(rng.Range(0.5f, 3f), rng.Range(0.5f, 3f), rng.Range(0.5f, 3f));
                    // Raised by half its height so that the base rests on the floor.
                    p.Y = box.Size.Y / 2f;
                    g.Transform.Rotation = MathUtil.Euler(0f, rng.Range(0f, 360f), 0f);
                    break;
                case 1:
                    var sphere = g.AddComponent<SphereCollider>();
                    // The centre stays at height 0, so only the upper half stands above the floor.
                    sphere.Radius = rng.Range(0.3f, 1.5f);
                    break;
                default:
                    var capsule = g.AddComponent<CapsuleCollider>();
                    capsule.Radius = rng.Range(0.2f, 0.8f);
                    capsule.Height = rng.Range(2f, 4f);
                    p.Y = capsule.Height / 2f;
                    break;
            }
            // Set after the switch because the height depends on the size drawn there.
            g.Transform.Position = p;
        }

        for (int i = 0; i < Triggers; i++)
        {
            var g = new GameObject("Volume");
            g.Transform.Position = new Vector3(rng.Range(-Half, Half), 1f, rng.Range(-Half, Half));
            Collider c;
            if (i % 2 == 0) { var b = g.AddComponent<BoxCollider>(); b.Size = new Vector3(rng.Range(2f, 6f), 2f, rng.Range(2f, 6f)); c = b; }
            else { var s = g.AddComponent<SphereCollider>(); s.Radius = rng.Range(1f, 3f); c = s; }
            c.IsTrigger = true;
            g.AddComponent<VolumeCounter>();
        }

        var walkers = new Wanderer[Capsules];
        for (int i = 0; i < Capsules; i++)
        {
            var g = new GameObject("Unit");
            g.Transform.Position = new Vector3(rng.Range(-Half, Half), 0.05f, rng.Range(-Half, Half));
            var cc = g.AddComponent<CharacterController>();
            // Lifts the capsule's centre above the transform, which then marks a point near the
            // floor.
            cc.Center = new Vector3(0f, 1f, 0f);
            // Added after the controller, which Awake looks up and keeps.
            walkers[i] = g.AddComponent<Wanderer>();
        }

        for (int i = 0; i < warmup; i++) engine.Step(Step);
        long hitsBefore = Wanderer.Hits, entersBefore = VolumeCounter.Enters;

        int gcBefore = GC.CollectionCount(0);
        var watch = new Stopwatch();
        // The watch runs inside the probe's delegate, so the probe's own work is not timed.
        long bytes = AllocationProbe.Bytes(() =>
        {
            watch.Start();
            for (int i = 0; i < frames; i++) engine.Step(Step);
            watch.Stop();
        });

        int grounded = 0;
        foreach (var w in walkers) if (w.GetComponent<CharacterController>()!.IsGrounded) grounded++;
        double ms = watch.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"physics: {frames} frames after {warmup} warm-up, colliders={engine.Physics.ColliderCount}, " +
                          $"hits/step={(Wanderer.Hits - hitsBefore) / (double)frames:F1}, trigger enters={VolumeCounter.Enters - entersBefore}, " +
                          $"grounded={grounded}/{Capsules}, gen0 collections={GC.CollectionCount(0) - gcBefore}");
        // Whole-number division: 1999 bytes over 2000 frames prints 0.
        Console.WriteLine($"capsules={Capsules} step_ms={ms:F4} alloc_bytes_per_step={bytes / frames}");
    }

    /// <summary>Walks in a direction that changes now and then, turning back towards the middle near the edge.</summary>
    sealed class Wanderer : Component
    {
        public static long Hits;
        CharacterController? capsule;
        Vector3 direction;
        float speed;
        int stepsLeft;

        protected internal override void Awake() => capsule = GetComponent<CharacterController>();

        protected internal override void FixedUpdate()
        {
            var rng = Engine.Random;
            Vector3 p = Transform.Position;
            // Starts at zero, so the first step picks a direction; a drawn 10 then lasts ten
            // steps. Outside the square the branch runs every step, redrawing the speed too.
            if (--stepsLeft <= 0 || MathF.Abs(p.X) > Half || MathF.Abs(p.Z) > Half)
            {
                float angle = rng.Range(0f, MathF.PI * 2f);
                direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                // Replaces the random heading with one towards the origin: from (41, -10) it is
                // about (-0.97, 0.24).
                if (MathF.Abs(p.X) > Half || MathF.Abs(p.Z) > Half) direction = MathUtil.NormalizedOrZero(new Vector3(-p.X, 0f, -p.Z));
                speed = rng.Range(2f, 8f);
                stepsLeft = rng.Range(10, 60);
            }
            // The constant downward 5 keeps the capsule pressed to the floor, 0.1 units in a 0.02
            // s step.
            capsule!.Move((direction * speed + new Vector3(0f, -5f, 0f)) * Time.DeltaTime);
        }

        protected internal override void OnControllerColliderHit(ControllerColliderHit hit) => Hits++;
    }

    sealed class VolumeCounter : Component
    {
        public static long Enters;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }
}
