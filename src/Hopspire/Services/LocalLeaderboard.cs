using System.Collections.Generic;
using System.Globalization;
using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Hopspire.Services;

/// <summary>
/// The best scores of the local profile with the dates they were first reached, per leaderboard identifier, in one
/// JSON file in the data folder (<see cref="LeaderboardFileFormat"/>), best first. Read by the rule of player data: a
/// file that cannot be read whole is kept aside and what it and its backup hold is kept. Written durably.
/// </summary>
public sealed class LocalLeaderboard
{
    public const string FileName = "leaderboard.json";

    /// <summary>Scores kept per leaderboard.</summary>
    public const int KeptScores = 10;

    public readonly record struct Entry(long Score, DateTimeOffset Date);

    private static readonly LeaderboardFileFormat Format = new();

    private readonly Dictionary<string, List<Entry>> _boards;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly bool _mayWrite;

    public LocalLeaderboard(string path, TimeProvider time, ILogger log)
    {
        FilePath = path;
        this._time = time;
        this._log = log;
        var read = DataFileReader.Read(path, Format, log, time);
        _boards = read.Value;
        _mayWrite = read.MayWrite;
        if (read.State == DataFileState.Recovered)
        {
            Write();
        }
    }

    /// <summary>The leaderboard file of <paramref name="path"/> for the data commands: listed, checked and restored.</summary>
    public static IPlayerDataFile DataFile(string path) => new PlayerDataFile<Dictionary<string, List<Entry>>>(path, Format);

    /// <summary>The boards as the game would read them from <paramref name="path"/>, changing nothing on disk.</summary>
    public static DataFileRead<Dictionary<string, List<Entry>>> Peek(string path) => DataFileReader.Peek(path, Format);

    public string FilePath { get; }

    public IReadOnlyDictionary<string, List<Entry>> Boards => _boards;

    public IReadOnlyList<Entry> Scores(string leaderboardId) =>
        _boards.TryGetValue(leaderboardId, out var list) ? list : [];

    /// <summary>
    /// Records <paramref name="score"/> unless it is already on the board, below all kept scores, or no score a run can
    /// reach (below 1: a new player's first save reports 0; above the highest floor), and writes the file. False only
    /// when the file could not be written.
    /// </summary>
    public bool Submit(string leaderboardId, long score)
    {
        if (score is < 1 or > LeaderboardFileFormat.MaxScore)
        {
            return true;
        }

        if (!_boards.TryGetValue(leaderboardId, out var list))
        {
            if (_boards.Count == LeaderboardFileFormat.MaxBoards)
            {
                _log.LogError("Leaderboard file {Path} already holds {Count} boards; {Id} is not added.", FilePath, _boards.Count, leaderboardId);
                return true;
            }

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

        return Write();
    }

    private bool Write()
    {
        if (!_mayWrite)
        {
            _log.LogError("Leaderboard file {Path} is not written: a damaged file in its place could not be kept aside.", FilePath);
            return false;
        }

        try
        {
            DurableFile.Write(FilePath, LeaderboardFileFormat.Serialize(_boards));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.LogError("Leaderboard file {Path} could not be written: {Reason}", FilePath, ex.Message);
            return false;
        }
    }

    /// <summary>The date as written in the file: UTC to the second, ISO 8601.</summary>
    public static string FormatDate(DateTimeOffset date) => date.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
