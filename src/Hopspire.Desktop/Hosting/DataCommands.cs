using Hopspire.Host;

namespace Hopspire.Desktop.Hosting;

/// <summary>"hopspire data show" and "hopspire data check": read the player data, write nothing.</summary>
internal static class DataCommands
{
    public static int Show(GameOptions options)
    {
        Console.Error.WriteLine($"hopspire: no player data reader yet ({options.DataDir ?? "default folder"}).");
        return 1;
    }

    public static int Check(GameOptions options) => Show(options);
}
