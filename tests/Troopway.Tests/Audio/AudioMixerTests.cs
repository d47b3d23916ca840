/*
 * Checks how the audio system turns playing sources into a mixed stereo signal: gain by distance,
 * the voice limit, the mix itself and its release. The gain and voice tests step the engine and
 * read EffectiveGain and IsAudible, with no output attached. The mixing tests attach a
 * RecordingSink, which pulls the mixed frames through ReadMixed, and mostly play a constant
 * signal, so that a sample's value is directly the gain applied to it. MakeSource and ToneClip
 * come from AudioSourceTests.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Audio;
using static Troopway.Tests.Audio.AudioSourceTests;

namespace Troopway.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>Stands in for the speaker: drains every mixed frame into a list the test can read.</summary>
    sealed class RecordingSink : IAudioSink
    {
        /// <summary>
        /// Interleaved stereo, so 4096 floats hold 2048 frames.
        /// </summary>
        readonly float[] chunk = new float[4096];
        public readonly List<float> Left = new(), Right = new();
        public bool Disposed;
        /// <summary>
        /// When false the sink still drains the mixer but keeps nothing, so its lists do not grow
        /// while allocation is measured.
        /// </summary>
        public bool Record = true;

        public void Pump(AudioSystem audio)
        {
            int n;
            // ReadMixed returns frames, not floats: frame i has its left sample at i * 2 and its
            // right one just after. Reading goes on until 0, so that nothing is left over for the
            // next pump.
            while ((n = audio.ReadMixed(chunk)) > 0)
                if (Record)
                    for (int i = 0; i < n; i++) { Left.Add(chunk[i * 2]); Right.Add(chunk[i * 2 + 1]); }
        }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// With a flat signal the output does not depend on which sample is looked at.
    /// </summary>
    static AudioClip Constant(float value, float seconds)
    {
        var s = SoundSynth.Silence(seconds);
        Array.Fill(s, value);
        return new AudioClip("dc", s);
    }

    static AudioListener MakeListener()
    {
        var cam = new GameObject("camera");
        return cam.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Logarithmic gain is min / distance, with the distance held between min and max: 10 / 20 =
    /// 0.5, and at 100 it stays at 10 / 50 = 0.2. Linear gain is (max - distance) / (max - min):
    /// (50 - 20) / 40 = 0.75, and it does reach 0 past max.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 1f, 500f, 0.5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 1f, 500f, 1f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 1f, 500f, 4f, 0.25f)]
    [InlineData(AudioRolloff.Logarithmic, 10f, 50f, 20f, 0.5f)]
    [InlineData(AudioRolloff.Logarithmic, 10f, 50f, 100f, 0.2f)]
    [InlineData(AudioRolloff.Linear, 10f, 50f, 5f, 1f)]
    [InlineData(AudioRolloff.Linear, 10f, 50f, 20f, 0.75f)]
    [InlineData(AudioRolloff.Linear, 10f, 50f, 40f, 0.25f)]
    [InlineData(AudioRolloff.Linear, 10f, 50f, 80f, 0f)]
    public void RolloffGainAtDistance(AudioRolloff rolloff, float min, float max, float distance, float expected)
    {
        Assert.Equal(expected, AudioSource.RolloffGain(rolloff, min, max, distance), 1e-5f);
    }

    /// <summary>Effective gain = volume × blended distance gain × master volume, measured from a listener at the origin.</summary>
    [Theory]
    [InlineData(1f, 20f, 1f, 0.75f)]
    [InlineData(1f, 40f, 1f, 0.25f)]
    [InlineData(0.5f, 40f, 1f, 0.625f)]
    [InlineData(0f, 40f, 1f, 1f)]
    [InlineData(1f, 5f, 0.5f, 0.5f)]
    public void EffectiveGainBlendsSpatialFadeWithVolumeAndMaster(float blend, float distance, float master, float expected)
    {
        using var engine = new Engine();
        MakeListener();
        engine.Audio.MasterVolume = master;
        var source = MakeSource(ToneClip(1f), new Vector3(0f, 0f, distance));
        source.SpatialBlend = blend;
        source.Rolloff = AudioRolloff.Linear;
        source.MinDistance = 10f;
        source.MaxDistance = 50f;
        source.Volume = 0.8f;
        source.Play();
        engine.Step(1f / 60f);
        Assert.Equal(0.8f * expected, source.EffectiveGain, 1e-4f);
        source.Mute = true;
        engine.Step(1f / 60f);
        Assert.Equal(0f, source.EffectiveGain);
        // Muting silences the voice without ending it.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void WithoutAListenerA3DSoundIsHeardAs2D()
    {
        using var engine = new Engine();
        // 400 units from the origin, yet at full gain, as there is no listener to measure the
        // distance from.
        var source = MakeSource(ToneClip(1f), new Vector3(0f, 0f, 400f));
        source.SpatialBlend = 1f;
        source.Play();
        engine.Step(1f / 60f);
        Assert.Equal(1f, source.EffectiveGain, 1e-5f);
    }

    [Fact]
    public void PastTheVoiceLimitTheLeastImportantVoicesGoSilentUntilAPlaceFrees()
    {
        using var engine = new Engine();
        engine.Audio.MaxVoices = 2;
        var clip = ToneClip(1f);
        // A lower Priority number is more important. The least important source is started first,
        // so it can only lose its place through its priority and not by being late.
        var unimportant = MakeSource(clip); unimportant.Priority = 200; unimportant.Loop = true;
        var important = MakeSource(clip); important.Priority = 10; important.Loop = true;
        var middle = MakeSource(clip); middle.Priority = 50; middle.Loop = true;
        unimportant.Play(); important.Play(); middle.Play();
        engine.Step(1f / 60f);
        Assert.Equal(3, engine.Audio.PlayingVoiceCount);
        Assert.Equal(2, engine.Audio.AudibleVoiceCount);
        Assert.True(important.IsAudible);
        Assert.True(middle.IsAudible);
        Assert.False(unimportant.IsAudible);
        Assert.Equal(0f, unimportant.EffectiveGain);
        Assert.True(unimportant.IsPlaying);

        // A one-shot of a more important source takes the place of the middle one.
        var shooter = MakeSource(null); shooter.Priority = 0;
        shooter.PlayOneShot(clip);
        engine.Step(1f / 60f);
        Assert.True(important.IsAudible);
        Assert.False(middle.IsAudible);
        Assert.False(unimportant.IsAudible);

        // Two voices end, which leaves exactly two for the two places.
        shooter.Stop();
        important.Stop();
        engine.Step(1f / 60f);
        Assert.True(middle.IsAudible);
        Assert.True(unimportant.IsAudible);
        // Three steps have passed since Play, and the voice was silent in the first two. Its time
        // ran on all the same, so it comes back in where it would have been.
        Assert.Equal(3 / 60f, unimportant.Time, 0.002f);
    }

    [Fact]
    public void AmongEqualPrioritiesTheNewestVoiceIsDropped()
    {
        using var engine = new Engine();
        engine.Audio.MaxVoices = 1;
        var first = MakeSource(ToneClip(1f));
        var second = MakeSource(ToneClip(1f));
        first.Play();
        second.Play();
        // With equal priority the earlier voice keeps its place, so a new sound does not cut off
        // one already heard.
        engine.Step(1f / 60f);
        Assert.True(first.IsAudible);
        Assert.False(second.IsAudible);
    }

    [Fact]
    public void MixerWritesTheFramesOfEachFrameAtTheRightLevelAndPlace()
    {
        using var engine = new Engine();
        var sink = new RecordingSink();
        engine.Audio.AttachOutput(sink);
        var listener = MakeListener();
        var flat = MakeSource(Constant(0.4f, 2f));
        flat.Volume = 0.5f;
        flat.Play();
        engine.StepFrames(60);
        // One second of frames, whatever the frame rounding.
        Assert.Equal(AudioSystem.OutputSampleRate, sink.Left.Count);
        // 0.4 from the clip × 0.5 volume = 0.2, in full on both sides for a 2D source.
        Assert.Equal(0.2f, sink.Left[^1], 1e-4f);
        Assert.Equal(0.2f, sink.Right[^1], 1e-4f);

        // A 3D sound to the listener's right is louder on the right.
        flat.Stop();
        // Placed relative to the listener, whose right is +X while it is not rotated.
        var right = MakeSource(Constant(0.4f, 2f), listener.Transform.Position + new Vector3(3f, 0f, 0f));
        right.SpatialBlend = 1f;
        right.Play();
        engine.StepFrames(3);
        Assert.True(sink.Right[^1] > sink.Left[^1] * 2f, $"left {sink.Left[^1]} right {sink.Right[^1]}");

        right.Mute = true;
        engine.StepFrames(2);
        Assert.Equal(0f, sink.Left[^1]);
        Assert.Equal(0f, sink.Right[^1]);
    }

    [Fact]
    public void LoudPilesAreLimitedBelowFullScale()
    {
        using var engine = new Engine();
        var sink = new RecordingSink();
        engine.Audio.AttachOutput(sink);
        // Ten voices of 0.9 add up to 9, far beyond full scale. The output has to stay within ±1
        // and still end above 0.9, so turning everything down would not pass.
        for (int i = 0; i < 10; i++) MakeSource(Constant(0.9f, 1f)).Play();
        engine.StepFrames(5);
        Assert.All(sink.Left, v => Assert.InRange(v, -1f, 1f));
        Assert.True(sink.Left[^1] > 0.9f);
    }

    [Fact]
    public void DisposingTheEngineReleasesTheOutput()
    {
        // Without using, because disposing the engine is the step under test.
        var engine = new Engine();
        var sink = new RecordingSink();
        engine.Audio.AttachOutput(sink);
        Assert.True(engine.Audio.HasOutput);
        engine.Dispose();
        Assert.True(sink.Disposed);
    }

    [Fact]
    public void UpdatingAndMixingAllocateNothingOnceWarm()
    {
        using var engine = new Engine();
        var sink = new RecordingSink { Record = false };
        engine.Audio.AttachOutput(sink);
        engine.Audio.MaxVoices = 8;
        var listener = MakeListener();
        var clip = ToneClip(0.2f);
        // Twelve sources and their one-shots compete for 8 voices, so the choice of who is heard
        // is measured as well. The mix of flat and 3D, looping and ending sources takes the
        // different paths through the mixer.
        var sources = new AudioSource[12];
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i] = MakeSource(clip, new Vector3(i, 0f, 5f));
            sources[i].SpatialBlend = i % 2;
            sources[i].Priority = i * 10;
            sources[i].Loop = i % 3 == 0;
        }
        // Restarts the sources that have ended and adds a one-shot to all twelve, so that voices
        // keep being started and dropped. Update is called directly to leave the rest of the
        // engine's frame out of the count.
        void Round()
        {
            for (int i = 0; i < sources.Length; i++)
            {
                if (!sources[i].IsPlaying) sources[i].Play();
                sources[i].PlayOneShot(clip, 0.5f);
            }
            for (int f = 0; f < 20; f++) engine.Audio.Update();
        }
        engine.Step(1f / 60f);
        // A few rounds let every list reach its working size before counting.
        for (int r = 0; r < 4; r++) Round();
        Assert.Equal(0, AllocationProbe.Least(() => { for (int r = 0; r < 5; r++) Round(); }, warmups: 0));
    }
}
