using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// The persistent object behind the house consent and advertising services: it counts their simulated delays on the
/// engine's unscaled clock and parents their full-screen screens, each on an overlay canvas of its own.
/// </summary>
public sealed class HouseServiceHost : Component
{
    private readonly List<Component> screens = new(2);

    internal sealed class Slot
    {
        public HouseServiceHost? host;
    }

    /// <summary>The host of <paramref name="world"/>, created (and kept across scene loads) on first use.</summary>
    public static HouseServiceHost Of(World world)
    {
        var slot = world.GetOrCreate<Slot>();
        if (slot.host is { IsDestroyed: false } live)
        {
            return live;
        }

        var go = new GameObject("HouseServices");
        world.DontDestroyOnLoad(go);
        slot.host = go.AddComponent<HouseServiceHost>();
        return slot.host;
    }

    /// <summary>
    /// A house screen is on top and takes the pointer and the back key. A screen counts until its closing animation has
    /// ended, so the back key that closed it is never handled by the game as well.
    /// </summary>
    public static bool IsShowing(World world) => world.GetOrCreate<Slot>().host is { IsDestroyed: false } host && host.screens.Count > 0;

    /// <summary>The top-most open screen of type <typeparamref name="T"/>, or null.</summary>
    public static T? Find<T>(World world) where T : Component
    {
        if (world.GetOrCreate<Slot>().host is not { IsDestroyed: false } host)
        {
            return null;
        }

        for (var i = host.screens.Count - 1; i >= 0; i--)
        {
            if (host.screens[i] is T screen)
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

    internal void Opened(Component screen) => screens.Add(screen);

    /// <summary>Only the top-most screen takes the back key.</summary>
    internal bool IsTop(Component screen) => screens.Count > 0 && screens[^1] == screen;

    internal void Closed(Component screen) => screens.Remove(screen);

    private static IEnumerator<Wait> Delay(float seconds, Action action)
    {
        yield return Wait.SecondsRealtime(seconds);
        action();
    }
}
