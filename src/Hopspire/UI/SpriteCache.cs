/*
 * Keeps loaded sprites under string keys, so that they can be looked up by name without loading
 * them again. The Load methods fetch through ResourceManager and store the result with Add;
 * GetSprite and GetSprites only read the map and return null for an unknown key. Unload drops the
 * entry and releases the resource under the same key, so an entry's key must be the one it was
 * loaded with.
 */
using System.Collections.Generic;
using Hopspire.Assets;
using Hopspire.Engine;

namespace Hopspire.UI;

/// <summary>
/// The cache of loaded sprite sets: named entries holding a list of sprites or one packed atlas, each kept for the
/// application (<see cref="LoadType.System"/>) or for the current game (<see cref="LoadType.Game"/>).
/// </summary>
public sealed class SpriteCache
{
    public enum LoadType
    {
        System = 0,
        Game = 1,
    }

    public enum SpriteType
    {
        Sprite = 0,
        Atlas = 1,
    }

    public sealed class SpriteInfo
    {
        public List<Sprite>? Sp { get; set; }
        public SpriteAtlas? Atlas { get; set; }
        public LoadType LoadType { get; set; }
        public SpriteType SpriteType { get; set; } = SpriteType.Sprite;
    }

    private readonly World _world;

    public SpriteCache(World world) => _world = world;

    public Dictionary<string, SpriteInfo>? Sprites { get; private set; }

    /// <summary>
    /// Starts an empty map; entries of an earlier one are dropped without being unloaded from
    /// ResourceManager.
    /// </summary>
    public void Init() => Sprites = new Dictionary<string, SpriteInfo>(StringComparer.Ordinal);

    public void Remove()
    {
    }

    /// <summary>
    /// Creates the map on first use, so the cache works before Init is called.
    /// </summary>
    private Dictionary<string, SpriteInfo> Map => Sprites ??= new Dictionary<string, SpriteInfo>(StringComparer.Ordinal);

    public void Add(string key, List<Sprite>? sp, LoadType loadType)
    {
        if (Map.TryGetValue(key, out var info))
        {
            // For a known key only the list is replaced; the entry keeps the LoadType and
            // SpriteType it was first added with.
            info.Sp = sp;
            return;
        }

        Map.Add(key, new SpriteInfo { Sp = sp, LoadType = loadType, SpriteType = SpriteType.Sprite });
    }

    public void Add(string key, Sprite sp, LoadType loadType) => Add(key, new List<Sprite> { sp }, loadType);

    public void Add(string key, SpriteAtlas? atlas, LoadType loadType)
    {
        if (Map.TryGetValue(key, out var info))
        {
            info.Atlas = atlas;
            return;
        }

        Map.Add(key, new SpriteInfo { Atlas = atlas, LoadType = loadType, SpriteType = SpriteType.Atlas });
    }

    public void LoadSprite(string key, string path, LoadType loadType)
    {
        // Tests for the key, not its content: a load that returned null is stored too and is not
        // tried again until the key is unloaded.
        if (Map.ContainsKey(key))
        {
            return;
        }

        var sprites = _world.Require<ResourceManager>().LoadAll<Sprite>(key, path + key);
        Add(key, sprites is null ? null : new List<Sprite>(sprites), loadType);
    }

    public void LoadAtlas(string key, string path, LoadType loadType)
    {
        if (Map.ContainsKey(key))
        {
            return;
        }

        Add(key, _world.Require<ResourceManager>().Load(key, path + key) as SpriteAtlas, loadType);
    }

    public List<Sprite>? GetSprites(string key) => Map.TryGetValue(key, out var info) ? info.Sp : null;

    public Sprite? GetSprite(string key, string? spriteName)
    {
        if (!Map.TryGetValue(key, out var info))
        {
            return null;
        }

        // Without a sprite name the key itself is the name looked for, which suits a set whose
        // sprite is named like its key.
        var name = string.IsNullOrEmpty(spriteName) ? key : spriteName;
        return info.SpriteType == SpriteType.Atlas ? info.Atlas?.GetSprite(name) : info.Sp is null ? null : GetSprite(info.Sp, name);
    }

    /// <summary>The first sprite of the list named exactly <paramref name="name"/>.</summary>
    public static Sprite? GetSprite(IReadOnlyList<Sprite>? atlas, string name)
    {
        if (atlas is null)
        {
            return null;
        }

        for (var i = 0; i < atlas.Count; i++)
        {
            if (string.Equals(atlas[i].Name, name, StringComparison.Ordinal))
            {
                return atlas[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Only the sprite list counts: an entry that holds just an atlas, or a failed load, gives
    /// false.
    /// </summary>
    public bool IsLoadSprite(string key) => Map.TryGetValue(key, out var info) && info.Sp is not null;

    public void Unload(string key, bool forcing)
    {
        // Without forcing, only entries of the current game are released; System entries stay.
        if (!Map.TryGetValue(key, out var info) || (!forcing && info.LoadType != LoadType.Game))
        {
            return;
        }

        Map.Remove(key);
        var resources = _world.Require<ResourceManager>();
        resources.Unload(key);
        resources.Unloads(key);
    }
}
