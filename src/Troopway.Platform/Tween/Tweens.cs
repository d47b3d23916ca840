using System.Numerics;

namespace Troopway.Platform.Tween;

/// <summary>Shortcuts to the tweens of the engine running on this thread.</summary>
public static class Tweens
{
    static TweenRunner Runner => Engine.Current.Tweens;

    /// <summary>Tweens a float from the getter's value (read when the tween starts) to <paramref name="to"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float to, float seconds) => Runner.To(getter, setter, to, seconds);
    /// <summary>Tweens an int, rounding every step half away from zero.</summary>
    public static Tweener To(Func<int> getter, Action<int> setter, int to, float seconds) => Runner.To(getter, setter, to, seconds);
    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float seconds) => Runner.To(getter, setter, to, seconds);
    public static Tweener To(Func<Color> getter, Action<Color> setter, Color to, float seconds) => Runner.To(getter, setter, to, seconds);

    /// <summary>Kills every tween of the target; with <paramref name="complete"/> each jumps to its end and calls OnComplete.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);
    public static void KillAll(bool complete = false) => Runner.KillAll(complete);
    public static bool IsTweening(object target) => Runner.IsTweening(target);
}
