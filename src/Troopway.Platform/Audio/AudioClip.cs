namespace Troopway.Platform.Audio;

/// <summary>A mono sound held in memory as float samples from -1 to 1; clips are built once and shared by every source.</summary>
[SharedAsset]
public sealed class AudioClip
{
    internal readonly float[] Data;

    public AudioClip(string name, float[] samples, int sampleRate = SoundSynth.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        Name = name;
        Data = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => Data.Length;
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Data.Length / (float)SampleRate;
    public ReadOnlySpan<float> Samples => Data;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
