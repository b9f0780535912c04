using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire.Services.Ads;

/// <summary>
/// The persistent object behind the house consent and advertising services: it counts their simulated delays on the
/// engine's unscaled clock and parents their full-screen screens, each on an overlay canvas of its own.
/// </summary>
public sealed class HouseServiceHost : Component
{
    private readonly List<Component> _screens = new(2);

    internal sealed class Slot
    {
        public HouseServiceHost? Host { get; set; }
    }

    /// <summary>The host of <paramref name="world"/>, created (and kept across scene loads) on first use.</summary>
    public static HouseServiceHost Of(World world)
    {
        var slot = world.GetOrCreate<Slot>();
        if (slot.Host is { IsDestroyed: false } live)
        {
            return live;
        }

        var go = new GameObject(world, "HouseServices");
        world.DontDestroyOnLoad(go);
        slot.Host = go.AddComponent<HouseServiceHost>();
        return slot.Host;
    }

    /// <summary>
    /// A house screen is on top and takes the pointer and the back key. A screen counts until its closing animation has
    /// ended, so the back key that closed it is never handled by the game as well.
    /// </summary>
    public static bool IsShowing(World world) => world.GetOrCreate<Slot>().Host is { IsDestroyed: false } host && host._screens.Count > 0;

    /// <summary>The top-most open screen of type <typeparamref name="T"/>, or null.</summary>
    public static T? Find<T>(World world) where T : Component
    {
        if (world.GetOrCreate<Slot>().Host is not { IsDestroyed: false } host)
        {
            return null;
        }

        for (var i = host._screens.Count - 1; i >= 0; i--)
        {
            if (host._screens[i] is T screen)
            {
                return screen;
            }
        }

        return null;
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of unscaled engine time have passed.</summary>
    public void After(float seconds, Action action) => StartRoutine(Delay(seconds, action));

    /// <summary>A new root for a screen, below this persistent object.</summary>
    internal GameObject CreateScreenRoot(string name) => new(name, Transform, rect: true);

    internal void Opened(Component screen) => _screens.Add(screen);

    /// <summary>Only the top-most screen takes the back key.</summary>
    internal bool IsTop(Component screen) => _screens.Count > 0 && _screens[^1] == screen;

    internal void Closed(Component screen) => _screens.Remove(screen);

    private static IEnumerator<Wait> Delay(float seconds, Action action)
    {
        yield return Wait.SecondsRealtime(seconds);
        action();
    }
}
