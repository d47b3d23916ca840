/*
 * Reads the starting colour when the base tween begins, after any delay, then hands the setter a
 * channel-by-channel weighted sum of start and end for each eased progress value.
 */
namespace Troopway.Platform.Tween;

/// <summary>Drives a colour (alpha included) through a getter and setter.</summary>
sealed class ColorTweener : Tweener
{
    readonly Func<Color> getter;
    readonly Action<Color> setter;
    readonly Color to;
    Color from;

    internal ColorTweener(Func<Color> getter, Action<Color> setter, Color to, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
    }

    protected override void Capture() => from = getter();
    protected override void Apply(float eased) => setter(Mix(from, to, eased));
}
