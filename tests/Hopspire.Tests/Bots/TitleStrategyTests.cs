/*
 * Drives the title screen with the skilled bot until a run starts, then checks the saved player
 * data. Both tests share one loop and differ in the player they start with: a new one, or a
 * returning one with coins.
 */
using Hopspire.Bots;
using Hopspire.Data;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Tests.Screens;

namespace Hopspire.Tests.Bots;

public class TitleStrategyTests
{
    private static void PlayUntilTheRun(TitleRig rig)
    {
        var bot = WholeGameBot.Create(rig.World, BotKind.Skilled, 1);
        for (var i = 0; i < 3 * TitleRig.Limit; i++)
        {
            // The scene object or its component may not exist yet; the comparison with null is
            // then false and the loop goes on. Testing before the bot acts keeps it from playing
            // into the run.
            if (rig.World.Find(SceneObjectNames.Main)?.GetComponent<MainScene>()?.Page == MainScene.PageId.Game)
            {
                return;
            }

            bot.BeforeFrame();
            rig.Step();
        }

        Assert.Fail("The bot never started a run.");
    }

    [Fact]
    public void On_a_first_start_the_bot_agrees_makes_the_first_draw_and_starts_a_run_with_avatar_0()
    {
        using var rig = new TitleRig();
        PlayUntilTheRun(rig);
        Assert.Equal((0, 1), (rig.Data.FirstPlay, rig.Data.PrivacySettings));
        var owned = Assert.Single(rig.Data.Avatars.Values, r => r.IsOwned == 1);
        Assert.Equal((0, 0, 0), (owned.AvatarId, rig.Data.AvatarIndex, rig.Data.Coin));
    }

    [Fact]
    public void With_coins_for_two_draws_the_bot_walks_to_the_box_draws_twice_then_starts_a_run()
    {
        using var rig = new TitleRig(TitleRig.Returning(owned: 2, coins: 2 * GameConstants.AvatarPrice, avatarIndex: 0));
        PlayUntilTheRun(rig);
        // Two owned plus two draws make four, and the coins covered exactly two draws, so none are
        // left.
        Assert.Equal(4, rig.Owned);
        Assert.Equal(0, rig.Data.Coin);
        Assert.Equal(3, rig.Data.AvatarIndex);
    }
}
