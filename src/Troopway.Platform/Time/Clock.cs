namespace Troopway.Platform;

/// <summary>The one game clock. Hosts advance it; nothing in the game reads the wall clock.</summary>
public sealed class Clock
{
    public const float DefaultFixedStep = 0.02f;

    float accumulator;

    /// <summary>Seconds of the current frame, scaled; inside a physics step it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    public float TimeScale { get; set; } = 1f;
    /// <summary>Game time stands still whatever <see cref="TimeScale"/> says (a full-screen ad holds the game); unscaled time goes on.</summary>
    public bool Paused { get; set; }
    /// <summary>Scaled game time since start.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    /// <summary>Seconds of real frames fed to the clock since start (unscaled, never paused).</summary>
    public float RealtimeSinceStartup { get; private set; }
    public float FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>The most physics steps one frame may run; the rest of a long frame is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Starts a frame of <paramref name="realSeconds"/> and returns how many fixed steps it asks for.</summary>
    public int BeginFrame(float realSeconds)
    {
        if (realSeconds < 0f) realSeconds = 0f;
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        FrameDeltaTime = Paused ? 0f : realSeconds * TimeScale;
        RealtimeSinceStartup += realSeconds;
        UnscaledTime += realSeconds;
        Time += FrameDeltaTime;
        accumulator += FrameDeltaTime;
        int steps = 0;
        while (accumulator >= FixedDeltaTime - 1e-6f && steps < MaxStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxStepsPerFrame && accumulator > FixedDeltaTime) accumulator = 0f;
        if (accumulator < 0f) accumulator = 0f;
        return steps;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
