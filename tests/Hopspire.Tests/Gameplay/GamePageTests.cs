/*
 * Checks the game page from outside: the skip button, the pause and its countdown, the high score
 * marker, the page templates and the coin display. Each test boots a GameRig with the stored
 * values it needs, acts through keys, taps or focus, steps frames and reads the state of the
 * page's objects. The pause is followed through Data.IsPause, and its digits through the
 * SpriteNumber under PauseText.
 */
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.UI;

namespace Hopspire.Tests.Gameplay;

public class GamePageTests
{
    /// <summary>
    /// Each limit is tried from just below: 19 hides the button despite 500 coins, and 9 coins hide
    /// it despite a score of 20. In the shown rows the coins decide, rounded down to whole tens: 23
    /// gives 20 and 45 gives 40.
    /// </summary>
    [Theory]
    [InlineData(0, 150, false, 0)]
    [InlineData(19, 500, false, 0)]
    [InlineData(20, 9, false, 0)]
    [InlineData(20, 10, true, 10)]
    [InlineData(35, 23, true, 20)]
    [InlineData(200, 45, true, 40)]
    public void The_skip_button_shows_only_with_room_below_the_high_score_and_coins_to_pay(int highScore, int coin, bool shown, int room)
    {
        using var rig = new GameRig(highScore, coin);
        var game = rig.CurrentPage<GamePage>()!;
        Assert.Equal(shown, game.Transform.Find(GamePage.Skip)!.GameObject.ActiveSelf);
        if (shown)
        {
            Assert.Equal(room, game.ShortcutCount);
            Assert.Equal(GameRig.Text(room), game.Transform.Find(GamePage.TextShortcut)!.GetComponent<SpriteNumber>()!.Number);
        }
    }

    [Fact]
    public void A_skip_withdrawn_before_the_parts_come_in_stays_hidden()
    {
        // With 40 and 200 the button would be shown, so only the withdrawal can hide it.
        using var rig = new GameRig(40, 200);
        var game = rig.CurrentPage<GamePage>()!;
        game.SetActiveButtonSkip(false);
        // Plays the coming in of the parts again, the step in which the page could switch the
        // button back on.
        game.CurrentPhase = Page.Phase.ActIn;
        rig.Step();
        Assert.Equal(Page.Phase.Draw, game.CurrentPhase);
        Assert.False(game.Transform.Find(GamePage.Skip)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_back_key_pauses_under_the_quit_window_and_staying_counts_down_three_two_one()
    {
        using var rig = new GameRig();
        rig.Back();
        Assert.Equal(WindowNames.ShutDownEnglish, rig.Windows.GetCurrentWindow()?.GameObject.Name);
        Assert.True(rig.Data.IsPause);
        // Longer than the three-second countdown, so it must not run while the window is open.
        rig.Seconds(5f);
        Assert.True(rig.Data.IsPause);

        rig.Tap(rig.Windows.GetCurrentWindow()!.Transform.Find("Button/RightButton/Button")!.GameObject);
        var digits = rig.CurrentPage<GamePage>()!.Transform.Find(GamePage.PauseText)!.GetComponent<SpriteNumber>()!;
        var shown = new List<string>();
        var frames = 0;
        while (rig.Data.IsPause && frames < 600)
        {
            // Notes a digit only when it changes, and only while the game is paused. The final 0
            // is therefore checked apart from the list.
            if (shown.Count == 0 || shown[^1] != digits.Number)
            {
                shown.Add(digits.Number);
            }

            rig.Step();
            frames++;
        }

        Assert.Equal(["3", "2", "1"], shown);
        Assert.Equal("0", digits.Number);
        // Three digits of one second each are 180 frames; six more are allowed for closing the
        // window.
        Assert.InRange(frames, 180, 186);
        Assert.False(rig.CurrentPage<GamePage>()!.Transform.Find(GamePage.ImagePause)!.GameObject.ActiveSelf);
        Assert.False(rig.Windows.IsDrawWindow());
    }

    [Fact]
    public void Losing_the_focus_pauses_and_the_countdown_runs_only_once_the_window_is_back_in_front()
    {
        using var rig = new GameRig();
        rig.World.Input.SetFocus(false);
        rig.Step();
        Assert.True(rig.Data.IsPause);
        rig.Seconds(6f);
        Assert.True(rig.Data.IsPause);
        // Still the first digit after six seconds, so the countdown has been held back and not
        // merely restarted.
        Assert.Equal("3", rig.CurrentPage<GamePage>()!.Transform.Find(GamePage.PauseText)!.GetComponent<SpriteNumber>()!.Number);

        rig.World.Input.SetFocus(true);
        Assert.True(rig.StepUntil(() => !rig.Data.IsPause, 4f));
    }

    [Fact]
    public void After_the_game_over_neither_the_focus_nor_the_back_key_pause()
    {
        using var rig = new GameRig();
        // Nobody taps, so the run ends by itself within the time given.
        Assert.True(rig.StepUntil(() => rig.CurrentPage<GamePage>() is { IsGameOver: true }, 30f));
        rig.World.Input.SetFocus(false);
        rig.Step();
        rig.Back();
        Assert.False(rig.Data.IsPause);
        // The pattern is also false when no window is open, so either no window or another one
        // passes.
        Assert.False(rig.Windows.GetCurrentWindow()?.GameObject.Name is WindowNames.ShutDownEnglish);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(25, 1)]
    public void The_high_score_marker_is_placed_once_on_the_floor_after_the_best(int highScore, int markers)
    {
        using var rig = new GameRig(highScore);
        Assert.True(rig.StepUntil(() => rig.CurrentPage<GamePage>()!.IsStart, 3f));
        // Goes past floor 26, the one after a best of 25, and on to 30, so a marker placed again
        // on later floors would be counted.
        for (var floor = 1; floor <= 30; floor++)
        {
            rig.Stage.ClimbFloor(floor);
        }

        rig.Step();
        var active = 0;
        foreach (var go in rig.World.AllObjects())
        {
            active += go.Name.StartsWith("HighScoreCanvas", StringComparison.Ordinal) ? 1 : 0;
        }

        Assert.Equal(markers, active);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Game_en")]
    [InlineData(SystemLanguage.Japanese, "Game")]
    public void The_page_templates_follow_the_language_and_the_result_page_is_the_same_for_both(SystemLanguage language, string gamePage)
    {
        using var rig = new GameRig(language: language);
        // The last entry in Pages is the template and carries the language in its name, whereas
        // the current page is called "Game" in both languages.
        Assert.Equal(gamePage, rig.World.Get<PageManager>().Pages[^1].Name);
        Assert.Equal("Game", rig.World.Get<PageManager>().CurrentPage!.Name);
        Assert.True(rig.StepUntil(() => rig.CurrentPage<ResultPage>() is not null, 40f));
        Assert.Equal("Result", rig.World.Get<PageManager>().Pages[^1].Name);
    }

    /// <summary>
    /// One coin below the limit and exactly on it. The number is written out in full in both cases;
    /// only the extra Max object differs.
    /// </summary>
    [Theory]
    [InlineData(9999, false)]
    [InlineData(10000, true)]
    public void The_coin_display_shows_max_only_at_the_limit(int coin, bool max)
    {
        using var rig = new GameRig(coin: coin);
        Assert.Equal(GameRig.Text(coin), rig.Front("Layout/Coin/Number")!.GetComponent<SpriteNumber>()!.Number);
        Assert.Equal(max, rig.Front("Layout/Coin/Number/Icon/Max")!.ActiveSelf);
    }
}
