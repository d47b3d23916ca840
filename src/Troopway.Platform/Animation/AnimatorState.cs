namespace Troopway.Platform.Animation;

/// <summary>
/// A state of a controller: a clip of <see cref="Length"/> seconds (looping or not) played at <see cref="Speed"/>,
/// optionally times a float parameter, with events at normalised times and its outgoing transitions. An optional
/// <see cref="Motion"/> clip's channels are applied to the animator's hierarchy while the state plays.
/// </summary>
public sealed class AnimatorState
{
    readonly List<AnimationEvent> events = new();
    readonly List<AnimatorTransition> transitions = new();
    readonly AnimatorController owner;
    string tag = "";

    internal AnimatorState(AnimatorController owner, int index, string name, float length, bool loop)
    {
        this.owner = owner;
        Index = index;
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash("Base Layer." + name);
        Length = length > 1e-4f ? length : 1e-4f;
        Loop = loop;
        TagHash = Animator.StringToHash("");
    }

    public AnimatorController Controller => owner;
    public int Index { get; }
    public string Name { get; }
    public int NameHash { get; }
    /// <summary>Hash of "Base Layer." + name, the form common engines report.</summary>
    public int FullPathHash { get; }
    public int TagHash { get; private set; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; private set; } = 1f;
    public AnimatorParameter? SpeedParameter { get; private set; }
    public AnimationClip? Motion { get; private set; }
    public IReadOnlyList<AnimationEvent> Events => events;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public string Tag
    {
        get => tag;
        set { owner.ThrowIfFrozen(); tag = value ?? ""; TagHash = Animator.StringToHash(tag); }
    }

    public AnimatorState WithTag(string value) { Tag = value; return this; }

    public AnimatorState WithSpeed(float speed) { owner.ThrowIfFrozen(); Speed = speed; return this; }

    /// <summary>Multiplies the speed by a float parameter every frame (e.g. run cycles by run speed).</summary>
    public AnimatorState WithSpeedParameter(string parameter)
    {
        owner.ThrowIfFrozen();
        var p = owner.GetParameter(parameter);
        if (p == null || p.Type != AnimatorParameterType.Float)
            throw new ArgumentException($"Speed parameter '{parameter}' must be a float of controller '{owner.Name}'.");
        SpeedParameter = p;
        return this;
    }

    internal void SetMotion(AnimationClip clip) => Motion = clip;

    public AnimatorState AddEvent(float normalizedTime, string name, int intParameter = 0, float floatParameter = 0f, string? stringParameter = null)
    {
        owner.ThrowIfFrozen();
        AnimationEventList.Insert(events, new AnimationEvent(normalizedTime, name, intParameter, floatParameter, stringParameter));
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        owner.ThrowIfFrozen();
        if (destination.owner != owner) throw new ArgumentException("Both states must belong to the same controller.");
        var t = new AnimatorTransition(owner, this, destination);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
