using System.Collections.Generic;

namespace Hopspire.Engine;

/// <summary>A pending asynchronous load; done in a later frame.</summary>
public sealed class ResourceRequest
{
    internal ResourceRequest(string path, int dueFrame)
    {
        Path = path;
        DueFrame = dueFrame;
    }

    public string Path { get; }

    internal int DueFrame { get; }

    public bool IsDone { get; internal set; }

    public EngineObject? Asset { get; internal set; }
}

/// <summary>An asset made of named parts that a folder-style load also returns (the sprites of a sheet).</summary>
public interface IAssetContainer
{
    IEnumerable<EngineObject> SubAssets { get; }
}

/// <summary>
/// Resources by path ("Graphics/Stage/Player/3"). Content registers a factory per path; the factory runs on the first
/// load and its result is kept. A missing path loads as null; <see cref="Require{T}"/> is for the paths the caller depends on.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Func<World, EngineObject?>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject?> _built = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> _requests = new();

    internal ResourceRegistry(World world) => this._world = world;

    /// <summary>How many frames an asynchronous load takes.</summary>
    public int AsyncLoadFrames { get; set; } = 1;

    public void Register(string path, Func<World, EngineObject?> factory)
    {
        _factories[path] = factory;
        _built.Remove(path);
    }

    public void Register(string path, EngineObject asset)
    {
        _factories[path] = _ => asset;
        _built[path] = asset;
    }

    public bool Exists(string path) => _factories.ContainsKey(path);

    public IEnumerable<string> Paths => _factories.Keys;

    public EngineObject? Load(string path)
    {
        if (_built.TryGetValue(path, out var asset))
        {
            return asset is null || asset.IsDestroyed ? null : asset;
        }

        if (!_factories.TryGetValue(path, out var factory))
        {
            return null;
        }

        try
        {
            asset = factory(_world);
        }
        catch (Exception ex)
        {
            _world.ReportException(ex, null);
            asset = null;
        }

        _built[path] = asset;
        return asset;
    }

    /// <summary>The asset at <paramref name="path"/> when it is a <typeparamref name="T"/>, or its first part of that type.</summary>
    public T? Load<T>(string path) where T : EngineObject
    {
        var asset = Load(path);
        if (asset is T t)
        {
            return t;
        }

        if (asset is IAssetContainer container)
        {
            foreach (var sub in container.SubAssets)
            {
                if (sub is T ts)
                {
                    return ts;
                }
            }
        }

        return null;
    }

    /// <summary>The <typeparamref name="T"/> at <paramref name="path"/> that the caller depends on; throws, naming the path, when it is absent.</summary>
    public T Require<T>(string path) where T : EngineObject =>
        Load<T>(path) ?? throw RequiredLookupException.Logged(
            _world,
            Exists(path) ? $"the resource \"{path}\" holds no {typeof(T).Name}" : $"no resource registered at \"{path}\"");

    /// <summary>The parts of the asset at <paramref name="path"/> and every asset under the folder <paramref name="path"/>.</summary>
    public T[] LoadAll<T>(string path) where T : EngineObject
    {
        var result = new List<T>();
        var asset = Load(path);
        Collect(asset, result);
        var prefix = path.EndsWith('/') ? path : path + "/";
        foreach (var key in _factories.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                Collect(Load(key), result);
            }
        }

        return result.ToArray();
    }

    public EngineObject[] LoadAll(string path) => LoadAll<EngineObject>(path);

    private static void Collect<T>(EngineObject? asset, List<T> into) where T : EngineObject
    {
        if (asset is null)
        {
            return;
        }

        if (asset is T t)
        {
            into.Add(t);
        }

        if (asset is IAssetContainer container)
        {
            foreach (var sub in container.SubAssets)
            {
                if (sub is T ts && !into.Contains(ts))
                {
                    into.Add(ts);
                }
            }
        }
    }

    public ResourceRequest LoadAsync(string path)
    {
        var request = new ResourceRequest(path, _world.Time.FrameCount + AsyncLoadFrames);
        _requests.Add(request);
        return request;
    }

    /// <summary>Completes asynchronous loads that are due; runs at the start of a frame.</summary>
    internal void CompleteRequests()
    {
        for (var i = 0; i < _requests.Count; i++)
        {
            var r = _requests[i];
            if (r.DueFrame > _world.Time.FrameCount)
            {
                continue;
            }

            r.Asset = Load(r.Path);
            r.IsDone = true;
            _requests.RemoveAt(i);
            i--;
        }
    }

    /// <summary>
    /// Drops the kept result that <paramref name="asset"/> came from, so the next load of its path builds it again.
    /// False when the asset was not loaded from this registry.
    /// </summary>
    public bool Unload(EngineObject asset)
    {
        foreach (var (path, value) in _built)
        {
            if (ReferenceEquals(value, asset))
            {
                _built.Remove(path);
                return true;
            }
        }

        return false;
    }

    /// <summary>Assets are built by code and kept; unloading unused ones has nothing to free.</summary>
    public AsyncOperation UnloadUnusedAssets() => new() { IsDone = true };
}
