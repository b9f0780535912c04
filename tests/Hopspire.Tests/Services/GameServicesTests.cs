/*
 * Checks signing in, showing the leaderboard and keeping scores, through GameServicesManager over
 * the local profile client and through LocalLeaderboard directly. The callbacks are answered
 * within the call, so no test steps the game. The sign-in setting decides how the next sign-in
 * ends, and two lists record the callback results and the leaderboards opened. Scores go to a file
 * in the game's data folder, which some tests read back with a new board.
 */
using Hopspire.Services;

namespace Hopspire.Tests.Services;

public sealed class GameServicesTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly List<string> _heard = new();
    private readonly List<string> _opened = new();

    /// <summary>
    /// Initialises the manager and records each leaderboard the client asks to open, so a test can
    /// tell a reported success from an opened screen.
    /// </summary>
    public GameServicesTests()
    {
        Services.Init();
        ((LocalProfileGameServices)Services.Client).LeaderboardScreenRequested += (id, _) => _opened.Add(id);
    }

    private GameServicesManager Services => _game.World.Get<GameServicesManager>();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Affects only sign-ins made afterwards; a player already signed in stays so.
    /// </summary>
    private void SignInSetting(string value) => _game.World.Get<GameSettings>().GameServices.SignIn = value;

    private void Result(bool ok) => _heard.Add(ok ? "true" : "false");

    [Fact]
    public void A_signed_in_player_sees_the_leaderboard_without_a_new_sign_in()
    {
        Services.TryAuthenticate(() => _heard.Add("success"), Result);
        // The success callback runs before the one that receives the result.
        Assert.Equal(["success", "true"], _heard);
        _heard.Clear();

        // From here a new sign-in would fail, so a single true proves that none was tried.
        SignInSetting("fail");
        Services.ShowLeaderboard(Result);
        Assert.Equal(["true"], _heard);
        Assert.Equal(["hopspire-floors"], _opened);
    }

    [Fact]
    public void Showing_the_leaderboard_signs_in_first_and_reports_true_twice()
    {
        Services.ShowLeaderboard(Result);
        // One true comes from the sign-in and one from showing the leaderboard; a caller must
        // expect its callback twice.
        Assert.Equal(["true", "true"], _heard);
        Assert.Single(_opened);
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("cancel")]
    public void A_failed_sign_in_reports_false_and_opens_nothing(string outcome)
    {
        SignInSetting(outcome);
        Services.ShowLeaderboard(Result);
        // A single false: after the failed sign-in the leaderboard step is not reached.
        Assert.Equal(["false"], _heard);
        Assert.Empty(_opened);

        Services.IsAuthenticated(ok => _heard.Add("check " + ok));
        Assert.Equal("check False", _heard[^1]);
    }

    [Fact]
    public void The_signed_in_check_answers_from_the_sign_in_state()
    {
        Services.IsAuthenticated(ok => _heard.Add("check " + ok));
        // The success callback may be null; the result is still reported.
        Services.TryAuthenticate(null, Result);
        Services.IsAuthenticated(ok => _heard.Add("check " + ok));
        Assert.Equal(["check False", "true", "check True"], _heard);
    }

    [Fact]
    public void Scores_are_kept_best_first_with_the_date_they_were_reached_and_survive_a_restart()
    {
        Services.SendScore(5);
        Assert.False(File.Exists(Path.Combine(_game.DataDirectory, LocalLeaderboard.FileName)), "nothing is recorded before a sign-in");

        Services.TryAuthenticate(null, null);
        Services.SendScore(12);
        // The clock moves a day between scores: 12 on the first day, 30 on the second, then 30
        // again and 20 on the third.
        _game.Clock.Advance(TimeSpan.FromDays(1));
        Services.SendScore(30);
        _game.Clock.Advance(TimeSpan.FromDays(1));
        Services.SendScore(30);
        Services.SendScore(20);

        using var restarted = _game.Restart();
        // A new board over the same file shows what was stored, not what the running game held in
        // memory.
        var board = new LocalLeaderboard(Path.Combine(_game.DataDirectory, LocalLeaderboard.FileName), restarted.Clock, restarted.Logs.CreateLogger("t"));
        var scores = board.Scores("hopspire-floors");
        // The repeated 30 makes no second entry, and the date below shows that the first day it
        // was reached is the one kept.
        Assert.Equal([30L, 20L, 12L], scores.Select(s => s.Score));
        Assert.Equal(new DateTimeOffset(2025, 4, 2, 10, 20, 30, TimeSpan.Zero), scores[0].Date);
        Assert.Equal(new DateTimeOffset(2025, 4, 1, 10, 20, 30, TimeSpan.Zero), scores[2].Date);
    }

    [Fact]
    public void Only_the_best_scores_are_kept_and_a_zero_is_none()
    {
        var board = new LocalLeaderboard(Path.Combine(_game.DataDirectory, "board.json"), _game.Clock, _game.Logs.CreateLogger("t"));
        // Five more scores than the board keeps, so 1 to 5 are pushed out and 6 upwards remain.
        for (var s = 1; s <= LocalLeaderboard.KeptScores + 5; s++)
        {
            Assert.True(board.Submit("b", s));
        }

        // True does not mean that the score was kept: 2 is too low for the full board and 0 is not
        // recorded, yet both return true.
        Assert.True(board.Submit("b", 2));
        Assert.True(board.Submit("c", 0));
        Assert.Empty(board.Scores("c"));
        Assert.Equal(Enumerable.Range(6, LocalLeaderboard.KeptScores).Reverse().Select(s => (long)s), board.Scores("b").Select(e => e.Score));
    }

    [Fact]
    public void An_unreadable_leaderboard_file_is_kept_aside_and_the_board_starts_empty()
    {
        var path = Path.Combine(_game.DataDirectory, LocalLeaderboard.FileName);
        // The JSON breaks off in the middle of an entry, so it cannot be parsed.
        File.WriteAllText(path, "{\"hopspire-floors\": [{\"score\": 3");
        var board = new LocalLeaderboard(path, _game.Clock, _game.Logs.CreateLogger("t"));
        Assert.Empty(board.Scores("hopspire-floors"));
        // The suffix is the game clock's time in compact UTC form, so the fixed test clock makes
        // the name predictable.
        Assert.True(File.Exists(path + ".corrupt-20250401T102030Z"));
        Assert.Single(_game.Logs.Errors);
    }
}
