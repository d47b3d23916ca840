/*
 * Random square cost boards and one fixed board go through CellMatching.Assign. Best recursively
 * tries each order of cells and gives the least total, which the random boards' result has to
 * equal.
 */
namespace Troopway.Tests.Endgame;

/// <summary>The pairing of units and cells finds the least total walk, checked against every pairing of small boards.</summary>
public sealed class CellMatchingTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 4)]
    [InlineData(6, 5)]
    [InlineData(7, 6)]
    public void ThePairingWalksNoFurtherThanAnyOther(int seed, int n)
    {
        var rng = new Random(seed);
        var cost = new double[n, n];
        for (int a = 0; a < n; a++)
            for (int b = 0; b < n; b++)
                cost[a, b] = rng.Next(0, 4) == 0 ? 3.0 : rng.NextDouble() * 10.0; // some ties among the rest

        var cellOf = CellMatching.Assign(cost);

        // Each cell must be used exactly once, or two units sharing a cheap cell could pass on the
        // sum.
        Assert.Equal(Enumerable.Range(0, n), cellOf.OrderBy(c => c));
        double found = Enumerable.Range(0, n).Sum(a => cost[a, cellOf[a]]);
        Assert.Equal(Best(cost, n), found, 9);
    }

    [Fact]
    public void AKnownBoardPairsAsWorkedOut()
    {
        // Cheapest is 1 + 2 + 2 = 5. Taking the lone 0 first leaves at best 6, so a greedy pairing
        // fails here.
        var cost = new double[,] { { 4, 1, 3 }, { 2, 0, 5 }, { 3, 2, 2 } };
        Assert.Equal(new[] { 1, 0, 2 }, CellMatching.Assign(cost));
    }

    static double Best(double[,] cost, int n)
    {
        double best = double.PositiveInfinity;
        var perm = Enumerable.Range(0, n).ToArray();
        void Walk(int k, double sum)
        {
            if (k == n) { best = Math.Min(best, sum); return; }
            for (int i = k; i < n; i++)
            {
                (perm[k], perm[i]) = (perm[i], perm[k]);
                // The swap is undone after the call, so the next i starts from the same order.
                Walk(k + 1, sum + cost[k, perm[k]]);
                (perm[k], perm[i]) = (perm[i], perm[k]);
            }
        }
        Walk(0, 0);
        return best;
    }
}
