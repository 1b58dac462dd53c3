namespace Shoal.Game.Tests.Architecture;

// counts this thread's allocations exactly, which other tests running at the same time disturb
[Collection(RunsAlone.Name)]
public sealed class AllocationCountTests
{
    private object? _kept;

    [Fact]
    public void A_count_without_collections_sees_one_small_array_and_nothing_where_nothing_is_made()
    {
        Assert.Equal(0L, Allocations.During(() => { }));
        long bytes = Allocations.During(() => _kept = new long[4]);
        Assert.NotNull(_kept);
        Assert.InRange(bytes, 4 * sizeof(long), 1024);
    }
}
