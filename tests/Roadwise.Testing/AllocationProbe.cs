namespace Roadwise.Testing;

/// <summary>
/// Measures what a frame path allocates once it has settled: the work runs a few times to warm up
/// (first-use caches, the runtime finishing its own warm-up on this thread), then in several
/// rounds, and the smallest round counts. A one-off shows in one round, not in all of them; a
/// steady allocation shows in every round.
/// </summary>
public static class AllocationProbe
{
    /// <summary>Bytes allocated on this thread by <paramref name="calls"/> calls of <paramref name="work"/> in the quietest of <paramref name="rounds"/> rounds.</summary>
    public static long SteadyState(Action work, int calls = 1, int warmUp = 3, int rounds = 3)
    {
        ArgumentNullException.ThrowIfNull(work);
        for (int i = 0; i < warmUp; i++) work();
        long least = long.MaxValue;
        for (int round = 0; round < rounds && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < calls; i++) work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
