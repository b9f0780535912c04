/*
 * Checks the static Instance properties: they must follow the current TestGame and the live scene
 * objects, although no caller passes a world.
 */
using Hopspire.Assets;
using Hopspire.Data;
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
            // No world is named here, so the later NotSame holds only if Instance resolves anew
            // once another game is created.
            first = GameData.Instance;
            Assert.Same(first, GameData.Instance);
        }

        using var other = new TestGame();
        Assert.NotSame(first, GameData.Instance);
    }

    [Fact]
    public void A_scene_singleton_is_found_in_the_loaded_scenes_and_searched_again_after_destruction()
    {
        using var game = new TestGame();
        Assert.Null(ObjectPool.Instance);

        // Created without a world argument, yet Instance must find its component.
        var firstHolder = new GameObject("Pool");
        var first = firstHolder.AddComponent<ObjectPool>();
        Assert.Same(first, ObjectPool.Instance);

        game.World.Destroy(firstHolder);
        var second = new GameObject("Pool2").AddComponent<ObjectPool>();
        game.Step();
        Assert.Same(second, ObjectPool.Instance);
    }
}
