namespace Hopspire.Desktop.Platform;

/// <summary>The desktop systems the game runs on; each keeps a player's files in its own places.</summary>
internal enum DesktopOS
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the player's data and the log live by the conventions of each system: XDG folders on Linux (lower-case
/// "hopspire", where earlier versions already keep a player's data), the roaming and local application data folders on
/// Windows, and Application Support and Logs in the Library on macOS. <c>--data-dir</c> overrides the data folder.
/// </summary>
/// <param name="DataHome">The system's folder for applications' data (XDG_DATA_HOME, %APPDATA%, Application Support).</param>
/// <param name="DataDir">The game's own data folder inside it.</param>
/// <param name="LogFile">The log file.</param>
internal sealed record DesktopPaths(string DataHome, string DataDir, string LogFile)
{
    private const string LogName = "hopspire.log";

    public static DesktopOS CurrentOS { get; } =
        OperatingSystem.IsWindows() ? DesktopOS.Windows : OperatingSystem.IsMacOS() ? DesktopOS.MacOS : DesktopOS.Linux;

    public static DesktopPaths Current { get; } =
        For(CurrentOS, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The paths on <paramref name="os"/> for a user whose environment is <paramref name="variable"/> and whose home is <paramref name="home"/>.</summary>
    public static DesktopPaths For(DesktopOS os, Func<string, string?> variable, string home) => os switch
    {
        DesktopOS.Windows => Windows(variable, home),
        DesktopOS.MacOS => MacOS(home),
        _ => Linux(variable, home),
    };

    private static DesktopPaths Windows(Func<string, string?> variable, string home)
    {
        const DesktopOS os = DesktopOS.Windows;
        var roaming = Folder(os, variable("APPDATA"), home, "AppData", "Roaming");
        var local = Folder(os, variable("LOCALAPPDATA"), home, "AppData", "Local");
        return new DesktopPaths(roaming, Join(os, roaming, "Hopspire"), Join(os, local, "Hopspire", "logs", LogName));
    }

    private static DesktopPaths MacOS(string home)
    {
        const DesktopOS os = DesktopOS.MacOS;
        var support = Join(os, home, "Library", "Application Support");
        return new DesktopPaths(support, Join(os, support, "Hopspire"), Join(os, home, "Library", "Logs", "Hopspire", LogName));
    }

    private static DesktopPaths Linux(Func<string, string?> variable, string home)
    {
        const DesktopOS os = DesktopOS.Linux;
        var data = Folder(os, variable("XDG_DATA_HOME"), home, ".local", "share");
        var state = Folder(os, variable("XDG_STATE_HOME"), home, ".local", "state");
        return new DesktopPaths(data, Join(os, data, "hopspire"), Join(os, state, "hopspire", LogName));
    }

    /// <summary>The folder a variable names when it holds an absolute path (a relative one is ignored), else the default under the home.</summary>
    private static string Folder(DesktopOS os, string? value, string home, params string[] fallback) =>
        !string.IsNullOrWhiteSpace(value) && IsRooted(os, value) ? value : Join(os, [home, .. fallback]);

    private static bool IsRooted(DesktopOS os, string path) => os == DesktopOS.Windows
        ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal)
        : path.StartsWith('/');

    private static string Join(DesktopOS os, params string[] parts)
    {
        var separator = os == DesktopOS.Windows ? '\\' : '/';
        var trim = os == DesktopOS.Windows ? new[] { '\\', '/' } : ['/'];
        var joined = parts[0].TrimEnd(trim);
        for (var i = 1; i < parts.Length; i++)
        {
            joined = joined.Length == 0 ? parts[i] : joined + separator + parts[i];
        }

        return joined;
    }
}
