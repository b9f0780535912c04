/*
 * Lets data commands inspect one player data file and its kept copies, and put a kept copy back,
 * whatever its format. Describe and Validate go through DataFileReader.Attempt with a null logger,
 * so their findings reach the caller only as return values. Restore reads the copy's bytes itself,
 * parses them and writes only when the parse is whole.
 */
using System.Collections.Generic;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Engine.Platform;

/// <summary>A player data file of one format, for the data commands.</summary>
public sealed class PlayerDataFile<T> : IPlayerDataFile
    where T : class
{
    private readonly IDataFileFormat<T> _format;

    public PlayerDataFile(string filePath, IDataFileFormat<T> format)
    {
        FilePath = filePath;
        this._format = format;
    }

    public string FilePath { get; }

    public DataFileDescription Describe(string path)
    {
        var info = new FileInfo(path);
        var (_, parse) = DataFileReader.Attempt(path, _format, NullLogger.Instance);
        // Indexing the first problem relies on the format giving at least one whenever a parse is
        // not whole. Three problems with a partial value read as "first (and 2 more); 12 keys
        // readable".
        var summary = parse.IsWhole
            ? _format.Summarize(parse.Value!)
            : parse.Problems[0] + (parse.Problems.Count > 1 ? $" (and {(parse.Problems.Count - 1).ToString(CultureInfo.InvariantCulture)} more)" : string.Empty)
                + (parse.Value is { } part ? $"; {_format.Summarize(part)} readable" : string.Empty);
        // FileInfo.Length throws for a missing file, hence the zero size and default time.
        return new DataFileDescription(path, info.Exists ? info.Length : 0, info.Exists ? info.LastWriteTimeUtc : default, parse.IsWhole, summary);
    }

    public IReadOnlyList<string> Validate(string path)
    {
        var (exists, parse) = DataFileReader.Attempt(path, _format, NullLogger.Instance);
        // An empty list would mean the copy reads whole, so absence has to be reported as a
        // problem.
        return !exists ? ["it does not exist"] : parse.Problems;
    }

    public DataFileRestore Restore(string keptPath, TimeProvider time)
    {
        if (!KeptCopies.IsCopyOf(keptPath, FilePath))
        {
            return new DataFileRestore([$"{keptPath} is not a backup or kept copy of {FilePath}"], null);
        }

        byte[]? bytes;
        string? error;
        try
        {
            bytes = DurableFile.ReadAtMost(keptPath, _format.MaxBytes, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFileRestore([$"{keptPath} cannot be read: {ex.Message}"], null);
        }

        if (bytes is null)
        {
            return new DataFileRestore([error!], null);
        }

        // The bytes validated are the bytes written back.
        var parse = DataFileReader.Parse(keptPath, bytes, _format, NullLogger.Instance);
        // A foreign file is refused here too, since it carries a problem and no value.
        if (!parse.IsWhole)
        {
            return new DataFileRestore(parse.Problems, null);
        }

        // Must precede the write, or the copy kept aside would hold the restored bytes instead of
        // the replaced ones.
        var replaced = File.Exists(FilePath) ? DurableFile.KeepAside(FilePath, time.GetUtcNow(), DurableFile.ReplacedLabel) : null;
        DurableFile.Write(FilePath, bytes);
        return new DataFileRestore([], replaced);
    }
}
