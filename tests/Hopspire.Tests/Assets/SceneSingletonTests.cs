/*
 * Checks that a world hands out one GameData for its lifetime, and that its lookup of a scene
 * component follows the objects that currently exist.
 */
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;

namespace Hopspire.Tests.Assets;

public sealed class SceneSingletonTests
{
    [Fact]
    public void Each_world_holds_its_own_managers()
    {
        // Declared outside the using block so the first world's instance can still be compared
        // after that world is disposed.
        GameData first;
        using (var game = new TestGame())
        {
            first = game.World.Get<GameData>();
            Assert.Same(first, game.World.Get<GameData>());
        }

        using var other = new TestGame();
        Assert.NotSame(first, other.World.Get<GameData>());
    }

    [Fact]
    public void A_scene_singleton_is_found_in_the_loaded_scenes_and_searched_again_after_destruction()
    {
        using var game = new TestGame();
        Assert.Null(game.World.Find<ObjectPool>());

        var firstHolder = new GameObject(game.World, "Pool");
        var first = firstHolder.AddComponent<ObjectPool>();
        Assert.Same(first, game.World.Find<ObjectPool>());

        game.World.Destroy(firstHolder);
        // The replacement exists before the frame step, so the lookup afterwards must give up the
        // destroyed pool it found earlier.
        var second = new GameObject(game.World, "Pool2").AddComponent<ObjectPool>();
        game.Step();
        Assert.Same(second, game.World.Find<ObjectPool>());
    }
}
