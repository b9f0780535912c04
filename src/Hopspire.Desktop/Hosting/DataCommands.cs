using Hopspire.Data;
using Hopspire.Services;

namespace Hopspire.Desktop.Hosting;

/// <summary>"hopspire data show" and "hopspire data check": read the player data, write nothing.</summary>
internal static class DataCommands
{
    public static int Show(string dataDir, GameSettings settings)
    {
        Console.WriteLine(new PlayerDataInspector(dataDir, settings).ShowJson());
        return 0;
    }

    public static int Check(string dataDir, GameSettings settings)
    {
        var (ok, reasons) = new PlayerDataInspector(dataDir, settings).Check();
        foreach (var reason in reasons)
        {
            Console.Error.WriteLine(reason);
        }

        Console.WriteLine(ok ? "ok: all player data is readable" : "unreadable player data found");
        return ok ? 0 : 1;
    }
}
