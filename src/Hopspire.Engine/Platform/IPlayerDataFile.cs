using System.Collections.Generic;

namespace Hopspire.Engine.Platform;

/// <summary>
/// A player data file as the data commands see it: each copy of it (the file, its backup, the copies kept aside) can be
/// described and validated, and a kept copy restored. Every store of player data offers one.
/// </summary>
public interface IPlayerDataFile
{
    /// <summary>The file in the data folder.</summary>
    string FilePath { get; }

    /// <summary>What the copy at <paramref name="path"/> holds, read without changing anything.</summary>
    DataFileDescription Describe(string path);

    /// <summary>Every problem of the copy at <paramref name="path"/>; empty when it reads whole. Changes nothing.</summary>
    IReadOnlyList<string> Validate(string path);

    /// <summary>
    /// Puts the kept copy at <paramref name="keptPath"/> (one of <see cref="KeptCopies.Of"/>) back in place of the file
    /// when it reads whole, keeping the current file aside first. Nothing changes when it has problems.
    /// </summary>
    DataFileRestore Restore(string keptPath, TimeProvider time);
}

/// <summary>One copy of a player data file: its size and time, whether it reads whole, and what it holds or why not.</summary>
public sealed record DataFileDescription(string Path, long Bytes, DateTimeOffset Modified, bool Readable, string Summary);

/// <summary>The outcome of <see cref="IPlayerDataFile.Restore"/>: why it was refused, or where the replaced file went.</summary>
public sealed record DataFileRestore(IReadOnlyList<string> Problems, string? ReplacedKeptAs)
{
    public bool Restored => Problems.Count == 0;
}
