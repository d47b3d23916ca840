namespace Troopway.Platform.Animation;

/// <summary>One clip of a <see cref="ClipPlayer"/> with this player's own speed and time.</summary>
public sealed class ClipState
{
    internal Transform?[]? Targets;

    internal ClipState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;
    /// <summary>This player's speed factor for the clip.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Seconds since the clip started; grows past the length for loops.</summary>
    public double Time { get; internal set; }
    public float NormalizedTime => (float)(Time / Clip.Length);
}
