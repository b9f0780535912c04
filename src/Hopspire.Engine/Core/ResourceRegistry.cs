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
    private readonly World world;
    private readonly Dictionary<string, Func<World, EngineObject?>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject?> built = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> requests = new();

    internal ResourceRegistry(World world) => this.world = world;

    /// <summary>How many frames an asynchronous load takes.</summary>
    public int AsyncLoadFrames { get; set; } = 1;

    public void Register(string path, Func<World, EngineObject?> factory)
    {
        factories[path] = factory;
        built.Remove(path);
    }

    public void Register(string path, EngineObject asset)
    {
        factories[path] = _ => asset;
        built[path] = asset;
    }

    public bool Exists(string path) => factories.ContainsKey(path);

    public IEnumerable<string> Paths => factories.Keys;

    public EngineObject? Load(string path)
    {
        if (built.TryGetValue(path, out var asset))
        {
            return asset is null || asset.IsDestroyed ? null : asset;
        }

        if (!factories.TryGetValue(path, out var factory))
        {
            return null;
        }

        try
        {
            asset = factory(world);
        }
        catch (Exception ex)
        {
            world.ReportException(ex, null);
            asset = null;
        }

        built[path] = asset;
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
            world,
            Exists(path) ? $"the resource \"{path}\" holds no {typeof(T).Name}" : $"no resource registered at \"{path}\"");

    /// <summary>The parts of the asset at <paramref name="path"/> and every asset under the folder <paramref name="path"/>.</summary>
    public T[] LoadAll<T>(string path) where T : EngineObject
    {
        var result = new List<T>();
        var asset = Load(path);
        Collect(asset, result);
        var prefix = path.EndsWith('/') ? path : path + "/";
        foreach (var key in factories.Keys)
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
        var request = new ResourceRequest(path, world.Time.FrameCount + AsyncLoadFrames);
        requests.Add(request);
        return request;
    }

    /// <summary>Completes asynchronous loads that are due; runs at the start of a frame.</summary>
    internal void CompleteRequests()
    {
        for (var i = 0; i < requests.Count; i++)
        {
            var r = requests[i];
            if (r.DueFrame > world.Time.FrameCount)
            {
                continue;
            }

            r.Asset = Load(r.Path);
            r.IsDone = true;
            requests.RemoveAt(i);
            i--;
        }
    }

    /// <summary>
    /// Drops the kept result that <paramref name="asset"/> came from, so the next load of its path builds it again.
    /// False when the asset was not loaded from this registry.
    /// </summary>
    public bool Unload(EngineObject asset)
    {
        foreach (var (path, value) in built)
        {
            if (ReferenceEquals(value, asset))
            {
                built.Remove(path);
                return true;
            }
        }

        return false;
    }

    /// <summary>Assets are built by code and kept; unloading unused ones has nothing to free.</summary>
    public AsyncOperation UnloadUnusedAssets() => new() { IsDone = true };
}
