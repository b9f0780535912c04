/*
 * Checks the title page by playing the booted game through TitleRig and reading the page, the
 * player data and the services afterwards. A test builds its own rig, steps until the title takes
 * input, then presses buttons or keys and asserts. The waits carry the order: WaitForCarousel
 * follows a move and WaitForDraw follows a purchase, because both run over many frames. Tests that
 * start from TitleRig.Returning skip the consent window and the first draw; the others go through
 * one or both.
 */
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.Services.Ads;
using Hopspire.UI;

namespace Hopspire.Tests.Screens;

public class TitleTests
{
    /// <summary>
    /// Frames stepped once the carousel has settled, so that the purchase buttons have switched
    /// before their visibility is read. The count comes from the UI tests, so both wait equally
    /// long.
    /// </summary>
    private const int UiRigFrames = Hopspire.Tests.UI.UiRig.AnimationFrames;

    [Fact]
    public void A_first_start_asks_for_consent_before_anything_else_then_offers_only_the_first_draw()
    {
        // Without a prepare action nothing is saved before the boot, so the game finds an empty
        // data folder and treats this as a first start.
        using var rig = new TitleRig();
        rig.StepUntil(() => rig.Windows.IsDrawWindow(), "the privacy window");
        Assert.Equal(WindowNames.Privacy, rig.Windows.GetCurrentWindow()!.GameObject.Name);
        // The page must still be in Setup after many idle frames, which shows that it waits for
        // the answer and not for a timer.
        rig.Step(240);
        Assert.Equal(Page.Phase.Setup, rig.Title.CurrentPhase);

        rig.PressInWindow("Btn_Close/Button");
        rig.WaitForTitle();

        // The default of -1 tells a stored 0 from a missing key, so this also proves that the
        // value was written.
        Assert.Equal(0, rig.Game.Preferences.GetInt("FIRST_PLAY", -1));
        // The new player holds exactly the price of one draw, which is why PurchaseOn shows below
        // and PurchaseOff does not.
        Assert.Equal(GameConstants.AvatarPrice, rig.Data.Coin);
        foreach (var hidden in (string[])[TitlePage.ImageTitle, TitlePage.UnderButtonName, TitlePage.ButtonMenu, TitlePage.TextTapToPlay, TitlePage.PurchaseOff])
        {
            Assert.False(rig.Shown(hidden), hidden + " should be hidden");
        }

        foreach (var shown in (string[])[TitlePage.ImageIconTap, TitlePage.PurchaseOn])
        {
            Assert.True(rig.Shown(shown), shown + " should show");
        }

        Assert.True(rig.Title.Transform.Find(TitlePage.ButtonAvatarPurchase)!.GameObject.GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(5UL)]
    public void The_first_draw_gives_avatar_0_at_place_0_whatever_the_dice_and_brings_the_title_back(ulong seed)
    {
        // Only FirstPlay is set, so consent counts as given while the first draw is still to come.
        // The seeds vary the random numbers, and the result must not follow them.
        using var rig = new TitleRig(data => data.FirstPlay = 0, seed: seed);
        rig.WaitForTitle();
        rig.Press(TitlePage.ButtonAvatarPurchase);

        // No frame is stepped between the press and these checks: coins, ownership and the
        // selected avatar are settled at once, and the present box sequence only plays afterwards.
        Assert.True(rig.Title.IsGachaBuying);
        Assert.Equal(0, rig.Data.Coin);
        var owned = Assert.Single(rig.Data.Avatars.Values, r => r.IsOwned == 1);
        Assert.Equal((0, 0, 0), (owned.AvatarId, owned.SortId, rig.Data.AvatarIndex));

        rig.WaitForDraw();
        Assert.Equal(0, rig.Data.IsFirstGacha);
        Assert.Equal(0, rig.Game.Preferences.GetInt("FIRST_GACHA", -1));
        Assert.True(rig.Shown(TitlePage.ImageTitle) && rig.Shown(TitlePage.UnderButtonName) && rig.Shown(TitlePage.ButtonMenu));
        Assert.False(rig.Shown(TitlePage.ImageIconTap));
        var avatar = rig.Row.Find("0")!;
        // Avatar 0 stands at the row's origin and the next present box one interval to its right,
        // in the place of the second avatar.
        Assert.Equal(0f, avatar.LocalPosition.X);
        Assert.Equal(0.5f, avatar.LocalPosition.Y, 0.05f);
        Assert.Equal(GameConstants.AvatarArrangementInterval, rig.Stage.Present!.Transform.LocalPosition.X);
    }

    /// <summary>
    /// The two cases sit on either side of the price: 150 coins buy a draw and leave 0, while 149
    /// stay untouched.
    /// </summary>
    [Theory]
    [InlineData(149, false)]
    [InlineData(150, true)]
    public void The_purchase_button_is_on_from_the_price_and_a_draw_below_it_changes_nothing(int coins, bool affordable)
    {
        using var rig = new TitleRig(TitleRig.Returning(owned: 1, coins, avatarIndex: 0));
        rig.WaitForTitle();
        // With one avatar owned, the place to the right of it holds the present box, and the
        // purchase buttons are judged there.
        rig.Press(TitlePage.ArrowR);
        rig.WaitForCarousel();
        rig.Step(UiRigFrames);
        Assert.Equal(affordable, rig.Shown(TitlePage.PurchaseOn));
        Assert.Equal(!affordable, rig.Shown(TitlePage.PurchaseOff));
        Assert.False(rig.Shown(TitlePage.TextTapToPlay));

        rig.Press(TitlePage.ButtonAvatarPurchase);

        Assert.Equal(affordable ? 0 : 149, rig.Data.Coin);
        Assert.Equal(affordable ? 2 : 1, rig.Owned);
        Assert.Equal(affordable, rig.Title.IsGachaBuying);
    }

    [Fact]
    public void The_back_key_walks_the_carousel_left_and_at_the_first_avatar_asks_whether_to_quit()
    {
        using var rig = new TitleRig(TitleRig.Returning(owned: 3, coins: 0, avatarIndex: 2));
        rig.WaitForTitle();
        // The index goes from 2 to 1 to 0 with the first two presses; only the third, with nothing
        // further left, opens the window. Each move settles before the next key, so that one press
        // counts as one place.
        rig.Key(Key.Escape);
        Assert.Equal(1, rig.Data.AvatarIndex);
        Assert.False(rig.Windows.IsDrawWindow());
        rig.WaitForCarousel();
        rig.Key(Key.Escape);
        rig.WaitForCarousel();
        // The row's X is -2.5 times the index, so index 0 gives negative zero, which compares
        // equal to 0.
        Assert.Equal(-0f, rig.Row.Position.X);

        rig.Key(Key.Escape);
        Assert.Equal(WindowNames.ShutDownEnglish, rig.Windows.GetCurrentWindow()?.GameObject.Name);
        // The window gets 30 frames to open before its button is pressed, and as many to close.
        // The right button stays in the game and the left one quits.
        rig.Step(30);
        rig.PressInWindow("Button/RightButton/Button");
        rig.Step(30);
        Assert.False(rig.Windows.IsDrawWindow());
        Assert.True(rig.Shown(TitlePage.UnderButtonName));
        Assert.False(rig.World.QuitRequested);

        rig.Key(Key.Escape);
        rig.Step(30);
        rig.PressInWindow("Button/LeftButton/Button");
        Assert.True(rig.World.QuitRequested);
    }

    [Fact]
    public void The_arrow_keys_move_the_carousel_like_the_arrows()
    {
        using var rig = new TitleRig(TitleRig.Returning(owned: 2, coins: 0, avatarIndex: 0));
        rig.WaitForTitle();
        rig.Key(Key.Right);
        rig.WaitForCarousel();
        // The row moves and not the camera: selecting index 1 shifts it 2.5 units to the left.
        Assert.Equal((1, -2.5f), (rig.Data.AvatarIndex, rig.Row.Position.X));
        rig.Key(Key.Left);
        rig.WaitForCarousel();
        Assert.Equal(0, rig.Data.AvatarIndex);
    }

    [Theory]
    [InlineData(GameMain.SceneId.Main)]
    [InlineData(GameMain.SceneId.Splash)]
    public void The_first_arrival_sets_the_ads_up_and_signs_in_and_a_reload_does_neither(GameMain.SceneId boot)
    {
        using var rig = new TitleRig(TitleRig.Returning(owned: 1, coins: 0, avatarIndex: 0), boot: boot);
        rig.WaitForTitle();
        var mediation = (HouseMediationConsent)rig.World.Get<AdsManager>().Ads.Mediation;
        Assert.True(mediation.HasUserConsent, "the stored consent reached the networks");
        Assert.Equal(1, rig.Services.SignIns);

        // Withdrawing the stored consent makes a second set-up visible: if the reload ran it
        // again, HasUserConsent would turn false.
        rig.Data.PrivacySettings = 0;
        rig.World.Get<GameMain>().ChangeScene(GameMain.SceneId.Main);
        // StepUntil tests its condition before it steps, so without these frames WaitForTitle
        // could accept the old page before the scene has changed.
        rig.Step(4);
        rig.WaitForTitle();
        Assert.Equal(GameMain.SceneId.Main, rig.World.Get<GameMain>().GetPreviousScene());
        Assert.True(mediation.HasUserConsent);
        Assert.Equal(1, rig.Services.SignIns);
    }

    [Fact]
    public void When_the_advertising_start_up_stops_the_title_goes_on_after_three_seconds()
    {
        // The failing consent update is set before the scene loads, so the advertising start-up
        // stops instead of finishing.
        using var rig = new TitleRig(TitleRig.Returning(owned: 1, coins: 0, avatarIndex: 0), settings: s => s.Consent.FailUpdate = true);
        rig.StepUntil(() => rig.TitleOrNull?.CurrentPhase == Page.Phase.Setup, "the title waiting for the ads");
        // Both ends of the wait are seen only at whole frames, hence the small margins around
        // AdsGiveUpSeconds below.
        var waiting = rig.World.Time.Time;
        rig.StepUntil(() => rig.Title.CurrentPhase != Page.Phase.Setup, "the title going on");

        Assert.True(rig.World.Get<AdsManager>().IsStopped);
        Assert.InRange(rig.World.Time.Time - waiting, TitlePage.AdsGiveUpSeconds - 0.05f, TitlePage.AdsGiveUpSeconds + 0.1f);
        rig.WaitForTitle();
        Assert.Equal(1, rig.Services.SignIns);
    }

    [Fact]
    public void In_Japanese_the_title_uses_its_own_template_and_the_Japanese_shutdown_window()
    {
        using var rig = new TitleRig(TitleRig.Returning(owned: 1, coins: 0, avatarIndex: 0), language: SystemLanguage.Japanese);
        rig.WaitForTitle();
        Assert.Equal("タップでスタート！", rig.Title.Transform.Find(TitlePage.TextTapToPlay + "/Text")!.GameObject.GetComponent<Text>()!.Content);
        rig.Key(Key.Escape);
        // The window is chosen by language: the same key opens ShutDownEnglish in the English
        // test.
        Assert.Equal(WindowNames.ShutDown, rig.Windows.GetCurrentWindow()?.GameObject.Name);
    }
}
