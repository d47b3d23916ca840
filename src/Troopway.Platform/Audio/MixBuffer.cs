namespace Troopway.Platform.Audio;

/// <summary>A ring of interleaved stereo frames between the mixer (writes per game frame) and the device (reads per buffer).</summary>
public sealed class MixBuffer
{
    readonly float[] data;
    int read, count;

    public MixBuffer(int capacityFrames) => data = new float[capacityFrames * 2];

    public int CapacityFrames => data.Length / 2;
    /// <summary>Frames waiting to be played.</summary>
    public int Count => count;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        int frames = interleaved.Length / 2;
        // When the device falls behind, the oldest frames go: late sound is worse than a skip.
        if (frames > CapacityFrames) { interleaved = interleaved[^(CapacityFrames * 2)..]; frames = CapacityFrames; }
        int overflow = count + frames - CapacityFrames;
        if (overflow > 0) Skip(overflow);
        int write = (read + count) % CapacityFrames;
        for (int i = 0; i < frames; i++)
        {
            int at = ((write + i) % CapacityFrames) * 2;
            data[at] = interleaved[i * 2];
            data[at + 1] = interleaved[i * 2 + 1];
        }
        count += frames;
    }

    /// <summary>Copies up to dest.Length/2 frames out; returns how many frames were there.</summary>
    public int Read(Span<float> dest)
    {
        int frames = Math.Min(count, dest.Length / 2);
        for (int i = 0; i < frames; i++)
        {
            int at = ((read + i) % CapacityFrames) * 2;
            dest[i * 2] = data[at];
            dest[i * 2 + 1] = data[at + 1];
        }
        read = (read + frames) % CapacityFrames;
        count -= frames;
        return frames;
    }

    public void Skip(int frames)
    {
        frames = Math.Min(frames, count);
        read = (read + frames) % CapacityFrames;
        count -= frames;
    }

    public void Clear() { read = 0; count = 0; }
}
