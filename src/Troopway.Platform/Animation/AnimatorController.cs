namespace Troopway.Platform.Animation;

/// <summary>
/// The definition of a state machine: typed parameters with defaults, states, transitions and the default state.
/// Shared by every <see cref="Animator"/> that uses it; it freezes when the first animator binds it.
/// </summary>
[SharedAsset]
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> anyState = new();
    readonly Dictionary<int, int> parameterByHash = new();
    readonly Dictionary<int, int> stateByHash = new();
    AnimatorState? defaultState;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    /// <summary>True once an animator uses it; further edits throw.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>The state an animator starts in and returns to on rebind; the first added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set { ThrowIfFrozen(); defaultState = value; }
    }

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => Add(name, AnimatorParameterType.Float, defaultValue, 0);
    public AnimatorParameter AddInt(string name, int defaultValue = 0) => Add(name, AnimatorParameterType.Int, 0f, defaultValue);
    public AnimatorParameter AddBool(string name, bool defaultValue = false) => Add(name, AnimatorParameterType.Bool, 0f, defaultValue ? 1 : 0);
    public AnimatorParameter AddTrigger(string name) => Add(name, AnimatorParameterType.Trigger, 0f, 0);

    AnimatorParameter Add(string name, AnimatorParameterType type, float f, int i)
    {
        ThrowIfFrozen();
        int hash = Animator.StringToHash(name);
        if (parameterByHash.ContainsKey(hash)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.");
        var p = new AnimatorParameter(name, type, parameters.Count, f, i);
        parameterByHash[hash] = p.Index;
        parameters.Add(p);
        return p;
    }

    /// <summary>A state whose clip lasts <paramref name="length"/> seconds.</summary>
    public AnimatorState AddState(string name, float length, bool loop = true, string tag = "")
    {
        ThrowIfFrozen();
        int hash = Animator.StringToHash(name);
        if (stateByHash.ContainsKey(hash)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.");
        var s = new AnimatorState(this, states.Count, name, length, loop);
        if (tag.Length > 0) s.Tag = tag;
        stateByHash[hash] = s.Index;
        stateByHash[s.FullPathHash] = s.Index;
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>A state that plays a keyframed clip (its length, loop flag and events come with it).</summary>
    public AnimatorState AddState(string name, AnimationClip motion, string tag = "")
    {
        var s = AddState(name, motion.Length, motion.Loop, tag);
        s.SetMotion(motion);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ThrowIfFrozen();
        var t = new AnimatorTransition(this, null, destination);
        anyState.Add(t);
        return t;
    }

    public AnimatorParameter? GetParameter(string name) => GetParameter(Animator.StringToHash(name));
    public AnimatorParameter? GetParameter(int hash) => parameterByHash.TryGetValue(hash, out int i) ? parameters[i] : null;
    internal int ParameterIndex(int hash) => parameterByHash.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>By short name or by "Base Layer." path.</summary>
    public AnimatorState? GetState(string name) => GetState(Animator.StringToHash(name));
    public AnimatorState? GetState(int hash) => stateByHash.TryGetValue(hash, out int i) ? states[i] : null;

    internal void Freeze()
    {
        if (IsFrozen) return;
        if (states.Count == 0) throw new InvalidOperationException($"Controller '{Name}' has no states.");
        IsFrozen = true;
    }

    internal void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"Controller '{Name}' is in use and can no longer change.");
    }
}
