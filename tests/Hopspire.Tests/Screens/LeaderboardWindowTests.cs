/*
 * Drives the leaderboard window the way a player reaches it, from the ranking button on the title,
 * and checks what ends up in the scene. Rig saves a high score and writes a scores file before the
 * title starts; OpenFromTitle then presses the button and waits until the window has come in,
 * since its rows are read only after that. Cell and Shows read one row's text and visibility by
 * the name of a child object. The failed sign-in test builds its own rig and presses the button
 * itself, because OpenFromTitle insists on getting a leaderboard.
 */
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Screens;
using Hopspire.Services;
using Hopspire.UI;

namespace Hopspire.Tests.Screens;

public class LeaderboardWindowTests
{
    private const string Board = "hopspire-floors";

    /// <summary>A returning player with <paramref name="best"/> as high score and a leaderboard file holding <paramref name="scores"/> in that order.</summary>
    private static TitleRig Rig(long best, params long[] scores) => new(data =>
    {
        // The defaults of a returning player go in first, so that the high score set next has the
        // last word.
        TitleRig.Returning(owned: 1, coins: 0, avatarIndex: 0)(data);
        data.HighScore = (int)best;
        // Days count up from 10 March by position, not by score: for 12, 30, 20 the 12 is dated
        // the 10th, the 30 the 11th and the 20 the 12th. More than 22 scores would run past the
        // 31st and give invalid dates.
        var entries = string.Join(",", scores.Select((s, i) => $"{{\"score\": {s}, \"date\": \"2025-03-{10 + i:00}T12:00:00Z\"}}"));
        // World.Current has to be set when this callback runs, because the file goes into that
        // world's own data folder.
        File.WriteAllText(Path.Combine(World.Current!.Platform.PersistentDataPath, LocalLeaderboard.FileName), $"{{\"{Board}\": [{entries}]}}");
    }, localProfile: true);

    private static LeaderboardWindow OpenFromTitle(TitleRig rig)
    {
        rig.WaitForTitle();
        rig.Press(TitlePage.UnderButtonName + "/" + TitlePage.ButtonRanking);
        var window = Assert.IsType<LeaderboardWindow>(rig.Windows.GetCurrentWindow());
        rig.StepUntil(() => Settled(window), "the leaderboard coming in");
        return window;
    }

    private static bool Settled(LeaderboardWindow window) => window.GetComponent<DrawStyle>()!.GetState() == DrawStyle.ActState.Play;

    private static string Cell(GameObject row, string part) => row.Transform.Find(part)!.GetComponent<Text>()!.Content;

    private static bool Shows(GameObject row, string part) => row.Transform.Find(part)!.GameObject.ActiveInHierarchy;

    [Fact]
    public void Scores_are_listed_best_first_with_rank_floor_and_day_and_the_players_best_is_highlighted()
    {
        using var rig = Rig(30, 12, 30, 20);
        var window = OpenFromTitle(rig);

        var rows = window.Rows;
        Assert.Equal(["1", "2", "3"], rows.Select(r => Cell(r, LeaderboardWindow.RowRank)));
        // The floor cell carries markup after the number, so only the part before the first tag is
        // compared.
        Assert.Equal(["30", "20", "12"], rows.Select(r => Cell(r, LeaderboardWindow.RowFloor).Split('<')[0]));
        // The 30 stood second in the file, hence 10 + 1 = 11 March. Going through the window's own
        // formatter keeps the test independent of the date pattern.
        Assert.Equal(window.FormatDate(new DateTimeOffset(2025, 3, 11, 12, 0, 0, TimeSpan.Zero)), Cell(rows[0], LeaderboardWindow.RowDate));
        Assert.Equal([true, false, false], rows.Select(r => Shows(r, LeaderboardWindow.RowHighlight)));
        Assert.Equal([true, false, false], rows.Select(r => Shows(r, LeaderboardWindow.RowBest)));
        Assert.All(rows, r => Assert.True(Shows(r, LeaderboardWindow.RowMedal)));
        Assert.False(window.Empty!.ActiveInHierarchy);
        Assert.True(rig.Shown(TitlePage.UnderButtonName), "the title heard that the leaderboard opened");
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, rig.Game.Preferences.GetInt("SERVICE_LOGIN_CANCEL", -1));
    }

    [Fact]
    public void A_best_that_never_reached_the_board_is_shown_highlighted_below_it()
    {
        // 45 is not among the four scores in the file, so the window has to add a fifth row for
        // it.
        using var rig = Rig(45, 30, 20, 10, 5);
        var window = OpenFromTitle(rig);

        var rows = window.Rows;
        Assert.Equal(5, rows.Count);
        Assert.Equal([false, false, false, false, true], rows.Select(r => Shows(r, LeaderboardWindow.RowHighlight)));
        Assert.Equal("45", Cell(rows[4], LeaderboardWindow.RowFloor).Split('<')[0]);
        // Medals go by place on the board: 30, 20 and 10 get one, while the added 45 gets none
        // although it is the highest number.
        Assert.Equal([true, true, true, false, false], rows.Select(r => Shows(r, LeaderboardWindow.RowMedal)));
    }

    [Fact]
    public void An_empty_board_says_so()
    {
        // With no scores the file still names the board but with an empty list, and a high score
        // of 0 must not produce a row of its own.
        using var rig = Rig(0);
        var window = OpenFromTitle(rig);

        Assert.Empty(window.Rows);
        Assert.True(window.Empty!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_close_button_or_the_back_key_closes_it_and_the_title_takes_input_again(bool backKey)
    {
        using var rig = Rig(12, 12);
        var window = OpenFromTitle(rig);

        if (backKey)
        {
            rig.Key(Key.Escape);
        }
        else
        {
            rig.PressInWindow("CloseButton");
        }

        // Closing takes several frames; only when no window is drawn any more can the test ask
        // whether this one was destroyed rather than just hidden.
        rig.StepUntil(() => !rig.Windows.IsDrawWindow(), "the leaderboard closing");
        Assert.False(EngineObject.IsAlive(window));
        rig.WaitForTitle();
        Assert.True(rig.Shown(TitlePage.UnderButtonName));
    }

    [Fact]
    public void A_failed_sign_in_opens_no_leaderboard_but_the_error_dialog()
    {
        using var rig = new TitleRig(data =>
        {
            TitleRig.Returning(owned: 1, coins: 0, avatarIndex: 0)(data);
            // The cancel flag starts at 1 and must still be 1 at the end, whereas a leaderboard
            // that opens leaves it at 0.
            data.SetPlayerPreferences(GameData.PreferenceId.ServiceCancel, 1);
        }, settings: s => s.GameServices.SignIn = "fail", localProfile: true);
        rig.WaitForTitle();

        rig.Press(TitlePage.UnderButtonName + "/" + TitlePage.ButtonRanking);

        Assert.Equal(WindowNames.LoginError, rig.Windows.GetCurrentWindow()!.GameObject.Name);
        Assert.Single(rig.Windows.Windows!);
        Assert.Equal(1, rig.Game.Preferences.GetInt("SERVICE_LOGIN_CANCEL", -1));
    }
}
