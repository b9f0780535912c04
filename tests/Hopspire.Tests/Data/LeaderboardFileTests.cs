/*
 * Checks that the local leaderboard repairs itself on opening and accepts only scores from 1 to
 * 9999. Tests write the JSON file, and often its backup, by hand and then call Open, whose
 * constructor does the loading and merging. They look at the resulting scores, at the untouched
 * copy kept aside, and through Peek at the state of the file left on disk.
 */
using System.Text;
using Hopspire.Engine.Platform;
using Hopspire.Services;

namespace Hopspire.Tests.Data;

public sealed class LeaderboardFileTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The property hides System.IO.Path inside this class, which is why file calls here are
    /// written with their full namespace.
    /// </summary>
    private string Path => System.IO.Path.Combine(_game.DataDirectory, LocalLeaderboard.FileName);

    /// <summary>
    /// The day is put after a fixed 0, so a single digit is needed for a valid date.
    /// </summary>
    private static string Entry(long score, int day = 1) => $"{{\"score\": {score}, \"date\": \"2025-01-0{day}T03:04:05Z\"}}";

    private static string Board(params long[] scores) => $"{{\"b\": [{string.Join(", ", scores.Select(s => Entry(s)))}]}}";

    private LocalLeaderboard Open() => new(Path, _game.Clock, _game.Logs.CreateLogger("Leaderboard"));

    /// <summary>
    /// Scores of 0 or less, scores above 9999 and entries without a date are dropped one by one, so
    /// 31 survives beside -1. A board that is cut off is different: its complete entry 44 is lost
    /// too, and the backup's 30 and 12 stand in. A null backup means that no backup file exists.
    /// </summary>
    [Theory]
    [InlineData("{\"\xff\": []}", "30,12", "30,12")] // a key that is not UTF-8
    [InlineData("{\"b\": [{\"score\": 31, \"date\": \"2025-01-01T03:04:05Z\"}, {\"score\": -1, \"date\": \"2025-01-01T03:04:05Z\"}]}", null, "31")]
    [InlineData("{\"b\": [{\"score\": -9223372036854775808, \"date\": \"2025-01-01T03:04:05Z\"}]}", "12", "12")]
    [InlineData("{\"b\": [{\"score\": 0, \"date\": \"2025-01-01T03:04:05Z\"}]}", null, "")]
    [InlineData("{\"b\": [{\"score\": 10000, \"date\": \"2025-01-01T03:04:05Z\"}, {\"score\": 9999, \"date\": \"2025-01-01T03:04:05Z\"}]}", null, "9999")]
    [InlineData("{\"b\": [{\"score\": 40}]}", "40,12", "40,12")] // no date
    [InlineData("{\"b\": [{\"score\": 44, \"date\": \"2025-01-01T03:04:05Z\"}, {\"sco", "30,12", "30,12")] // cut off inside a board: the board is the backup's
    [InlineData("{\"a\": [{\"score\": 5, \"date\": \"2025-01-01T03:04:05Z\"}], \"b\": [{\"sco", "30", "30")]
    [InlineData("[]", "30", "30")]
    public void A_damaged_board_is_kept_aside_and_merged_with_its_backup_to_valid_scores(string file, string? backup, string expected)
    {
        // Latin-1 writes each character as one byte, so \xff becomes a lone 0xFF, which is not
        // valid UTF-8. Encoding as UTF-8 would turn it into a valid sequence and spoil the case.
        var bytes = Encoding.Latin1.GetBytes(file);
        System.IO.File.WriteAllBytes(Path, bytes);
        if (backup is not null)
        {
            System.IO.File.WriteAllText(DurableFile.BackupOf(Path), Board(backup.Split(',').Select(long.Parse).ToArray()));
        }

        var board = Open();

        Assert.Equal(expected, string.Join(",", board.Scores("b").Select(e => e.Score)));
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(Assert.Single(Directory.GetFiles(_game.DataDirectory, "leaderboard.json.corrupt-*"))));
        // Opening also writes the repaired board back, so the next start finds a whole file.
        Assert.Equal(DataFileState.Whole, LocalLeaderboard.Peek(Path).State);
    }

    [Fact]
    public void A_board_holds_ten_distinct_scores_at_most_and_a_longer_one_keeps_its_best()
    {
        // Thirteen entries: the multiples of 3 from 3 to 36, and a second 9. The repeated 9 counts
        // once and the lowest two, 3 and 6, fall out, leaving 36 down to 9.
        System.IO.File.WriteAllText(Path, Board([.. Enumerable.Range(1, 12).Select(i => (long)i * 3), 9]));
        var board = Open();
        Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(i => (long)i * 3), board.Scores("b").Select(e => e.Score));
        Assert.Single(Directory.GetFiles(_game.DataDirectory, "leaderboard.json.corrupt-*"));
    }

    [Fact]
    public void The_backup_is_merged_keeping_the_earliest_date_of_a_score_and_read_back_when_the_file_is_missing()
    {
        // The entry of -1 makes the main file invalid, which brings the backup into play. Score 20
        // is in both, and day 2 from the backup wins over day 5.
        System.IO.File.WriteAllText(Path, $"{{\"b\": [{Entry(20, day: 5)}, {Entry(-1)}]}}");
        System.IO.File.WriteAllText(DurableFile.BackupOf(Path), $"{{\"b\": [{Entry(20, day: 2)}, {Entry(7)}]}}");
        var board = Open();
        Assert.Equal([20L, 7L], board.Scores("b").Select(e => e.Score));
        Assert.Equal(2, board.Scores("b")[0].Date.Day);

        // With the main file gone, opening must rebuild it from the backup without losing a score.
        System.IO.File.Delete(Path);
        var again = Open();
        Assert.Equal([20L, 7L], again.Scores("b").Select(e => e.Score));
        Assert.True(System.IO.File.Exists(Path));
    }

    [Fact]
    public void Only_scores_a_run_can_reach_are_recorded()
    {
        var board = Open();
        // Submit returns true even for scores it does not record, so the result must not be read
        // as a sign that the score is on the board.
        Assert.True(board.Submit("b", 10_000));
        Assert.True(board.Submit("b", -3));
        Assert.True(board.Submit("b", 9999));
        Assert.Equal([9999L], board.Scores("b").Select(e => e.Score));
        Assert.Equal(DataFileState.Whole, LocalLeaderboard.Peek(Path).State);
    }
}
