namespace Troopway.Platform.Audio;

/// <summary>
/// Sources, the listener and the output device (silent where there is none). Every frame it advances each voice by
/// the frame's real time, works out its gain, drops the least important voices past <see cref="MaxVoices"/>, and,
/// when a device is attached, mixes that stretch of time into a stereo buffer the device drains.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int OutputSampleRate = SoundSynth.SampleRate;
    /// <summary>Longest stretch mixed in one frame; a longer hitch plays on silently past it.</summary>
    const int MaxMixFrames = 8192;

    readonly Engine engine;
    readonly List<AudioSource> sources = new(64);
    readonly List<AudioListener> listeners = new(2);
    Voice[] oneShots = new Voice[32];
    int oneShotCount;
    Candidate[] candidates = new Candidate[64];
    float[]? mixScratch;
    MixBuffer? mixed;
    IAudioSink? sink;
    double clockSeconds;
    long clockFrames;
    long order;
    float masterVolume = 1f;
    int maxVoices = 32;

    internal AudioSystem(Engine engine) => this.engine = engine;

    /// <summary>Scales every sound of the game.</summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = MathUtil.Clamp01(value); }
    /// <summary>Most voices heard at once; beyond it the lowest priority (highest number) voices go silent until a place frees.</summary>
    public int MaxVoices { get => maxVoices; set => maxVoices = Math.Max(1, value); }
    /// <summary>The listener 3D sounds are heard from: the first enabled one; without one every sound is heard as 2D.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;
    /// <summary>Voices (main clips and one-shots) playing after the last update.</summary>
    public int PlayingVoiceCount { get; private set; }
    /// <summary>Of those, how many the mixer kept.</summary>
    public int AudibleVoiceCount { get; private set; }
    public int OneShotCount => oneShotCount;
    public bool HasOutput => sink != null;
    /// <summary>Every voice holds where it is and the device hears silence (a full-screen ad holds the game).</summary>
    public bool Paused { get; set; }
    /// <summary>Mixed frames waiting for the device.</summary>
    public int QueuedFrames => mixed?.Count ?? 0;

    /// <summary>Connects a device; from the next update on, voices are mixed for it.</summary>
    public void AttachOutput(IAudioSink output)
    {
        DetachOutput();
        sink = output;
        mixed ??= new MixBuffer(16384);
        mixScratch ??= new float[MaxMixFrames * 2];
        mixed.Clear();
    }

    public void DetachOutput()
    {
        var old = sink;
        sink = null;
        old?.Dispose();
    }

    /// <summary>Copies mixed stereo frames (interleaved left, right) into <paramref name="dest"/>; returns how many frames there were.</summary>
    public int ReadMixed(Span<float> dest) => mixed?.Read(dest) ?? 0;

    /// <summary>Throws away queued frames (the device keeps the delay short this way).</summary>
    public void SkipMixed(int frames) => mixed?.Skip(frames);

    internal long NextOrder() => ++order;

    internal void AddSource(AudioSource s)
    {
        if (s.SystemIndex >= 0) return;
        s.SystemIndex = sources.Count;
        sources.Add(s);
    }

    internal void RemoveSource(AudioSource s)
    {
        int i = s.SystemIndex;
        if (i < 0) return;
        StopOneShots(s);
        var last = sources[^1];
        sources[i] = last;
        last.SystemIndex = i;
        sources.RemoveAt(sources.Count - 1);
        s.SystemIndex = -1;
    }

    internal void AddListener(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal void AddOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (oneShotCount == oneShots.Length) Array.Resize(ref oneShots, oneShots.Length * 2);
        oneShots[oneShotCount++] = new Voice
        {
            Clip = clip, Source = source, VolumeScale = volumeScale, Order = NextOrder(), Fresh = true, Audible = true,
        };
        source.OneShotCount++;
    }

    internal void StopOneShots(AudioSource source)
    {
        for (int i = oneShotCount - 1; i >= 0; i--)
            if (ReferenceEquals(oneShots[i].Source, source)) RemoveOneShotAt(i);
    }

    void RemoveOneShotAt(int i)
    {
        var owner = oneShots[i].Source;
        if (owner != null && owner.OneShotCount > 0) owner.OneShotCount--;
        oneShots[i] = oneShots[--oneShotCount];
        oneShots[oneShotCount] = default;
    }

    internal void Update()
    {
        int frames = AdvanceClock(engine.Time.UnscaledDeltaTime);
        if (Paused)
        {
            PumpSilence(frames);
            return;
        }
        var listener = Listener;
        int count = Gather(listener);
        Cull(count);
        PlayingVoiceCount = count;
        AudibleVoiceCount = Math.Min(count, maxVoices);

        if (sink != null && frames > 0)
        {
            int silent = frames - Math.Min(frames, MaxMixFrames);
            if (silent > 0) AdvanceAll(silent);
            MixAll(frames - silent);
        }
        else if (frames > 0) AdvanceAll(frames);

        if (sink != null)
        {
            try { sink.Pump(this); }
            catch (Exception e) { Log.Error($"audio: output failed, running silent: {e.Message}"); DetachOutput(); }
        }
    }

    // The device keeps getting frames while paused, so it neither starves nor replays stale sound on resume.
    void PumpSilence(int frames)
    {
        if (sink == null) return;
        if (frames > 0)
        {
            var mix = mixScratch.AsSpan(0, Math.Min(frames, MaxMixFrames) * 2);
            mix.Clear();
            mixed!.Write(mix);
        }
        try { sink.Pump(this); }
        catch (Exception e) { Log.Error($"audio: output failed, running silent: {e.Message}"); DetachOutput(); }
    }

    int AdvanceClock(float dt)
    {
        if (dt <= 0f) return 0;
        clockSeconds += dt;
        long total = (long)Math.Floor(clockSeconds * OutputSampleRate);
        int frames = (int)Math.Min(int.MaxValue, total - clockFrames);
        clockFrames = total;
        return frames;
    }

    /// <summary>Works out every playing voice's target gain and pan and lists it for culling; returns how many play.</summary>
    int Gather(AudioListener? listener)
    {
        int n = 0;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.MainPlaying || s.Paused) continue;
            s.Spatialise(listener, out float gain, out float pan);
            s.Main.Gain = s.Mute ? 0f : gain * masterVolume;
            s.Main.Pan = pan;
            AddCandidate(ref n, s.Priority, s.Main.Order, i);
        }
        for (int i = 0; i < oneShotCount; i++)
        {
            ref var v = ref oneShots[i];
            var s = v.Source!;
            if (s.Paused) continue;
            s.Spatialise(listener, out float gain, out float pan);
            v.Gain = s.Mute ? 0f : gain * v.VolumeScale * masterVolume;
            v.Pan = pan;
            AddCandidate(ref n, s.Priority, v.Order, ~i);
        }
        return n;
    }

    void AddCandidate(ref int n, int priority, long voiceOrder, int slot)
    {
        if (n == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        candidates[n++] = new Candidate(priority, voiceOrder, slot);
    }

    void Cull(int count)
    {
        if (count > maxVoices) candidates.AsSpan(0, count).Sort(CandidateOrder);
        for (int k = 0; k < count; k++)
        {
            ref var v = ref VoiceOf(candidates[k].Slot);
            v.Audible = k < maxVoices;
            if (!v.Audible) v.Gain = 0f;
        }
    }

    ref Voice VoiceOf(int slot) => ref slot >= 0 ? ref sources[slot].Main : ref oneShots[~slot];

    void AdvanceAll(int frames)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.MainPlaying || s.Paused) continue;
            if (Advance(ref s.Main, s.Loop, s.Pitch, frames)) Finish(s);
        }
        for (int i = oneShotCount - 1; i >= 0; i--)
        {
            ref var v = ref oneShots[i];
            if (v.Source!.Paused) continue;
            if (Advance(ref v, false, v.Source.Pitch, frames)) RemoveOneShotAt(i);
        }
    }

    void MixAll(int frames)
    {
        var mix = mixScratch.AsSpan(0, frames * 2);
        mix.Clear();
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.MainPlaying || s.Paused) continue;
            if (Render(ref s.Main, s.Loop, s.Pitch, mix)) Finish(s);
        }
        for (int i = oneShotCount - 1; i >= 0; i--)
        {
            ref var v = ref oneShots[i];
            if (v.Source!.Paused) continue;
            if (Render(ref v, false, v.Source.Pitch, mix)) RemoveOneShotAt(i);
        }
        for (int i = 0; i < mix.Length; i++) mix[i] = SoftLimit(mix[i]);
        mixed!.Write(mix);
    }

    static void Finish(AudioSource s)
    {
        s.MainPlaying = false;
        s.Main.Position = 0;
    }

    static double Step(AudioClip clip, float pitch) => pitch * (double)clip.SampleRate / OutputSampleRate;

    /// <summary>Moves a voice on without mixing it; true when a non-looping clip ran out.</summary>
    static bool Advance(ref Voice v, bool loop, float pitch, int frames)
    {
        int len = v.Clip.SampleCount;
        v.Position += frames * Step(v.Clip, pitch);
        v.MixedGain = v.Gain;
        v.MixedPan = v.Pan;
        v.Fresh = false;
        if (v.Position < len) return false;
        if (!loop || len == 0) return true;
        v.Position %= len;
        return false;
    }

    /// <summary>Adds a voice into the stereo mix with its gain and pan ramped over the block; true when it ran out.</summary>
    static bool Render(ref Voice v, bool loop, float pitch, Span<float> mix)
    {
        int frames = mix.Length / 2;
        float g0 = v.Fresh ? v.Gain : v.MixedGain, g1 = v.Gain;
        float p0 = v.Fresh ? v.Pan : v.MixedPan, p1 = v.Pan;
        if (g0 <= 0f && g1 <= 0f) return Advance(ref v, loop, pitch, frames);
        float[] data = v.Clip.Data;
        int len = data.Length;
        double pos = v.Position, step = Step(v.Clip, pitch);
        bool finished = false;
        float inv = 1f / frames;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= len)
            {
                if (!loop) { finished = true; break; }
                pos %= len;
            }
            int idx = (int)pos;
            float frac = (float)(pos - idx);
            float a = data[idx];
            float b = idx + 1 < len ? data[idx + 1] : loop ? data[0] : 0f;
            float k = (i + 1) * inv;
            float s = (a + (b - a) * frac) * (g0 + (g1 - g0) * k);
            float pan = p0 + (p1 - p0) * k;
            mix[i * 2] += s * (pan > 0f ? 1f - pan : 1f);
            mix[i * 2 + 1] += s * (pan < 0f ? 1f + pan : 1f);
            pos += step;
        }
        if (!finished && pos >= len) { if (loop) pos %= len; else finished = true; }
        v.Position = pos;
        v.MixedGain = g1;
        v.MixedPan = p1;
        v.Fresh = false;
        return finished;
    }

    /// <summary>Clean up to 0.75, then a smooth knee that never reaches 1, so a pile of hits squashes instead of crackling.</summary>
    static float SoftLimit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.75f) return x;
        float y = 0.75f + 0.25f * MathF.Tanh((a - 0.75f) * 4f);
        return x < 0f ? -y : y;
    }

    public void Dispose()
    {
        DetachOutput();
        oneShotCount = 0;
    }

    readonly record struct Candidate(int Priority, long Order, int Slot);

    /// <summary>Most important first; among equals the older voice first. Cached so sorting allocates nothing.</summary>
    static readonly Comparison<Candidate> CandidateOrder = static (x, y) =>
    {
        int c = x.Priority.CompareTo(y.Priority);
        return c != 0 ? c : x.Order.CompareTo(y.Order);
    };
}
