namespace Hopspire.Tests.Services;

public sealed class GameServicesTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly List<string> heard = new();
    private readonly List<string> opened = new();

    public GameServicesTests()
    {
        GS_ServiceMng.init();
        ((LocalProfileGameServices)GS_ServiceMng.Client).LeaderboardScreenRequested += (id, _) => opened.Add(id);
    }

    public void Dispose() => game.Dispose();

    private void SignInSetting(string value) => GameSettings.Current.GameServices.SignIn = value;

    private void Result(bool ok) => heard.Add(ok ? "true" : "false");

    [Fact]
    public void A_signed_in_player_sees_the_leaderboard_without_a_new_sign_in()
    {
        GS_ServiceMng.tryAuthenticate(() => heard.Add("success"), Result);
        Assert.Equal(["success", "true"], heard);
        heard.Clear();

        SignInSetting("fail");
        GS_ServiceMng.showLeaderboard(Result);
        Assert.Equal(["true"], heard);
        Assert.Equal(["hopspire-floors"], opened);
    }

    [Fact]
    public void Showing_the_leaderboard_signs_in_first_and_reports_true_twice()
    {
        GS_ServiceMng.showLeaderboard(Result);
        Assert.Equal(["true", "true"], heard);
        Assert.Single(opened);
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("cancel")]
    public void A_failed_sign_in_reports_false_and_opens_nothing(string outcome)
    {
        SignInSetting(outcome);
        GS_ServiceMng.showLeaderboard(Result);
        Assert.Equal(["false"], heard);
        Assert.Empty(opened);

        GS_ServiceMng.isAuthenticated(ok => heard.Add("check " + ok));
        Assert.Equal("check False", heard[^1]);
    }

    [Fact]
    public void The_signed_in_check_answers_from_the_sign_in_state()
    {
        GS_ServiceMng.isAuthenticated(ok => heard.Add("check " + ok));
        GS_ServiceMng.tryAuthenticate(null, Result);
        GS_ServiceMng.isAuthenticated(ok => heard.Add("check " + ok));
        Assert.Equal(["check False", "true", "check True"], heard);
    }

    [Fact]
    public void Scores_are_kept_best_first_with_the_date_they_were_reached_and_survive_a_restart()
    {
        GS_ServiceMng.sendScore(5);
        Assert.False(File.Exists(Path.Combine(game.DataDir, LocalLeaderboard.FileName)), "nothing is recorded before a sign-in");

        GS_ServiceMng.tryAuthenticate(null, null);
        GS_ServiceMng.sendScore(12);
        game.Clock.Advance(TimeSpan.FromDays(1));
        GS_ServiceMng.sendScore(30);
        game.Clock.Advance(TimeSpan.FromDays(1));
        GS_ServiceMng.sendScore(30);
        GS_ServiceMng.sendScore(20);

        using var restarted = game.Restart();
        var board = new LocalLeaderboard(Path.Combine(game.DataDir, LocalLeaderboard.FileName), restarted.Clock, restarted.Logs.CreateLogger("t"));
        var scores = board.Scores("hopspire-floors");
        Assert.Equal([30L, 20L, 12L], scores.Select(s => s.Score));
        Assert.Equal(new DateTimeOffset(2025, 4, 2, 10, 20, 30, TimeSpan.Zero), scores[0].Date);
        Assert.Equal(new DateTimeOffset(2025, 4, 1, 10, 20, 30, TimeSpan.Zero), scores[2].Date);
    }

    [Fact]
    public void Only_the_best_scores_are_kept_and_a_zero_is_none()
    {
        var board = new LocalLeaderboard(Path.Combine(game.DataDir, "board.json"), game.Clock, game.Logs.CreateLogger("t"));
        for (var s = 1; s <= LocalLeaderboard.KeptScores + 5; s++)
        {
            Assert.True(board.Submit("b", s));
        }

        Assert.True(board.Submit("b", 2));
        Assert.True(board.Submit("c", 0));
        Assert.Empty(board.Scores("c"));
        Assert.Equal(Enumerable.Range(6, LocalLeaderboard.KeptScores).Reverse().Select(s => (long)s), board.Scores("b").Select(e => e.Score));
    }

    [Fact]
    public void An_unreadable_leaderboard_file_is_kept_aside_and_the_board_starts_empty()
    {
        var path = Path.Combine(game.DataDir, LocalLeaderboard.FileName);
        File.WriteAllText(path, "{\"hopspire-floors\": [{\"score\": 3");
        var board = new LocalLeaderboard(path, game.Clock, game.Logs.CreateLogger("t"));
        Assert.Empty(board.Scores("hopspire-floors"));
        Assert.True(File.Exists(path + ".corrupt-20250401T102030Z"));
        Assert.Single(game.Logs.Errors);
    }
}
