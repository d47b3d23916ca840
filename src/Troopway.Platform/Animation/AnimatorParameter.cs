namespace Troopway.Platform.Animation;

/// <summary>A named parameter of a state machine with its default value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index, float defaultFloat, int defaultInt)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Type = type;
        Index = index;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }
    public int Index { get; }
    public float DefaultFloat { get; }
    /// <summary>Default of an int; 1 or 0 for a bool; always 0 for a trigger.</summary>
    public int DefaultInt { get; }
    public bool DefaultBool => DefaultInt != 0;
}
