/*
 * Turns the bytes of the leaderboard file into boards and back, and merges a damaged copy with its
 * backup. Parsing hands each board to ReadBoard, which vets entries through ReadEntry and gathers
 * problems as text, so the good scores of a partly bad file survive. Reading and recovery both
 * finish in Keep, and LocalLeaderboard.Submit relies on the best-first order this leaves when it
 * looks for the place of a new score. Serialize trusts that order and writes the lists as they
 * stand. No call leaves state behind in the instance, so LocalLeaderboard shares a single static
 * one.
 */
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using Hopspire.Engine.Platform;
using Hopspire.Gameplay;

namespace Hopspire.Services;

/// <summary>
/// The local leaderboard file, <c>{"id": [{"score": 31, "date": "2025-01-02T03:04:05Z"}, ...]}</c> with each board's
/// best scores first. It reads whole when every board is a list of at most <see cref="LocalLeaderboard.KeptScores"/>
/// distinct scores from 1 to the highest floor, each with a date, and there are at most <see cref="MaxBoards"/> boards.
/// </summary>
public sealed class LeaderboardFileFormat : IDataFileFormat<Dictionary<string, List<LocalLeaderboard.Entry>>>
{
    /// <summary>Boards read; the game keeps one, so the rest of a longer file is ignored.</summary>
    public const int MaxBoards = 16;

    /// <summary>The longest board identifier read.</summary>
    public const int MaxIdLength = 128;

    /// <summary>Entries of one board read; the best <see cref="LocalLeaderboard.KeptScores"/> of them are kept.</summary>
    public const int MaxEntries = 1000;

    /// <summary>
    /// 1,048,576 bytes. Parse does not test the length itself; the limit is offered to callers
    /// through MaxBytes.
    /// </summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The highest score a board takes: the highest floor a run can reach.</summary>
    public const long MaxScore = GameConstants.FloorMax;

    /// <summary>
    /// What Serialize writes nests three deep: the root object, a board's array and an entry's
    /// object.
    /// </summary>
    private const int MaxDepth = 4;

    public string What => "Leaderboard file";

    public long MaxBytes => MaxFileBytes;

    /// <summary>
    /// Ordinal comparison makes identifiers that differ only in case separate boards.
    /// </summary>
    public Dictionary<string, List<LocalLeaderboard.Entry>> CreateEmpty() => new(StringComparer.Ordinal);

    public DataFileParse<Dictionary<string, List<LocalLeaderboard.Entry>>> Parse(ReadOnlySpan<byte> bytes)
    {
        // Problems of single entries drop the entry and keep the rest of its board.
        var entryProblems = new List<string>();
        // ReadBoard can return just one problem, the one that rules out a whole board, so problems
        // of single entries travel through the captured list.
        var read = JsonObjectReader.Read<List<LocalLeaderboard.Entry>>(bytes,
            (string id, JsonElement board, out List<LocalLeaderboard.Entry> entries) => ReadBoard(id, board, entryProblems, out entries), MaxDepth);
        var problems = read.Problems;
        problems.AddRange(entryProblems);
        var boards = CreateEmpty();
        foreach (var (id, entries) in read.Members)
        {
            // Tested before adding, so exactly 16 boards pass without a problem and the 17th ends
            // the loop; file order decides which boards stay.
            if (boards.Count == MaxBoards)
            {
                problems.Add($"the file holds {read.Members.Count.ToString(CultureInfo.InvariantCulture)} boards; boards after the {MaxBoards.ToString(CultureInfo.InvariantCulture)}th are ignored");
                break;
            }

            boards.Add(id, entries);
        }

        return new(boards, problems);
    }

    /// <summary>Per board, the scores of both copies, each with the first date it was reached, best first, as many as a board keeps.</summary>
    public Dictionary<string, List<LocalLeaderboard.Entry>> Recover(
        Dictionary<string, List<LocalLeaderboard.Entry>>? damaged, Dictionary<string, List<LocalLeaderboard.Entry>>? backup, Action<string> note)
    {
        // The merge goes into new lists, so neither input is changed. Either copy may be null and
        // then adds nothing.
        var result = CreateEmpty();
        // The damaged copy goes first: its boards claim the limited places, and on equal dates its
        // entry stays.
        foreach (var source in (ReadOnlySpan<Dictionary<string, List<LocalLeaderboard.Entry>>?>)[damaged, backup])
        {
            foreach (var (id, entries) in source ?? [])
            {
                if (!result.TryGetValue(id, out var merged))
                {
                    if (result.Count == MaxBoards)
                    {
                        // Skips instead of stopping, because a later board of this source may
                        // already be in the result and still has scores to merge.
                        continue;
                    }

                    merged = new List<LocalLeaderboard.Entry>();
                    result.Add(id, merged);
                }

                var before = merged.Count;
                foreach (var entry in entries)
                {
                    // A score found in both copies stays one entry with the earlier date: 31 in
                    // the damaged file and 31 a day earlier in the backup gives a single 31 with
                    // the backup's date.
                    var same = merged.FindIndex(e => e.Score == entry.Score);
                    if (same < 0)
                    {
                        merged.Add(entry);
                    }
                    else if (entry.Date < merged[same].Date)
                    {
                        merged[same] = entry;
                    }
                }

                // Counts only scores the damaged copy lacked, not earlier dates, and does so
                // before trimming. With ten scores in each copy, three of them only in the backup,
                // the note says 3, the list holds 13 and Keep then cuts it to 10.
                if (damaged is not null && ReferenceEquals(source, backup) && merged.Count > before)
                {
                    note($"board \"{id}\": {(merged.Count - before).ToString(CultureInfo.InvariantCulture)} scores are taken from the backup.");
                }
            }
        }

        foreach (var entries in result.Values)
        {
            Keep(entries);
        }

        return result;
    }

