/*
 * Covers what the result page does once a run is over: coin rewards, the home badge, stage
 * rotation, retry, home, the quit question and sharing. A GameRig plays the whole game until
 * WaitForResultWindow returns the window, or until the result page is current; the test then taps
 * buttons or calls the page directly and steps frames until the effect shows. Many effects come a
 * frame or more after their cause, so the steps between an action and its assertion matter.
 * Balances and stage choices are checked in the stored preferences as well as in the live data.
 */
using Hopspire.Assets;
using Hopspire.Content.Templates;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.Services.Ads;
using Hopspire.UI;

namespace Hopspire.Tests.Gameplay;

public class ResultTests
{
    /// <summary>
    /// The reward is 30 and the cap 10000: 100 becomes 130, 9975 would reach 10005 and stops at
    /// 10000, and a full purse stays as it is.
    /// </summary>
    [Theory]
    [InlineData(100, 130)]
    [InlineData(9975, 10000)]
    [InlineData(10000, 10000)]
    public void The_reward_is_granted_once_in_the_frame_after_the_callback_and_capped(int before, int after)
    {
        using var rig = new GameRig(coin: before);
        var window = rig.WaitForResultWindow();
        // Set again after the run, so that the balance is exact whatever happened to it on the way
        // to the result.
        rig.Data.Coin = before;
        window.OnRewarded();
        // The callback leaves the coins alone; the next frame pays them.
        Assert.Equal(before, rig.Data.Coin);
        rig.Step();
        Assert.Equal(after, rig.Data.Coin);
        Assert.Equal(after, rig.Game.Preferences.GetInt(PreferenceKeys.Coin));
        Assert.True(window.RewardAnimation!.ActiveSelf);
        // Ten more frames would expose a repeated payment. Just the row starting at 100 can show
        // it, as the other two already sit at the cap.
        rig.Step(10);
        Assert.Equal(after, rig.Data.Coin);
    }

    [Fact]
    public void Without_a_loaded_advertisement_the_reward_button_is_hidden_and_with_one_a_watched_video_pays_30()
    {
        using var rig = new GameRig(coin: 40);
        var first = rig.WaitForResultWindow();
        Assert.False(first.Transform.Find(ResultWindow.ButtonReward)!.GameObject.ActiveSelf);

        // Loaded before the retry, so that the second result finds an advertisement ready when it
        // decides whether to show the button.
        rig.World.Get<AdsManager>().LoadAll();
        rig.Tap(first.Transform.Find("Btn_Retry")!.GameObject);
        var second = rig.WaitForResultWindow();
        var coins = rig.Data.Coin;
        var reward = second.Transform.Find(ResultWindow.ButtonReward)!.GameObject;
        Assert.True(reward.ActiveSelf);
        rig.Tap(reward);
        Assert.True(second.PlayReward);
        // The second tap comes while PlayReward is still set. It must not lead to a second
        // payment, which the exact sum at the end checks.
        rig.Tap(reward);
        Assert.True(rig.StepUntil(() => HouseServiceHost.Find<HouseAdScreen>(rig.World) is { IsRewarded: true }, 3f));
        rig.Tap(HouseServiceHost.Find<HouseAdScreen>(rig.World)!.CloseButtonScreenPoint);
        // Closing the advertisement clears PlayReward first; one further step lets the coins
        // arrive.
        Assert.True(rig.StepUntil(() => !second.PlayReward, 2f));
        rig.Step();
        Assert.Equal(coins + GameConstants.CoinRewardAmount, rig.Data.Coin);
        Assert.False(reward.ActiveSelf);
        Assert.Equal(0, rig.World.ExceptionCount);
    }

