namespace Troopway.Platform.Audio;

/// <summary>
/// Builds clips in code: oscillators with pitch sweeps, ADSR envelopes, filtered noise, vowel formants, echo and mixing.
/// Every noise source is seeded, so the same calls always give the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A silent buffer of that length.</summary>
    public static float[] Silence(float seconds, int rate = SampleRate) => new float[Math.Max(1, (int)MathF.Ceiling(seconds * rate))];

    /// <summary>
    /// Adds a note to <paramref name="dst"/> from <paramref name="start"/> for <paramref name="duration"/> seconds, its pitch
    /// sliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>.
    /// </summary>
    public static void Tone(float[] dst, float start, float duration, Waveform wave, float fromHz, float toHz, float volume,
        Envelope env, uint seed = 1, int rate = SampleRate)
    {
        int first = (int)(start * rate);
        int count = (int)(duration * rate);
        uint noise = Seed(seed);
        double phase = 0;
        float ratio = toHz / fromHz;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at < 0) continue;
            if (at >= dst.Length) break;
            float t = i / (float)rate;
            float f = fromHz * MathF.Pow(ratio, t / duration);
            phase += f / rate;
            phase -= Math.Floor(phase);
            dst[at] += Oscillator(wave, (float)phase, ref noise) * volume * env.At(t, duration);
        }
    }

    /// <summary>
    /// Adds noise through a one-pole low-pass whose cutoff slides from <paramref name="fromCutoffHz"/> to
    /// <paramref name="toCutoffHz"/>: thuds, whooshes, booms and hiss.
    /// </summary>
    public static void FilteredNoise(float[] dst, float start, float duration, float fromCutoffHz, float toCutoffHz, float volume,
        Envelope env, uint seed = 1, int rate = SampleRate)
    {
        int first = (int)(start * rate);
        int count = (int)(duration * rate);
        uint noise = Seed(seed);
        float y1 = 0f, y2 = 0f;
        float ratio = toCutoffHz / fromCutoffHz;
        // Two poles give a rounder, less hissy colour; the gain makes up for what the filter removes.
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at >= dst.Length) break;
            float t = i / (float)rate;
            float cutoff = fromCutoffHz * MathF.Pow(ratio, t / duration);
            float a = OnePoleCoefficient(cutoff, rate);
            y1 += a * (NextNoise(ref noise) - y1);
            y2 += a * (y1 - y2);
            if (at < 0) continue;
            float makeUp = MathF.Min(6f, 1f / MathF.Sqrt(MathF.Max(a, 1e-4f)));
            dst[at] += y2 * makeUp * volume * env.At(t, duration);
        }
    }

    /// <summary>
    /// Adds a sung vowel glide: a buzzy glottal tone through three formant resonators moving from the first vowel to
    /// the second, with an optional breathy onset (the "h" of "hey").
    /// </summary>
    public static void Vowel(float[] dst, float start, float duration, float fromHz, float toHz, Formants from, Formants to,
        float breath, float volume, Envelope env, uint seed = 1, int rate = SampleRate)
    {
        int first = (int)(start * rate);
        int count = (int)(duration * rate);
        uint noise = Seed(seed);
        var r1 = new Resonator(); var r2 = new Resonator(); var r3 = new Resonator();
        double phase = 0;
        float ratio = toHz / fromHz;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at >= dst.Length) break;
            float t = i / (float)rate;
            float k = t / duration;
            float glide = k * k * (3f - 2f * k);
            float f = fromHz * MathF.Pow(ratio, k) * (1f + 0.012f * MathF.Sin(t * 38f));
            phase += f / rate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            // A sharp sawtooth-like pulse is rich in harmonics for the formants to shape.
            float source = (1f - 2f * p) * 0.6f + (p < 0.08f ? 0.8f : 0f);
            float breathAmount = breath * MathF.Max(0f, 1f - t / 0.06f);
            source = source * (1f - breathAmount) + NextNoise(ref noise) * breathAmount * 1.6f;
            float s = r1.Process(source, Lerp(from.F1, to.F1, glide), 90f, rate)
                    + r2.Process(source, Lerp(from.F2, to.F2, glide), 120f, rate) * 0.6f
                    + r3.Process(source, Lerp(from.F3, to.F3, glide), 160f, rate) * 0.3f;
            if (at < 0) continue;
            dst[at] += s * volume * env.At(t, duration);
        }
    }

    /// <summary>Adds <paramref name="src"/> scaled by <paramref name="gain"/> into <paramref name="dst"/> from <paramref name="start"/> seconds; with <paramref name="wrap"/> what runs past the end comes in at the start (loops).</summary>
    public static void Mix(float[] dst, float[] src, float start, float gain, bool wrap = false, int rate = SampleRate)
    {
        int first = (int)(start * rate);
        for (int i = 0; i < src.Length; i++)
        {
            int at = first + i;
            if (wrap) at = ((at % dst.Length) + dst.Length) % dst.Length;
            else if (at < 0) continue;
            else if (at >= dst.Length) break;
            dst[at] += src[i] * gain;
        }
    }

    /// <summary>One-pole low-pass over the whole buffer, run twice around for loops so the seam carries the filter state.</summary>
    public static void LowPass(float[] buf, float cutoffHz, bool loop = false, int rate = SampleRate)
    {
        float a = OnePoleCoefficient(cutoffHz, rate);
        float y = 0f;
        if (loop) for (int i = 0; i < buf.Length; i++) y += a * (buf[i] - y);
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
    }

    /// <summary>Removes rumble below the cutoff (keeps small speakers from distorting).</summary>
    public static void HighPass(float[] buf, float cutoffHz, int rate = SampleRate)
    {
        float a = OnePoleCoefficient(cutoffHz, rate);
        float low = 0f;
        for (int i = 0; i < buf.Length; i++) { low += a * (buf[i] - low); buf[i] -= low; }
    }

    /// <summary>Feedback echo: each repeat <paramref name="delay"/> seconds later and <paramref name="feedback"/> quieter; a cheap room.</summary>
    public static void Echo(float[] buf, float delay, float feedback, float wet, int rate = SampleRate)
    {
        int d = Math.Max(1, (int)(delay * rate));
        for (int i = d; i < buf.Length; i++) buf[i] += buf[i - d] * feedback * wet;
    }

    /// <summary>Soft saturation for punch: drives the signal into a curve that never passes ±1.</summary>
    public static void Saturate(float[] buf, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) * norm * 0.999f;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float max = Peak(buf);
        if (max <= 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    public static float Peak(ReadOnlySpan<float> buf)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++) { float a = MathF.Abs(buf[i]); if (a > max) max = a; }
        return max;
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    public static void FadeEdges(float[] buf, float seconds, int rate = SampleRate)
    {
        int n = Math.Min(buf.Length / 2, (int)(seconds * rate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            buf[i] *= k;
            buf[^(i + 1)] *= k;
        }
    }

    public static AudioClip ToClip(string name, float[] samples, int rate = SampleRate) => new(name, samples, rate);

    static float Oscillator(Waveform wave, float p, ref uint noise) => wave switch
    {
        Waveform.Sine => MathF.Sin(p * MathF.PI * 2f),
        Waveform.Square => p < 0.5f ? 0.8f : -0.8f,
        Waveform.Saw => (2f * p - 1f) * 0.8f,
        Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
        _ => NextNoise(ref noise),
    };

    static float OnePoleCoefficient(float cutoffHz, int rate)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Max(1f, cutoffHz) / rate);
        return a > 1f ? 1f : a;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static uint Seed(uint seed)
    {
        uint s = seed * 2654435761u + 0x9E3779B9u;
        return s == 0 ? 1u : s;
    }

    static float NextNoise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s >> 8) / 8388607.5f - 1f;
    }

    /// <summary>Two-pole band-pass whose centre may move every sample (formants), scaled to about unit gain at its centre.</summary>
    struct Resonator
    {
        float y1, y2;

        public float Process(float x, float centreHz, float bandwidthHz, int rate)
        {
            float w = 2f * MathF.PI * centreHz / rate;
            float r = MathF.Exp(-MathF.PI * bandwidthHz / rate);
            float y = (1f - r) * x + 2f * r * MathF.Cos(w) * y1 - r * r * y2;
            y2 = y1; y1 = y;
            // Without this the lowest formant would drown the others: the raw peak grows as 1 / (2 sin w).
            return y * 2f * MathF.Sin(w);
        }
    }
}
