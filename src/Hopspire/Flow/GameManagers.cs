using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Services;
using Hopspire.Services.Ads;
using Hopspire.UI;

namespace Hopspire.Flow;

/// <summary>The game's plain managers, one of each per world, reached with <see cref="World.Get{T}"/>.</summary>
public static class GameManagers
{
    /// <summary>Adds every manager to <paramref name="world"/>; settings the host placed there already are kept.</summary>
    public static void AddTo(World world)
    {
        if (world.GetService<GameSettings>() is null)
        {
            world.SetService(new GameSettings());
        }

        world.SetService(new GameMain(world));
        world.SetService(new SceneLoader(world));
        world.SetService(new PageManager(world));
        world.SetService(new WindowManager(world));
        world.SetService(new SpriteCache(world));
        world.SetService(new AudioManager(world));
        world.SetService(new AssetBundleManager(world));
        world.SetService(new FileStore(world));
        world.SetService(new GameData(world));
        world.SetService(new GameServicesManager(world));
        world.SetService(new AdsManager(world));
    }
}
