namespace Troopway.Platform.Audio;

/// <summary>An ADSR envelope in seconds (sustain is a level 0..1); the sustain lasts whatever the note's length leaves.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A hit: near-instant attack, then a fall to silence over the note.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.005f);

    /// <summary>Level of the envelope at time <paramref name="t"/> of a note <paramref name="length"/> seconds long.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float releaseStart = length - Release;
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        else level = Sustain;
        if (Release > 0f && t > releaseStart)
        {
            // The release starts from wherever the envelope stood, so short notes never jump.
            float startLevel = releaseStart < Attack ? releaseStart / MathF.Max(Attack, 1e-6f)
                : releaseStart < Attack + Decay ? 1f + (Sustain - 1f) * ((releaseStart - Attack) / Decay) : Sustain;
            level = MathF.Min(level, startLevel * (length - t) / Release);
        }
        return level < 0f ? 0f : level;
    }
}
