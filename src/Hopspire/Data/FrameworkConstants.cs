using Hopspire.Engine;

namespace Hopspire.Data;

/// <summary>Framework paths and input thresholds.</summary>
public static class FrameworkConstants
{
    /// <summary>Seconds a press must last to count as a long tap.</summary>
    public const float LongTapTime = 1.0f;

    /// <summary>Distance a drag must cover to count as a swipe.</summary>
    public const float SwipeDistance = 40.0f;

    /// <summary>The file store's folder.</summary>
    public static string LocalSavePointDirectory(World world) => LocalDataDirectory(InternalDataPath.GetInternalDataPath(world));

    public static string LocalSaveCacheDirectory(World world) => LocalDataDirectory(InternalDataPath.GetInternalDataPath(world));

    public static string LocalAssetBundleDirectory(World world) => InternalDataPath.GetInternalDataPath(world) + "/";

    /// <summary>The application's read-only data beside the executable.</summary>
    public static string StreamingAssetDirectory => AppContext.BaseDirectory.TrimEnd('/', '\\') + "/";

    public static string ResourcesDirectory => AppContext.BaseDirectory.TrimEnd('/', '\\') + "/";

    /// <summary>The "LocalData/" folder under a storage folder.</summary>
    internal static string LocalDataDirectory(string internalPath) => internalPath.TrimEnd('/', '\\') + "/LocalData/";
}
