/*
 * Checks the curves behind EaseFunctions.Evaluate in three ways: fixed samples at known times, the
 * end values of the whole Ease enum, and the symmetry between the in, out and in-out members of a
 * family. The fixed samples pin down a few curves, and the mirror test then ties their partners to
 * them. Back and Elastic leave the 0..1 range on purpose, so they get a test of their own.
 */
using Troopway.Platform.Tween;

namespace Troopway.Tests.Tween;

public sealed class EaseFunctionsTests
{
    /// <summary>
    /// The expected values are worked out by hand from the curve formulas: OutQuad at 0.25 is 1 -
    /// 0.75² = 0.4375, and OutExpo at 0.5 is 1 - 2^-5 = 0.96875. OutBack rows above 1 are intended
    /// overshoot.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0.75f, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InQuad, 0.75f, 0.5625f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.25f, 0.00390625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.75f, 0.31640625f)]
    [InlineData(Ease.OutQuart, 0.25f, 0.68359375f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.OutQuart, 0.75f, 0.99609375f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174097f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.75f, 1.0641366f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.75f, 0.97265625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    public void CurvesMatchTheirFormulasAtSampleTimes(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 1e-5f);
    }

    /// <summary>
    /// Reads the enum itself, so a newly added Ease is put through the end-point test without a new
    /// row here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroAndEndsAtOneExactly(Ease ease)
    {
        // Compared without a tolerance, because tweens must land on their end value exactly and
        // not merely close to it.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // Times outside 0..1 are held at the ends, so a frame that overruns the duration cannot
        // push a value past its target.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        // Looks for NaN or infinity between the ends, where powers, roots and sines could produce
        // one. Values outside 0..1 are allowed.
        for (float t = 0.01f; t < 1f; t += 0.01f) Assert.True(float.IsFinite(EaseFunctions.Evaluate(ease, t)), $"{ease} at {t}");
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    [InlineData(Ease.InBack, Ease.OutBack, null)]
    [InlineData(Ease.InElastic, Ease.OutElastic, null)]
    public void InOutAndInOutCurvesMirrorEachOther(Ease inEase, Ease outEase, Ease? inOutEase)
    {
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            // The out curve is the in curve turned around; the in-out curve is the in curve squeezed into the first half.
            Assert.Equal(1f - EaseFunctions.Evaluate(outEase, 1f - t), EaseFunctions.Evaluate(inEase, t), 1e-4f);
            if (inOutEase is { } io)
            {
                // At t = 0.25 an in-out cubic is half of the in curve at 0.5, 0.125 / 2 = 0.0625;
                // at t = 0.75 it is 0.5 plus half of the out curve at 0.5, 0.9375.
                float expected = t < 0.5f ? EaseFunctions.Evaluate(inEase, 2f * t) / 2f : 0.5f + EaseFunctions.Evaluate(outEase, 2f * t - 1f) / 2f;
                Assert.Equal(expected, EaseFunctions.Evaluate(io, t), 1e-4f);
            }
        }
    }

    [Fact]
    public void BackAndElasticOvershootAndInOutBackMeetInTheMiddle()
    {
        // By the mirror rule the dip of an in curve below 0 is the overshoot of its out curve
        // above 1, so a clamp on the result would break both.
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutElastic, 0.1f) > 1f);
        Assert.Equal(0.5f, EaseFunctions.Evaluate(Ease.InOutBack, 0.5f), 1e-5f);
        Assert.Equal(0.5f, EaseFunctions.Evaluate(Ease.InOutElastic, 0.5f), 1e-5f);
    }
}
