/*
 * Sweeps the track along z: Solid cuts it at the start and end of each hole, OpenSpans finds which
 * x ranges stay open in each strip, and SameSpans lets matching neighbouring strips share
 * rectangles. EdgeSpans takes such a rectangle list and reports where it touches one side. Nothing
 * is kept between calls, and Epsilon is the tolerance throughout.
 */
namespace troopway.controller;

/// <summary>Cuts a module's running surface into solid rectangles around its holes (jump gaps, pits, bridges).</summary>
public static class FloorLayout
{
    const float Epsilon = 1e-3f;

    /// <summary>The solid floor of a track of half-width <paramref name="halfWidth"/> and half-length <paramref name="length"/>.</summary>
    public static List<FloorRect> Solid(float halfWidth, float length, IReadOnlyList<FloorRect> holes)
    {
        var cuts = new List<float> { -length, length };
        foreach (var h in holes)
        {
            // Clamping turns a hole wholly beyond the track into a zero-length strip, which the
            // Epsilon test below skips.
            cuts.Add(Math.Clamp(h.MinZ, -length, length));
            cuts.Add(Math.Clamp(h.MaxZ, -length, length));
        }
        cuts.Sort();
        var result = new List<FloorRect>();
        var previous = new List<(float, float)>();
        // Indices in result of the rectangles made for the current run of matching strips, the
        // only ones that may still grow.
        var open = new List<int>();
        for (int i = 0; i + 1 < cuts.Count; i++)
        {
            float z0 = cuts[i], z1 = cuts[i + 1];
            if (z1 - z0 < Epsilon) continue;
            var spans = OpenSpans(halfWidth, z0, z1, holes);
            // A strip with the same openings as the one before just lengthens its rectangles.
            if (SameSpans(spans, previous))
            {
                for (int k = 0; k < open.Count; k++)
                {
                    var r = result[open[k]];
                    result[open[k]] = r with { MaxZ = z1 };
                }
                continue;
            }
            open.Clear();
            foreach (var (a, b) in spans)
            {
                open.Add(result.Count);
                result.Add(new FloorRect(a, b, z0, z1));
            }
            // A strip wholly inside a hole leaves this empty, so floor beyond the gap starts new
            // rectangles instead of stretching across it.
            previous = spans;
        }
        return result;
    }

    /// <summary>The z spans along one edge (left when <paramref name="left"/>) where the floor reaches the edge.</summary>
    public static List<(float MinZ, float MaxZ)> EdgeSpans(IReadOnlyList<FloorRect> floor, float halfWidth, bool left)
    {
        var spans = new List<(float, float)>();
        foreach (var r in floor)
        {
            bool touches = left ? r.MinX <= -halfWidth + Epsilon : r.MaxX >= halfWidth - Epsilon;
            if (touches) spans.Add((r.MinZ, r.MaxZ));
        }
        spans.Sort((p, q) => p.Item1.CompareTo(q.Item1));
        var merged = new List<(float, float)>();
        foreach (var s in spans)
        {
            // With half-width 2, length 10 and a hole at x -1..1, z 0..4, the left edge yields
            // (-10, 0), (0, 4) and (4, 10), which join into (-10, 10).
            if (merged.Count > 0 && s.Item1 <= merged[^1].Item2 + Epsilon)
                merged[^1] = (merged[^1].Item1, MathF.Max(merged[^1].Item2, s.Item2));
            else merged.Add(s);
        }
        return merged;
    }

    static List<(float, float)> OpenSpans(float halfWidth, float z0, float z1, IReadOnlyList<FloorRect> holes)
    {
        var spans = new List<(float, float)> { (-halfWidth, halfWidth) };
        foreach (var h in holes)
        {
            // Strips are cut at hole edges, so a hole either covers the whole strip or misses it;
            // Epsilon allows for the slivers Solid skips.
            if (h.MinZ > z0 + Epsilon || h.MaxZ < z1 - Epsilon) continue;
            var next = new List<(float, float)>();
            foreach (var (a, b) in spans)
            {
                if (h.MaxX <= a || h.MinX >= b) { next.Add((a, b)); continue; }
                if (h.MinX - a > Epsilon) next.Add((a, h.MinX));
                if (b - h.MaxX > Epsilon) next.Add((h.MaxX, b));
            }
            spans = next;
        }
        return spans;
    }

    static bool SameSpans(List<(float, float)> a, List<(float, float)> b)
    {
        if (a.Count != b.Count || a.Count == 0) return false;
        for (int i = 0; i < a.Count; i++)
            if (MathF.Abs(a[i].Item1 - b[i].Item1) > Epsilon || MathF.Abs(a[i].Item2 - b[i].Item2) > Epsilon) return false;
        return true;
    }
}
