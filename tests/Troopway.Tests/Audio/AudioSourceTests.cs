/*
 * Checks how an AudioSource starts, advances, pauses and stops its sound, with time moved by hand
 * in frames of 1/60 s. A test builds an Engine first, gets a speaker object from MakeSource,
 * usually with a clip synthesized by ToneClip, and reads IsPlaying, Time and the engine's
 * OneShotCount after stepping. Expected times are frame counts turned into seconds, compared
 * within 0.002 s to leave room for rounding.
 */
using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Audio;

namespace Troopway.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>A clip of exactly <paramref name="seconds"/> of a quiet tone.</summary>
    internal static AudioClip ToneClip(float seconds, string name = "tone")
    {
        // The silent buffer fixes the length, and the tone then fills it from 0 to the end, so the
        // end of the clip is known exactly.
        var samples = SoundSynth.Silence(seconds);
        SoundSynth.Tone(samples, 0f, seconds, Waveform.Sine, 440f, 440f, 0.5f, new Envelope(0f, 0f, 1f, 0f));
        return new AudioClip(name, samples);
    }

    internal static AudioSource MakeSource(AudioClip? clip, Vector3 position = default)
    {
        var go = new GameObject("speaker");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>A 0.49 s clip ends in the frame where length / pitch is reached: ceil(0.49 / pitch × 60).</summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 59)]
    public void NonLoopingClipPlaysForItsLengthOverPitchThenStops(float pitch, int frames)
    {
        using var engine = new Engine();
        var source = MakeSource(ToneClip(0.49f));
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        // Stops one frame short of the end: at pitch 2, 14 frames give 14 / 60 × 2 = 0.467 s,
        // still below 0.49, and the 15th reaches 0.5 s, which must end the clip and reset its
        // time.
        engine.StepFrames(frames - 1);
        Assert.True(source.IsPlaying);
        Assert.Equal((frames - 1) / 60f * pitch, source.Time, 0.002f);
        engine.Step(1f / 60f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void LoopingClipKeepsPlayingAndWrapsItsTime()
    {
        using var engine = new Engine();
        var source = MakeSource(ToneClip(0.5f));
        source.Loop = true;
        source.Play();
        engine.StepFrames(100);
        Assert.True(source.IsPlaying);
        // 100 frames are 1.667 s: three full passes of 0.5 s and 0.167 s into the fourth.
        Assert.Equal(100 / 60f % 0.5f, source.Time, 0.002f);
    }

    [Fact]
    public void StopPauseAndUnPause()
    {
        using var engine = new Engine();
        var source = MakeSource(ToneClip(1f));
        source.Play();
        engine.StepFrames(12);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // Held at 12 frames, 0.2 s. The 30 paused frames must add nothing, so 6 more after UnPause
        // make 18 frames, not 48.
        float held = source.Time;
        engine.StepFrames(30);
        Assert.Equal(held, source.Time);
        source.UnPause();
        engine.StepFrames(6);
        Assert.True(source.IsPlaying);
        Assert.Equal(18 / 60f, source.Time, 0.002f);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void PlayWithoutClipOrOnAnInactiveObjectDoesNothing()
    {
        using var engine = new Engine();
        var empty = MakeSource(null);
        empty.Play();
        Assert.False(empty.IsPlaying);
        var asleep = MakeSource(ToneClip(1f));
        // The clip is valid here, so the inactive object alone has to keep both Play and
        // PlayOneShot silent.
        asleep.GameObject.SetActive(false);
        asleep.Play();
        asleep.PlayOneShot(ToneClip(1f));
        Assert.False(asleep.IsPlaying);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsSoundsAndPlayOnEnableRestartsThem()
    {
        using var engine = new Engine();
        var source = MakeSource(ToneClip(1f));
        source.Play();
        source.PlayOneShot(ToneClip(0.3f));
        engine.StepFrames(5);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, engine.Audio.OneShotCount);
        source.GameObject.SetActive(true);
        Assert.False(source.IsPlaying);
        // Without this flag, switching the object back on leaves it silent, as just checked.
        // Another off and on is needed to see the flag work, and playback then begins at 0 rather
        // than at the old position.
        source.PlayOnEnable = true;
        source.GameObject.SetActive(false);
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndTheMainClip()
    {
        using var engine = new Engine();
        var source = MakeSource(null);
        var shot = ToneClip(0.5f);
        source.PlayOneShot(shot);
        // A shot lasts 30 frames and the second starts at frame 15, so they overlap until frame 30
        // and the last one ends at frame 45.
        engine.StepFrames(15);
        source.PlayOneShot(shot, 0.5f);
        Assert.Equal(2, engine.Audio.OneShotCount);
        // The source has no main clip, so a running one-shot is enough to make IsPlaying true.
        Assert.True(source.IsPlaying);
        engine.StepFrames(15);
        Assert.Equal(1, engine.Audio.OneShotCount);
        Assert.True(source.IsPlaying);
        engine.StepFrames(15);
        Assert.Equal(0, engine.Audio.OneShotCount);
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
    }

    [Fact]
    public void StopEndsOneShotsToo()
    {
        using var engine = new Engine();
        var source = MakeSource(ToneClip(2f));
        source.Play();
        source.PlayOneShot(ToneClip(2f));
        source.PlayOneShot(ToneClip(2f));
        engine.Step(1f / 60f);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, engine.Audio.OneShotCount);
    }

    [Fact]
    public void AnInstanceOfATemplatePlaysOnItsOwn()
    {
        using var engine = new Engine();
        var template = GameObject.CreateTemplate("sound");
        // The clip is set on the template before copying, so both instances carry it while each
        // must keep a playback state of its own.
        template.AddComponent<AudioSource>().Clip = ToneClip(1f);
        var a = GameObject.Instantiate(template).GetComponent<AudioSource>()!;
        var b = GameObject.Instantiate(template).GetComponent<AudioSource>()!;
        a.Play();
        engine.StepFrames(10);
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);
        b.Play();
        engine.StepFrames(10);
        // The first instance has run through both stretches of 10 frames, the second through the
        // last one only.
        Assert.Equal(20 / 60f, a.Time, 0.002f);
        Assert.Equal(10 / 60f, b.Time, 0.002f);
    }
}
