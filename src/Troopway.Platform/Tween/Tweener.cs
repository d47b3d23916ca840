namespace Troopway.Platform.Tween;

/// <summary>
/// One running tween: a delay, then one or more cycles of <see cref="Duration"/> seconds through an ease.
/// Start values are read when the delay ends. Setters return the tween so calls chain.
/// </summary>
public abstract class Tweener
{
    // Frames of 0.1 s summed in floats land a hair short of the end; this keeps the last frame the last.
    const double TimeEpsilon = 1e-5;

    Action? onStart, onUpdate, onComplete;
    double position;
    float delayLeft;
    int completedLoops;
    bool started, killed, paused, completed;

    protected Tweener(float duration) => Duration = duration > 0f ? duration : 0f;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; private set; }
    /// <summary>
    /// Set by <see cref="Recycle"/>: the caller keeps no reference, so once the tween has ended the runner may hand
    /// the object out again as a new tween.
    /// </summary>
    internal bool Recyclable { get; private set; }

    /// <summary>
    /// Lets the runner reuse this tween's object once it has ended (finished or killed). Only for a caller that keeps no
    /// reference to it: after the end, the object may be someone else's tween.
    /// </summary>
    public Tweener Recycle() { Recyclable = true; return this; }

    /// <summary>Back to a new tween of <paramref name="duration"/> seconds: no callbacks, the default ease, one cycle.</summary>
    protected void Restart(float duration)
    {
        onStart = onUpdate = onComplete = null;
        position = 0;
        delayLeft = 0f;
        completedLoops = 0;
        started = killed = paused = completed = false;
        Duration = duration > 0f ? duration : 0f;
        Ease = Ease.OutQuad;
        Delay = 0f;
        Loops = 1;
        LoopType = default;
        UnscaledTime = false;
        Target = null;
        Recyclable = false;
    }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public float Delay { get; private set; }
    /// <summary>Cycles to play; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    /// <summary>True when the tween runs on unscaled time (keeps going while the game's time scale is 0).</summary>
    public bool UnscaledTime { get; private set; }
    /// <summary>What the tween animates; a dead or inactive scene target stops it.</summary>
    public object? Target { get; private set; }

    /// <summary>False once the tween finished or was killed; it never runs again.</summary>
    public bool IsActive => !killed;
    public bool IsPlaying => !killed && !paused;
    public bool IsComplete => completed;
    public bool HasStarted => started;
    public int CompletedLoops => completedLoops;
    /// <summary>Seconds played after the delay, across every cycle.</summary>
    public float Elapsed => (float)(completedLoops * (double)Duration + position);

    bool Infinite => Loops < 0;

    public Tweener SetEase(Ease ease) { Ease = ease; return this; }

    public Tweener SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>Seconds to wait before the first cycle; only before the tween has started.</summary>
    public Tweener SetDelay(float seconds)
    {
        if (started) return this;
        Delay = seconds > 0f ? seconds : 0f;
        delayLeft = Delay;
        return this;
    }

    public Tweener SetUpdate(bool unscaledTime) { UnscaledTime = unscaledTime; return this; }
    public Tweener SetTarget(object? target) { Target = target; return this; }
    public Tweener OnStart(Action? callback) { onStart = callback; return this; }
    public Tweener OnUpdate(Action? callback) { onUpdate = callback; return this; }
    public Tweener OnComplete(Action? callback) { onComplete = callback; return this; }

    public Tweener Pause() { paused = true; return this; }
    public Tweener Play() { paused = false; return this; }

    /// <summary>Stops the tween where it is, silently; with <paramref name="complete"/> it jumps to the end and calls OnComplete first.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete) { Complete(); return; }
        killed = true;
    }

    /// <summary>Jumps to the end value (the start value after an even number of yo-yo legs), calls OnComplete once and ends the tween.</summary>
    public void Complete()
    {
        if (killed) return;
        if (!TargetAlive(Target)) { killed = true; return; }
        if (!started)
        {
            Begin();
            if (killed) return;
        }
        Finish();
    }

    /// <summary>Reads the start values from the target.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="eased"/>: 0 is the start, 1 the end (Back and Elastic go past).</summary>
    protected abstract void Apply(float eased);

    // Weighted sums rather than a + (b - a) * t so progress 0 and 1 give the start and end values bit for bit.
    protected static float Mix(float a, float b, float t) => a * (1f - t) + b * t;
    protected static System.Numerics.Vector3 Mix(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float t) =>
        new(Mix(a.X, b.X, t), Mix(a.Y, b.Y, t), Mix(a.Z, b.Z, t));
    protected static Color Mix(Color a, Color b, float t) => new(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));

    internal void Advance(float dt)
    {
        if (killed || paused) return;
        if (!TargetAlive(Target)) { killed = true; return; }
        if (!started)
        {
            if (delayLeft > 0f)
            {
                delayLeft -= dt;
                if (delayLeft > TimeEpsilon) return;
                dt = -delayLeft;
                delayLeft = 0f;
            }
            Begin();
            if (killed || paused) return;
        }
        position += dt;
        if (Duration <= 0f)
        {
            if (!Infinite) { Finish(); return; }
            position = 0;
            Step(1f);
            return;
        }
        while (position >= Duration - TimeEpsilon)
        {
            if (!Infinite && completedLoops + 1 >= Loops) { Finish(); return; }
            position = Math.Max(0, position - Duration);
            completedLoops++;
        }
        Step((float)(position / Duration));
    }

    void Begin()
    {
        started = true;
        Capture();
        Invoke(onStart);
    }

    /// <summary>Applies progress <paramref name="t"/> of the current cycle, mirrored on the backward yo-yo legs.</summary>
    void Step(float t)
    {
        bool backwards = LoopType == LoopType.Yoyo && (completedLoops & 1) == 1;
        Apply(EaseFunctions.Evaluate(Ease, backwards ? 1f - t : t));
        Invoke(onUpdate);
    }

    void Finish()
    {
        // Finite yo-yo loops with an even leg count end back on the start value; anything else ends on the end value.
        bool endsAtStart = !Infinite && LoopType == LoopType.Yoyo && ((Loops - 1) & 1) == 1;
        if (Infinite) position = Duration;
        else { completedLoops = Loops; position = 0; }
        Apply(endsAtStart ? 0f : 1f);
        Invoke(onUpdate);
        if (killed) return;
        killed = true;
        completed = true;
        onComplete?.Invoke();
    }

    void Invoke(Action? callback)
    {
        if (callback == null || killed) return;
        callback();
    }

    /// <summary>Scene targets must still exist and be active; anything else always counts as alive.</summary>
    internal static bool TargetAlive(object? target) => target switch
    {
        null => true,
        Transform t => !t.GameObject.IsDestroyed && t.GameObject.ActiveInHierarchy,
        GameObject g => !g.IsDestroyed && g.ActiveInHierarchy,
        Component c => !c.IsDestroyed && c.GameObject.ActiveInHierarchy,
        _ => true,
    };

    internal static bool TargetDestroyed(object? target) => target switch
    {
        Transform t => t.GameObject.IsDestroyed,
        GameObject g => g.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };
}
