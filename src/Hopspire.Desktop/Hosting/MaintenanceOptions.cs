/*
 * Defines three command-line options that each carry an action, so invoking a parse result that
 * contains one runs its job and yields the job's exit code. The constructor ties each option to a
 * static method through Job, the adapter that System.CommandLine calls. The two desktop entry jobs
 * ask LinuxOnly first and stop with its code on other systems, while the icon export runs on each
 * of them.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using Hopspire.Desktop.Icons;
using Hopspire.Desktop.Integration;
using Hopspire.Desktop.Platform;

namespace Hopspire.Desktop.Hosting;

/// <summary>Options that do one job for the desktop instead of starting the game, then exit.</summary>
internal sealed class MaintenanceOptions
{
    /// <summary>
    /// Property initializers run before this body, so the options already exist when their actions
    /// are attached.
    /// </summary>
    public MaintenanceOptions()
    {
        InstallDesktopEntry.Action = new Job(_ => Install());
        UninstallDesktopEntry.Action = new Job(_ => Uninstall());
        // The folder is read when the action runs, not here. The null-forgiving mark relies on the
        // action running only when the option was given, and a string option requires a value.
        ExportIcons.Action = new Job(result => Export(result.GetValue(ExportIcons)!));
    }

    public Option<bool> InstallDesktopEntry { get; } = new("--install-desktop-entry")
    {
        Description = "add Hopspire to this user's application menu (Linux) and exit",
    };

    public Option<bool> UninstallDesktopEntry { get; } = new("--uninstall-desktop-entry")
    {
        Description = "remove what --install-desktop-entry added and exit",
    };

    /// <summary>For packaging: the icon as PNGs, .ico and .icns.</summary>
    public Option<string> ExportIcons { get; } = new("--export-icons") { Description = "write the icon files into a folder and exit", Hidden = true };

    /// <summary>
    /// The hidden export option is listed too: Hidden only keeps it out of the help text, and it
    /// must still be registered to be parsed.
    /// </summary>
    public IEnumerable<Option> All => [InstallDesktopEntry, UninstallDesktopEntry, ExportIcons];

    private static int Install()
    {
        if (LinuxOnly() is { } refusal)
        {
            return refusal;
        }

        var installer = new DesktopEntryInstaller(DesktopPaths.Current.DataHome);
        var command = DesktopEntryInstaller.CommandOfThisProcess();
        foreach (var path in installer.Install(command, IconFiles.Pngs(GameIcon.Render())))
        {
            Console.WriteLine($"wrote {path}");
        }

        Console.WriteLine($"Hopspire is in the application menu; it starts {string.Join(' ', command)}.");
        return 0;
    }

    private static int Uninstall()
    {
        if (LinuxOnly() is { } refusal)
        {
            return refusal;
        }

        var removed = new DesktopEntryInstaller(DesktopPaths.Current.DataHome).Uninstall();
        foreach (var path in removed)
        {
            Console.WriteLine($"removed {path}");
        }

        // Finding nothing to remove only changes the message; the exit code is 0 either way, so
        // uninstalling twice succeeds.
        Console.WriteLine(removed.Count > 0 ? "Hopspire is no longer in the application menu." : "No desktop entry of Hopspire was installed.");
        return 0;
    }

    private static int Export(string folder)
    {
        foreach (var path in IconFiles.Export(folder, GameIcon.Render()))
        {
            Console.WriteLine($"wrote {path}");
        }

        return 0;
    }

    /// <summary>
    /// Null means the job may go on; a number is the exit code the caller must return at once,
    /// before it touches any file.
    /// </summary>
    private static int? LinuxOnly()
    {
        if (DesktopPaths.CurrentOS == DesktopOS.Linux)
        {
            return null;
        }

        Console.Error.WriteLine("hopspire: the desktop entry is for Linux desktops; on this system start the game from its folder or bundle.");
        return 2;
    }

    private sealed class Job(Func<ParseResult, int> run) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult) => run(parseResult);
    }
}
