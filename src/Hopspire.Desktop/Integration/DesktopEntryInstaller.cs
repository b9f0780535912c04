using Hopspire.Desktop.Icons;

namespace Hopspire.Desktop.Integration;

/// <summary>
/// Puts the game in the user's application menu: the entry under <c>$XDG_DATA_HOME/applications</c> and the icon at
/// each size under <c>$XDG_DATA_HOME/icons/hicolor</c>. Uninstalling removes exactly those files.
/// </summary>
internal sealed class DesktopEntryInstaller(string dataHome)
{
    public string EntryPath => Path.Combine(dataHome, "applications", DesktopEntry.FileName);

    private string IconTheme => Path.Combine(dataHome, "icons", "hicolor");

    public string IconPath(int size) => Path.Combine(IconTheme, $"{size}x{size}", "apps", DesktopEntry.IconName + ".png");

    /// <summary>Writes the entry for <paramref name="command"/> and the icons; returns the files written.</summary>
    public IReadOnlyList<string> Install(IReadOnlyList<string> command, IReadOnlyList<(int Size, byte[] Png)> icons)
    {
        var written = new List<string>();
        foreach (var (size, png) in icons)
        {
            written.Add(Write(IconPath(size), png));
        }

        if (Directory.Exists(IconTheme))
        {
            // Icon caches notice new files by the theme folder's time.
            Directory.SetLastWriteTimeUtc(IconTheme, DateTime.UtcNow);
        }

        written.Add(Write(EntryPath, System.Text.Encoding.UTF8.GetBytes(DesktopEntry.Text(command))));
        return written;
    }

    /// <summary>Removes the entry and the icons an install writes; returns the files that were there.</summary>
    public IReadOnlyList<string> Uninstall()
    {
        var removed = new List<string>();
        foreach (var path in GameIcon.Sizes.Select(IconPath).Append(EntryPath))
        {
            if (File.Exists(path))
            {
                File.Delete(path);
                removed.Add(path);
            }
        }

        return removed;
    }

    /// <summary>How to start the running game again: the executable, or the host and the game's assembly when run through the dotnet host.</summary>
    public static IReadOnlyList<string> CommandOfThisProcess()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("The path of the running executable is unknown.");
        var host = Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return host ? [process, Path.Combine(AppContext.BaseDirectory, typeof(DesktopEntryInstaller).Assembly.GetName().Name + ".dll")] : [process];
    }

    private static string Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
