using System.Collections.Generic;

namespace Hopspire.Engine.Platform;

/// <summary>
/// How one kind of player data file is parsed, recovered and described; <see cref="DataFileReader"/> applies the one
/// read rule of all player data with it.
/// </summary>
public interface IDataFileFormat<T>
    where T : class
{
    /// <summary>The file in log lines, for example "Preference file".</summary>
    string What { get; }

    /// <summary>A larger file is kept aside unread.</summary>
    long MaxBytes { get; }

    /// <summary>The value of a player without this file.</summary>
    T CreateEmpty();

    /// <summary>
    /// Everything that can be read from <paramref name="bytes"/> and every problem found (encoding, syntax, kinds,
    /// ranges); no problems means the file was read whole. Takes time linear in the length and throws for no input.
    /// </summary>
    DataFileParse<T> Parse(ReadOnlySpan<byte> bytes);

    /// <summary>
    /// The value to go on with when the file could not be read whole: the most that <paramref name="damaged"/> (what the
    /// file still held, null when nothing) and <paramref name="backup"/> (its backup as read, null when it has none or
    /// nothing could be read from it) hold together. <paramref name="note"/> takes one line for each value decided
    /// (a key replaced by its default, a record taken from the backup).
    /// </summary>
    T Recover(T? damaged, T? backup, Action<string> note);

    /// <summary>What a value holds, for listings: "12 keys", "27 rows".</summary>
    string Summarize(T value);
}

/// <summary>
/// What <see cref="IDataFileFormat{T}.Parse"/> read: a value (null when nothing could be read) and the problems.
/// <paramref name="IsForeign"/> marks a file that is well formed but does not open with this configuration (for
/// example one enciphered with another key): it is not damaged, so it is neither kept aside nor written over.
/// </summary>
public readonly record struct DataFileParse<T>(T? Value, IReadOnlyList<string> Problems, bool IsForeign = false)
    where T : class
{
    /// <summary>True when the file was read whole: a value and no problem.</summary>
    public bool IsWhole => Value is not null && Problems.Count == 0;

    public static DataFileParse<T> Whole(T value) => new(value, []);

    public static DataFileParse<T> Failed(string problem) => new(null, [problem]);

    /// <summary>A file this configuration cannot open; <paramref name="problem"/> says why and which setting to check.</summary>
    public static DataFileParse<T> Foreign(string problem) => new(null, [problem], IsForeign: true);
}
