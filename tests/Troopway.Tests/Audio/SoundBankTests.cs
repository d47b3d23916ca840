/*
 * Checks the synthesized clips of SoundBank by reading their raw samples, without an engine or
 * playback. ClipNames feeds the bank's own name list to the per-clip test, so a name added there
 * is covered without touching this code. The other tests compare two fresh builds, tell variants
 * apart, look at the edges of clips and exercise lookup by name.
 */
using Troopway.Content;
using Troopway.Platform.Audio;

namespace Troopway.Tests.Audio;

public sealed class SoundBankTests
{
    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundBank.Names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClipIsAudibleFiniteAndWithinFullScale(string name)
    {
        var clip = SoundBank.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.True(clip.SampleCount > 0);
        Assert.InRange(clip.Length, 0.03f, 2f);
        float peak = 0f;
        foreach (float s in clip.Samples)
        {
            // Tested per sample before it enters the peak, so a failure reports the clip's name.
            Assert.True(float.IsFinite(s), $"{name} holds a non-finite sample");
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The lower bound catches a clip too quiet to hear, the upper one a clip beyond full
        // scale.
        Assert.InRange(peak, 0.3f, 1f);
    }

    [Fact]
    public void SynthesisIsDeterministic()
    {
        var a = SoundBank.Synthesize();
        var b = SoundBank.Synthesize();
        Assert.Equal(SoundBank.Names.Count, a.Count);
        // Samples are compared exactly, without tolerance, so any randomness in the synthesis has
        // to repeat itself.
        foreach (var name in SoundBank.Names)
            Assert.True(a[name].Samples.SequenceEqual(b[name].Samples), $"{name} differs between builds");
    }

    [Fact]
    public void VariantsSoundDifferent()
    {
        var steps = SoundBank.Footsteps;
        Assert.Equal(3, steps.Count);
        Assert.False(steps[0].Samples.SequenceEqual(steps[1].Samples));
        Assert.False(SoundBank.Voices[0].Samples.SequenceEqual(SoundBank.Voices[1].Samples));
        Assert.Equal(2, SoundBank.Hits.Count);
        Assert.Equal(2, SoundBank.Explosions.Count);
    }

    [Fact]
    public void OneShotsStartAndEndAtSilenceAndTheRunningLoopJoinsWithoutAJump()
    {
        foreach (var name in SoundBank.Names)
        {
            var s = SoundBank.Get(name).Samples;
            // The running sound is a loop and may begin and end away from zero; its seam is judged
            // below instead.
            if (name == SoundBank.Running) continue;
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} clicks at an edge");
        }
        var loop = SoundBank.Get(SoundBank.Running).Samples;
        float largestStep = 0f;
        for (int i = 1; i < loop.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(loop[i] - loop[i - 1]));
        // The seam must be no bigger a step than the loop takes anywhere inside itself.
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= largestStep, $"seam {MathF.Abs(loop[0] - loop[^1])} vs {largestStep}");
        // A constant loop would pass the seam check with 0 <= 0, so some movement is demanded as
        // well.
        Assert.True(largestStep > 0f);
    }

    [Fact]
    public void UnknownNameIsAContentMistake()
    {
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("no_such_sound"));
        Assert.False(SoundBank.TryGet("no_such_sound", out _));
        Assert.True(SoundBank.TryGet(SoundBank.Coin, out var coin));
        // Both lookups must hand out the same clip object, not an equal copy.
        Assert.Same(coin, SoundBank.Get(SoundBank.Coin));
    }
}
