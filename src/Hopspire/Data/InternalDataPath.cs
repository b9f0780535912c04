using Hopspire.Engine;

namespace Hopspire.Data;

/// <summary>The application's private storage folder: the player data folder of the platform.</summary>
public static class InternalDataPath
{
    public static string GetInternalDataPath(World world) => world.Platform.PersistentDataPath.TrimEnd('/', '\\');
}