    /// <summary>
    /// A draw becomes affordable at exactly 150 coins, so 149 and 150 sit on either side of the
    /// limit. The glyph stays visible in both cases.
    /// </summary>
    [Theory]
    [InlineData(149, false)]
    [InlineData(150, true)]
    public void The_home_badge_shows_when_a_draw_is_affordable(int coin, bool badge)
    {
        using var rig = new GameRig(coin: coin);
        var window = rig.WaitForResultWindow();
        var home = window.Transform.Find("SmallButtons/Btn_Home")!;
        Assert.Equal(badge, home.Find("Icon")!.GameObject.ActiveSelf);
        Assert.True(home.Find("Glyph")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Rotation_after_three_runs_picks_another_of_the_first_five_stages_and_stores_it()
    {
        using var rig = new GameRig(stage: 5);
        var result = (ResultPage?)null;
        Assert.True(rig.StepUntil(() => (result = rig.CurrentPage<ResultPage>()) is not null, 40f));
        var seen = new HashSet<int>();
        // The choice is random, so the state is reset to stage 5 with a count of 3 and drawn 300
        // times. With four even candidates, missing one of them by chance is practically
        // impossible. Stage 5 itself must not come up, because a rotation has to change the stage.
        for (var i = 0; i < 300; i++)
        {
            rig.Data.StageIndex = 5;
            rig.Data.BackgroundChangeCount = 3;
            result!.RotateStage();
            Assert.Equal(0, rig.Data.BackgroundChangeCount);
            Assert.InRange(rig.Data.StageIndex, 1, 4);
            Assert.Equal(rig.Data.StageIndex, rig.Game.Preferences.GetInt("STAGE_IDX"));
            seen.Add(rig.Data.StageIndex);
        }

        Assert.Equal([1, 2, 3, 4], seen.Order());
        // A count of 2 is below the threshold of three, so the call leaves the count as it is
        // instead of setting it to 0.
        rig.Data.BackgroundChangeCount = 2;
        result!.RotateStage();
        Assert.Equal(2, rig.Data.BackgroundChangeCount);
    }

    [Fact]
    public void A_rotation_after_a_skip_run_dresses_the_wave_that_no_longer_hangs_under_the_stage()
    {
        using var rig = new GameRig(highScore: 40, coin: 200, stage: 5);
        var events = new TraceLines();
        rig.World.TraceSink = events;
        var page = rig.CurrentPage<GamePage>()!;
        // The click waits until the page's parts have finished animating in. The trace line
        // checked further down proves that the skip really happened.
        Assert.True(rig.StepUntil(() => page.IsPartsAnimationComplete(), 5f));
        page.OnClick(page.Transform.Find(GamePage.SkipButton)!.GameObject);
        var result = (ResultPage?)null;
        Assert.True(rig.StepUntil(() => (result = rig.CurrentPage<ResultPage>()) is not null, 60f));
        Assert.Contains(events.All, e => e.StartsWith("skip", StringComparison.Ordinal));
        var wave = rig.Stage.Wave!;
        // The precondition of this test: after a skip the wave has another parent, so a search
        // among the stage's children would not find it.
        Assert.NotSame(rig.Stage.Transform, wave.Transform.Parent);

        rig.Data.BackgroundChangeCount = 3;
        result!.RotateStage();
        rig.Step();

        // Of the wave's children named as bodies, exactly one may be active, and its suffix must
        // be the newly drawn stage number. Two active bodies, or the old one, fail the comparison.
        var shown = wave.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf && g.Name.StartsWith(StageLook.WaveBodyPrefix, StringComparison.Ordinal));
        Assert.Equal([StageLook.WaveBodyPrefix + rig.Data.StageIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)], shown.Select(g => g.Name));
        Assert.Equal(0, rig.World.ExceptionCount);
    }

