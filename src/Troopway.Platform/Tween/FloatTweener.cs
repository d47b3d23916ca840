/*
 * Blends from whatever the getter returns when the delay ends to a fixed end value; an ease that
 * overshoots makes the setter receive values outside that range.
 */
namespace Troopway.Platform.Tween;

/// <summary>Drives a float through a getter and setter.</summary>
sealed class FloatTweener : Tweener
{
    readonly Func<float> getter;
    readonly Action<float> setter;
    readonly float to;
    float from;

    internal FloatTweener(Func<float> getter, Action<float> setter, float to, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
    }

    protected override void Capture() => from = getter();
    protected override void Apply(float eased) => setter(Mix(from, to, eased));
}
