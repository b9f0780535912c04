using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;

namespace Hopspire.Tests.Screens;

public class TitleTests
{
    private const int UiRigFrames = Ui.UiRig.AnimFrames;

    [Fact]
    public void A_first_start_asks_for_consent_before_anything_else_then_offers_only_the_first_draw()
    {
        using var rig = new TitleRig();
        rig.StepUntil(() => rig.Windows.isDrawWindow(), "the privacy window");
        Assert.Equal(WindowNames.Privacy, rig.Windows.getCurrentWindow()!.GameObject.Name);
        rig.Step(240);
        Assert.Equal(GS_PageBase.E_PHASE.SETUP, rig.Title.ePhase);

        rig.PressInWindow("Btn_Close/Button");
        rig.WaitForTitle();

        Assert.Equal(0, rig.Game.Preferences.GetInt("FIRST_PLAY", -1));
        Assert.Equal(GameDef.AVATAR_PRICE, rig.Data.Coin);
        foreach (var hidden in (string[])[Title.IMG_TITLE, Title.UNDER_BTN, Title.BTN_MENU, Title.TXT_TAP_TO_PLAY, Title.PURCHASE_OFF])
        {
            Assert.False(rig.Shown(hidden), hidden + " should be hidden");
        }

        foreach (var shown in (string[])[Title.IMG_ICON_TAP, Title.PURCHASE_ON])
        {
            Assert.True(rig.Shown(shown), shown + " should show");
        }

        Assert.True(rig.Title.Transform.Find(Title.BTN_AVATAR_PURCHASE)!.GameObject.GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(5UL)]
    public void The_first_draw_gives_avatar_0_at_place_0_whatever_the_dice_and_brings_the_title_back(ulong seed)
    {
        using var rig = new TitleRig(data => data.firstPlay = 0, seed: seed);
        rig.WaitForTitle();
        rig.Press(Title.BTN_AVATAR_PURCHASE);

        Assert.True(rig.Title.IS_GACHA_BYING);
        Assert.Equal(0, rig.Data.Coin);
        var owned = Assert.Single(rig.Data.dicChara.Values, r => r.IS_HAVE == 1);
        Assert.Equal((0, 0, 0), (owned.CHARA_ID, owned.SORT_ID, rig.Data.AvatarIndex));

        rig.WaitForDraw();
        Assert.Equal(0, rig.Data.IsFirstGacha);
        Assert.Equal(0, rig.Game.Preferences.GetInt("FIRST_GACHA", -1));
        Assert.True(rig.Shown(Title.IMG_TITLE) && rig.Shown(Title.UNDER_BTN) && rig.Shown(Title.BTN_MENU));
        Assert.False(rig.Shown(Title.IMG_ICON_TAP));
        var avatar = rig.Row.Find("0")!;
        Assert.Equal(0f, avatar.LocalPosition.X);
        Assert.Equal(0.5f, avatar.LocalPosition.Y, 0.05f);
        Assert.Equal(GameDef.AVATAR_ARRANGEMENT_INTERVAL, rig.Stage.goPresent!.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData(149, false)]
    [InlineData(150, true)]
    public void The_purchase_button_is_on_from_the_price_and_a_draw_below_it_changes_nothing(int coins, bool affordable)
    {
        using var rig = new TitleRig(TitleRig.Returning(owned: 1, coins, avatarIndex: 0));
        rig.WaitForTitle();
        rig.Press(Title.ARROW_R);
        rig.WaitForCarousel();
        rig.Step(UiRigFrames);
        Assert.Equal(affordable, rig.Shown(Title.PURCHASE_ON));
        Assert.Equal(!affordable, rig.Shown(Title.PURCHASE_OFF));
        Assert.False(rig.Shown(Title.TXT_TAP_TO_PLAY));

        rig.Press(Title.BTN_AVATAR_PURCHASE);

        Assert.Equal(affordable ? 0 : 149, rig.Data.Coin);
        Assert.Equal(affordable ? 2 : 1, rig.Owned);
        Assert.Equal(affordable, rig.Title.IS_GACHA_BYING);
    }

    [Fact]
    public void The_back_key_walks_the_carousel_left_and_at_the_first_avatar_asks_whether_to_quit()
    {
        using var rig = new TitleRig(TitleRig.Returning(owned: 3, coins: 0, avatarIndex: 2));
        rig.WaitForTitle();
        rig.Key(Key.Escape);
        Assert.Equal(1, rig.Data.AvatarIndex);
        Assert.False(rig.Windows.isDrawWindow());
        rig.WaitForCarousel();
        rig.Key(Key.Escape);
        rig.WaitForCarousel();
        Assert.Equal(-0f, rig.Row.Position.X);

        rig.Key(Key.Escape);
        Assert.Equal(WindowNames.ShutDownEnglish, rig.Windows.getCurrentWindow()?.GameObject.Name);
        rig.Step(30);
        rig.PressInWindow("Button/RightButton/Button");
        rig.Step(30);
        Assert.False(rig.Windows.isDrawWindow());
        Assert.True(rig.Shown(Title.UNDER_BTN));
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
        Assert.Equal((1, -2.5f), (rig.Data.AvatarIndex, rig.Row.Position.X));
        rig.Key(Key.Left);
        rig.WaitForCarousel();
        Assert.Equal(0, rig.Data.AvatarIndex);
    }

    [Theory]
    [InlineData(GameMain.E_SCENE.MAIN)]
    [InlineData(GameMain.E_SCENE.SPLASH)]
    public void The_first_arrival_sets_the_ads_up_and_signs_in_and_a_reload_does_neither(GameMain.E_SCENE boot)
    {
        using var rig = new TitleRig(TitleRig.Returning(owned: 1, coins: 0, avatarIndex: 0), boot: boot);
        rig.WaitForTitle();
        var mediation = (HouseMediationConsent)GS_Ads.getInstance.Ads.Mediation;
        Assert.True(mediation.HasUserConsent, "the stored consent reached the networks");
        Assert.Equal(1, rig.Services.SignIns);

        rig.Data.PrivacySettings = 0;
        GameMain.getInstance.changeScene(GameMain.E_SCENE.MAIN);
        rig.Step(4);
        rig.WaitForTitle();
        Assert.Equal(GameMain.E_SCENE.MAIN, GameMain.getInstance.getPrevScene());
        Assert.True(mediation.HasUserConsent);
        Assert.Equal(1, rig.Services.SignIns);
    }

    [Fact]
    public void When_the_advertising_start_up_stops_the_title_goes_on_after_three_seconds()
    {
        using var rig = new TitleRig(TitleRig.Returning(owned: 1, coins: 0, avatarIndex: 0), settings: s => s.Consent.FailUpdate = true);
        rig.StepUntil(() => rig.TitleOrNull?.ePhase == GS_PageBase.E_PHASE.SETUP, "the title waiting for the ads");
        var waiting = rig.World.Time.Time;
        rig.StepUntil(() => rig.Title.ePhase != GS_PageBase.E_PHASE.SETUP, "the title going on");

        Assert.True(GS_Ads.getInstance.Is_Stopped);
        Assert.InRange(rig.World.Time.Time - waiting, Title.ADS_GIVE_UP_SECONDS - 0.05f, Title.ADS_GIVE_UP_SECONDS + 0.1f);
        rig.WaitForTitle();
        Assert.Equal(1, rig.Services.SignIns);
    }

    [Fact]
    public void In_Japanese_the_title_uses_its_own_template_and_the_Japanese_shutdown_window()
    {
        using var rig = new TitleRig(TitleRig.Returning(owned: 1, coins: 0, avatarIndex: 0), language: SystemLanguage.Japanese);
        rig.WaitForTitle();
        Assert.Equal("タップでスタート！", rig.Title.Transform.Find(Title.TXT_TAP_TO_PLAY + "/Text")!.GameObject.GetComponent<Text>()!.Content);
        rig.Key(Key.Escape);
        Assert.Equal(WindowNames.ShutDown, rig.Windows.getCurrentWindow()?.GameObject.Name);
    }
}
