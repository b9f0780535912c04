/*
 * Checks the title's avatar carousel, a row of slots with the owned avatars first and a present
 * box after them while there are avatars left to get. Tests move it by arrows, drags, taps and
 * keys, then compare the stored AvatarIndex with the row's X position, which is minus the index
 * times the slot interval. Moves are animated, so most tests call WaitForCarousel before they read
 * the position or tap again. Carousel builds the starting state.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Screens;

namespace Hopspire.Tests.Screens;

public class AvatarCarouselTests
{
    /// <summary>The title with <paramref name="owned"/> avatars and the carousel at a slot; the box slot is reached with the arrow, as it is never stored.</summary>
    private static TitleRig Carousel(int owned, int avatarIndex = 0)
    {
        // The box slot has the index just after the last avatar: with three owned it is 3, so the
        // title starts at 2 and one press of the arrow goes there.
        var atBox = avatarIndex == owned;
        var rig = new TitleRig(TitleRig.Returning(owned, coins: 0, atBox ? avatarIndex - 1 : avatarIndex));
        rig.WaitForTitle();
        if (atBox)
        {
            rig.Carousel.OnClickArrow(true);
            rig.WaitForCarousel();
        }

        return rig;
    }

    /// <summary>
    /// With 3 owned, slot 3 is the box and the last one. With 27 owned there is no box: slot 26 is
    /// the last, the right arrow hides there and the purchase button stays hidden.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true, false)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 3, false, true)]
    [InlineData(27, 25, true, true)]
    [InlineData(27, 26, false, true)]
    public void The_arrows_show_towards_every_slot_there_is(int owned, int slot, bool right, bool left)
    {
        using var rig = Carousel(owned);
        // The presses follow each other without waiting, and each must count even while the row is
        // still moving.
        for (var i = 0; i < slot; i++)
        {
            rig.Carousel.OnClickArrow(true);
        }

        rig.WaitForCarousel();
        Assert.Equal(slot, rig.Data.AvatarIndex);
        Assert.Equal(-slot * GameConstants.AvatarArrangementInterval, rig.Row.Position.X);
        Assert.Equal((right, left), (rig.Shown(TitlePage.ArrowR), rig.Shown(TitlePage.ArrowL)));
        Assert.Equal(slot == owned, rig.Shown(TitlePage.ButtonAvatarPurchase));
    }

    /// <summary>
    /// The row stops at both ends: dragging right from the first slot leaves it at 0, and 20 to the
    /// left with three avatars stops at the box, 3 × 2.5 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(3, 5f, 0f)]
    [InlineData(3, -20f, -7.5f)]
    [InlineData(27, -100f, AvatarCarousel.LeftLimit)]
    public void A_drag_moves_the_row_with_the_pointer_between_the_first_slot_and_the_box(int owned, float pointer, float row)
    {
        using var rig = Carousel(owned);
        rig.Carousel.OnDragStart(0f);
        rig.Carousel.OnDragMove(pointer);
        Assert.Equal(row, rig.Row.Position.X);
        // The drag has not been ended, so the carousel still counts as being moved.
        Assert.True(rig.Carousel.IsDuringAvatarSelect);
    }

    /// <summary>
    /// Slots are 2.5 apart. A drag of -3.6 is 1.44 slots and settles on 1, while -3.75 is 1.5 and
    /// goes to 2. From slot 1, -0.5 is nearest to slot 1 but counts as a flick and moves to 2; -0.2
    /// and 0.25 are too small and snap back. At the box there is nothing further, so -0.5 stays on
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0, -3.6f, 1)]
    [InlineData(0, -3.75f, 2)]
    [InlineData(0, -1.3f, 1)]
    [InlineData(1, -0.5f, 2)]
    [InlineData(1, 0.5f, 0)]
    [InlineData(1, -0.2f, 1)]
    [InlineData(1, 0.25f, 1)]
    [InlineData(3, -0.5f, 3)]
    public void A_drag_settles_on_the_nearest_slot_a_flick_moves_one_and_a_tiny_drag_snaps_back(int start, float by, int slot)
    {
        using var rig = Carousel(owned: 3, avatarIndex: start);
        // Starts at 10 and not at 0, so that only the distance dragged can matter.
        rig.Carousel.OnDragStart(10f);
        rig.Carousel.OnDragMove(10f + by);
        rig.Carousel.OnDragEnd(10f + by);
        rig.WaitForCarousel();
        Assert.Equal(slot, rig.Data.AvatarIndex);
        Assert.Equal(-slot * GameConstants.AvatarArrangementInterval, rig.Row.Position.X);
    }

    [Fact]
    public void A_tap_on_a_side_avatar_centres_it_and_a_second_tap_starts_the_run()
    {
        using var rig = Carousel(owned: 3);
        rig.Tap(rig.ScreenOf("1"));
        Assert.Equal(1, rig.Data.AvatarIndex);
        rig.WaitForCarousel();
        Assert.Equal(Page.Phase.Draw, rig.Title.CurrentPhase);

        // The avatar's place on the screen is worked out again, since the row has moved since the
        // first tap.
        rig.Tap(rig.ScreenOf("1"));
        Assert.True(rig.Carousel.IsStartGame);
        Assert.Equal(MainScene.PageId.Game, rig.World.Find(SceneObjectNames.Main)!.GetComponent<MainScene>()!.Page);
    }

    [Fact]
    public void A_tap_on_empty_space_starts_a_run_on_an_avatar_slot_but_not_on_the_box_slot()
    {
        using var rig = Carousel(owned: 1);
        var sky = new Vector2(320f, 900f);
        // Tapping the present, a little above its base, moves the carousel to the box slot like a
        // tap on an avatar.
        rig.Tap(rig.ScreenOf(rig.Stage.Present!.Transform.Position + new Vector3(0f, 0.4f, 0f)));
        Assert.Equal(1, rig.Data.AvatarIndex);
        rig.WaitForCarousel();
        rig.Tap(sky);
        Assert.False(rig.Carousel.IsStartGame);

        // Goes back to the only avatar, where the same tap on the sky now starts the run.
        rig.Key(Key.Left);
        rig.WaitForCarousel();
        rig.Tap(sky);
        Assert.True(rig.Carousel.IsStartGame);
    }

    [Fact]
    public void A_drag_on_the_screen_turns_the_carousel_a_slot()
    {
        using var rig = Carousel(owned: 3);
        var input = rig.World.Input;
        input.SetPointer(new Vector2(420f, 500f), true);
        rig.Step();
        // Moves 20 pixels a step from 420 down to 260, so the game sees a real drag; its release
        // must not be taken for the tap that starts a run.
        for (var x = 400f; x >= 260f; x -= 20f)
        {
            input.SetPointer(new Vector2(x, 500f), true);
            rig.Step();
        }

        input.SetPointer(new Vector2(260f, 500f), false);
        rig.Step();
        rig.WaitForCarousel();
        Assert.Equal(1, rig.Data.AvatarIndex);
        Assert.False(rig.Carousel.IsStartGame);
    }

    [Fact]
    public void While_the_present_box_opens_drags_and_taps_do_nothing()
    {
        // Owns exactly the price of one avatar, and two arrow presses then lead to the box at slot
        // 2.
        using var rig = new TitleRig(TitleRig.Returning(owned: 2, coins: GameConstants.AvatarPrice, avatarIndex: 0));
        rig.WaitForTitle();
        rig.Carousel.OnClickArrow(true);
        rig.Carousel.OnClickArrow(true);
        rig.WaitForCarousel();
        rig.Step(Hopspire.Tests.UI.UiRig.AnimationFrames);
        rig.Press(TitlePage.ButtonAvatarPurchase);
        Assert.True(rig.Title.IsGachaBuying);

        // Calls the handlers directly, so the carousel itself has to ignore them while the
        // purchase runs.
        rig.Carousel.OnDragStart(0f);
        rig.Carousel.OnDragMove(3f);
        rig.Carousel.OnDragEnd(3f);
        rig.Carousel.OnRelease(rig.ScreenOf("0"));
        rig.Key(Key.Escape);
        // Still on the box slot, with the row at -2 × 2.5 = -5.
        Assert.Equal((2, -5f), (rig.Data.AvatarIndex, rig.Row.Position.X));
        Assert.False(rig.Carousel.IsDuringAvatarSelect || rig.Carousel.IsStartGame || rig.Windows.IsDrawWindow());
    }
}
