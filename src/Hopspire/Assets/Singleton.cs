using Hopspire.Engine;

namespace Hopspire.Assets;

/// <summary>
/// A plain manager reached through <see cref="Instance"/>: created on first use and kept for the life of the
/// current world (one instance per world, so worlds can run side by side).
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    public static T Instance =>
        (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).GetOrCreate<T>();
}

/// <summary>
/// A scene component reached through <see cref="Instance"/>: the first active one of the loaded scenes, found on
/// first use and searched again once the found one has been destroyed. Nothing is created.
/// </summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>
{
    /// <summary>The per-world cache of the found component.</summary>
    internal sealed class Slot
    {
        public T? Instance { get; set; }
    }

    public static T? Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is current on this thread.");
            var slot = world.GetOrCreate<Slot>();
            if (slot.Instance is null || slot.Instance.IsDestroyed)
            {
                slot.Instance = world.FindObjectOfType<T>();
            }

            return slot.Instance;
        }
    }
}
