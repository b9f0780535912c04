using System.Collections.Generic;

namespace Hopspire.Engine.Platform;

/// <summary>The copies of a data file that the stores keep beside it: its backup and the files kept aside.</summary>
public static class KeptCopies
{
    /// <summary>The kept copies of <paramref name="filePath"/> that exist, the backup first, then the others by name.</summary>
    public static IReadOnlyList<string> Of(string filePath)
    {
        var full = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(full)!;
        var result = new List<string>();
        if (!Directory.Exists(folder))
        {
            return result;
        }

        foreach (var path in Directory.EnumerateFiles(folder, Path.GetFileName(full) + ".*"))
        {
            if (IsCopyOf(path, full))
            {
                result.Add(path);
            }
        }

        result.Sort((a, b) => (IsBackup(a, full), IsBackup(b, full)) switch
        {
            (true, false) => -1,
            (false, true) => 1,
            _ => string.CompareOrdinal(a, b),
        });
        return result;
    }

    /// <summary>Whether <paramref name="path"/> names a backup or a kept-aside copy of <paramref name="filePath"/>, beside it.</summary>
    public static bool IsCopyOf(string path, string filePath)
    {
        var full = Path.GetFullPath(filePath);
        var candidate = Path.GetFullPath(path);
        if (!string.Equals(Path.GetDirectoryName(candidate), Path.GetDirectoryName(full), StringComparison.Ordinal))
        {
            return false;
        }

        return IsBackup(candidate, full)
            || candidate.StartsWith($"{full}.{DurableFile.CorruptLabel}-", StringComparison.Ordinal)
            || candidate.StartsWith($"{full}.{DurableFile.ReplacedLabel}-", StringComparison.Ordinal);
    }

    private static bool IsBackup(string path, string full) => string.Equals(path, DurableFile.BackupOf(full), StringComparison.Ordinal);
}
