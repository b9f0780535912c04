using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// A cache of loaded resources under keys of the caller's choosing: a key once present is never loaded again (a failed
/// load stays null until the key is unloaded). Single resources and folder loads are separate key spaces.
/// The cache holds references only; the engine owns the assets.
/// </summary>
public sealed class GS_ResourceMng : SingletonMono<GS_ResourceMng>
{
    private readonly Dictionary<string, EngineObject?> dicResource = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject[]?> dicResources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ResourceRequest> dicResRequest = new(StringComparer.Ordinal);
    private readonly List<string> doneKeys = new();

    /// <summary>The resource under <paramref name="sKey"/>, loading <paramref name="sPath"/> the first time the key is seen.</summary>
    public EngineObject? load(string sKey, string sPath)
    {
        if (!dicResource.TryGetValue(sKey, out var resource))
        {
            dicResource.Add(sKey, null);
            resource = World.Resources.Load(sPath);
            dicResource[sKey] = resource;
        }

        return resource;
    }

    /// <summary>As <see cref="load(string, string)"/>, asking for an asset of type <typeparamref name="T"/> at the path.</summary>
    public T? load<T>(string sKey, string sPath) where T : EngineObject
    {
        if (!dicResource.TryGetValue(sKey, out var resource))
        {
            dicResource.Add(sKey, null);
            resource = World.Resources.Load<T>(sPath);
            dicResource[sKey] = resource;
        }

        return resource as T;
    }

    /// <summary>Everything under the folder <paramref name="sPath"/>, loaded the first time the key is seen; null when nothing is there.</summary>
    public EngineObject[]? loadAll(string sKey, string sPath)
    {
        if (!dicResources.TryGetValue(sKey, out var resources))
        {
            dicResources.Add(sKey, null);
            resources = NullWhenEmpty(World.Resources.LoadAll(sPath));
            dicResources[sKey] = resources;
        }

        return resources;
    }

    public T[]? loadAll<T>(string sKey, string sPath) where T : EngineObject
    {
        if (!dicResources.TryGetValue(sKey, out var resources))
        {
            dicResources.Add(sKey, null);
            resources = NullWhenEmpty<EngineObject>(World.Resources.LoadAll<T>(sPath));
            dicResources[sKey] = resources;
        }

        return resources as T[];
    }

    private static T[]? NullWhenEmpty<T>(T[] loaded) => loaded.Length == 0 ? null : loaded;

    /// <summary>Starts loading <paramref name="sPath"/> under a new key; the result is stored in a later frame.</summary>
    public void loadAsync(string sKey, string sPath)
    {
        if (dicResource.ContainsKey(sKey))
        {
            return;
        }

        dicResource.Add(sKey, null);
        // A request still pending for this key (unloaded while it ran) delivers into the new entry.
        if (!dicResRequest.ContainsKey(sKey))
        {
            dicResRequest.Add(sKey, World.Resources.LoadAsync(sPath));
        }
    }

    /// <summary>Stores the assets of finished asynchronous loads.</summary>
    protected override void OnUpdate()
    {
        if (dicResRequest.Count == 0)
        {
            return;
        }

        foreach (var (key, request) in dicResRequest)
        {
            if (request.IsDone)
            {
                dicResource[key] = request.Asset;
                doneKeys.Add(key);
            }
        }

        foreach (var key in doneKeys)
        {
            dicResRequest.Remove(key);
        }

        doneKeys.Clear();
    }

    /// <summary>Adds a reference under a key that is not yet present; an existing entry stays.</summary>
    public void add(string sKey, EngineObject? objRes) => dicResource.TryAdd(sKey, objRes);

    public void add(string sKey, EngineObject[]? objRes) => dicResources.TryAdd(sKey, objRes);

    /// <summary>Whether the key holds a live resource (false while its asynchronous load runs).</summary>
    public bool isLoad(string sKey) => dicResource.TryGetValue(sKey, out var resource) && EngineObject.IsAlive(resource);

    public EngineObject? getResource(string sKey) => dicResource.TryGetValue(sKey, out var resource) ? resource : null;

    public EngineObject[]? getResources(string sKey) => dicResources.TryGetValue(sKey, out var resources) ? resources : null;

    public void unload(string sKey) => dicResource.Remove(sKey);

    public void unloads(string sKey) => dicResources.Remove(sKey);

    /// <summary>Asks the engine to free assets that nothing refers to; not waited for.</summary>
    public void unload_unused() => World.Resources.UnloadUnusedAssets();

    /// <summary>
    /// Records from a CSV text resource: line 1 names the columns, line 2 is a second header that is not read, each
    /// further non-empty line is one record keyed by its first field. No quoting: every comma separates fields.
    /// Lines with a field that does not parse, and later lines with a repeated first field, are logged and skipped.
    /// </summary>
    public Dictionary<string, T> loadCsvClass<T>(string sPath) where T : class, new()
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        var asset = World.Resources.Load<TextAsset>(sPath);
        if (asset is null)
        {
            Debug.LogError("CSV読込エラー : no text resource at " + sPath);
            return result;
        }

        var lines = asset.Text.Split('\n');
        if (lines.Length < 3)
        {
            return result;
        }

        var columns = RecordSchema.For(typeof(T));
        var header = lines[0].Replace("\r", string.Empty, StringComparison.Ordinal).Split(',');
        var headerColumns = new RecordColumn?[header.Length];
        for (var j = 0; j < header.Length; j++)
        {
            headerColumns[j] = RecordSchema.Find(columns, header[j]);
        }

        for (var n = 2; n < lines.Length; n++)
        {
            var line = lines[n].Replace("\r", string.Empty, StringComparison.Ordinal);
            if (line.Length == 0)
            {
                continue;
            }

            var fields = line.Split(',');
            if (result.ContainsKey(fields[0]))
            {
                Debug.LogError($"CSV読込エラー : {sPath} line {n + 1} repeats the key {fields[0]}; the first line with it is kept.");
                continue;
            }

            var record = new T();
            var parsed = true;
            for (var j = 0; j < header.Length && j < fields.Length && parsed; j++)
            {
                var column = headerColumns[j];
                if (column is null || !column.CanWrite || column.Kind == FieldKind.Other)
                {
                    continue;
                }

                parsed = RecordSchema.TryParse(column, fields[j], out var value);
                if (parsed)
                {
                    column.Property.SetValue(record, value);
                }
            }

            if (!parsed)
            {
                Debug.LogError($"CSV読込エラー : {sPath} line {n + 1} has a field that does not parse; skipped.");
                continue;
            }

            result.Add(fields[0], record);
        }

        return result;
    }
}
