/*
 * Capture reads the starting vector through the getter, and Apply then hands the setter a mix of
 * it and the fixed target.
 */
using System.Numerics;

namespace Troopway.Platform.Tween;

/// <summary>Drives a vector through a getter and setter.</summary>
sealed class Vector3Tweener : Tweener
{
    readonly Func<Vector3> getter;
    readonly Action<Vector3> setter;
    readonly Vector3 to;
    /// <summary>
    /// Zero until Capture runs, so an earlier Apply would mix from the origin.
    /// </summary>
    Vector3 from;

    internal Vector3Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
    }

    protected override void Capture() => from = getter();
    protected override void Apply(float eased) => setter(Mix(from, to, eased));
}