    /// <summary>
    /// Gives for example "1 board, 3 scores" or "0 boards, 0 scores".
    /// </summary>
    public string Summarize(Dictionary<string, List<LocalLeaderboard.Entry>> value)
    {
        var scores = 0;
        foreach (var entries in value.Values)
        {
            scores += entries.Count;
        }

        return $"{value.Count.ToString(CultureInfo.InvariantCulture)} board{(value.Count == 1 ? string.Empty : "s")}, "
            + $"{scores.ToString(CultureInfo.InvariantCulture)} score{(scores == 1 ? string.Empty : "s")}";
    }

    public static byte[] Serialize(Dictionary<string, List<LocalLeaderboard.Entry>> boards)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read, since disposal flushes the
        // remaining JSON into it.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (id, list) in boards)
            {
                writer.WriteStartArray(id);
                foreach (var entry in list)
                {
                    writer.WriteStartObject();
                    writer.WriteNumber("score", entry.Score);
                    // FormatDate writes whole seconds in UTC, so fractions of a second do not
                    // survive a save and reload.
                    writer.WriteString("date", LocalLeaderboard.FormatDate(entry.Date));
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Best first, at most <see cref="LocalLeaderboard.KeptScores"/>.</summary>
    private static void Keep(List<LocalLeaderboard.Entry> entries)
    {
        // Scores within a board are distinct, so the unstable sort still has only one possible
        // result.
        entries.Sort(static (a, b) => b.Score.CompareTo(a.Score));
        if (entries.Count > LocalLeaderboard.KeptScores)
        {
            entries.RemoveRange(LocalLeaderboard.KeptScores, entries.Count - LocalLeaderboard.KeptScores);
        }
    }

    /// <summary>
    /// Returns why the whole board is unusable, with entries left empty, or null when it was read,
    /// even if single entries were dropped and reported in problems.
    /// </summary>
    private static string? ReadBoard(string id, JsonElement board, List<string> problems, out List<LocalLeaderboard.Entry> entries)
    {
        entries = new List<LocalLeaderboard.Entry>();
        if (id.Length is 0 or > MaxIdLength)
        {
            return $"the board identifier \"{(id.Length > 40 ? id[..40] + "…" : id)}\" is not 1 to {MaxIdLength.ToString(CultureInfo.InvariantCulture)} characters";
        }

        if (board.ValueKind != JsonValueKind.Array)
        {
            return $"the board \"{id}\" is not a list";
        }

        var n = 0;
        foreach (var e in board.EnumerateArray())
        {
            // Invalid and repeated entries count too, so this bounds the work done, not the number
            // of scores accepted.
            if (++n > MaxEntries)
            {
                problems.Add($"the board \"{id}\" holds {board.GetArrayLength().ToString(CultureInfo.InvariantCulture)} entries; entries after the {MaxEntries.ToString(CultureInfo.InvariantCulture)}th are ignored");
                break;
            }

            if (ReadEntry(e) is not { } entry)
            {
                problems.Add($"entry {n.ToString(CultureInfo.InvariantCulture)} of the board \"{id}\" is not a score from 1 to {MaxScore.ToString(CultureInfo.InvariantCulture)} with a date");
            }
            else if (entries.Exists(x => x.Score == entry.Score))
            {
                // The first occurrence in the file wins whatever its date, unlike in Recover,
                // where the earlier date does.
                problems.Add($"the board \"{id}\" holds the score {entry.Score.ToString(CultureInfo.InvariantCulture)} twice");
            }
            else
            {
                entries.Add(entry);
            }
        }

        // Must come before Keep, which trims the surplus and with it the count to report. A list
        // that is merely out of order is sorted without a problem.
        if (entries.Count > LocalLeaderboard.KeptScores)
        {
            problems.Add($"the board \"{id}\" holds {entries.Count.ToString(CultureInfo.InvariantCulture)} scores; a board keeps its best {LocalLeaderboard.KeptScores.ToString(CultureInfo.InvariantCulture)}");
        }

        Keep(entries);
        return null;
    }

    private static LocalLeaderboard.Entry? ReadEntry(JsonElement e)
    {
        // The order matters: each kind is tested before the value is read, because the JsonElement
        // accessors throw on the wrong kind. A fraction such as 31.5 fails TryGetInt64, and a date
        // without an offset is taken as UTC.
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("score", out var score) || score.ValueKind != JsonValueKind.Number || !score.TryGetInt64(out var s) || s is < 1 or > MaxScore
            || !e.TryGetProperty("date", out var date) || date.ValueKind != JsonValueKind.String
            || !DateTimeOffset.TryParse(date.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var d))
        {
            return null;
        }

        return new LocalLeaderboard.Entry(s, d);
    }
}
