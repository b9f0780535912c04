using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;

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

    /// <summary>
    /// Keeps an unreadable file aside (see <see cref="KeepAside"/>) and logs one error line naming
    /// <paramref name="what"/>, the reason and where the file went.
    /// </summary>
    public static void Quarantine(string path, string? reason, string what, TimeProvider time, ILogger log)
    {
        try
        {
            var aside = KeepAside(path, time.GetUtcNow());
            log.LogError("{What} {Path} is unreadable ({Reason}); kept aside as {Aside}, starting from defaults.", what, path, reason, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.LogError("{What} {Path} is unreadable ({Reason}) and could not be kept aside ({Failure}); starting from defaults.", what, path, reason, ex.Message);
        }
    }

    /// <summary>Parses one member of a JSON data file; returns null, or why the value is invalid.</summary>
    public delegate string? JsonMemberReader<TValue>(JsonProperty member, out TValue value);

    /// <summary>
    /// Reads a JSON file whose top level is an object into a map, one entry per member as
    /// <paramref name="readMember"/> parses it. A missing file reads as empty; on failure the map is empty and
    /// <paramref name="error"/> says why. Nothing on disk changes.
    /// </summary>
    public static bool TryReadJsonObject<TValue>(string path, JsonMemberReader<TValue> readMember, out Dictionary<string, TValue> result, out string? error)
    {
        result = new Dictionary<string, TValue>(StringComparer.Ordinal);
        error = null;
        if (!File.Exists(path))
        {
            return true;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the top level is not an object";
            }
            else
            {
                foreach (var member in doc.RootElement.EnumerateObject())
                {
                    error = readMember(member, out var value);
                    if (error is not null)
                    {
                        break;
                    }

                    result[member.Name] = value;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = ex.Message;
        }

        if (error is null)
        {
            return true;
        }

        result.Clear();
        return false;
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
