using System.Globalization;

namespace Hopspire.Engine.Platform;

/// <summary>
/// Whole-file writes that never leave a half-written file in place, and the quarantine of files that cannot be read.
/// </summary>
public static class DurableFile
{
    /// <summary>
    /// Writes <paramref name="content"/> to a temporary file beside <paramref name="path"/>, flushes it to the device and
    /// renames it over <paramref name="path"/>. When <paramref name="backupPath"/> is given, the file being replaced is
    /// copied there first. On failure the old file is untouched and the exception propagates.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content, string? backupPath = null)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            if (backupPath is not null && File.Exists(path))
            {
                File.Copy(path, backupPath, overwrite: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Renames an unreadable file to "<paramref name="path"/>.corrupt-yyyyMMddTHHmmssZ" (UTC) so that nothing
    /// overwrites it, and returns the new path.
    /// </summary>
    public static string KeepAside(string path, DateTimeOffset utcNow)
    {
        var stamp = utcNow.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(path, target);
        return target;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
