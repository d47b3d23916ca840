/*
 * Narrows the colliders a box or ray query must test, using bounds in x and z to pick cells and
 * hashing the cells into a fixed set of buckets. Insert records on the collider the cells it was
 * filed under, and Remove and Update rely on that record because Core may have changed since.
 * Gather and GatherRay pass what they find through Consider, which drops repeats by stamp and, for
 * boxes, compares full bounds. A query therefore needs a stamp no earlier query used; one query
 * over two grids may share it.
 */
using System.Numerics;

namespace Troopway.Platform.Physics;

/// <summary>
/// Hashed uniform grid over the ground plane (x, z). Each collider sits in the cells its bounds cover; colliders
/// covering many cells (floors, long walls) go to a short list every query checks.
/// </summary>
internal sealed class BroadphaseGrid
{
    /// <summary>
    /// Must stay a power of two, since Bucket masks the hash instead of taking a remainder.
    /// </summary>
    const int BucketCount = 2048;
    const int BucketMask = BucketCount - 1;
    const int MaxCellsPerCollider = 64;
    const int MaxCellsPerQuery = 16384;

    readonly float cellSize;
    readonly float inverseCell;
    readonly Collider[][] buckets = new Collider[BucketCount][];
    readonly int[] counts = new int[BucketCount];
    readonly List<Collider> large = new();
    /// <summary>
    /// The cell rectangle around what was put in buckets. It grows on Insert and does not shrink on
    /// Remove, so it may be too wide but still covers every bucketed collider.
    /// </summary>
    bool occupied;
    int minCX, maxCX, minCZ, maxCZ;

    /// <param name="bucketCapacity">Room each bucket starts with: a dense crowd filling a bucket past it makes the grid allocate mid-battle.</param>
    public BroadphaseGrid(float cellSize, int bucketCapacity)
    {
        this.cellSize = cellSize;
        inverseCell = 1f / cellSize;
        // The capacity must be at least 1, because Add grows a full bucket by doubling its length.
        for (int i = 0; i < BucketCount; i++) buckets[i] = new Collider[bucketCapacity];
    }

