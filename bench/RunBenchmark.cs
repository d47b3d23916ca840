using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using troopway.managers;
using Troopway.Harness;

namespace Troopway.Bench;

/// <summary>
/// Allocations and frame time while a crowd of at least <see cref="MeasuredCrowd"/> runs down the track of a level with the
/// finger held, each frame followed by the read of every drawn part's world matrix. The level is run once and loaded
/// again before measuring, as a player plays level after level: the effect and sound pools, which outlive the scene,
/// are then filled the way they are in every level after the first. The crowd is the level's runner and recruits
/// plus reinforcements from the spawner lined up around the runner at the start.
/// </summary>
public static class RunBenchmark
{
    public const int Level = 2;
    public const int FirstRunFrames = 1200;
    public const int WarmupFrames = 120;
    public const int MeasuredFrames = 600;
    /// <summary>Units the crowd starts with; obstacles take some in the warm-up, and at least <see cref="MeasuredCrowd"/> are left when measuring starts.</summary>
    public const int Crowd = 72;
    public const int MeasuredCrowd = 60;
    const float CrowdSpacing = 1.1f;
    const int CrowdColumns = 8;
    /// <summary>The finger sways this far either way, slowly, so the crowd steers as well as runs.</summary>
    const float SwayPixels = 60f;
    const float SwaySeconds = 4f;

    public readonly record struct Result(int Frames, double MsPerFrame, long BytesPerFrame, int CrowdAtStart, int CrowdAtEnd, float Distance,
        long FirstPlayBytesPerFrame);

    public static Result Run() => BenchGame.OnFreshThread(() =>
    {
        using var world = BenchGame.Open(Level, seed: 3);
        StartRun(world);
        int firstFrames = 0;
        long firstBytes = AllocationProbe.Bytes(() =>
        {
            for (; firstFrames < FirstRunFrames && Running(world); firstFrames++) Frame(world, firstFrames);
        });
        world.Finger.Release();
        DataManager.Instance.userData.CurrentLevel = Level;
        world.OpenLevel();

        StartRun(world);
        var manager = world.Manager;
        for (int i = 0; i < WarmupFrames; i++) Frame(world, i);
        int crowdAtStart = manager.playersList.Count;
        if (crowdAtStart < MeasuredCrowd) throw new InvalidOperationException($"the crowd is {crowdAtStart} at the start of the measured run, fewer than {MeasuredCrowd}");
        float startZ = Front(manager);
        int frames = 0;
        var watch = new Stopwatch();
        long bytes = AllocationProbe.Bytes(() =>
        {
            watch.Start();
            // The window closes early if the crowd reaches the endgame or dies: only running frames count.
            while (frames < MeasuredFrames && Running(world))
            {
                Frame(world, WarmupFrames + frames);
                frames++;
            }
            watch.Stop();
        });
        if (frames < MeasuredFrames / 2) throw new InvalidOperationException($"the run lasted only {frames} measured frames");
        return new Result(frames, watch.Elapsed.TotalMilliseconds / frames, bytes / frames, crowdAtStart, manager.playersList.Count,
            Front(manager) - startZ, firstBytes / Math.Max(firstFrames, 1));
    });

    static void StartRun(GameHost world)
    {
        world.TapToStart();
        if (!GameplayManager.Run) throw new InvalidOperationException("the tap did not start the run");
        AddCrowd(world);
        // The touch area listens only once the run has begun: the finger goes down again and stays.
        world.Finger.Press(GameHost.PlayPoint);
    }

    // Reinforcements join the running crowd in a block just ahead of the runner, who starts at the back of the first module.
    static void AddCrowd(GameHost world)
    {
        var manager = world.Manager;
        var spawner = manager.characterSpawner ?? throw new InvalidOperationException("no character spawner");
        var lead = manager.playersList[0].Transform.Position;
        for (int i = manager.playersList.Count; i < Crowd; i++)
        {
            int column = i % CrowdColumns, row = i / CrowdColumns;
            var at = lead + new Vector3((column - (CrowdColumns - 1) * 0.5f) * CrowdSpacing, 0f, (row + 1) * CrowdSpacing);
            var unit = spawner.GetCharacter(i % 3, at)?.GetComponent<Strider.PlayerController>() ?? throw new InvalidOperationException("the spawner gave no unit");
            unit.Character.SetPos(at, Quaternion.Identity);
            unit.SetState(Strider.State.Run);
        }
    }

    static bool Running(GameHost world) =>
        !world.Endgame.inCastle && !GameplayManager.EndGame && world.Manager.playersList.Count > 0;

    static void Frame(GameHost world, int frame)
    {
        float phase = frame * GameHost.Frame / SwaySeconds * MathF.Tau;
        world.Finger.MoveTo(GameHost.PlayPoint + new Vector2(SwayPixels * MathF.Sin(phase), 0f));
        BattleBenchmark.Frame(world.Engine);
    }

    static float Front(GameplayManager manager)
    {
        if (manager.playersList.Count == 0) return 0f;
        float z = float.MinValue;
        var list = manager.playersList;
        for (int i = 0; i < list.Count; i++) z = MathF.Max(z, list[i].Transform.Position.Z);
        return z;
    }

    public static string Describe(Result r) => string.Create(CultureInfo.InvariantCulture,
        $"run: level={Level} (second play) frames={r.Frames} after {WarmupFrames} warm-up, crowd {r.CrowdAtStart} -> {r.CrowdAtEnd}, " +
        $"ran {r.Distance:F1} units, ms/frame={r.MsPerFrame:F4} bytes/frame={r.BytesPerFrame} (first play, pools filling: {r.FirstPlayBytesPerFrame})");
}
