/*
 * Checks the points BoxFormation.EvaluatePoints yields: their number and order, and what the
 * hollow flag, row offset, spread and noise do to them. Points builds a formation in an engine of
 * its own and returns the finished list; the last two tests build theirs by hand because they need
 * the component itself. Where the noise frequency stays 0, each point samples the noise at the
 * origin, so the jitter is the same N0 on X and Z.
 */
using System.Numerics;
using Troopway.Platform;

namespace Troopway.Tests.Endgame;

public sealed class FormationTests
{
    static List<Vector3> Points(int w, int d, bool hollow = false, float nth = 0f, float spread = 1f, float noise = 0f)
    {
        using var engine = new Engine(1);
        var f = new GameObject("formation").AddComponent<BoxFormation>();
        f._unitWidth = w;
        f._unitDepth = d;
        f._hollow = hollow;
        f._nthOffset = nth;
        f.Spread = spread;
        f._noise = noise;
        // The points are made lazily, so the list is filled here, before the engine is disposed on
        // return.
        return f.EvaluatePoints().ToList();
    }

    static readonly float N0 = PerlinNoise.Sample(0f, 0f);

    /// <summary>
    /// Hollow drops the inner (w - 2) by (d - 2) points: 4 by 4 keeps 16 - 4 = 12. A block one unit
    /// wide or deep has no inside and keeps them all.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, 9)]
    [InlineData(3, 3, true, 8)]
    [InlineData(4, 4, true, 12)]
    [InlineData(1, 5, true, 5)]
    [InlineData(6, 1, true, 6)]
    [InlineData(0, 4, false, 0)]
    [InlineData(4, 0, true, 0)]
    [InlineData(6, 6, false, 36)]
    public void TheBlockHoldsItsPointsOrOnlyItsBorder(int w, int d, bool hollow, int count) =>
        Assert.Equal(count, Points(w, d, hollow).Count);

    [Fact]
    public void AThreeByThreeBlockRunsColumnByColumnAroundTheCentreShiftedByOneNoise()
    {
        var points = Points(3, 3);
        // Index minus half the size: 0 - 3 / 2 = -1.5, so the block reaches further to the
        // negative side.
        float[] v = { -1.5f, -0.5f, 0.5f };
        int k = 0;
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++)
            {
                Assert.Equal(new Vector3(v[x] + N0, 0f, v[z] + N0), points[k++]);
            }
    }

    [Fact]
    public void AHollowBlockMissesOnlyItsCentre()
    {
        var full = Points(3, 3);
        var hollow = Points(3, 3, hollow: true);
        var missing = full.Except(hollow).ToList();
        Assert.Single(missing);
        Assert.Equal(new Vector3(-0.5f + N0, 0f, -0.5f + N0), missing[0]);
    }

    [Fact]
    public void OddRowsShiftSidewaysBeforeTheSpread()
    {
        var plain = Points(2, 4, spread: 2f);
        var shifted = Points(2, 4, nth: 0.5f, spread: 2f);
        for (int i = 0; i < plain.Count; i++)
        {
            // z runs fastest over a depth of 4, so this is the row; on odd rows 0.5 of offset
            // times a spread of 2 gives 1.
            int z = i % 4;
            Assert.Equal(plain[i].X + ((z & 1) == 1 ? 1f : 0f), shifted[i].X, 5);
            Assert.Equal(plain[i].Z, shifted[i].Z, 5);
        }
    }

    [Fact]
    public void SpreadScalesEveryOffsetWithItsJitter()
    {
        var one = Points(4, 3, noise: 0.37f);
        var two = Points(4, 3, noise: 0.37f, spread: 2f);
        // Exact equality works because doubling a float loses nothing, and it needs the noise
        // sampled before the spread is applied.
        for (int i = 0; i < one.Count; i++) Assert.Equal(one[i] * 2f, two[i]);
    }

    [Fact]
    public void TheJitterSamplesTheNoiseAtThePointTimesItsFrequency()
    {
        using var engine = new Engine(1);
        var f = new GameObject("formation").AddComponent<BoxFormation>();
        f._noise = 0.37f;
        var p = new Vector3(1.5f, 0f, -0.5f);
        float n = PerlinNoise.Sample(1.5f * 0.37f, -0.5f * 0.37f);
        Assert.Equal(new Vector3(n, 0f, n), f.GetNoise(p));
        Assert.InRange(n, 0f, 1f);
        f._unitWidth = 4;
        f._unitDepth = 3;
        // Point (x 3, z 1): before the jitter (3 - 2, 0, 1 - 1.5).
        var q = new Vector3(1f, 0f, -0.5f);
        float m = PerlinNoise.Sample(q.X * 0.37f, q.Z * 0.37f);
        var points = f.EvaluatePoints().ToList();
        Assert.Equal(q + new Vector3(m, 0f, m), points[3 * 3 + 1]);
    }

    [Fact]
    public void ThePointsAreMadeAsTheCallerAsksAndReadTheSizeThen()
    {
        using var engine = new Engine(1);
        var f = new GameObject("formation").AddComponent<BoxFormation>();
        var points = f.EvaluatePoints();
        f._unitWidth = 2;
        f._unitDepth = 2;
        using var e = points.GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.Equal(new Vector3(-1f + N0, 0f, -1f + N0), e.Current);
        // Count enumerates again from the start, independently of e.
        Assert.Equal(4, points.Count());
    }
}
