using System.Runtime;

namespace Shoal.Game.Tests.Support;

/// <summary>Exact counts of what the current thread allocates.</summary>
internal static class Allocations
{
    // far more than a few hundred frames of any test here allocate, so the region holds for the whole count
    private const long Budget = 64L * 1024 * 1024;

    /// <summary>
    /// The bytes this thread allocates in <paramref name="body"/>, counted with no collection in between: a collection
    /// in the middle of a count shows as a few kilobytes the counted code never asked for.
    /// </summary>
    public static long During(Action body)
    {
        Assert.True(GC.TryStartNoGCRegion(Budget), "no region without collections could be started");
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(GCSettings.LatencyMode == GCLatencyMode.NoGCRegion, $"a collection ran during the count ({bytes} bytes counted)");
            return bytes;
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}
