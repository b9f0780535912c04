using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Hopspire.Services;

/// <summary>
/// The best scores of the local profile with the dates they were first reached, per leaderboard identifier, in one
/// JSON file in the data folder: <c>{"id": [{"score": 31, "date": "2025-01-02T03:04:05Z"}, ...]}</c>, best first.
/// Written durably; an unreadable file is kept aside and the board starts empty.
/// </summary>
public sealed class LocalLeaderboard
{
    public const string FileName = "leaderboard.json";

    /// <summary>Scores kept per leaderboard.</summary>
    public const int KeptScores = 10;

    public readonly record struct Entry(long Score, DateTimeOffset Date);

    private readonly Dictionary<string, List<Entry>> _boards;
    private readonly TimeProvider _time;
    private readonly ILogger _log;

    public LocalLeaderboard(string path, TimeProvider time, ILogger log)
    {
        FilePath = path;
        this._time = time;
        this._log = log;
        if (!TryRead(path, out _boards, out var error))
        {
            DurableFile.Quarantine(path, error, "Leaderboard file", time, log);
        }
    }

    public string FilePath { get; }

    public IReadOnlyDictionary<string, List<Entry>> Boards => _boards;

    public IReadOnlyList<Entry> Scores(string leaderboardId) =>
        _boards.TryGetValue(leaderboardId, out var list) ? list : [];

    /// <summary>
    /// Records <paramref name="score"/> unless it is already on the board, below all kept scores, or no score at all
    /// (below 1: a new player's first save reports 0), and writes the file. False only when the file could not be written.
    /// </summary>
    public bool Submit(string leaderboardId, long score)
    {
        if (score < 1)
        {
            return true;
        }

        if (!_boards.TryGetValue(leaderboardId, out var list))
        {
            list = new List<Entry>();
            _boards.Add(leaderboardId, list);
        }

        var at = list.Count;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Score == score)
            {
                return true;
            }

            if (list[i].Score < score)
            {
                at = i;
                break;
            }
        }

        if (at >= KeptScores)
        {
            return true;
        }

        list.Insert(at, new Entry(score, _time.GetUtcNow()));
        if (list.Count > KeptScores)
        {
            list.RemoveAt(list.Count - 1);
        }

        try
        {
            DurableFile.Write(FilePath, Serialize(_boards));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.LogError("Leaderboard file {Path} could not be written: {Reason}", FilePath, ex.Message);
            return false;
        }
    }

    /// <summary>Reads a leaderboard file without changing anything on disk; a missing file reads as empty.</summary>
    public static bool TryRead(string path, out Dictionary<string, List<Entry>> result, out string? error) =>
        DurableFile.TryReadJsonObject(path, ReadBoard, out result, out error);

    private static string? ReadBoard(JsonProperty board, out List<Entry> list)
    {
        list = new List<Entry>();
        if (board.Value.ValueKind != JsonValueKind.Array)
        {
            return $"the board \"{board.Name}\" is not a list";
        }

        foreach (var e in board.Value.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty("score", out var score) || score.ValueKind != JsonValueKind.Number || !score.TryGetInt64(out var s)
                || !e.TryGetProperty("date", out var date) || date.ValueKind != JsonValueKind.String
                || !DateTimeOffset.TryParse(date.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var d))
            {
                return $"an entry of the board \"{board.Name}\" is not a score with a date";
            }

            list.Add(new Entry(s, d));
        }

        list.Sort(static (a, b) => b.Score.CompareTo(a.Score));
        return null;
    }

    /// <summary>The date as written in the file: UTC to the second, ISO 8601.</summary>
    public static string FormatDate(DateTimeOffset date) => date.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static ReadOnlySpan<byte> Serialize(Dictionary<string, List<Entry>> boards)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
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
                    writer.WriteString("date", FormatDate(entry.Date));
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan;
    }
}
