namespace Troopway.Harness;

/// <summary>Managed bytes a piece of work allocates on the calling thread: what the allocation tests and benchmarks count.</summary>
public static class AllocationProbe
{
    /// <summary>Bytes one run of <paramref name="work"/> allocates.</summary>
    public static long Bytes(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The fewest bytes of up to <paramref name="windows"/> runs of <paramref name="work"/>, after <paramref name="warmups"/>
    /// runs that let lists reach their working size. The runtime's tier-up of hot methods allocates on the calling
    /// thread now and then; work that allocates does so in every window, so one clean window shows there is none.
    /// </summary>
    public static long Least(Action work, int warmups = 1, int windows = 3)
    {
        for (int i = 0; i < warmups; i++) work();
        long least = long.MaxValue;
        for (int w = 0; w < windows && least > 0; w++) least = Math.Min(least, Bytes(work));
        return least;
    }
}
