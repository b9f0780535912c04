/*
 * Keeps loaded bundles in a dictionary that exists only between Init and Remove; outside that
 * span, adding, looking up and unloading do nothing or report nothing found. Add files a bundle
 * under a key, and Unload or UnloadAll releases it according to its level. CheckTimeout is
 * separate from the dictionary: it is stepped once per frame beside a load and shares only the
 * timeout settings and the Disposed flag.
 */
using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire.Assets;

/// <summary>
/// The registry of asset packages loaded at run time, by key, each with a release level: <see cref="LoadType.System"/>
/// for the whole run, <see cref="LoadType.Common"/> until the next scene change, <see cref="LoadType.Game"/>
/// also released by a plain <see cref="Unload"/>.
/// </summary>
public sealed class AssetBundleManager
{
    /// <summary>
    /// The numeric order is a rule: UnloadAll compares levels with &gt;=, so longer-lived levels
    /// need smaller values.
    /// </summary>
    public enum LoadType
    {
        System = 0,
        Common = 1,
        Game = 2,
    }

    public sealed class AssetInfo
    {
        public AssetBundle? Asset { get; set; }
        public LoadType LoadType { get; set; }
    }

    public delegate void FinishHandler(AssetBundle? asset);

    private readonly List<string> _keyScratch = new();
    private readonly World _world;

    public AssetBundleManager(World world) => _world = world;

    public Dictionary<string, AssetInfo?>? Assets { get; set; }
    public bool TimedOut { get; set; }
    public float TimeoutSeconds { get; set; } = 1.0f;
    public bool Disposed { get; set; }

    public void Init()
    {
        Assets = new Dictionary<string, AssetInfo?>(StringComparer.Ordinal);
        TimedOut = false;
        TimeoutSeconds = 1.0f;
        Disposed = false;
    }

    /// <summary>
    /// Only the dictionary is dropped and no bundle is unloaded, so call UnloadAll first when they
    /// should be released.
    /// </summary>
    public void Remove() => Assets = null;

    public void Add(string key, AssetBundle? assetBundle, LoadType type)
    {
        if (Assets is null)
        {
            return;
        }

        if (Assets.TryGetValue(key, out var info) && info is not null)
        {
            // An existing entry keeps its level and the type argument is ignored; SetLoadType
            // changes it.
            info.Asset = assetBundle;
            return;
        }

        Assets[key] = new AssetInfo { Asset = assetBundle, LoadType = type };
    }

    public AssetBundle? GetAssetBundle(string key) => Assets is not null && Assets.TryGetValue(key, out var info) ? info?.Asset : null;

    /// <summary>
    /// True for an entry whose Asset is null, so GetAssetBundle can still return null for the same
    /// key.
    /// </summary>
    public bool IsAssetBundle(string key) => Assets is not null && Assets.TryGetValue(key, out var info) && info is not null;

    public void SetLoadType(string key, LoadType type)
    {
        if (Assets is not null && Assets.TryGetValue(key, out var info) && info is not null)
        {
            info.LoadType = type;
        }
    }

    public void Unload(string key, bool unloadAllLoadedObjects, bool forcing)
    {
        if (Assets is null || !Assets.TryGetValue(key, out var info))
        {
            return;
        }

        if (info is not null)
        {
            // The two levels form one pattern under !forcing: without forcing only Game passes,
            // with it every level does.
            if (!forcing && info.LoadType is LoadType.System or LoadType.Common)
            {
                return;
            }

            Release(info, unloadAllLoadedObjects);
        }

        // Reached for a key holding null as well, which has nothing to release.
        Assets.Remove(key);
    }

    public void UnloadAll(LoadType unloadLevel, bool unloadAllLoadedObjects)
    {
        if (Assets is null)
        {
            return;
        }

        // The keys are copied so that the loop does not walk the dictionary it removes from. The
        // list is reused between calls, so UnloadAll must not be entered again while it runs.
        _keyScratch.Clear();
        _keyScratch.AddRange(Assets.Keys);
        foreach (var key in _keyScratch)
        {
            // Level Common releases Common (1) and Game (2) and keeps System (0); level System
            // releases all three. Keys holding null are left in place.
            if (Assets[key] is { } info && info.LoadType >= unloadLevel)
            {
                Release(info, unloadAllLoadedObjects);
                Assets.Remove(key);
            }
        }

        _keyScratch.Clear();
    }

    private static void Release(AssetInfo info, bool unloadAllLoadedObjects)
    {
        info.Asset?.Unload(unloadAllLoadedObjects);
        info.Asset = null;
    }

    /// <summary>Writes a package file, replacing it; file errors go to the caller.</summary>
    public void Save(string path, byte[] data) => File.WriteAllBytes(path, data);

    public void Delete(string path)
    {
        // The check also covers a missing directory, for which File.Delete would throw.
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>The diagnostics hook of the registry; it prints nothing.</summary>
    public void LogLoadAssetBundle()
    {
    }

    /// <summary>Watches an asynchronous package load, giving up after <see cref="TimeoutSeconds"/> seconds when <see cref="TimedOut"/> is set.</summary>
    public IEnumerator<Wait> CheckTimeout(ResourceRequest asset)
    {
        var world = _world;
        // An iterator body starts at the first MoveNext, so time is counted from there and not
        // from the call.
        var start = world.Time.Time;
        while (!Disposed && !asset.IsDone)
        {
            if (TimedOut && TimeoutSeconds > 0f && world.Time.Time - start > TimeoutSeconds)
            {
                // Giving up and finishing both just end the sequence; the caller tells them apart
                // by asset.IsDone. The flag also ends other watches on this registry at their next
                // step, until Init or a caller clears it.
                Disposed = true;
                yield break;
            }

            yield return Wait.NextFrame;
        }
    }
}
