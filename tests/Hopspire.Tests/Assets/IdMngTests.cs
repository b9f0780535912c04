/*
 * Checks that GS_IdMng hands out new ids from zero, prefers released ones in first-in, first-out
 * order and queues an id only once.
 */
namespace Hopspire.Tests.Assets;

public sealed class IdMngTests
{
    [Fact]
    public void Released_ids_come_back_oldest_released_first()
    {
        var ids = new GS_IdMng();
        Assert.Equal([0, 1, 2], new[] { ids.createId(), ids.createId(), ids.createId() });
        ids.removeId(1);
        Assert.Equal(1, ids.createId());
        Assert.Equal(3, ids.createId());
        ids.removeId(3);
        ids.removeId(0);
        // 3 comes before the smaller 0 because it was released first; size does not matter.
        Assert.Equal(3, ids.createId());
        Assert.Equal(0, ids.createId());
        Assert.Equal([2, 1, 3, 0], ids.Entry);
    }

    [Fact]
    public void Releasing_an_id_that_is_not_live_cannot_hand_it_out_twice()
    {
        var ids = new GS_IdMng();
        var id = ids.createId();
        ids.removeId(id);
        ids.removeId(id);
        Assert.Equal(id, ids.createId());
        Assert.NotEqual(id, ids.createId());
    }
}