    [Fact]
    public void Retry_reloads_the_main_scene_into_a_new_run_without_touching_the_uncovered_screen()
    {
        using var rig = new GameRig();
        var window = rig.WaitForResultWindow();
        // Kept before the tap, because rig.Main may refer to the new scene after the reload; the
        // old object must end up destroyed.
        var oldMain = rig.Main;
        var fade = rig.World.Find<FadeManager>()!;
        rig.Tap(window.Transform.Find("Btn_Retry")!.GameObject);
        Assert.Equal((int)MainScene.PageId.Game, rig.Data.FirstPage);
        var moved = false;
        Assert.True(rig.StepUntil(() =>
        {
            // Sampled whenever the condition is checked, so that a fade which starts and ends
            // during the reload is still noticed. Looking just once at the end would miss it.
            moved |= fade.IsFade();
            return rig.CurrentPage<GamePage>() is { CurrentPhase: Page.Phase.Draw };
        }, 5f));
        Assert.True(oldMain.IsDestroyed);
        Assert.False(moved);
        Assert.Equal(FadeManager.FadeDirection.In, fade.GetFadeType());
        Assert.Equal(GameMain.SceneId.Main, rig.World.Get<GameMain>().GetPreviousScene());
    }

    [Fact]
    public void Home_asks_for_the_title_page_on_the_reload()
    {
        using var rig = new GameRig();
        var window = rig.WaitForResultWindow();
        rig.Tap(window.Transform.Find("SmallButtons/Btn_Home")!.GameObject);
        Assert.Equal((int)MainScene.PageId.Title, rig.Data.FirstPage);
        // The list pattern demands exactly one page, so a title opened on top of another page does
        // not pass.
        Assert.True(rig.StepUntil(() => rig.World.Get<PageManager>().Pages is [{ Name: "Title_en" }], 5f));
    }

    [Fact]
    public void The_back_key_on_the_result_asks_whether_to_quit_over_it_and_staying_returns_to_it()
    {
        using var rig = new GameRig();
        var window = rig.WaitForResultWindow();
        rig.Back();
        // The window must have settled as well as opened before its button is tapped. The right
        // button stays and the left one quits, so the test goes round twice.
        Assert.True(rig.StepUntil(() => rig.Windows.GetCurrentWindow()?.GameObject.Name == WindowNames.ShutDownEnglish && Hopspire.Bots.BotContext.IsSettled(rig.Windows.GetCurrentWindow()), 2f));
        Assert.True(window.GameObject.ActiveSelf);
        rig.Tap(rig.Windows.GetCurrentWindow()!.Transform.Find("Button/RightButton/Button")!.GameObject);
        Assert.True(rig.StepUntil(() => rig.Windows.GetCurrentWindow() == window && Hopspire.Bots.BotContext.IsSettled(window), 2f));
        Assert.False(rig.World.QuitRequested);

        rig.Back();
        Assert.True(rig.StepUntil(() => Hopspire.Bots.BotContext.IsSettled(rig.Windows.GetCurrentWindow()) && rig.Windows.GetCurrentWindow() != window, 2f));
        rig.Tap(rig.Windows.GetCurrentWindow()!.Transform.Find("Button/LeftButton/Button")!.GameObject);
        Assert.True(rig.World.QuitRequested);
    }

    [Fact]
    public void Sharing_writes_the_picture_hands_over_the_score_text_and_says_where_the_picture_is()
    {
        using var rig = new GameRig();
        var window = rig.WaitForResultWindow();
        rig.Tap(window.Transform.Find(ResultWindow.ShareAndroid)!.GameObject);
        Assert.True(rig.StepUntil(() => rig.Game.Platform.Shares.Count == 1, 2f));
        var (text, _, image) = rig.Game.Platform.Shares[0];
        // The run behind this result climbed no floor, hence the score of 0 in the text.
        Assert.StartsWith("I achieved a score of 0!", text, StringComparison.Ordinal);
        Assert.Equal(Path.Combine(rig.Game.DataDirectory, "SS.png"), Path.GetFullPath(image!));
        Assert.True(File.Exists(image));
        Assert.True(rig.StepUntil(() => rig.Windows.GetCurrentWindow()?.GameObject.Name == "Win_ShareNotice", 2f));
    }
}
