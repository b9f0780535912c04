using Hopspire.Engine;

namespace Hopspire.Assets;

/// <summary>
/// A scene component the game keeps one of at a time, reached with <see cref="SceneSingletons.Find{T}"/> or
/// <see cref="SceneSingletons.Require{T}"/> on its world. Nothing is created by the lookup.
/// </summary>
public abstract class SceneSingleton : Component
{
}

/// <summary>
/// Lookups of <see cref="SceneSingleton"/>s: the first active one of the world's loaded scenes, found on first use and
/// searched again once the found one has been destroyed.
/// </summary>
public static class SceneSingletons
{
    /// <summary>The world's <typeparamref name="T"/>, or null when no scene holds one (say why that is fine where it is used).</summary>
    public static T? Find<T>(this World world) where T : SceneSingleton
    {
        var slot = world.GetOrCreate<Slot<T>>();
        if (slot.Instance is null || slot.Instance.IsDestroyed)
        {
            slot.Instance = world.FindObjectOfType<T>();
        }

        return slot.Instance;
    }

    /// <summary>The world's <typeparamref name="T"/>, which the caller depends on; throws, naming the type, when no scene holds one.</summary>
    public static T Require<T>(this World world) where T : SceneSingleton =>
        world.Find<T>() ?? throw RequiredLookupException.Logged(world, $"no {typeof(T).Name} in the loaded scenes");

    /// <summary>The per-world cache of the found component.</summary>
    private sealed class Slot<T>
        where T : SceneSingleton
    {
        public T? Instance { get; set; }
    }
}
