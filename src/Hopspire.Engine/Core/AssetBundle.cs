using System.Collections.Generic;

namespace Hopspire.Engine;

/// <summary>
/// A package of named assets that is loaded and released as one unit. Unloading it with its loaded objects destroys
/// every asset that was taken out of it; without, those stay usable and only the package is closed.
/// </summary>
public sealed class AssetBundle : Asset
{
    private readonly Dictionary<string, EngineObject> _assets = new(StringComparer.Ordinal);
    private readonly List<EngineObject> _taken = new();

    public AssetBundle(string name, IEnumerable<EngineObject> contents) : base(name)
    {
        foreach (var asset in contents)
        {
            _assets[asset.Name] = asset;
        }
    }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyCollection<string> AssetNames => _assets.Keys;

    /// <summary>The asset named <paramref name="name"/> when it is a <typeparamref name="T"/>, or its first part of that type.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject
    {
        if (IsUnloaded || !_assets.TryGetValue(name, out var asset))
        {
            return null;
        }

        var found = asset as T;
        if (found is null && asset is IAssetContainer container)
        {
            foreach (var sub in container.SubAssets)
            {
                if (sub is T t)
                {
                    found = t;
                    break;
                }
            }
        }

        if (found is not null)
        {
            _taken.Add(found);
        }

        return found;
    }

    /// <summary>The asset named <paramref name="name"/> and its parts, those of type <typeparamref name="T"/>.</summary>
    public T[] LoadAssetWithSubAssets<T>(string name) where T : EngineObject
    {
        if (IsUnloaded || !_assets.TryGetValue(name, out var asset))
        {
            return [];
        }

        var result = new List<T>();
        if (asset is T own)
        {
            result.Add(own);
        }

        if (asset is IAssetContainer container)
        {
            foreach (var sub in container.SubAssets)
            {
                if (sub is T t)
                {
                    result.Add(t);
                }
            }
        }

        _taken.AddRange(result);
        return result.ToArray();
    }

    public void Unload(bool unloadAllLoadedObjects)
    {
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in _taken)
            {
                asset.IsDestroyed = true;
            }
        }

        _taken.Clear();
    }
}
