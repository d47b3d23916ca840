using System.Numerics;

namespace Troopway.Platform.Tween;

/// <summary>Runs every live tween once per frame, after the sequences.</summary>
public sealed class TweenRunner
{
    /// <summary>Transform tweens kept ready from the start, so the first won fight's flags and hops make none.</summary>
    const int SpareTransformTweens = 32;

    readonly Engine engine;
    readonly List<Tweener> tweens = new(64);
    // Ended tweens whose callers gave them up (Recycle), ready to be handed out again.
    readonly Stack<TransformTweener> spareTransforms = new(SpareTransformTweens);

    internal TweenRunner(Engine engine)
    {
        this.engine = engine;
        for (int i = 0; i < SpareTransformTweens; i++)
            spareTransforms.Push(new TransformTweener(null!, TransformTweener.Kind.Move, default, 0f));
    }

    /// <summary>Tweens still alive (playing, paused or waiting out a delay).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++) if (tweens[i].IsActive) n++;
            return n;
        }
    }

    public Tweener To(Func<float> getter, Action<float> setter, float to, float seconds) => Add(new FloatTweener(getter, setter, to, seconds));
    public Tweener To(Func<int> getter, Action<int> setter, int to, float seconds) => Add(new IntTweener(getter, setter, to, seconds));
    public Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float seconds) => Add(new Vector3Tweener(getter, setter, to, seconds));
    public Tweener To(Func<Color> getter, Action<Color> setter, Color to, float seconds) => Add(new ColorTweener(getter, setter, to, seconds));

    /// <summary>Kills every tween of <paramref name="target"/> (a game object also matches its transform's tweens); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        // Tweens that completion callbacks start on the same target are new work, not ours to kill.
        int n = 0, count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tw = tweens[i];
            if (!tw.IsActive || !Matches(tw.Target, target)) continue;
            tw.Kill(complete);
            n++;
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        int count = tweens.Count;
        for (int i = 0; i < count; i++) tweens[i].Kill(complete);
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var tw = tweens[i];
            if (tw.IsActive && Matches(tw.Target, target)) return true;
        }
        return false;
    }

    internal TransformTweener Transform(Transform t, TransformTweener.Kind kind, Vector3 to, float seconds, int axis = 0, float jumpPower = 0f, int jumps = 1) =>
        Add(spareTransforms.TryPop(out var spare)
            ? spare.Reuse(t, kind, to, seconds, axis, jumpPower, jumps)
            : new TransformTweener(t, kind, to, seconds, axis, jumpPower, jumps));

    internal T Add<T>(T tween) where T : Tweener
    {
        tweens.Add(tween);
        return tween;
    }

    internal void Update(float dt, float unscaledDt)
    {
        // Tweens started by callbacks during this pass sit past count and get their first step next frame.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tw = tweens[i];
            if (!tw.IsActive) continue;
            try { tw.Advance(tw.UnscaledTime ? unscaledDt : dt); }
            catch (Exception e) when (engine.Errors.Absorb(e, $"Tween of '{tw.Target}' failed and was stopped")) { tw.Kill(); }
        }
        RemoveDead();
    }

    /// <summary>Drops tweens whose targets went with the old scene.</summary>
    internal void KillDestroyed()
    {
        for (int i = 0; i < tweens.Count; i++)
            if (Tweener.TargetDestroyed(tweens[i].Target)) tweens[i].Kill();
        RemoveDead();
    }

    void RemoveDead()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var tw = tweens[r];
            if (tw.IsActive) tweens[w++] = tw;
            else if (tw.Recyclable && tw is TransformTweener spare) spareTransforms.Push(spare);
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    static bool Matches(object? tweenTarget, object query) =>
        ReferenceEquals(tweenTarget, query) || (query is GameObject g && ReferenceEquals(tweenTarget, g.Transform));
}
