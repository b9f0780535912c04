using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Tests.Assets;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly GS_ObjectPool pool;
    private readonly GameObject coin;

    public ObjectPoolTests()
    {
        coin = GameObject.CreateTemplate(game.World, "Coin");
        new GameObject("Shine", coin.Transform);
        var holder = new GameObject("Managers");
        holder.AddComponent<GS_ResourceMng>().add("COIN", coin);
        pool = holder.AddComponent<GS_ObjectPool>();
    }

    public void Dispose() => game.Dispose();

    private int CopiesUnderPool(bool active) => pool.Transform.Children.Count(t => t.GameObject.ActiveSelf == active);

    [Fact]
    public void A_released_copy_is_reused_at_depth_zero()
    {
        var first = pool.getObject(coin, new Vector2(1, 2), Quaternion.Identity);
        var second = pool.getObject(coin);
        Assert.NotSame(first, second);
        Assert.Same(pool.Transform, first.Transform.Parent);

        first.Transform.Position = new Vector3(5, 6, 7);
        pool.releaseObject(first);
        Assert.False(first.ActiveSelf);

        var rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        var reused = pool.getObject(coin, new Vector2(3, 4), rotation);
        Assert.Same(first, reused);
        Assert.True(reused.ActiveInHierarchy);
        Assert.Equal(new Vector3(3, 4, 0), reused.Transform.Position);
        Assert.True(Quaternion.Dot(rotation, reused.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Warming_twice_keeps_exactly_the_requested_free_copies()
    {
        pool.createPoolingObjects(3, "COIN");
        Assert.Equal(3, CopiesUnderPool(active: false));
        Assert.Equal(0, CopiesUnderPool(active: true));

        pool.createPoolingObjects(3, "COIN");
        Assert.Equal(3, CopiesUnderPool(active: false));
        Assert.Equal(0, CopiesUnderPool(active: true));

        pool.createPoolingObjects(2, "NOT_CACHED");
        Assert.Equal(3, pool.Transform.ChildCount);
    }

    [Fact]
    public void A_copy_destroyed_from_outside_is_never_handed_out()
    {
        var copy = pool.getObject(coin);
        pool.releaseObject(copy);
        game.World.Destroy(copy);
        game.Step();

        var next = pool.getObject(coin);
        Assert.NotSame(copy, next);
        Assert.False(next.IsDestroyed);
    }
}
