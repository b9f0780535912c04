/*
 * Checks that the allocator counts up from zero, reuses released ids in the order of their release
 * and ignores a repeated release.
 */
using Hopspire.Assets;

namespace Hopspire.Tests.Assets;

public sealed class IdAllocatorTests
{
    [Fact]
    public void Released_ids_come_back_oldest_released_first()
    {
        var ids = new IdAllocator();
        Assert.Equal([0, 1, 2], new[] { ids.CreateId(), ids.CreateId(), ids.CreateId() });
        ids.RemoveId(1);
        Assert.Equal(1, ids.CreateId());
        Assert.Equal(3, ids.CreateId());
        ids.RemoveId(3);
        ids.RemoveId(0);
        Assert.Equal(3, ids.CreateId());
        Assert.Equal(0, ids.CreateId());
        // Entry lists live ids in order of creation: releasing 3 and 0 leaves [2, 1], and both are
        // then appended again.
        Assert.Equal([2, 1, 3, 0], ids.Entry);
    }

    [Fact]
    public void Releasing_an_id_that_is_not_live_cannot_hand_it_out_twice()
    {
        var ids = new IdAllocator();
        var id = ids.CreateId();
        ids.RemoveId(id);
        ids.RemoveId(id);
        Assert.Equal(id, ids.CreateId());
        Assert.NotEqual(id, ids.CreateId());
    }
}
