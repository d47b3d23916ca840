namespace Troopway.Platform.Tween;

/// <summary>Drives an int through a getter and setter, rounding half away from zero (counters read naturally).</summary>
sealed class IntTweener : Tweener
{
    readonly Func<int> getter;
    readonly Action<int> setter;
    readonly int to;
    int from;

    internal IntTweener(Func<int> getter, Action<int> setter, int to, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
    }

    protected override void Capture() => from = getter();

    protected override void Apply(float eased)
    {
        // Doubles keep large gold amounts exact; a float would drop units above 16 million.
        double v = from + ((double)to - from) * eased;
        setter((int)Math.Clamp(Math.Round(v, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue));
    }
}
