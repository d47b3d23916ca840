using System.Numerics;
using Strider;
using Troopway.Platform;

namespace troopway.managers;

/// <summary>
/// One side's units filed in a grid over the ground once per frame and physics step, so "the nearest unit to here"
/// looks at the few cells around a point instead of the whole army. It gives what walking the list gives: the
/// nearest by straight-line distance, the earlier one in the list on a tie. Units that stepped since they were filed
/// are looked for a little further out; one put down elsewhere (<see cref="Changed"/>) has everyone filed again; a
/// short list is walked as it is.
/// </summary>
public sealed class NearestUnits
{
    /// <summary>Below this many units the list is simply walked.</summary>
    public const int GridFrom = 48;
    public const float CellSize = 4f;
    /// <summary>How far a unit may have moved since it was filed (a few steps of a sprint) and still be found.</summary>
    const float Slack = 1f;
    const int MaxCells = 4096;

    readonly List<Controller> units;
    Controller[] filed;
    Vector2[] filedAt;
    int[] cellOf;
    int[] order;
    int[] starts = new int[MaxCells + 1];
    int count = -1;
    float cell = CellSize, inverseCell = 1f / CellSize;
    int minX, minZ, width, height;
    int builtFrame = -1;
    float builtFixedTime = float.NaN;
    bool builtInFixedStep;
    bool strewn;

    public NearestUnits(List<Controller> units)
    {
        this.units = units;
        Reserve(Math.Max(units.Capacity, GridFrom));
    }

    // Room as the list's own: the grid grows when the army outgrows its list, not on a later frame.
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(filed), nameof(filedAt), nameof(cellOf), nameof(order))]
    void Reserve(int room)
    {
        filed = new Controller[room];
        filedAt = new Vector2[room];
        cellOf = new int[room];
        order = new int[room];
    }

    /// <summary>The list gained or lost a unit, or one was put down elsewhere: the next search files everyone again.</summary>
    public void Changed()
    {
        count = -1;
        // Grow with the list when it grows (a unit joining), not on the first search of a later fight.
        if (filed.Length < units.Capacity) Reserve(units.Capacity);
    }

    /// <summary>The nearest unit to <paramref name="pos"/>; with <paramref name="onlyAttacking"/>, of those in the battle state only.</summary>
    public Controller? Closest(Vector3 pos, Clock clock, bool onlyAttacking)
    {
        if (units.Count < GridFrom) return Walk(pos, onlyAttacking);
        if (Stale(clock)) Build(clock);
        if (strewn) return Walk(pos, onlyAttacking);
        return Search(pos, onlyAttacking, out bool moved) is var best && !moved ? best : Rebuilt(pos, clock, onlyAttacking);
    }

    // A unit found far from where it was filed (put down somewhere else this frame): file everyone again and look again.
    Controller? Rebuilt(Vector3 pos, Clock clock, bool onlyAttacking)
    {
        Build(clock);
        return strewn ? Walk(pos, onlyAttacking) : Search(pos, onlyAttacking, out _);
    }

    Controller? Walk(Vector3 pos, bool onlyAttacking)
    {
        Controller? best = null;
        float bestSq = float.MaxValue;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (onlyAttacking && u.state != State.Attack_2) continue;
            float sq = Vector3.DistanceSquared(pos, u.Transform.Position);
            if (sq < bestSq) { bestSq = sq; best = u; }
        }
        return best;
    }

    bool Stale(Clock clock) =>
        count != units.Count || builtFrame != clock.FrameCount || builtFixedTime != clock.FixedTime || builtInFixedStep != clock.InFixedStep;

    void Build(Clock clock)
    {
        builtFrame = clock.FrameCount;
        builtFixedTime = clock.FixedTime;
        builtInFixedStep = clock.InFixedStep;
        int n = count = units.Count;
        if (filed.Length < n) Reserve(Math.Max(n, units.Capacity));
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var u = units[i];
            var p = u.Transform.Position;
            filed[i] = u;
            filedAt[i] = new Vector2(p.X, p.Z);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            z0 = MathF.Min(z0, p.Z); z1 = MathF.Max(z1, p.Z);
        }
        // A unit somewhere no number can say (fallen through to infinity) leaves the list to be walked.
        strewn = !float.IsFinite(x0) || !float.IsFinite(x1) || !float.IsFinite(z0) || !float.IsFinite(z1) || x1 - x0 > 1e6f || z1 - z0 > 1e6f;
        if (strewn) return;
        // Units strewn far apart get coarser cells rather than a huge grid.
        cell = CellSize;
        while (true)
        {
            inverseCell = 1f / cell;
            minX = Cell(x0); minZ = Cell(z0);
            width = Cell(x1) - minX + 1;
            height = Cell(z1) - minZ + 1;
            if ((long)width * height <= MaxCells) break;
            cell *= 2f;
        }
        int cells = width * height;
        Array.Clear(starts, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            int c = (Cell(filedAt[i].Y) - minZ) * width + Cell(filedAt[i].X) - minX;
            cellOf[i] = c;
            starts[c + 1]++;
        }
        for (int c = 0; c < cells; c++) starts[c + 1] += starts[c];
        // Filed by cell, in list order within each cell.
        for (int i = 0; i < n; i++) order[starts[cellOf[i]]++] = i;
        for (int c = cells; c > 0; c--) starts[c] = starts[c - 1];
        starts[0] = 0;
    }

    int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * inverseCell, -1e8f, 1e8f));

    // Rings of cells outward from the point's cell until no cell further out can hold anyone nearer than the best.
    Controller? Search(Vector3 pos, bool onlyAttacking, out bool moved)
    {
        moved = false;
        int cx = Cell(pos.X) - minX, cz = Cell(pos.Z) - minZ;
        int first = Math.Max(0, Math.Max(Math.Max(-cx, cx - (width - 1)), Math.Max(-cz, cz - (height - 1))));
        int last = Math.Max(Math.Max(cx, width - 1 - cx), Math.Max(cz, height - 1 - cz));
        int best = -1;
        float bestSq = float.MaxValue;
        for (int k = first; k <= last; k++)
        {
            if (best >= 0)
            {
                // Every cell of ring k lies at least k - 1 cells away from the point.
                float reach = (k - 1) * cell - Slack;
                if (reach > 0f && reach * reach > bestSq) break;
            }
            int zLo = Math.Max(cz - k, 0), zHi = Math.Min(cz + k, height - 1);
            for (int z = zLo; z <= zHi; z++)
            {
                bool edgeRow = z == cz - k || z == cz + k;
                int xLo = Math.Max(cx - k, 0), xHi = Math.Min(cx + k, width - 1);
                for (int x = xLo; x <= xHi; x++)
                {
                    if (!edgeRow && x != cx - k && x != cx + k) { x = Math.Max(x, cx + k - 1); continue; }
                    int c = z * width + x;
                    for (int j = starts[c]; j < starts[c + 1]; j++)
                    {
                        int i = order[j];
                        var u = filed[i];
                        if (!ReferenceEquals(u, units[i])) { moved = true; return null; }
                        if (onlyAttacking && u.state != State.Attack_2) continue;
                        var p = u.Transform.Position;
                        if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), filedAt[i]) > Slack * Slack) { moved = true; return null; }
                        float sq = Vector3.DistanceSquared(pos, p);
                        if (sq < bestSq || (sq == bestSq && i < best)) { bestSq = sq; best = i; }
                    }
                }
            }
        }
        return best >= 0 ? filed[best] : null;
    }
}
