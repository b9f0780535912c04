using System.Collections.Generic;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Engine.Platform;

public enum DataFileState
{
    /// <summary>Neither the file nor its backup exists: a new player.</summary>
    Missing,

    /// <summary>The file was read whole.</summary>
    Whole,

    /// <summary>The file was missing or damaged; the value was recovered from what it and its backup held.</summary>
    Recovered,

    /// <summary>
    /// The file (or, without it, its backup) does not open with this configuration and no copy does: both are left as
    /// they are, nothing may be written over them, and the value is that of a player without the file.
    /// </summary>
    Foreign,
}

/// <summary>What <see cref="DataFileReader.Read"/> decided for one file.</summary>
public sealed class DataFileRead<T>
    where T : class
{
    internal DataFileRead(T value, DataFileState state, IReadOnlyList<string> problems, IReadOnlyList<string> keptAside, bool mayWrite)
    {
        Value = value;
        State = state;
        Problems = problems;
        KeptAside = keptAside;
        MayWrite = mayWrite;
    }

    public T Value { get; }

    public DataFileState State { get; }

    /// <summary>Every problem of the file and of its backup, each starting with the path it was found in.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>Where the files that could not be read whole went.</summary>
    public IReadOnlyList<string> KeptAside { get; }

    /// <summary>False when a file that was not read whole could not be kept aside: nothing may be written over it.</summary>
    public bool MayWrite { get; }
}

/// <summary>
/// The read rule of all player data: a file that cannot be read whole is kept aside as ".corrupt-&lt;UTC time&gt;" before
/// anything can write over it, its backup is tried (and kept aside too when it is damaged), and the caller goes on
/// with what the format recovers from both. Every decision is one log line; no exception escapes for any content.
/// </summary>
public static class DataFileReader
{
    public static DataFileRead<T> Read<T>(string path, IDataFileFormat<T> format, ILogger log, TimeProvider time)
        where T : class => Decide(path, format, log, time, keepAside: true);

    /// <summary>
    /// What <see cref="Read"/> would decide, without changing anything on disk and without logging: the value the game
    /// would go on with, and every problem of the file and of its backup.
    /// </summary>
    public static DataFileRead<T> Peek<T>(string path, IDataFileFormat<T> format)
        where T : class => Decide(path, format, NullLogger.Instance, TimeProvider.System, keepAside: false);

    private static DataFileRead<T> Decide<T>(string path, IDataFileFormat<T> format, ILogger log, TimeProvider time, bool keepAside)
        where T : class
    {
        var main = Attempt(path, format, log);
        if (main.Exists && main.Parse.IsWhole)
        {
            return new DataFileRead<T>(main.Parse.Value!, DataFileState.Whole, [], [], mayWrite: true);
        }

        var backupPath = DurableFile.BackupOf(path);
        var backup = Attempt(backupPath, format, log);
        if (!main.Exists && !backup.Exists)
        {
            return new DataFileRead<T>(format.CreateEmpty(), DataFileState.Missing, [], [], mayWrite: true);
        }

        var problems = new List<string>();
        var kept = new List<string>();

        // A copy that this configuration cannot open, with no copy beside it that it can, is not damage: the setting
        // is wrong, not the file. When the other copy opens, the key is right and the unopened one is damaged after all.
        if ((!main.Exists || main.Parse.IsForeign) && (!backup.Exists || backup.Parse.IsForeign))
        {
            var (foreignPath, foreign) = main.Exists ? (path, main.Parse) : (backupPath, backup.Parse);
            Collect(foreignPath, foreign.Problems, problems);
            log.LogError("{What} {Path}: {Problem}. It is left as it is with its backup, nothing will be written over them, "
                + "and the game goes on without this data until it opens.", format.What, foreignPath, foreign.Problems[0]);
            return new DataFileRead<T>(format.CreateEmpty(), DataFileState.Foreign, problems, kept, mayWrite: false);
        }

        var mayWrite = true;
        if (main.Exists)
        {
            mayWrite &= SetAside(path, format.What, main.Parse.Problems, problems, kept, time, log, keepAside);
        }
        else
        {
            log.LogWarning("{What} {Path} is missing; reading its backup {Backup}.", format.What, path, backupPath);
        }

        if (!backup.Exists)
        {
            log.LogWarning("{What} {Path} has no backup {Backup} to recover from.", format.What, path, backupPath);
        }
        else if (backup.Parse.IsWhole)
        {
            log.LogWarning("Backup {Backup} read whole ({Summary}).", backupPath, format.Summarize(backup.Parse.Value!));
        }
        else
        {
            mayWrite &= SetAside(backupPath, "Backup", backup.Parse.Problems, problems, kept, time, log, keepAside);
        }

        var value = format.Recover(main.Parse.Value, backup.Parse.Value, note => log.LogWarning("{What} {Path}: {Note}", format.What, path, note));
        log.LogWarning("{What} {Path}: going on with {Summary} recovered from {Sources}.", format.What, path, format.Summarize(value),
            Sources(main.Parse.Value is not null, backup.Parse.Value is not null));
        return new DataFileRead<T>(value, DataFileState.Recovered, problems, kept, mayWrite);
    }

