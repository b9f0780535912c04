/*
 * Plays the avatar draw on the title screen from the purchase button to the landed avatar, and
 * checks the box, the carousel and the saved data against each other. AtTheBox prepares a player
 * who can pay for one draw and scrolls to the box, which stands in the slot after the last owned
 * avatar. Slots, row names and sort ids count from zero, so with two avatars owned the new one is
 * number 2 and the next box stands at 3. The last test calls the box's hooks directly, without a
 * purchase.
 */
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Gameplay;
using Hopspire.Screens;

namespace Hopspire.Tests.Screens;

public class PresentBoxTests
{
    /// <summary>A returning player with <paramref name="owned"/> avatars and the coins for one draw, the box slot centred.</summary>
    private static TitleRig AtTheBox(int owned)
    {
        // The index is zero-based, so owned - 1 selects the last avatar, and one arrow step to the
        // right from there reaches the box.
        var rig = new TitleRig(TitleRig.Returning(owned, GameConstants.AvatarPrice, avatarIndex: owned - 1));
        rig.WaitForTitle();
        rig.Carousel.OnClickArrow(true);
        rig.WaitForCarousel();
        rig.Step(Hopspire.Tests.UI.UiRig.AnimationFrames);
        return rig;
    }

    [Fact]
    public void A_draw_opens_the_box_drops_the_new_avatar_into_its_slot_and_sets_the_next_box_after_it()
    {
        using var rig = AtTheBox(owned: 2);
        var box = rig.Stage.Present!;
        var present = box.GetComponent<PresentBox>()!;
        Assert.True(rig.Stage.IsWait());

        rig.Press(TitlePage.ButtonAvatarPurchase);
        // Single fails when no avatar or more than one took sort id 2, so this also proves that
        // exactly one was drawn.
        var drawn = rig.Data.Avatars.Values.Single(r => r.IsOwned == 1 && r.SortId == 2);
        rig.Step(2);
        Assert.False(rig.Stage.IsWait());
        Assert.Same(rig.Title, present.Title);
        Assert.Equal(drawn.AvatarId, rig.Carousel.GetAvatarId);

        // The row has no child named 2 until the box lets the avatar out, which happens some
        // frames after the purchase.
        rig.StepUntil(() => rig.Row.Find("2") is not null, "the new avatar appearing");
        var avatar = rig.Row.Find("2")!;
        Assert.Equal(2 * GameConstants.AvatarArrangementInterval, avatar.LocalPosition.X);
        Assert.True(avatar.LocalPosition.Y > 4f, "it appears above its slot");
        Assert.True(rig.Title.IsGachaBuying);

        rig.WaitForDraw();
        // The last argument is a tolerance: the avatar must have come down from above 4 to between
        // 0.45 and 0.55.
        Assert.Equal(0.5f, avatar.LocalPosition.Y, 0.05f);
        Assert.True(avatar.GameObject.GetComponent<Rigidbody>()!.IsKinematic, "once landed it stands still like the others");
        Assert.True(box.ActiveInHierarchy);
        Assert.Equal(3 * GameConstants.AvatarArrangementInterval, box.Transform.LocalPosition.X);
        Assert.True(rig.Stage.IsWait());
        Assert.Equal((2, 3), (rig.Data.AvatarIndex, rig.Carousel.PossessionAvatars));
        Assert.Equal(0, rig.Data.Coin);
    }

    [Fact]
    public void The_27th_avatar_retires_the_box_and_brings_the_title_back()
    {
        // One avatar short of the full set, so this draw leaves nothing for another box to give.
        using var rig = AtTheBox(owned: GameConstants.AvatarCount - 1);
        rig.Press(TitlePage.ButtonAvatarPurchase);
        rig.WaitForDraw();

        Assert.Equal(GameConstants.AvatarCount, rig.Owned);
        Assert.False(rig.Stage.Present!.ActiveInHierarchy);
        Assert.False(rig.Stage.IsWait());
        Assert.True(rig.Shown(TitlePage.ImageTitle));
        Assert.Equal((false, true), (rig.Shown(TitlePage.ArrowR), rig.Shown(TitlePage.ArrowL)));
        // A further step to the right must not move past the last avatar into the slot where the
        // box stood.
        rig.Carousel.OnClickArrow(true);
        Assert.Equal(GameConstants.AvatarCount - 1, rig.Data.AvatarIndex);
    }

    [Fact]
    public void Without_a_title_the_hooks_only_sound_and_put_the_box_away()
    {
        using var rig = AtTheBox(owned: 1);
        var box = rig.Stage.Present!;
        var present = box.GetComponent<PresentBox>()!;
        // Silences what the arrow click may have started, so a sound found later comes from the
        // hooks.
        rig.Audio.StopSe();

        present.OnSe(GameConstants.SeGacha2);
        present.OnOpen();
        present.OnSet();
        present.OnComplete();

        Assert.True(rig.Audio.IsPlaySe());
        Assert.False(box.ActiveSelf);
        // The only owned avatar is in slot 0; a child named 1 would mean the hooks had handed one
        // out without a purchase.
        Assert.Null(rig.Row.Find("1"));
        Assert.False(rig.Title.IsGachaBuying);
        Assert.Equal(1, rig.Owned);
    }
}
