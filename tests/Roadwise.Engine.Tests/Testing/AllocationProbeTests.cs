/*
 * Checks that AllocationProbe.SteadyState reports allocations that recur and leaves out those that
 * happen once.
 */
namespace Roadwise.Engine.Tests.Testing;

public class AllocationProbeTests
{
    /// <summary>
    /// Storing the array in a static field lets it escape the lambda, so the allocation really
    /// happens.
    /// </summary>
    private static object? s_kept;

    [Fact]
    public void SteadyState_AllocationEveryCall_IsReported()
    {
        Assert.True(AllocationProbe.SteadyState(() => s_kept = new byte[64], calls: 10) >= 10 * 64);
    }

    [Fact]
    public void SteadyState_OneOffInTheFirstRound_IsNotCounted()
    {
        int call = 0;
        // Without warm-up the 1024 bytes fall in a measured round, so 0 must come from a later
        // one.
        long allocated = AllocationProbe.SteadyState(() => { if (call++ == 0) s_kept = new byte[1024]; }, calls: 5, warmUp: 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void SteadyState_NothingAllocated_IsZero()
    {
        int sum = 0;
        Assert.Equal(0, AllocationProbe.SteadyState(() => sum++, calls: 100));
    }
}
