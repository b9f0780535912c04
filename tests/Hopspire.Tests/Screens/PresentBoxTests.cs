using Hopspire.Engine;

namespace Hopspire.Tests.Screens;

public class PresentBoxTests
{
    /// <summary>A returning player with <paramref name="owned"/> avatars and the coins for one draw, the box slot centred.</summary>
    private static TitleRig AtTheBox(int owned)
    {
        var rig = new TitleRig(TitleRig.Returning(owned, GameDef.AVATAR_PRICE, avatarIndex: owned - 1));
        rig.WaitForTitle();
        rig.Carousel.onClickArrow(true);
        rig.WaitForCarousel();
        rig.Step(Ui.UiRig.AnimFrames);
        return rig;
    }

    [Fact]
    public void A_draw_opens_the_box_drops_the_new_avatar_into_its_slot_and_sets_the_next_box_after_it()
    {
        using var rig = AtTheBox(owned: 2);
        var box = rig.Stage.goPresent!;
        var present = box.GetComponent<PT_TitlePresent>()!;
        Assert.True(rig.Stage.isWait());

        rig.Press(Title.BTN_AVATAR_PURCHASE);
        var drawn = rig.Data.dicChara.Values.Single(r => r.IS_HAVE == 1 && r.SORT_ID == 2);
        rig.Step(2);
        Assert.False(rig.Stage.isWait());
        Assert.Same(rig.Title, present.title);
        Assert.Equal(drawn.CHARA_ID, rig.Carousel.GetCharaId);

        rig.StepUntil(() => rig.Row.Find("2") is not null, "the new avatar appearing");
        var avatar = rig.Row.Find("2")!;
        Assert.Equal(2 * GameDef.AVATAR_ARRANGEMENT_INTERVAL, avatar.LocalPosition.X);
        Assert.True(avatar.LocalPosition.Y > 4f, "it appears above its slot");
        Assert.True(rig.Title.IS_GACHA_BYING);

        rig.WaitForDraw();
        Assert.Equal(0.5f, avatar.LocalPosition.Y, 0.05f);
        Assert.True(avatar.GameObject.GetComponent<Rigidbody>()!.IsKinematic, "once landed it stands still like the others");
        Assert.True(box.ActiveInHierarchy);
        Assert.Equal(3 * GameDef.AVATAR_ARRANGEMENT_INTERVAL, box.Transform.LocalPosition.X);
        Assert.True(rig.Stage.isWait());
        Assert.Equal((2, 3), (rig.Data.AvatarIndex, rig.Carousel.possessionAvatars));
        Assert.Equal(0, rig.Data.Coin);
    }

    [Fact]
    public void The_27th_avatar_retires_the_box_and_brings_the_title_back()
    {
        using var rig = AtTheBox(owned: GameDef.AVATAR_COUNT - 1);
        rig.Press(Title.BTN_AVATAR_PURCHASE);
        rig.WaitForDraw();

        Assert.Equal(GameDef.AVATAR_COUNT, rig.Owned);
        Assert.False(rig.Stage.goPresent!.ActiveInHierarchy);
        Assert.False(rig.Stage.isWait());
        Assert.True(rig.Shown(Title.IMG_TITLE));
        Assert.Equal((false, true), (rig.Shown(Title.ARROW_R), rig.Shown(Title.ARROW_L)));
        rig.Carousel.onClickArrow(true);
        Assert.Equal(GameDef.AVATAR_COUNT - 1, rig.Data.AvatarIndex);
    }

    [Fact]
    public void Without_a_title_the_hooks_only_sound_and_put_the_box_away()
    {
        using var rig = AtTheBox(owned: 1);
        var box = rig.Stage.goPresent!;
        var present = box.GetComponent<PT_TitlePresent>()!;
        rig.Audio.stopSE();

        present.onSe(GameDef.SE_GACHA_2);
        present.onOpen();
        present.onSet();
        present.onComplete();

        Assert.True(rig.Audio.isPlaySe());
        Assert.False(box.ActiveSelf);
        Assert.Null(rig.Row.Find("1"));
        Assert.False(rig.Title.IS_GACHA_BYING);
        Assert.Equal(1, rig.Owned);
    }
}
