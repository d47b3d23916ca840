namespace Troopway.Platform.Animation;

/// <summary>Keeps event lists sorted and raises the events a time step crosses, once per loop.</summary>
internal static class AnimationEventList
{
    // Guards against a huge step on a tiny looping clip raising thousands of events in one frame.
    const int MaxLoopsPerStep = 8;

    public static void Insert(List<AnimationEvent> list, AnimationEvent e)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Time > e.Time) i--;
        list.Insert(i, e);
    }

    /// <summary>
    /// Calls <paramref name="raise"/> for every event in (before, after] of normalised time (from 0 inclusive when
    /// <paramref name="fromStart"/>); looping lists repeat each whole loop. Stops early when raise returns false.
    /// </summary>
    public static bool Cross<TSink>(IReadOnlyList<AnimationEvent> events, double before, double after, bool loop, bool fromStart, ref TSink sink)
        where TSink : struct, IEventSink
    {
        int n = events.Count;
        if (n == 0 || after < before || (after == before && !fromStart)) return true;
        if (!loop)
        {
            for (int i = 0; i < n; i++)
            {
                double t = events[i].Time;
                if ((t > before || (fromStart && t >= before)) && t <= after && !sink.Raise(events[i])) return false;
            }
            return true;
        }
        long first = (long)Math.Floor(before);
        long last = (long)Math.Floor(after);
        if (last - first > MaxLoopsPerStep) first = last - MaxLoopsPerStep;
        for (long k = first; k <= last; k++)
        {
            for (int i = 0; i < n; i++)
            {
                double t = k + events[i].Time;
                if ((t > before || (fromStart && t >= before)) && t <= after && !sink.Raise(events[i])) return false;
            }
        }
        return true;
    }
}
