namespace Troopway.Platform.Animation;

/// <summary>
/// A move from one state (or from any state) to another when every condition holds and, with an exit time, once the
/// source has played that far (normalised). <see cref="Duration"/> is the crossfade the poses blend over; the state
/// machine itself switches at once.
/// </summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> conditions = new();
    readonly AnimatorController owner;

    internal AnimatorTransition(AnimatorController owner, AnimatorState? source, AnimatorState destination)
    {
        this.owner = owner;
        Source = source;
        Destination = destination;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public bool HasExitTime { get; private set; }
    public float ExitTime { get; private set; }
    /// <summary>Crossfade seconds.</summary>
    public float Duration { get; private set; }
    /// <summary>Whether an any-state transition may fire while its destination is already playing (restarting it).</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        owner.ThrowIfFrozen();
        var p = owner.GetParameter(parameter) ?? throw new ArgumentException($"Controller '{owner.Name}' has no parameter '{parameter}'.");
        if (!AnimatorCondition.Allowed(p.Type, mode))
            throw new ArgumentException($"Condition {mode} does not apply to {p.Type} parameter '{parameter}'.");
        conditions.Add(new AnimatorCondition(p, mode, threshold));
        return this;
    }

    /// <summary>A bool that is true, or a trigger that is set (and is then consumed).</summary>
    public AnimatorTransition WhenTrue(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition WhenTrigger(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition WhenEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    /// <summary>Waits until the source state's normalised time reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition ExitAt(float normalizedTime)
    {
        owner.ThrowIfFrozen();
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition Over(float seconds)
    {
        owner.ThrowIfFrozen();
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition AllowSelf(bool value = true)
    {
        owner.ThrowIfFrozen();
        CanTransitionToSelf = value;
        return this;
    }

    internal bool Holds(float[] floats, int[] ints, double normalizedTime)
    {
        if (HasExitTime && normalizedTime < ExitTime) return false;
        for (int i = 0; i < conditions.Count; i++)
            if (!conditions[i].Holds(floats, ints)) return false;
        return true;
    }

    /// <summary>Clears the triggers this transition used.</summary>
    internal void ConsumeTriggers(int[] ints)
    {
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].Parameter.Type == AnimatorParameterType.Trigger) ints[conditions[i].Parameter.Index] = 0;
    }
}
