using Hopspire.Engine;

namespace Hopspire;

/// <summary>Registers every generated resource and engine scene of the game with a world. Factories run lazily.</summary>
public static class GameContent
{
    public static void Register(World world)
    {
        _ = world;
    }
}
