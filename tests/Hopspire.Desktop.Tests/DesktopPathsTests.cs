/*
 * Checks where the game keeps its data and log on each desktop system. Each row of Cases feeds one
 * run of the theory, which passes a fake variable lookup and a home folder to DesktopPaths.For and
 * compares the whole result. The real environment is not read here, so the rows give the same
 * answer whatever the machine has set.
 */
using Hopspire.Desktop.Platform;

namespace Hopspire.Desktop.Tests;

public sealed class DesktopPathsTests
{
    /// <summary>
    /// Null, blank and relative values fall back to the folder under home, as "relative/data" does.
    /// An absolute one is kept as given: "/data/xdg/" keeps its trailing slash as data home, yet
    /// gains no second slash in the data folder.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string, string, string> Cases => new()
    {
        // os, home, first variable, second variable, data home, data folder, log file
        { "Linux", "/home/p", null, null, "/home/p/.local/share", "/home/p/.local/share/hopspire", "/home/p/.local/state/hopspire/hopspire.log" },
        { "Linux", "/home/p", "/data/xdg/", "/state", "/data/xdg/", "/data/xdg/hopspire", "/state/hopspire/hopspire.log" },
        { "Linux", "/home/p", "relative/data", " ", "/home/p/.local/share", "/home/p/.local/share/hopspire", "/home/p/.local/state/hopspire/hopspire.log" },
        { "Windows", @"C:\Users\p", @"D:\Roam", @"E:\Local\", @"D:\Roam", @"D:\Roam\Hopspire", @"E:\Local\Hopspire\logs\hopspire.log" },
        { "Windows", @"C:\Users\p", null, "", @"C:\Users\p\AppData\Roaming", @"C:\Users\p\AppData\Roaming\Hopspire", @"C:\Users\p\AppData\Local\Hopspire\logs\hopspire.log" },
        { "Windows", @"C:\Users\p", "Roaming", @"\\server\share\p", @"C:\Users\p\AppData\Roaming", @"C:\Users\p\AppData\Roaming\Hopspire", @"\\server\share\p\Hopspire\logs\hopspire.log" },
        { "MacOS", "/Users/p", "/ignored", "/ignored", "/Users/p/Library/Application Support", "/Users/p/Library/Application Support/Hopspire", "/Users/p/Library/Logs/Hopspire/hopspire.log" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_keeps_data_and_log_in_its_own_folders(string system, string home, string? first, string? second, string dataHome, string dataDir, string log)
    {
        var os = Enum.Parse<DesktopOS>(system);
        // MacOS gets the XDG names too, which lets its "/ignored" row prove that set variables
        // change nothing there.
        var names = os == DesktopOS.Windows ? ("APPDATA", "LOCALAPPDATA") : ("XDG_DATA_HOME", "XDG_STATE_HOME");
        var variables = new Dictionary<string, string?> { [names.Item1] = first, [names.Item2] = second };

        var paths = DesktopPaths.For(os, name => variables.GetValueOrDefault(name), home);

        Assert.Equal(new DesktopPaths(dataHome, dataDir, log), paths);
    }
}
