namespace Hopspire;

/// <summary>Framework paths and input thresholds.</summary>
public static class GS_Def
{
    /// <summary>Seconds a press must last to count as a long tap.</summary>
    public const float LONG_TAP_TIME = 1.0f;

    /// <summary>Distance a drag must cover to count as a swipe.</summary>
    public const float SWIPE_DISTANCE = 40.0f;

    /// <summary>The file store's folder.</summary>
    public static string LOCAL_SAVEPOINT_DIR => LocalDataDirectory(InternalDataPath.getInternalDataPath());

    public static string LOCAL_SAVECACHE_DIR => LocalDataDirectory(InternalDataPath.getInternalDataPath());

    public static string LOCAL_ASSETBUNDLE_DIR => InternalDataPath.getInternalDataPath() + "/";

    /// <summary>The application's read-only data beside the executable.</summary>
    public static string STREAMING_ASSET_DIR => AppContext.BaseDirectory.TrimEnd('/', '\\') + "/";

    public static string RESOUCES_DIR => AppContext.BaseDirectory.TrimEnd('/', '\\') + "/";

    /// <summary>The "LocalData/" folder under a storage folder.</summary>
    internal static string LocalDataDirectory(string internalPath) => internalPath.TrimEnd('/', '\\') + "/LocalData/";
}
