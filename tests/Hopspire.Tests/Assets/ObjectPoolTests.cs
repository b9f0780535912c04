/*
 * Checks the object pool's cycle of handing out, releasing and reusing copies of a template. Free
 * copies stay as inactive children of the pool, so the tests can count them there. The constructor
 * builds a coin template with a child, caches it under the key that warming uses and puts the pool
 * on the same holder.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;

namespace Hopspire.Tests.Assets;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly ObjectPool _pool;
    private readonly GameObject _coin;

    public ObjectPoolTests()
    {
        _coin = GameObject.CreateTemplate(_game.World, "Coin");
        new GameObject("Shine", _coin.Transform);
        var holder = new GameObject(_game.World, "Managers");
        holder.AddComponent<ResourceManager>().Add("COIN", _coin);
        _pool = holder.AddComponent<ObjectPool>();
    }

    public void Dispose() => _game.Dispose();

    private int CopiesUnderPool(bool active) => _pool.Transform.Children.Count(t => t.GameObject.ActiveSelf == active);

    [Fact]
    public void A_released_copy_is_reused_at_depth_zero()
    {
        var first = _pool.GetObject(_coin, new Vector2(1, 2), Quaternion.Identity);
        // A second copy stays in use, so the later request can only be met by the released one or
        // by a new object.
        var second = _pool.GetObject(_coin);
        Assert.NotSame(first, second);
        Assert.Same(_pool.Transform, first.Transform.Parent);

        // The depth of 7 must not survive reuse: a 2D position resets Z to 0.
        first.Transform.Position = new Vector3(5, 6, 7);
        _pool.ReleaseObject(first);
        Assert.False(first.ActiveSelf);

        var rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        var reused = _pool.GetObject(_coin, new Vector2(3, 4), rotation);
        Assert.Same(first, reused);
        Assert.True(reused.ActiveInHierarchy);
        Assert.Equal(new Vector3(3, 4, 0), reused.Transform.Position);
        Assert.True(Quaternion.Dot(rotation, reused.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Warming_twice_keeps_exactly_the_requested_free_copies()
    {
        _pool.CreatePoolingObjects(3, "COIN");
        Assert.Equal(3, CopiesUnderPool(active: false));
        Assert.Equal(0, CopiesUnderPool(active: true));

        // Warming fills up to the requested number instead of adding to it, so three free copies
        // stay three.
        _pool.CreatePoolingObjects(3, "COIN");
        Assert.Equal(3, CopiesUnderPool(active: false));
        Assert.Equal(0, CopiesUnderPool(active: true));

        Assert.Throws<RequiredLookupException>(() => _pool.CreatePoolingObjects(2, "NOT_CACHED"));
        // The failed lookup must throw before any copy is made.
        Assert.Equal(3, _pool.Transform.ChildCount);
    }

    [Fact]
    public void A_copy_destroyed_from_outside_is_never_handed_out()
    {
        var copy = _pool.GetObject(_coin);
        _pool.ReleaseObject(copy);
        _game.World.Destroy(copy);
        // Runs a frame so that the destruction takes effect before the pool is asked again.
        _game.Step();

        var next = _pool.GetObject(_coin);
        Assert.NotSame(copy, next);
        Assert.False(next.IsDestroyed);
    }
}
