/// <summary>
/// Pairs n units with n cells so the walks add up to the least distance (the assignment method with potentials,
/// n³ steps): with straight walks, two of them never cross, since swapping the ends of two crossing walks is shorter.
/// </summary>
public static class CellMatching
{
    /// <summary>For each unit (row of <paramref name="cost"/>), the cell (column) it takes.</summary>
    public static int[] Assign(double[,] cost)
    {
        int n = cost.GetLength(0);
        if (n != cost.GetLength(1)) throw new ArgumentException("as many cells as units are paired", nameof(cost));
        // 1-based potentials of units (u) and cells (v); cellOwner[j] is the unit holding cell j, 0 for none.
        var u = new double[n + 1];
        var v = new double[n + 1];
        var cellOwner = new int[n + 1];
        var way = new int[n + 1];
        var least = new double[n + 1];
        var used = new bool[n + 1];
        for (int i = 1; i <= n; i++)
        {
            cellOwner[0] = i;
            int j0 = 0;
            Array.Fill(least, double.PositiveInfinity);
            Array.Clear(used);
            do
            {
                used[j0] = true;
                int i0 = cellOwner[j0], j1 = 0;
                double delta = double.PositiveInfinity;
                for (int j = 1; j <= n; j++)
                {
                    if (used[j]) continue;
                    double reduced = cost[i0 - 1, j - 1] - u[i0] - v[j];
                    if (reduced < least[j]) { least[j] = reduced; way[j] = j0; }
                    if (least[j] < delta) { delta = least[j]; j1 = j; }
                }
                for (int j = 0; j <= n; j++)
                {
                    if (used[j]) { u[cellOwner[j]] += delta; v[j] -= delta; }
                    else least[j] -= delta;
                }
                j0 = j1;
            } while (cellOwner[j0] != 0);
            do
            {
                int j1 = way[j0];
                cellOwner[j0] = cellOwner[j1];
                j0 = j1;
            } while (j0 != 0);
        }
        var cellOf = new int[n];
        for (int j = 1; j <= n; j++) if (cellOwner[j] != 0) cellOf[cellOwner[j] - 1] = j - 1;
        return cellOf;
    }
}
