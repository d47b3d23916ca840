using System.Runtime.InteropServices;

namespace Troopway.Platform.UI;

/// <summary>
/// The order canvases draw in: world canvases first, far ones before near ones so near labels cover them, then
/// screen canvases by sort order; ties by creation, so the order is total. Every unit's bar is a canvas, so a big
/// army needs a real sort: a bottom-up merge sort over a kept scratch array, allocation-free once it is big enough.
/// </summary>
internal sealed class CanvasOrder
{
    Canvas[] scratch = new Canvas[64];

    /// <summary>Room for <paramref name="count"/> canvases, made when they are, so a screen coming up sorts without growing.</summary>
    public void Reserve(int count)
    {
        if (scratch.Length < count) scratch = new Canvas[Math.Max(count + 32, scratch.Length * 2)];
    }

    public void Sort(List<Canvas> list)
    {
        int n = list.Count;
        if (n < 2) return;
        if (scratch.Length < n) scratch = new Canvas[Math.Max(n, scratch.Length * 2)];
        var from = CollectionsMarshal.AsSpan(list);
        var to = scratch.AsSpan(0, n);
        bool inList = true;
        for (int width = 1; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) to[k++] = Before(from[b], from[a]) ? from[b++] : from[a++];
                while (a < mid) to[k++] = from[a++];
                while (b < hi) to[k++] = from[b++];
            }
            var swap = from; from = to; to = swap;
            inList = !inList;
        }
        if (!inList) from.CopyTo(CollectionsMarshal.AsSpan(list));
        Array.Clear(scratch, 0, n);
    }

    /// <summary>True when a draws strictly before b.</summary>
    static bool Before(Canvas a, Canvas b)
    {
        bool aw = a.RenderMode == CanvasRenderMode.WorldSpace, bw = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (aw != bw) return aw;
        if (aw && a.Depth != b.Depth) return a.Depth > b.Depth;
        if (!aw && a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        return a.Sequence < b.Sequence;
    }
}
