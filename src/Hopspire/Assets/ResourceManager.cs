using System.Collections.Generic;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Services;

namespace Hopspire.Assets;

/// <summary>
/// A cache of loaded resources under keys of the caller's choosing: a key once present is never loaded again (a failed
/// load stays null until the key is unloaded). Single resources and folder loads are separate key spaces.
/// The cache holds references only; the engine owns the assets.
/// </summary>
public sealed class ResourceManager : SceneSingleton
{
    private readonly Dictionary<string, EngineObject?> _resources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject[]?> _resourceSets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ResourceRequest> _resourceRequests = new(StringComparer.Ordinal);
    private readonly List<string> _doneKeys = new();

    /// <summary>The resource under <paramref name="key"/>, loading <paramref name="path"/> the first time the key is seen.</summary>
    public EngineObject? Load(string key, string path)
    {
        if (!_resources.TryGetValue(key, out var resource))
        {
            _resources.Add(key, null);
            resource = World.Resources.Load(path);
            _resources[key] = resource;
        }

        return resource;
    }

    /// <summary>As <see cref="Load(string, string)"/>, asking for an asset of type <typeparamref name="T"/> at the path.</summary>
    public T? Load<T>(string key, string path) where T : EngineObject
    {
        if (!_resources.TryGetValue(key, out var resource))
        {
            _resources.Add(key, null);
            resource = World.Resources.Load<T>(path);
            _resources[key] = resource;
        }

        return resource as T;
    }

    /// <summary>Everything under the folder <paramref name="path"/>, loaded the first time the key is seen; null when nothing is there.</summary>
    public EngineObject[]? LoadAll(string key, string path)
    {
        if (!_resourceSets.TryGetValue(key, out var resources))
        {
            _resourceSets.Add(key, null);
            resources = NullWhenEmpty(World.Resources.LoadAll(path));
            _resourceSets[key] = resources;
        }

        return resources;
    }

    public T[]? LoadAll<T>(string key, string path) where T : EngineObject
    {
        if (!_resourceSets.TryGetValue(key, out var resources))
        {
            _resourceSets.Add(key, null);
            resources = NullWhenEmpty<EngineObject>(World.Resources.LoadAll<T>(path));
            _resourceSets[key] = resources;
        }

        return resources as T[];
    }

    private static T[]? NullWhenEmpty<T>(T[] loaded) => loaded.Length == 0 ? null : loaded;

    /// <summary>Starts loading <paramref name="path"/> under a new key; the result is stored in a later frame.</summary>
    public void LoadAsync(string key, string path)
    {
        if (_resources.ContainsKey(key))
        {
            return;
        }

        _resources.Add(key, null);
        // A request still pending for this key (unloaded while it ran) delivers into the new entry.
        if (!_resourceRequests.ContainsKey(key))
        {
            _resourceRequests.Add(key, World.Resources.LoadAsync(path));
        }
    }

    /// <summary>Stores the assets of finished asynchronous loads.</summary>
    protected override void OnUpdate()
    {
        if (_resourceRequests.Count == 0)
        {
            return;
        }

        foreach (var (key, request) in _resourceRequests)
        {
            if (request.IsDone)
            {
                _resources[key] = request.Asset;
                _doneKeys.Add(key);
            }
        }

        foreach (var key in _doneKeys)
        {
            _resourceRequests.Remove(key);
        }

        _doneKeys.Clear();
    }

    /// <summary>Adds a reference under a key that is not yet present; an existing entry stays.</summary>
    public void Add(string key, EngineObject? resource) => _resources.TryAdd(key, resource);

    public void Add(string key, EngineObject[]? resource) => _resourceSets.TryAdd(key, resource);

    /// <summary>Whether the key holds a live resource (false while its asynchronous load runs).</summary>
    public bool IsLoad(string key) => _resources.TryGetValue(key, out var resource) && EngineObject.IsAlive(resource);

    public EngineObject? GetResource(string key) => _resources.TryGetValue(key, out var resource) ? resource : null;

    /// <summary>The <typeparamref name="T"/> under <paramref name="key"/>, which the caller depends on; throws, naming the key, when it is not there.</summary>
    public T Require<T>(string key) where T : EngineObject
    {
        if (_resources.TryGetValue(key, out var resource) && resource is T found && !found.IsDestroyed)
        {
            return found;
        }

        var state = !_resources.ContainsKey(key) ? "was never loaded"
            : _resourceRequests.ContainsKey(key) ? "is still loading"
            : resource is null ? "loaded nothing"
            : $"holds a {resource.GetType().Name}";
        throw RequiredLookupException.Logged(World, $"the resource cache key \"{key}\" {state}, not a {typeof(T).Name}");
    }

    public EngineObject[]? GetResources(string key) => _resourceSets.TryGetValue(key, out var resources) ? resources : null;

    public void Unload(string key) => _resources.Remove(key);

    public void Unloads(string key) => _resourceSets.Remove(key);

    /// <summary>Asks the engine to free assets that nothing refers to; not waited for.</summary>
    public void UnloadUnused() => World.Resources.UnloadUnusedAssets();

    /// <summary>
    /// Records from a CSV text resource: line 1 names the columns, line 2 is a second header that is not read, each
    /// further non-empty line is one record keyed by its first field. No quoting: every comma separates fields.
    /// Lines with a field that does not parse, and later lines with a repeated first field, are logged and skipped.
    /// </summary>
    public Dictionary<string, T> LoadCsvClass<T>(string path) where T : class, new()
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        var asset = World.Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Debug.LogError(World, "CSV読込エラー : no text resource at " + path);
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
                Debug.LogError(World, $"CSV読込エラー : {path} line {n + 1} repeats the key {fields[0]}; the first line with it is kept.");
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
                Debug.LogError(World, $"CSV読込エラー : {path} line {n + 1} has a field that does not parse; skipped.");
                continue;
            }

            result.Add(fields[0], record);
        }

        return result;
    }
}
