/*
 * Keeps a keyed table of loaded packages and decides, by comparing release levels, which of them a
 * release call may drop. The table exists only between init and remove; outside that span add and
 * the release calls do nothing and lookups find nothing. Single and bulk release both go through
 * Release before the entry leaves the table. The timeout fields serve only the load watcher, which
 * a caller steps frame by frame and which does not touch the table.
 */
using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// The registry of asset packages loaded at run time, by key, each with a release level: <see cref="E_LOAD_TYPE.SYS"/>
/// for the whole run, <see cref="E_LOAD_TYPE.COMMON"/> until the next scene change, <see cref="E_LOAD_TYPE.GAME"/>
/// also released by a plain <see cref="unload"/>.
/// </summary>
public sealed class GS_AssetBundleMng : Singleton<GS_AssetBundleMng>
{
    public enum E_LOAD_TYPE
    {
        /// <summary>
        /// The numeric order matters: unload_all compares these values, so a higher number is
        /// released sooner.
        /// </summary>
        SYS = 0,
        COMMON = 1,
        GAME = 2,
    }

    public sealed class AssetInfo
    {
        public AssetBundle? asset;
        public E_LOAD_TYPE eLoadType;
    }

    public delegate void FinishDelegate(AssetBundle? asset);

    private readonly List<string> keyScratch = new();

    public Dictionary<string, AssetInfo?>? dicAsset;
    public bool bTimeout;
    public float fTimeout = 1.0f;
    /// <summary>
    /// Shared by all watchers: once one times out and sets it, the others end at their next step,
    /// until init clears it.
    /// </summary>
    public bool bDisposed;

    public void init()
    {
        dicAsset = new Dictionary<string, AssetInfo?>(StringComparer.Ordinal);
        bTimeout = false;
        fTimeout = 1.0f;
        bDisposed = false;
    }

    public void remove() => dicAsset = null;

    public void add(string sKey, AssetBundle? assetBundle, E_LOAD_TYPE eType)
    {
        if (dicAsset is null)
        {
            return;
        }

        if (dicAsset.TryGetValue(sKey, out var info) && info is not null)
        {
            // The entry keeps its load type and eType is ignored; setLoadType changes the level.
            info.asset = assetBundle;
            return;
        }

        dicAsset[sKey] = new AssetInfo { asset = assetBundle, eLoadType = eType };
    }

    public AssetBundle? getAssetBundle(string sKey) => dicAsset is not null && dicAsset.TryGetValue(sKey, out var info) ? info?.asset : null;

    /// <summary>
    /// True for a registered entry even if its asset is null, so getAssetBundle can still return
    /// null.
    /// </summary>
    public bool isAssetBundle(string sKey) => dicAsset is not null && dicAsset.TryGetValue(sKey, out var info) && info is not null;

    public void setLoadType(string sKey, E_LOAD_TYPE eType)
    {
        if (dicAsset is not null && dicAsset.TryGetValue(sKey, out var info) && info is not null)
        {
            info.eLoadType = eType;
        }
    }

    public void unload(string sKey, bool unloadAllLoadedObjects, bool bForcing)
    {
        if (dicAsset is null || !dicAsset.TryGetValue(sKey, out var info))
        {
            return;
        }

        if (info is not null)
        {
            // The pattern covers both SYS and COMMON, so without bForcing only GAME entries get
            // past this.
            if (!bForcing && info.eLoadType is E_LOAD_TYPE.SYS or E_LOAD_TYPE.COMMON)
            {
                return;
            }

            Release(info, unloadAllLoadedObjects);
        }

        dicAsset.Remove(sKey);
    }

    public void unload_all(E_LOAD_TYPE eUnloadLv, bool unloadAllLoadedObjects)
    {
        if (dicAsset is null)
        {
            return;
        }

        // Keys are copied first so that entries can be removed during the walk.
        keyScratch.Clear();
        keyScratch.AddRange(dicAsset.Keys);
        foreach (var key in keyScratch)
        {
            // With COMMON (1), entries at 1 and 2 go and SYS (0) stays; null entries are left in
            // place.
            if (dicAsset[key] is { } info && info.eLoadType >= eUnloadLv)
            {
                Release(info, unloadAllLoadedObjects);
                dicAsset.Remove(key);
            }
        }

        keyScratch.Clear();
    }

    private static void Release(AssetInfo info, bool unloadAllLoadedObjects)
    {
        info.asset?.Unload(unloadAllLoadedObjects);
        info.asset = null;
    }

    /// <summary>Writes a package file, replacing it; file errors go to the caller.</summary>
    public void save(string sPath, byte[] data) => File.WriteAllBytes(sPath, data);

    public void delete(string sPath)
    {
        if (File.Exists(sPath))
        {
            File.Delete(sPath);
        }
    }

    /// <summary>The diagnostics hook of the registry; it prints nothing.</summary>
    public void logLoadAssetBundle()
    {
    }

    /// <summary>Watches an asynchronous package load, giving up after <see cref="fTimeout"/> seconds when <see cref="bTimeout"/> is set.</summary>
    public IEnumerator<Wait> _checkTimeout(ResourceRequest asset)
    {
        // As an iterator, this throws at the first step, not at the call.
        var world = World.Current ?? throw new InvalidOperationException("No world is current on this thread.");
        var start = world.Time.Time;
        while (!bDisposed && !asset.IsDone)
        {
            // With a limit of 1 and a start at 10, time 11 still waits and 11.02 gives up; a limit
            // of zero or less never expires.
            if (bTimeout && fTimeout > 0f && world.Time.Time - start > fTimeout)
            {
                bDisposed = true;
                yield break;
            }

            yield return Wait.NextFrame;
        }
    }
}
