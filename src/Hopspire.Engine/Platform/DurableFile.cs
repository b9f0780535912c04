using System.Globalization;
using System.Security.Cryptography;
using System.Text.Unicode;

namespace Hopspire.Engine.Platform;

/// <summary>
/// Whole-file writes that never leave a half-written file in place, the backup of the file each write replaces, and
/// keeping aside of files that cannot be read.
/// </summary>
public static class DurableFile
{
    public const string BackupSuffix = ".bak";

    /// <summary>The label of a file kept aside because it could not be read whole.</summary>
    public const string CorruptLabel = "corrupt";

    /// <summary>The label of a current file kept aside because a kept copy was restored over it.</summary>
    public const string ReplacedLabel = "replaced";

    private const string TempInfix = ".tmp-";

    private static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromHours(1);

    /// <summary>The backup of <paramref name="path"/>: the file as it was before the last write.</summary>
    public static string BackupOf(string path) => path + BackupSuffix;

    /// <summary>
    /// Writes <paramref name="content"/> to <paramref name="path"/> so that after a crash at any moment the folder holds
    /// either the old file or the new one, whole: a temporary file of its own beside the target is written and flushed to
    /// the device, the file it replaces becomes the backup (<paramref name="backupPath"/>, by default
    /// <see cref="BackupOf"/>) by a rename, the temporary file is renamed over the target, and the folder's entries are
    /// flushed. On failure the exception propagates and the target is either untouched or, when only the last rename
    /// failed, missing with its previous content in the backup.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content, string? backupPath = null)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        var backup = Path.GetFullPath(backupPath ?? BackupOf(full));

        // A name of its own, so that two processes saving the same file never write into one temporary file.
        var temp = full + TempInfix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(full))
            {
                FileSystemSync.Replace(full, backup);
            }

            FileSystemSync.Replace(temp, full);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        FileSystemSync.SyncDirectory(directory);
        RemoveStaleTemporaries(full, directory);
        var backupDirectory = Path.GetDirectoryName(backup)!;
        if (!string.Equals(backupDirectory, directory, StringComparison.Ordinal))
        {
            FileSystemSync.SyncDirectory(backupDirectory);
        }
    }

    /// <summary>
    /// Renames a file to "<paramref name="path"/>.<paramref name="label"/>-yyyyMMddTHHmmssZ" (UTC, with "-2", "-3"... when
    /// that name is taken) so that nothing overwrites it, makes the rename durable and returns the new path.
    /// </summary>
    public static string KeepAside(string path, DateTimeOffset utcNow, string label = CorruptLabel)
    {
        var stamp = utcNow.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.{label}-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{path}.{label}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        File.Move(path, target);
        FileSystemSync.SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return target;
    }

    /// <summary>The whole file, or null with the reason when it is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[]? ReadAtMost(string path, long maxBytes, out string? error)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var length = stream.Length;
        if (length > maxBytes)
        {
            error = $"the file is {length.ToString(CultureInfo.InvariantCulture)} bytes, over the limit of {maxBytes.ToString(CultureInfo.InvariantCulture)}";
            return null;
        }

        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        error = null;
        return bytes;
    }

    /// <summary>Null when <paramref name="bytes"/> is valid UTF-8, else where it is not.</summary>
    public static string? Utf8Problem(ReadOnlySpan<byte> bytes)
    {
        if (Utf8.IsValid(bytes))
        {
            return null;
        }

        var offset = 0;
        while (System.Text.Rune.DecodeFromUtf8(bytes[offset..], out _, out var consumed) == System.Buffers.OperationStatus.Done)
        {
            offset += consumed;
        }

        return $"the file is not valid UTF-8 at byte {offset.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>
    /// Deletes the temporary files of <paramref name="full"/> that writes cut short (a killed process) left behind; a
    /// write under way is seconds old, these are an hour old at least.
    /// </summary>
    private static void RemoveStaleTemporaries(string full, string directory)
    {
        // File times come from the system clock, so the age is measured on it too.
        var cutoff = TimeProvider.System.GetUtcNow().UtcDateTime - StaleTemporaryAge;
        foreach (var temp in Directory.EnumerateFiles(directory, Path.GetFileName(full) + TempInfix + "*"))
        {
            if (File.GetLastWriteTimeUtc(temp) < cutoff)
            {
                TryDelete(temp);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