    /// <summary>
    /// Reads and parses one file: whether it exists, and what the format made of it. A size over the limit, a read
    /// failure or a failing parser are problems like any other.
    /// </summary>
    internal static (bool Exists, DataFileParse<T> Parse) Attempt<T>(string path, IDataFileFormat<T> format, ILogger log)
        where T : class
    {
        if (!File.Exists(path))
        {
            return (Directory.Exists(path), DataFileParse<T>.Failed("it is a folder, not a file"));
        }

        byte[]? bytes;
        string? error;
        try
        {
            bytes = DurableFile.ReadAtMost(path, format.MaxBytes, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (true, DataFileParse<T>.Failed("it cannot be read: " + ex.Message));
        }

        if (bytes is null)
        {
            return (true, DataFileParse<T>.Failed(error!));
        }

        return (true, Parse(path, bytes, format, log));
    }

    /// <summary>The format's parse of <paramref name="bytes"/>; a parser that throws makes a problem of the file.</summary>
    internal static DataFileParse<T> Parse<T>(string path, byte[] bytes, IDataFileFormat<T> format, ILogger log)
        where T : class
    {
        try
        {
            return format.Parse(bytes);
        }
        catch (Exception ex)
        {
            // A fault of the parser: the file is treated as damaged rather than stopping the game.
            log.LogError(ex, "{What} parser failed on {Path}.", format.What, path);
            return DataFileParse<T>.Failed("the reader failed: " + ex.Message);
        }
    }

    private static void Collect(string path, IReadOnlyList<string> found, List<string> problems)
    {
        foreach (var problem in found)
        {
            problems.Add($"{path}: {problem}");
        }
    }

    private static bool SetAside(string path, string what, IReadOnlyList<string> found, List<string> problems, List<string> kept, TimeProvider time, ILogger log,
        bool keepAside)
    {
        Collect(path, found, problems);
        if (!keepAside)
        {
            return true;
        }

        var reason = found.Count switch
        {
            0 => "no reason given",
            1 => found[0],
            _ => $"{found[0]}; {(found.Count - 1).ToString(CultureInfo.InvariantCulture)} more",
        };
        try
        {
            var aside = DurableFile.KeepAside(path, time.GetUtcNow());
            kept.Add(aside);
            log.LogError("{What} {Path} could not be read whole ({Reason}); kept aside as {Aside}.", what, path, reason, aside);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.LogError("{What} {Path} could not be read whole ({Reason}) nor kept aside ({Failure}); it will not be written over.", what, path, reason, ex.Message);
            return false;
        }
    }

    private static string Sources(bool fromFile, bool fromBackup) => (fromFile, fromBackup) switch
    {
        (true, true) => "the damaged file and its backup",
        (true, false) => "the damaged file alone",
        (false, true) => "the backup",
        _ => "nothing (defaults)",
    };
}
