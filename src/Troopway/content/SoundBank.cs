/*
 * Synthesises the game's sound clips in memory and hands them out by name or as groups of
 * variants. Build runs Synthesize once under a lock and keeps the result; the lookups and the
 * group properties call Build first, so they also work when nothing was built at start-up.
 * Synthesize gets its sample buffers from recipe methods, which layer SoundSynth tones and noise
 * over silence, shape the mix and end in Finish. The clip table and the four group arrays are
 * shared state, and they are filled only inside the lock.
 */
using System.Diagnostics;
using Troopway.Platform.Audio;

namespace Troopway.Content;

/// <summary>
/// Every sound of the game, synthesised once at start-up and looked up by name. The same code always gives the same
/// samples (seeded noise), so nothing audio-related ships as a file.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// These names are the keys of the clip table. A new sound needs a constant here, an entry in
    /// Names and an Add in Synthesize; a new footstep, hit, voice or explosion must also join its
    /// array in Build.
    /// </summary>
    public const string Footstep1 = "footstep_1";
    public const string Footstep2 = "footstep_2";
    public const string Footstep3 = "footstep_3";
    public const string Hit1 = "hit_1";
    public const string Hit2 = "hit_2";
    public const string Death = "death";
    public const string Voice1 = "voice_1";
    public const string Voice2 = "voice_2";
    public const string Voice3 = "voice_3";
    public const string Coin = "coin";
    public const string Key = "key";
    public const string Merge = "merge";
    public const string Explosion1 = "explosion_1";
    public const string Explosion2 = "explosion_2";
    public const string CannonFire = "cannon_fire";
    public const string Fanfare = "fanfare";
    public const string Upgrade = "upgrade";
    public const string Click = "click";
    public const string Jump = "jump";
    public const string Running = "running";
    public const string Obstacle = "obstacle";
    public const string OpenBox = "open_box";
    public const string Collected = "collected";
    public const string CompletedVoice = "completed_voice";

    const int Rate = SoundSynth.SampleRate;

    static readonly object gate = new();
    /// <summary>
    /// Null until a build has finished. A non-null value also tells Build that the group arrays
    /// below are filled.
    /// </summary>
    static IReadOnlyDictionary<string, AudioClip>? clips;
    static AudioClip[] footsteps = [], hits = [], voices = [], explosions = [];

    /// <summary>Every clip name, in a fixed order.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        Footstep1, Footstep2, Footstep3, Hit1, Hit2, Death, Voice1, Voice2, Voice3, Coin, Key, Merge, Explosion1,
        Explosion2, CannonFire, Fanfare, Upgrade, Click, Jump, Running, Obstacle, OpenBox, Collected, CompletedVoice,
    ];

    /// <summary>How long the one build took, for the start-up log.</summary>
    public static TimeSpan BuildTime { get; private set; }

    /// <summary>Builds the clips if that has not happened yet; call once at start-up so the first sound costs nothing.</summary>
    public static void Build()
    {
        // This check lets calls after the build skip the lock. It is repeated inside because
        // another thread may have finished the build while this one was waiting.
        if (clips != null) return;
        lock (gate)
        {
            if (clips != null) return;
            var watch = Stopwatch.StartNew();
            var built = Synthesize();
            BuildTime = watch.Elapsed;
            // A group name that Synthesize did not add makes the indexer throw here; clips then
            // stays null, and the next call starts the build again.
            footsteps = [built[Footstep1], built[Footstep2], built[Footstep3]];
            hits = [built[Hit1], built[Hit2]];
            voices = [built[Voice1], built[Voice2], built[Voice3]];
            explosions = [built[Explosion1], built[Explosion2]];
            // Assigned last, because a non-null table makes Build return early: set sooner, it
            // could let another thread read group arrays that are still empty.
            clips = built;
        }
    }

    /// <summary>The clip of that name (see the constants); throws for an unknown name, which is a content mistake.</summary>
    public static AudioClip Get(string name)
    {
        // Makes the lookup work without an earlier Build, at the price of the whole synthesis on
        // that first call. Names must match exactly, including case.
        Build();
        if (clips!.TryGetValue(name, out var clip)) return clip;
        throw new KeyNotFoundException($"No sound named '{name}'.");
    }

    /// <summary>
    /// Returns false for an unknown name. The clip is then null in spite of its non-nullable type,
    /// so test the result before using it.
    /// </summary>
    public static bool TryGet(string name, out AudioClip clip)
    {
        Build();
        return clips!.TryGetValue(name, out clip!);
    }

    /// <summary>
    /// The getters build first because the arrays start out empty. They return the stored array,
    /// not a new one for each call.
    /// </summary>
    public static IReadOnlyList<AudioClip> Footsteps { get { Build(); return footsteps; } }
    public static IReadOnlyList<AudioClip> Hits { get { Build(); return hits; } }
    public static IReadOnlyList<AudioClip> Voices { get { Build(); return voices; } }
    public static IReadOnlyList<AudioClip> Explosions { get { Build(); return explosions; } }

    /// <summary>Makes a fresh set of every clip (what <see cref="Build"/> keeps).</summary>
    public static IReadOnlyDictionary<string, AudioClip> Synthesize()
    {
        var d = new Dictionary<string, AudioClip>(Names.Count);
        // Writes through the indexer, so a name added twice keeps the later clip and raises no
        // error.
        void Add(string name, float[] samples) => d[name] = new AudioClip(name, samples, Rate);
        Add(Footstep1, Footstep(110f, 900f, 11));
        Add(Footstep2, Footstep(95f, 700f, 23));
        Add(Footstep3, Footstep(128f, 1100f, 37));
        Add(Hit1, HitSound(230f, 101));
        Add(Hit2, HitSound(190f, 202));
        Add(Death, DeathSound());
        // The first two voices rise in pitch, such as 300 to 390 Hz, and the third sinks from 280
        // to 250 Hz, which sets it apart.
        Add(Voice1, VoiceSound(300f, 390f, Formants.E, Formants.I, 0.6f, 0.26f, 5));
        Add(Voice2, VoiceSound(360f, 470f, Formants.A, Formants.I, 0.5f, 0.24f, 6));
        Add(Voice3, VoiceSound(280f, 250f, Formants.O, Formants.U, 0.7f, 0.22f, 7));
        Add(Coin, CoinSound());
        Add(Key, KeySound());
        Add(Merge, MergeSound());
        Add(Explosion1, ExplosionSound(70f, 301));
        Add(Explosion2, ExplosionSound(58f, 302));
        Add(CannonFire, CannonSound());
        Add(Fanfare, FanfareSound());
        Add(Upgrade, UpgradeSound());
        Add(Click, ClickSound());
        Add(Jump, JumpSound());
        Add(Running, RunningLoop());
        Add(Obstacle, ObstacleSound());
        Add(OpenBox, OpenBoxSound());
        Add(Collected, CollectedSound());
        Add(CompletedVoice, VoiceSound(330f, 520f, Formants.A, Formants.E, 0.4f, 0.42f, 8));
        return d;
    }

    /// <summary>
    /// Last step of the recipes; it changes the buffer in place and returns the same array.
    /// Normalising comes after the fade so that the requested peak holds for the finished samples.
    /// Loops pass fade: false, since faded edges would be heard as a dip at each repeat.
    /// </summary>
    static float[] Finish(float[] buf, float peak, bool fade = true)
    {
        if (fade) SoundSynth.FadeEdges(buf, 0.002f);
        SoundSynth.Normalize(buf, peak);
        return buf;
    }

    /// <summary>
    /// Mixes a burst of noise with a low thump that drops to 55% of its pitch, so 110 Hz ends at
    /// 60.5 Hz. The three variants differ in pitch, cutoff and seed.
    /// </summary>
    static float[] Footstep(float thumpHz, float cutoff, uint seed)
    {
        var b = SoundSynth.Silence(0.13f);
        SoundSynth.FilteredNoise(b, 0f, 0.11f, cutoff, 150f, 0.8f, Envelope.Pluck(0.07f), seed);
        SoundSynth.Tone(b, 0f, 0.09f, Waveform.Sine, thumpHz, thumpHz * 0.55f, 0.7f, Envelope.Pluck(0.06f));
        return Finish(b, 0.5f);
    }

    static float[] HitSound(float bodyHz, uint seed)
    {
        var b = SoundSynth.Silence(0.2f);
        SoundSynth.Tone(b, 0f, 0.14f, Waveform.Sine, bodyHz, bodyHz * 0.35f, 0.8f, Envelope.Pluck(0.09f));
        // A mid "thwack" and a bright slap carry the punch on small speakers, where the thump alone is lost.
        SoundSynth.Tone(b, 0f, 0.06f, Waveform.Square, bodyHz * 2f, bodyHz * 0.9f, 0.35f, Envelope.Pluck(0.04f), seed);
        SoundSynth.FilteredNoise(b, 0f, 0.07f, 6000f, 1500f, 1.2f, Envelope.Pluck(0.04f), seed);
        // Saturation adds overtones, so the low-pass has to follow it to trim the harsh ones above
        // 7000 Hz.
        SoundSynth.Saturate(b, 2.5f);
        SoundSynth.LowPass(b, 7000f);
        return Finish(b, 0.9f);
    }

    /// <summary>
    /// A triangle falls from 560 to 120 Hz with a quieter square exactly an octave below it, from
    /// 280 to 60 Hz; keep both ranges in step when changing one.
    /// </summary>
    static float[] DeathSound()
    {
        var b = SoundSynth.Silence(0.5f);
        SoundSynth.Tone(b, 0f, 0.38f, Waveform.Triangle, 560f, 120f, 0.7f, new Envelope(0.005f, 0.1f, 0.6f, 0.15f));
        SoundSynth.Tone(b, 0f, 0.38f, Waveform.Square, 280f, 60f, 0.15f, new Envelope(0.005f, 0.1f, 0.5f, 0.15f));
        SoundSynth.FilteredNoise(b, 0.02f, 0.35f, 2500f, 250f, 0.6f, new Envelope(0.02f, 0.1f, 0.4f, 0.2f), 404);
        SoundSynth.LowPass(b, 3500f);
        return Finish(b, 0.8f);
    }

    /// <summary>
    /// Glides from one pitch and vowel to another. The buffer is 0.12 s longer than the voice, so
    /// the echo has room to sound after it ends.
    /// </summary>
    static float[] VoiceSound(float fromHz, float toHz, Formants from, Formants to, float breath, float length, uint seed)
    {
        var b = SoundSynth.Silence(length + 0.12f);
        SoundSynth.Vowel(b, 0f, length, fromHz, toHz, from, to, breath, 1f, new Envelope(0.015f, 0.05f, 0.8f, 0.08f), seed);
        SoundSynth.HighPass(b, 120f);
        SoundSynth.Echo(b, 0.05f, 0.3f, 1f);
        return Finish(b, 0.75f);
    }

    /// <summary>
    /// Adds one bell note to the buffer, with higher partials that are quieter and die sooner: 1047
    /// Hz brings 2890 Hz for 60% of the decay and 5654 Hz for 35%. The note lasts as long as its
    /// decay, so the caller's buffer must reach at least start + decay.
    /// </summary>
    static void Bell(float[] b, float start, float hz, float volume, float decay)
    {
        // Bell partials are not whole multiples; that is what makes it ring rather than beep.
        SoundSynth.Tone(b, start, decay, Waveform.Sine, hz, hz, volume, Envelope.Pluck(decay));
        SoundSynth.Tone(b, start, decay * 0.6f, Waveform.Sine, hz * 2.76f, hz * 2.76f, volume * 0.35f, Envelope.Pluck(decay * 0.6f));
        SoundSynth.Tone(b, start, decay * 0.35f, Waveform.Sine, hz * 5.4f, hz * 5.4f, volume * 0.15f, Envelope.Pluck(decay * 0.35f));
    }

    static float[] CoinSound()
    {
        var b = SoundSynth.Silence(0.5f);
        SoundSynth.Tone(b, 0f, 0.09f, Waveform.Square, 988f, 988f, 0.25f, new Envelope(0.002f, 0.02f, 0.7f, 0.01f));
        SoundSynth.Tone(b, 0f, 0.09f, Waveform.Sine, 988f, 988f, 0.5f, new Envelope(0.002f, 0.02f, 0.7f, 0.01f));
        // Starts at 0.08 s while the first note lasts until 0.09 s, so the step from 988 to 1319
        // Hz has no gap.
        SoundSynth.Tone(b, 0.08f, 0.4f, Waveform.Square, 1319f, 1319f, 0.25f, Envelope.Pluck(0.4f));
        SoundSynth.Tone(b, 0.08f, 0.4f, Waveform.Sine, 1319f, 1319f, 0.6f, Envelope.Pluck(0.4f));
        SoundSynth.LowPass(b, 6000f);
        return Finish(b, 0.7f);
    }

    static float[] KeySound()
    {
        var b = SoundSynth.Silence(1f);
        float[] notes = [1047f, 1319f, 1568f, 2093f];
        // The last of the four notes starts at 0.18 s and ends at 0.68 s, which leaves the rest of
        // the second to the echo.
        for (int i = 0; i < notes.Length; i++) Bell(b, i * 0.06f, notes[i], 0.5f, 0.5f);
        SoundSynth.FilteredNoise(b, 0f, 0.3f, 9000f, 6000f, 0.05f, new Envelope(0.05f, 0.1f, 0.5f, 0.15f), 55);
        SoundSynth.Echo(b, 0.09f, 0.35f, 1f);
        return Finish(b, 0.7f);
    }

    static float[] MergeSound()
    {
        var b = SoundSynth.Silence(0.85f);
        // The envelope's times, 0.28 + 0.02 + 0.06, fill the 0.36 s exactly: the noise swells
        // almost to its end, and the bells at 0.33 s strike as it lets go.
        SoundSynth.FilteredNoise(b, 0f, 0.36f, 300f, 4500f, 0.6f, new Envelope(0.28f, 0.02f, 1f, 0.06f), 66);
        SoundSynth.Tone(b, 0f, 0.34f, Waveform.Sine, 200f, 800f, 0.35f, new Envelope(0.25f, 0.02f, 1f, 0.07f));
        Bell(b, 0.33f, 1047f, 0.6f, 0.45f);
        Bell(b, 0.33f, 1568f, 0.35f, 0.4f);
        SoundSynth.Echo(b, 0.07f, 0.25f, 1f);
        return Finish(b, 0.75f);
    }

    /// <summary>
    /// Layers a short crack, a long darkening roar, a sinking rumble and a later band of debris.
    /// The three noises use seed + 1, seed and seed + 2, so they differ within one explosion; seeds
    /// 301 and 302 also give each layer different noise in the two variants.
    /// </summary>
    static float[] ExplosionSound(float rumbleHz, uint seed)
    {
        var b = SoundSynth.Silence(1.3f);
        SoundSynth.FilteredNoise(b, 0f, 0.04f, 9000f, 3000f, 0.7f, Envelope.Pluck(0.03f), seed + 1);
        SoundSynth.FilteredNoise(b, 0f, 1.2f, 3000f, 100f, 1f, new Envelope(0.003f, 1.0f, 0f, 0.1f), seed);
        SoundSynth.Tone(b, 0f, 1.1f, Waveform.Sine, rumbleHz, rumbleHz * 0.5f, 0.9f, new Envelope(0.01f, 0.9f, 0f, 0.1f));
        SoundSynth.FilteredNoise(b, 0.02f, 0.7f, 1800f, 400f, 0.5f, new Envelope(0.01f, 0.6f, 0f, 0.1f), seed + 2);
        SoundSynth.Saturate(b, 1.6f);
        return Finish(b, 0.95f);
    }

    static float[] CannonSound()
    {
        var b = SoundSynth.Silence(0.55f);
        SoundSynth.FilteredNoise(b, 0f, 0.03f, 10000f, 4000f, 0.8f, Envelope.Pluck(0.02f), 71);
        // The boom slides from 150 to 45 Hz under the noise; saturating the mix afterwards adds
        // overtones that help it to be heard on small speakers.
        SoundSynth.Tone(b, 0f, 0.4f, Waveform.Sine, 150f, 45f, 1f, Envelope.Pluck(0.32f));
        SoundSynth.FilteredNoise(b, 0f, 0.45f, 5000f, 300f, 0.8f, Envelope.Pluck(0.25f), 72);
        SoundSynth.Saturate(b, 2f);
        return Finish(b, 0.9f);
    }

    /// <summary>
    /// Adds one note made of three waves. The square is tuned 0.3% sharp, about 3 Hz at 1047 Hz, so
    /// it beats slowly against the saw, and the sine an octave below gives weight.
    /// </summary>
    static void Brass(float[] b, float start, float length, float hz, float volume)
    {
        var env = new Envelope(0.015f, 0.06f, 0.75f, 0.08f);
        SoundSynth.Tone(b, start, length, Waveform.Saw, hz, hz, volume * 0.5f, env);
        SoundSynth.Tone(b, start, length, Waveform.Square, hz * 1.003f, hz * 1.003f, volume * 0.25f, env);
        SoundSynth.Tone(b, start, length, Waveform.Sine, hz * 0.5f, hz * 0.5f, volume * 0.3f, env);
    }

    static float[] FanfareSound()
    {
        var b = SoundSynth.Silence(1.3f);
        float[] notes = [523f, 659f, 784f];
        for (int i = 0; i < notes.Length; i++) Brass(b, i * 0.12f, 0.14f, notes[i], 0.6f);
        // Starts at 3 * 0.12 = 0.36 s, where a fourth short note would fall, so the held chord
        // stays in rhythm. It ends at 0.96 s and leaves the rest for the echo.
        Brass(b, 0.36f, 0.6f, 1047f, 0.7f);
        Brass(b, 0.36f, 0.6f, 784f, 0.35f);
        SoundSynth.LowPass(b, 4000f);
        SoundSynth.Echo(b, 0.11f, 0.3f, 1f);
        return Finish(b, 0.8f);
    }

    static float[] UpgradeSound()
    {
        var b = SoundSynth.Silence(0.7f);
        SoundSynth.Tone(b, 0f, 0.3f, Waveform.Sine, 400f, 1600f, 0.3f, new Envelope(0.05f, 0.1f, 0.6f, 0.1f));
        float[] notes = [784f, 988f, 1175f, 1568f];
        for (int i = 0; i < notes.Length; i++)
            SoundSynth.Tone(b, i * 0.055f, 0.35f, Waveform.Triangle, notes[i], notes[i], 0.45f, Envelope.Pluck(0.3f));
        // The 0.22 s is the fifth beat of the run above (4 * 0.055), so a change to that spacing
        // should move the bell too.
        Bell(b, 0.22f, 2093f, 0.25f, 0.4f);
        SoundSynth.Echo(b, 0.08f, 0.3f, 1f);
        return Finish(b, 0.75f);
    }

    static float[] ClickSound()
    {
        var b = SoundSynth.Silence(0.06f);
        SoundSynth.Tone(b, 0f, 0.04f, Waveform.Sine, 1800f, 1100f, 0.8f, Envelope.Pluck(0.025f));
        SoundSynth.FilteredNoise(b, 0f, 0.01f, 8000f, 5000f, 0.5f, Envelope.Pluck(0.006f), 81);
        return Finish(b, 0.6f);
    }

    static float[] JumpSound()
    {
        var b = SoundSynth.Silence(0.26f);
        // Square and sine rise together to three times their starting pitch; the low-pass then
        // takes the edge off the square.
        SoundSynth.Tone(b, 0f, 0.22f, Waveform.Square, 240f, 720f, 0.4f, new Envelope(0.005f, 0.05f, 0.6f, 0.12f));
        SoundSynth.Tone(b, 0f, 0.22f, Waveform.Sine, 240f, 720f, 0.6f, new Envelope(0.005f, 0.05f, 0.6f, 0.12f));
        SoundSynth.LowPass(b, 3000f);
        return Finish(b, 0.6f);
    }

    /// <summary>A second of many light feet at slightly different paces; everything past the end wraps round, so it loops seamlessly.</summary>
    static float[] RunningLoop()
    {
        var loop = SoundSynth.Silence(1f);
        uint s = 12345;
        for (int runner = 0; runner < 6; runner++)
        {
            // Gives each of the six runners a phase of up to one step, 0.125 s, so their feet do
            // not land together.
            float offset = Next(ref s) * 0.125f;
            for (int step = 0; step < 8; step++)
            {
                // Jitter of up to 0.01 s either way puts the thud between about -0.01 and 1.01 s,
                // and it lasts 0.08 s more. It can cross either end of the loop, which is why the
                // mix below wraps.
                float at = offset + step * 0.125f + (Next(ref s) - 0.5f) * 0.02f;
                var thud = SoundSynth.Silence(0.08f);
                float pitch = 90f + Next(ref s) * 60f;
                // Arguments are evaluated from left to right, so the seed is the state after this
                // call's own Next. Adding, removing or reordering a Next call changes the thuds
                // that follow.
                SoundSynth.FilteredNoise(thud, 0f, 0.07f, 700f + Next(ref s) * 600f, 150f, 0.8f, Envelope.Pluck(0.045f), s);
                SoundSynth.Tone(thud, 0f, 0.06f, Waveform.Sine, pitch, pitch * 0.6f, 0.5f, Envelope.Pluck(0.04f));
                SoundSynth.Mix(loop, thud, at, 0.5f + Next(ref s) * 0.5f, wrap: true);
            }
        }
        // A faint scuffle under the steps, filtered round the seam so the loop point is silent.
        var bed = SoundSynth.Silence(1f);
        // The envelope is flat, without attack or release, because a swell or fall would mark the
        // point where the loop repeats.
        SoundSynth.Tone(bed, 0f, 1f, Waveform.Noise, 1f, 1f, 0.08f, new Envelope(0f, 0f, 1f, 0f), 999);
        SoundSynth.LowPass(bed, 500f, loop: true);
        SoundSynth.LowPass(bed, 500f, loop: true);
        SoundSynth.Mix(loop, bed, 0f, 1f);
        return Finish(loop, 0.45f, fade: false);
    }

    static float[] ObstacleSound()
    {
        var b = SoundSynth.Silence(0.5f);
        SoundSynth.FilteredNoise(b, 0f, 0.4f, 6000f, 400f, 0.9f, Envelope.Pluck(0.3f), 91);
        SoundSynth.Tone(b, 0f, 0.25f, Waveform.Square, 220f, 70f, 0.4f, Envelope.Pluck(0.18f));
        // Four bursts of 0.05 s start 0.06 s apart, from 0.05 to 0.23 s, so they are heard as
        // separate knocks; seeds 92 to 95 keep them from being copies.
        for (int i = 0; i < 4; i++) SoundSynth.FilteredNoise(b, 0.05f + i * 0.06f, 0.05f, 7000f, 3000f, 0.4f, Envelope.Pluck(0.03f), 92u + (uint)i);
        SoundSynth.Saturate(b, 1.8f);
        return Finish(b, 0.85f);
    }

    static float[] OpenBoxSound()
    {
        var b = SoundSynth.Silence(0.7f);
        // The noise swells for 0.2 s and is over at 0.25 s, just as the thump at 0.24 s takes
        // over; the bells follow from 0.26 s.
        SoundSynth.FilteredNoise(b, 0f, 0.25f, 400f, 3500f, 0.5f, new Envelope(0.2f, 0.02f, 1f, 0.03f), 61);
        SoundSynth.Tone(b, 0.24f, 0.08f, Waveform.Sine, 600f, 200f, 0.8f, Envelope.Pluck(0.07f));
        Bell(b, 0.26f, 1319f, 0.45f, 0.4f);
        Bell(b, 0.32f, 1760f, 0.35f, 0.35f);
        return Finish(b, 0.75f);
    }

    static float[] CollectedSound()
    {
        var b = SoundSynth.Silence(0.3f);
        Bell(b, 0f, 1568f, 0.6f, 0.25f);
        // Enters 0.04 s after the first bell and ends at 0.26 s, inside the 0.3 s buffer.
        Bell(b, 0.04f, 2093f, 0.4f, 0.22f);
        return Finish(b, 0.6f);
    }

    /// <summary>
    /// One step of a xorshift generator. The state must not start at zero, since it would stay zero
    /// for good. The top 24 bits divided by 16777215 give a value from 0 to 1, both ends included.
    /// </summary>
    static float Next(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s >> 8) / 16777215f;
    }
}
