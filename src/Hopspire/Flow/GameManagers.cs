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
    /// <summary>Adds every manager to <paramref name="world"/>; those the host placed there already (settings, a read-only player data) are kept.</summary>
    public static void AddTo(World world)
    {
        Add(world, static _ => new GameSettings());
        Add(world, static w => new GameMain(w));
        Add(world, static w => new SceneLoader(w));
        Add(world, static w => new PageManager(w));
        Add(world, static w => new WindowManager(w));
        Add(world, static w => new SpriteCache(w));
        Add(world, static w => new AudioManager(w));
        Add(world, static w => new AssetBundleManager(w));
        Add(world, static w => new FileStore(w));
        Add(world, static w => new GameData(w));
        Add(world, static w => new GameServicesManager(w));
        Add(world, static w => new AdsManager(w));
    }

    private static void Add<T>(World world, Func<World, T> create) where T : class
    {
        if (world.GetService<T>() is null)
        {
            world.SetService(create(world));
        }
    }
}
