/*
 * Samples a 200 by 200 grid, negative x included, to check the noise's range, smoothness, spread
 * and repeatability.
 */
using Troopway.Platform;

namespace Troopway.Tests.Scene;

public sealed class PerlinNoiseTests
{
    [Fact]
    public void NoiseStaysInUnitRangeIsSmoothAndRepeatable()
    {
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
        for (int j = 0; j < 200; j++)
        {
            float x = i * 0.137f - 7f, y = j * 0.091f + 3f;
            float v = PerlinNoise.Sample(x, y);
            Assert.InRange(v, 0f, 1f);
            Assert.True(MathF.Abs(v - PerlinNoise.Sample(x + 0.001f, y)) < 0.01f);
            min = MathF.Min(min, v); max = MathF.Max(max, v);
        }
        Assert.True(max - min > 0.5f, $"range {min}..{max} is too flat");
        // Gradient noise is zero at whole-number coordinates, which lands on 0.5, the middle of
        // the 0 to 1 range.
        Assert.Equal(0.5f, PerlinNoise.Sample(3f, -4f), 5);
        Assert.Equal(PerlinNoise.Sample(1.25f, 2.5f), PerlinNoise.Sample(1.25f, 2.5f));
    }
}
