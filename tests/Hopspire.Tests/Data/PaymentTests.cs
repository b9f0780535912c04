/*
 * Checks that coins and avatars stay in step when saving the avatar table fails, in the data
 * layer, on the title screen, in the stage and in the result window. BlockAvatarSaves provokes the
 * failure by occupying the backup path, and StoredCoins reads the balance from disk, apart from
 * the one in memory. A draw has to undo its payment when the table cannot be saved, while a reward
 * keeps its coins, since nothing was bought with them.
 */
using Hopspire.Data;
using Hopspire.Engine.Platform;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.Tests.Gameplay;
using Hopspire.Tests.Screens;
using static Hopspire.Tests.Data.PlayerDataFiles;

namespace Hopspire.Tests.Data;

/// <summary>Where the player pays, coins and what they buy change together or not at all.</summary>
public sealed class PaymentTests
{
    /// <summary>Makes the next save of the avatar table fail: a folder stands where the file it replaces must go.</summary>
    private static string BlockAvatarSaves(TestGame game)
    {
        // The old backup must go first, because a directory cannot be created where a file stands.
        // The inner folder keeps the blocker from being empty. The returned path lets a test
        // remove it and save again.
        var backup = game.AvatarFile + ".bak";
        File.Delete(backup);
        Directory.CreateDirectory(Path.Combine(backup, "x"));
        return backup;
    }

    /// <summary>
    /// Opens a separate store on the same file, so it sees what was written and not what the game
    /// holds in memory. A balance that was never stored reads as -1, which no expected value
    /// matches.
    /// </summary>
    private static int StoredCoins(TestGame game) =>
        new FilePreferenceStore(Path.Combine(game.DataDirectory, FilePreferenceStore.DefaultFileName), schema: PlayerDataSchema.Preferences).GetInt("COIN", -1);

    [Fact]
    public void A_draw_whose_table_cannot_be_saved_refunds_and_a_draw_that_saves_is_on_disk_at_once()
    {
        using var game = new TestGame();
        var data = Boot();
        data.Coin = 400;
        data.IsFirstGacha = 0;
        var table = File.ReadAllBytes(game.AvatarFile);
        var blocker = BlockAvatarSaves(game);

        // The picker takes the last of the n candidates, which makes the draw predictable. The
        // null result stands for a draw undone in full: 400 coins, no avatar owned and an
        // unchanged table file.
        Assert.Null(data.DrawAvatar(GameConstants.AvatarPrice, n => n - 1));
        Assert.Equal((400, 0, 0), (data.Coin, OwnedInOrder(data.Avatars).Length, data.AvatarIndex));
        AssertValid(data.Avatars);
        Assert.Equal(table, File.ReadAllBytes(game.AvatarFile));
        // Memory is written out before the disk is read, so a charge left behind in the
        // preferences would show here.
        game.Preferences.Save();
        Assert.Equal(400, StoredCoins(game));
        Assert.Contains(game.Logs.Errors, l => l.Contains("coins refunded", StringComparison.Ordinal));

        Directory.Delete(blocker, recursive: true);
        var drawn = data.DrawAvatar(GameConstants.AvatarPrice, n => n - 1);
        Assert.Equal(26, drawn!.AvatarId);
        Assert.Equal((250, 0), (data.Coin, data.AvatarIndex));
        Assert.Equal([26], OwnedInOrder(Peek(game.AvatarFile).Value));
        // No Save call comes before this check, unlike after the failed draw: a successful draw
        // must store the 150 coins paid by itself.
        Assert.Equal(250, StoredCoins(game));
    }

    [Fact]
    public void On_the_title_a_draw_that_cannot_be_saved_shows_no_present_and_keeps_the_coins()
    {
        using var rig = new TitleRig(TitleRig.Returning(owned: 1, coins: 300, avatarIndex: 0));
        rig.WaitForTitle();
        rig.Press(TitlePage.ArrowR);
        rig.WaitForCarousel();
        // Blocked only after the title and the carousel are up, so the failure hits the purchase
        // and not the way there.
        BlockAvatarSaves(rig.Game);

        rig.Press(TitlePage.ButtonAvatarPurchase);
        Assert.False(rig.Title.IsGachaBuying);
        Assert.Equal((300, 1), (rig.Data.Coin, rig.Owned));
        // Runs on for 30 more steps, so an exception or a late charge after the refused draw would
        // still be caught.
        rig.Step(30);
        Assert.Equal(0, rig.World.ExceptionCount);
        Assert.Equal(300, rig.Game.Preferences.GetInt("COIN", -1));
    }

    [Fact]
    public void A_skip_without_the_floor_that_carries_the_player_takes_nothing()
    {
        using var rig = new ClimbRig();
        rig.Data.HighScore = 40;
        rig.Data.Coin = 100;
        var carrier = rig.Stage.Transform.Find(FloorNames.Of(0))!;
        // The skip finds its carrying floor by name, so renaming the object makes it missing
        // without destroying it. The name is restored below to show that the same click then
        // works.
        carrier.GameObject.Name = "elsewhere";

        rig.Stage.OnClickShortcut();
        Assert.Equal((0, 100, false), (rig.Data.CurrentFloor, rig.Data.Coin, rig.Stage.IsStartGame));

        carrier.GameObject.Name = FloorNames.Of(0);
        rig.Stage.OnClickShortcut();
        // The skip costs 10 coins and carries the player 10 floors, and it starts the game as
        // well.
        Assert.Equal((10, 90, true), (rig.Data.CurrentFloor, rig.Data.Coin, rig.Stage.IsStartGame));
    }

    [Fact]
    public void A_reward_whose_table_save_fails_keeps_its_coins_and_stores_them()
    {
        using var rig = new GameRig(coin: 100);
        var window = rig.WaitForResultWindow();
        // Puts the 100 coins on disk before the failure, so the last check shows that the reward
        // itself was stored.
        rig.Game.Preferences.Save();
        BlockAvatarSaves(rig.Game);

        window.OnRewarded();
        rig.Step();
        Assert.Equal(100 + GameConstants.CoinRewardAmount, rig.Data.Coin);
        rig.Game.Preferences.Save();
        Assert.Equal(100 + GameConstants.CoinRewardAmount, StoredCoins(rig.Game));
    }
}
