namespace Troopway.Platform.Audio;

/// <summary>One clip being played: where it stands and the gain and pan it was mixed at last, so changes ramp without clicks.</summary>
internal struct Voice
{
    public AudioClip Clip;
    /// <summary>Owner of a one-shot; unused for a source's main voice.</summary>
    public AudioSource? Source;
    /// <summary>Position in clip samples (fractional when the pitch is not 1).</summary>
    public double Position;
    public float VolumeScale;
    public float Gain, Pan;
    public float MixedGain, MixedPan;
    /// <summary>Start order: among equal priorities the older voice keeps its place.</summary>
    public long Order;
    public bool Audible;
    /// <summary>Not mixed yet: the first block starts at the target gain instead of ramping from silence.</summary>
    public bool Fresh;
}
