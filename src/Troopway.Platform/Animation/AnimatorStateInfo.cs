namespace Troopway.Platform.Animation;

/// <summary>A snapshot of the state an animator plays. <see cref="NormalizedTime"/> keeps growing past 1 (1.5 = halfway through the second loop).</summary>
public readonly struct AnimatorStateInfo
{
    readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speed)
    {
        this.state = state;
        NormalizedTime = normalizedTime;
        Speed = speed;
    }

    public bool IsValid => state != null;
    public string Name => state?.Name ?? "";
    public int ShortNameHash => state?.NameHash ?? 0;
    public int FullPathHash => state?.FullPathHash ?? 0;
    public int TagHash => state?.TagHash ?? 0;
    public int StateIndex => state?.Index ?? -1;
    public float NormalizedTime { get; }
    /// <summary>Clip length in seconds.</summary>
    public float Length => state?.Length ?? 0f;
    public bool Loop => state?.Loop ?? false;
    /// <summary>The speed the state plays at this frame (animator, state and parameter factors).</summary>
    public float Speed { get; }

    /// <summary>Matches the short name or the "Base Layer." path.</summary>
    public bool IsName(string name)
    {
        if (state == null) return false;
        int h = Animator.StringToHash(name);
        return h == state.NameHash || h == state.FullPathHash;
    }

    public bool IsTag(string tag) => state != null && Animator.StringToHash(tag) == state.TagHash;
}
