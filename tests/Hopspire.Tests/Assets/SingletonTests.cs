using Hopspire.Engine;

namespace Hopspire.Tests.Assets;

public sealed class SingletonTests
{
    [Fact]
    public void A_plain_singleton_is_one_instance_per_world()
    {
        GameData first;
        using (var game = new TestGame())
        {
            first = GameData.getInstance;
            Assert.Same(first, GameData.getInstance);
        }

        using var other = new TestGame();
        Assert.NotSame(first, GameData.getInstance);
    }

    [Fact]
    public void A_scene_singleton_is_found_in_the_loaded_scenes_and_searched_again_after_destruction()
    {
        using var game = new TestGame();
        Assert.Null(GS_ObjectPool.getInstance);

        var firstHolder = new GameObject("Pool");
        var first = firstHolder.AddComponent<GS_ObjectPool>();
        Assert.Same(first, GS_ObjectPool.getInstance);

        game.World.Destroy(firstHolder);
        var second = new GameObject("Pool2").AddComponent<GS_ObjectPool>();
        game.Step();
        Assert.Same(second, GS_ObjectPool.getInstance);
    }
}
