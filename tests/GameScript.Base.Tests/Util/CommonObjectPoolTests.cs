/*
 * Checks that CommonObjectPool hands recycled objects back in first-in, first-out order,
 * constructs a new one when none is free, and forgets its free objects on Dispose.
 */
namespace GameScript.Base.Tests.Util;

public sealed class CommonObjectPoolTests
{
    private sealed class Item;

    [Fact]
    public void Free_objects_come_back_oldest_first_and_an_empty_pool_constructs()
    {
        var pool = new CommonObjectPool<Item>();
        var fresh = pool.GetFree();
        Assert.NotNull(fresh);

        var a = new Item();
        var b = new Item();
        pool.Recycle(a);
        pool.Recycle(b);

        Assert.Same(a, pool.GetFree());
        Assert.Same(b, pool.GetFree());
        // Both recycled items are already out, so this call has to construct.
        Assert.NotSame(a, pool.GetFree());
    }

    [Fact]
    public void Dispose_drops_the_free_objects()
    {
        var pool = new CommonObjectPool<Item>();
        var a = new Item();
        pool.Recycle(a);

        pool.Dispose();

        Assert.Equal(0, pool.Count);
        Assert.NotSame(a, pool.GetFree());
    }
}
