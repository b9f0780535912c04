using System.Globalization;
using Hopspire.Data;
using Hopspire.Engine.Platform;
using Hopspire.Services;

namespace Hopspire.Desktop.Hosting;

/// <summary>
/// "hopspire data ...": show and check read the player data and write nothing; list-kept lists the backups and the
/// copies kept aside; restore puts one back.
/// </summary>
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

        Console.WriteLine(ok ? "ok: all player data is readable and valid" : $"{reasons.Count.ToString(CultureInfo.InvariantCulture)} problem{(reasons.Count == 1 ? string.Empty : "s")} found in the player data");
        return ok ? 0 : 1;
    }

    /// <summary>One line per backup or kept copy: its name in the data folder, readable or not, size, time and what it holds.</summary>
    public static int ListKept(string dataDir, GameSettings settings)
    {
        var any = false;
        foreach (var file in new PlayerDataInspector(dataDir, settings).Files())
        {
            foreach (var kept in KeptCopies.Of(file.FilePath))
            {
                any = true;
                var d = file.Describe(kept);
                Console.WriteLine(string.Join("  ",
                    Path.GetRelativePath(dataDir, d.Path),
                    d.Readable ? "readable" : "unreadable",
                    d.Bytes.ToString(CultureInfo.InvariantCulture) + " bytes",
                    d.Modified.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture),
                    d.Summary));
            }
        }

        if (!any)
        {
            Console.WriteLine($"no backups or kept copies in {dataDir}");
        }

        return 0;
    }

    /// <summary>
    /// Puts a backup or kept copy (a name as list-kept prints it, or a path in the data folder) back: 0 when restored,
    /// 1 when it does not read whole, 2 when it is no kept copy of a player data file.
    /// </summary>
    public static int Restore(string dataDir, GameSettings settings, string name)
    {
        var path = Path.GetFullPath(Path.Combine(dataDir, name));
        var file = new PlayerDataInspector(dataDir, settings).Files().FirstOrDefault(f => KeptCopies.IsCopyOf(path, f.FilePath));
        if (file is null || !File.Exists(path))
        {
            Console.Error.WriteLine(file is null
                ? $"hopspire: {name}: not a backup or kept copy of a player data file in {dataDir} (see data list-kept)."
                : $"hopspire: {name}: no such file in {dataDir}.");
            return PathChecks.ExitRefused;
        }

        try
        {
            var restore = file.Restore(path, TimeProvider.System);
            foreach (var problem in restore.Problems)
            {
                Console.Error.WriteLine($"{name}: {problem}");
            }

            if (!restore.Restored)
            {
                Console.WriteLine($"not restored: {name} does not read whole; {file.FilePath} is unchanged");
                return 1;
            }

            Console.WriteLine(restore.ReplacedKeptAs is { } aside
                ? $"restored {name} as {file.FilePath}; the file it replaced is kept as {Path.GetRelativePath(dataDir, aside)}"
                : $"restored {name} as {file.FilePath}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"hopspire: {name} could not be restored: {ex.Message}");
            return 1;
        }
    }
}