    /// <summary>
    /// Floor keeps negative coordinates apart: with cells of 2, -0.5 falls in cell -1, not 0. The
    /// clamp lets infinite query bounds convert to int.
    /// </summary>
    int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * inverseCell, -1e8f, 1e8f));

    /// <summary>
    /// Distant cells may share a bucket, so finding a collider there does not prove it is near.
    /// </summary>
    static int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & BucketMask;

    /// <summary>
    /// Expects an up-to-date Core and a collider not filed yet.
    /// </summary>
    public void Insert(Collider c)
    {
        int x0 = Cell(c.Core.Min.X), x1 = Cell(c.Core.Max.X), z0 = Cell(c.Core.Min.Z), z1 = Cell(c.Core.Max.Z);
        c.CellMinX = x0; c.CellMaxX = x1; c.CellMinZ = z0; c.CellMaxZ = z1;
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        // 8 by 8 cells still go to buckets; 9 by 8 makes 72 and goes to the large list.
        if (cells > MaxCellsPerCollider)
        {
            c.GridMode = 2;
            large.Add(c);
            return;
        }
        c.GridMode = 1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                Add(Bucket(x, z), c);
        if (!occupied) { occupied = true; minCX = x0; maxCX = x1; minCZ = z0; maxCZ = z1; }
        else
        {
            if (x0 < minCX) minCX = x0;
            if (x1 > maxCX) maxCX = x1;
            if (z0 < minCZ) minCZ = z0;
            if (z1 > maxCZ) maxCZ = z1;
        }
    }

    public void Remove(Collider c)
    {
        if (c.GridMode == 2) large.Remove(c);
        else if (c.GridMode == 1)
        {
            for (int x = c.CellMinX; x <= c.CellMaxX; x++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                    RemoveFrom(Bucket(x, z), c);
        }
        c.GridMode = 0;
    }

    /// <summary>Moves a collider whose bounds changed; nothing to do while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (c.GridMode == 0) { Insert(c); return; }
        int x0 = Cell(c.Core.Min.X), x1 = Cell(c.Core.Max.X), z0 = Cell(c.Core.Min.Z), z1 = Cell(c.Core.Max.Z);
        // Queries read the bounds from Core, so a move within the same cells needs no refiling.
        if (x0 == c.CellMinX && x1 == c.CellMaxX && z0 == c.CellMinZ && z1 == c.CellMaxZ) return;
        Remove(c);
        Insert(c);
    }

    void Add(int bucket, Collider c)
    {
        var arr = buckets[bucket];
        int n = counts[bucket];
        if (n == arr.Length)
        {
            Array.Resize(ref arr, n * 2);
            buckets[bucket] = arr;
        }
        arr[n] = c;
        counts[bucket] = n + 1;
    }

    void RemoveFrom(int bucket, Collider c)
    {
        var arr = buckets[bucket];
        int n = counts[bucket];
        for (int i = 0; i < n; i++)
        {
            if (!ReferenceEquals(arr[i], c)) continue;
            // The last entry fills the gap, so order is not kept. Two cells of one collider can
            // hash to the same bucket and store it twice; each call removes one copy, and Remove
            // calls once per cell.
            arr[i] = arr[n - 1];
            arr[n - 1] = null!;
            counts[bucket] = n - 1;
            return;
        }
    }

    /// <summary>Adds to results every collider (once, by stamp) whose bounds meet the box.</summary>
    public void Gather(Vector3 min, Vector3 max, List<Collider> results, int stamp)
    {
        for (int i = 0; i < large.Count; i++) Consider(large[i], min, max, results, stamp);
        if (!occupied) return;
        // Clipping to the occupied rectangle keeps huge or infinite boxes from walking empty
        // cells.
        int x0 = Math.Max(Cell(min.X), minCX), x1 = Math.Min(Cell(max.X), maxCX);
        int z0 = Math.Max(Cell(min.Z), minCZ), z1 = Math.Min(Cell(max.Z), maxCZ);
        if (x0 > x1 || z0 > z1) return;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerQuery)
        {
            // A query wider than the occupied world: walk the buckets instead of the cells.
            for (int b = 0; b < BucketCount; b++) ConsiderBucket(b, min, max, results, stamp);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                ConsiderBucket(Bucket(x, z), min, max, results, stamp);
    }

    /// <summary>Adds every collider in the cells a ray passes through (up to maxDistance); the caller tests them exactly.</summary>
    public void GatherRay(Vector3 origin, Vector3 dir, float maxDistance, List<Collider> results, int stamp)
    {
        // Infinite bounds make the box test in Consider pass, leaving only the stamp check.
        var everything = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < large.Count; i++) Consider(large[i], everything, -everything, results, stamp);
        if (!occupied) return;
        float t0 = 0f, t1 = maxDistance;
        // Cuts the ray to the occupied rectangle, so even an infinite maxDistance gets a finite
        // stretch to walk. The +1 reaches the far edge of the last cell.
        if (!ClipSlab(origin.X, dir.X, minCX * cellSize, (maxCX + 1) * cellSize, ref t0, ref t1)) return;
        if (!ClipSlab(origin.Z, dir.Z, minCZ * cellSize, (maxCZ + 1) * cellSize, ref t0, ref t1)) return;
        float px = origin.X + dir.X * t0, pz = origin.Z + dir.Z * t0;
        int cx = Cell(px), cz = Cell(pz);
        // A vertical ray, such as GroundBelow's drop, stays in one cell.
        if (MathF.Abs(dir.X) < 1e-7f && MathF.Abs(dir.Z) < 1e-7f)
        {
            ConsiderBucket(Bucket(cx, cz), everything, -everything, results, stamp);
            return;
        }
        int stepX = dir.X > 0f ? 1 : -1, stepZ = dir.Z > 0f ? 1 : -1;
        float tDeltaX = MathF.Abs(dir.X) < 1e-7f ? float.PositiveInfinity : cellSize / MathF.Abs(dir.X);
        float tDeltaZ = MathF.Abs(dir.Z) < 1e-7f ? float.PositiveInfinity : cellSize / MathF.Abs(dir.Z);
        float nextX = (stepX > 0 ? cx + 1 : cx) * cellSize, nextZ = (stepZ > 0 ? cz + 1 : cz) * cellSize;
        // The distance along the ray to the first x boundary. With cells of 2, px 3, dir.X 0.5 and
        // t0 0, the boundary at 4 is met at 2, and the next ones every 4 after that.
        float tMaxX = float.IsInfinity(tDeltaX) ? float.PositiveInfinity : t0 + (nextX - px) / dir.X;
        float tMaxZ = float.IsInfinity(tDeltaZ) ? float.PositiveInfinity : t0 + (nextZ - pz) / dir.Z;
        for (int guard = 0; guard < MaxCellsPerQuery; guard++)
        {
            ConsiderBucket(Bucket(cx, cz), everything, -everything, results, stamp);
            // Crosses whichever boundary comes nearer, and stops once that lies past the end of
            // the clipped ray.
            if (tMaxX < tMaxZ)
            {
                if (tMaxX > t1) return;
                cx += stepX; tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxZ > t1) return;
                cz += stepZ; tMaxZ += tDeltaZ;
            }
        }
    }

    static bool ClipSlab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A ray parallel to the slab is either inside it all along or misses it; dividing would be
        // meaningless.
        if (MathF.Abs(d) < 1e-7f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        // A negative direction meets hi first, so the ends are swapped to keep entry before exit.
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    void ConsiderBucket(int bucket, Vector3 min, Vector3 max, List<Collider> results, int stamp)
    {
        var arr = buckets[bucket];
        int n = counts[bucket];
        for (int i = 0; i < n; i++) Consider(arr[i], min, max, results, stamp);
    }

    static void Consider(Collider c, Vector3 min, Vector3 max, List<Collider> results, int stamp)
    {
        if (c.Stamp == stamp) return;
        ref readonly var s = ref c.Core;
        if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y || s.Min.Z > max.Z || s.Max.Z < min.Z) return;
        // Stamped only when accepted; a rejected collider may be tested again from another bucket,
        // with the same outcome.
        c.Stamp = stamp;
        results.Add(c);
    }
}
