/*
 * Keeps sprites and atlases under string keys so that each is loaded once and looked up by name.
 * The load methods fetch through GS_ResourceMng and store the result with add, getSprite reads it,
 * and unload drops the entry and releases the resource. The lookup is case-sensitive.
 */
using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// The cache of loaded sprite sets: named entries holding a list of sprites or one packed atlas, each kept for the
/// application (<see cref="E_LOAD_TYPE.SYS"/>) or for the current game (<see cref="E_LOAD_TYPE.GAME"/>).
/// </summary>
public sealed class GX_Sprite : Singleton<GX_Sprite>
{
    public enum E_LOAD_TYPE
    {
        SYS = 0,
        GAME = 1,
    }

    public enum E_SP_TYPE
    {
        SPRITE = 0,
        ATLAS = 1,
    }

    public sealed class SpriteInfo
    {
        public List<Sprite>? sp;
        public SpriteAtlas? atlas;
        /// <summary>
        /// Decides whether unload needs forcing; set only when the entry is first added.
        /// </summary>
        public E_LOAD_TYPE eLoadType;
        public E_SP_TYPE eSpType = E_SP_TYPE.SPRITE;
    }

    public Dictionary<string, SpriteInfo>? dicSprite { get; private set; }

    /// <summary>
    /// Starts with an empty cache; earlier entries are forgotten without a call to the resource
    /// manager.
    /// </summary>
    public void init() => dicSprite = new Dictionary<string, SpriteInfo>(StringComparer.Ordinal);

    public void remove()
    {
    }

    /// <summary>
    /// Creates the dictionary on first use, so the methods also work before init.
    /// </summary>
    private Dictionary<string, SpriteInfo> Map => dicSprite ??= new Dictionary<string, SpriteInfo>(StringComparer.Ordinal);

    public void add(string sKey, List<Sprite>? sp, E_LOAD_TYPE eLoadType)
    {
        if (Map.TryGetValue(sKey, out var info))
        {
            // Only the list is swapped; the entry keeps the load type and kind from its first add.
            info.sp = sp;
            return;
        }

        Map.Add(sKey, new SpriteInfo { sp = sp, eLoadType = eLoadType, eSpType = E_SP_TYPE.SPRITE });
    }

    public void add(string sKey, Sprite sp, E_LOAD_TYPE eLoadType) => add(sKey, new List<Sprite> { sp }, eLoadType);

    public void add(string sKey, SpriteAtlas? atlas, E_LOAD_TYPE eLoadType)
    {
        if (Map.TryGetValue(sKey, out var info))
        {
            info.atlas = atlas;
            return;
        }

        Map.Add(sKey, new SpriteInfo { atlas = atlas, eLoadType = eLoadType, eSpType = E_SP_TYPE.ATLAS });
    }

    public void loadSprite(string sKey, string sPath, E_LOAD_TYPE eLoadType)
    {
        // A failed load is stored as a null entry, so it is not tried again until the key is
        // unloaded.
        if (Map.ContainsKey(sKey))
        {
            return;
        }

        // The key doubles as the resource name: path "a/" and key "b" load "a/b", so the path must
        // bring its own separator.
        var sprites = GS_ResourceMng.getInstance?.loadAll<Sprite>(sKey, sPath + sKey);
        add(sKey, sprites is null ? null : new List<Sprite>(sprites), eLoadType);
    }

    public void loadAtlas(string sKey, string sPath, E_LOAD_TYPE eLoadType)
    {
        if (Map.ContainsKey(sKey))
        {
            return;
        }

        add(sKey, GS_ResourceMng.getInstance?.load(sKey, sPath + sKey) as SpriteAtlas, eLoadType);
    }

    public List<Sprite>? getSprites(string sKey) => Map.TryGetValue(sKey, out var info) ? info.sp : null;

    public Sprite? getSprite(string sKey, string? sSpName)
    {
        if (!Map.TryGetValue(sKey, out var info))
        {
            return null;
        }

        // Without a sprite name the key itself is used, which suits a set holding one sprite of
        // that name.
        var name = string.IsNullOrEmpty(sSpName) ? sKey : sSpName;
        return info.eSpType == E_SP_TYPE.ATLAS ? info.atlas?.GetSprite(name) : info.sp is null ? null : getSprite(info.sp, name);
    }

    /// <summary>The first sprite of the list named exactly <paramref name="sName"/>.</summary>
    public static Sprite? getSprite(IReadOnlyList<Sprite>? atlas, string sName)
    {
        if (atlas is null)
        {
            return null;
        }

        for (var i = 0; i < atlas.Count; i++)
        {
            if (string.Equals(atlas[i].Name, sName, StringComparison.Ordinal))
            {
                return atlas[i];
            }
        }

        return null;
    }

    /// <summary>
    /// False for atlas entries and for failed loads, even though their keys are in the cache.
    /// </summary>
    public bool isLoadSprite(string sKey) => Map.TryGetValue(sKey, out var info) && info.sp is not null;

    public void unload(string sKey, bool bForcing)
    {
        // Without bForcing only GAME entries go; SYS entries stay.
        if (!Map.TryGetValue(sKey, out var info) || (!bForcing && info.eLoadType != E_LOAD_TYPE.GAME))
        {
            return;
        }

        Map.Remove(sKey);
        // Atlases were fetched with load and lists with loadAll; both releases are called
        // whichever kind the entry is.
        GS_ResourceMng.getInstance?.unload(sKey);
        GS_ResourceMng.getInstance?.unloads(sKey);
    }
}
