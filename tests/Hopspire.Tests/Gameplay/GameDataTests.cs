/*
 * Checks what GameData stores and reads back: preferences for coins, score and settings, and a
 * text table for the avatars. Each test creates a TestGame first and then runs Boot, which sets up
 * the singletons and loads the data. Restart gives a new game over the same stored data, so a
 * value read after it must have come from storage and not from memory.
 */
using System.Globalization;

namespace Hopspire.Tests.Gameplay;

public sealed class GameDataTests
{
    /// <summary>
    /// Runs the start-up in its needed order: set-up, then init, then loadAll. The avatar table is
    /// only filled by the last call, so dicChara may be used only after it.
    /// </summary>
    private static GameData Boot(TestGame game)
    {
        GameMaster.setup();
        var data = GameData.getInstance;
        data.init();
        data.loadAll();
        return data;
    }

    [Fact]
    public void A_first_start_has_the_documented_defaults_and_writes_the_avatar_table()
    {
        using var game = new TestGame();
        // Set before the boot, which writes this version into the preferences.
        game.Platform.Version = "1.0.3";
        var data = Boot(game);

        Assert.Equal(
            (150, 0, 1, 0, 0.3f, 0.6f, 1, 1, 1, 0, 1),
            (data.Coin, data.HighScore, data.StageIndex, data.AvatarIndex, data.BgmVolume, data.SeVolume, data.PrivacySettings, data.firstPlay, data.IsFirstGacha, data.AttDraw, data.firstPage));
        Assert.Equal(27, data.dicChara.Count);
        // Each key must be its row's CHARA_ID as text, with no sort place and not owned.
        Assert.All(data.dicChara, kv => Assert.Equal((kv.Key, 0, 0), (kv.Value.CHARA_ID.ToString(CultureInfo.InvariantCulture), kv.Value.SORT_ID, kv.Value.IS_HAVE)));
        Assert.True(File.Exists(game.AvatarFile));
        Assert.Equal("1.0.3", game.Preferences.GetString("VERSION"));
    }

    [Fact]
    public void A_restart_keeps_saved_coins_scores_and_avatars()
    {
        using var first = new TestGame();
        var data = Boot(first);
        data.Coin = 40;
        // Saving turns this into the high score, since 31 beats the default of 0; the restart
        // reads it back as HighScore.
        data.CurrentFloor = 31;
        data.dicChara["4"].IS_HAVE = 1;
        data.dicChara["4"].SORT_ID = 1;
        data.saveData();

        // The first-use flag is still set: the saved balance is kept all the same.
        using (var second = first.Restart())
        {
            var again = Boot(second);
            Assert.Equal((40, 31, 1), (again.Coin, again.HighScore, again.firstPlay));
            Assert.Equal((1, 1), (again.dicChara["4"].IS_HAVE, again.dicChara["4"].SORT_ID));

            // As the privacy window does: clear the flag and save.
            again.firstPlay = 0;
            again.Coin = 70;
            again.saveData();
            second.Preferences.Save();
        }

        // Restarted from the first game, yet it sees the second one's 70 coins, because the
        // restarts share one storage.
        using var third = first.Restart();
        var last = Boot(third);
        Assert.Equal((70, 0), (last.Coin, last.firstPlay));
    }

    /// <summary>
    /// A lower, a higher and an equal floor: 12 leaves 30, 31 replaces it, and 30 against 30
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(12, 30, 30)]
    [InlineData(31, 30, 31)]
    [InlineData(30, 30, 30)]
    public void Saving_keeps_the_higher_score(int floor, int best, int expected)
    {
        using var game = new TestGame();
        var data = Boot(game);
        data.HighScore = best;
        data.CurrentFloor = floor;
        data.saveData();
        Assert.Equal(expected, data.HighScore);
        Assert.Equal(expected, game.Preferences.GetInt("HIGH_SCORE"));
    }

    [Fact]
    public void Saving_before_the_table_was_loaded_keeps_the_stored_avatars()
    {
        using var first = new TestGame();
        var data = Boot(first);
        data.dicChara["9"].IS_HAVE = 1;
        data.saveData();

        using var second = first.Restart();
        // Only init runs here, without loadAll, so the table in memory has not been loaded when
        // saveData is called. Writing it out would wipe the ownership of avatar 9.
        GameData.getInstance.init();
        GameData.getInstance.saveData();
        Assert.Equal(1, Boot(second).dicChara["9"].IS_HAVE);
    }

    [Fact]
    public void Settings_are_written_in_their_key_type()
    {
        using var game = new TestGame();
        var data = GameData.getInstance;
        // An int given for a float key has to be stored as a float. The default of -1 below tells
        // a stored 0 from a missing value.
        data.setPlayerPrefs(GameData.E_PREFS.BGM_VOLUME, 0);
        data.setPlayerPrefs(GameData.E_PREFS.SE_VOLUME, 0.6f);
        data.setPlayerPrefs(GameData.E_PREFS.SERVICE_CANCEL, 1);
        // Text does not fit the int key, so nothing is written and the key stays absent.
        data.setPlayerPrefs(GameData.E_PREFS.COIN, "lots");

        Assert.Equal(0f, game.Preferences.GetFloat("BGM_VOLUME", -1f));
        Assert.Equal(0.6f, game.Preferences.GetFloat("SE_VOLUME"));
        Assert.Equal(1, game.Preferences.GetInt("SERVICE_LOGIN_CANCEL"));
        Assert.False(game.Preferences.HasKey("COIN"));
        Assert.Equal(1, data.getPlayerPrefs(GameData.E_PREFS.STAGE_IDX, 1).asInt);
        // Without a default of its own, a missing int key reads as 0.
        Assert.Equal(0, data.getPlayerPrefs(GameData.E_PREFS.STAGE_IDX).asInt);
    }

    [Fact]
    public void A_damaged_avatar_table_is_recovered_from_its_backup_at_start_up()
    {
        using var first = new TestGame();
        var data = Boot(first);
        data.dicChara["2"].IS_HAVE = 1;
        data.saveData();
        // The second save turns the first one's table into the backup. The backup thus holds
        // avatar 2 but not avatar 3, which is how the test tells which copy was read.
        data.dicChara["3"].IS_HAVE = 1;
        data.saveData();
        File.WriteAllText(first.AvatarFile, "\uFEFFdamaged");

        using var second = first.Restart();
        var again = Boot(second);
        Assert.Equal(1, again.dicChara["2"].IS_HAVE);
        Assert.Equal(0, again.dicChara["3"].IS_HAVE);
        // The damaged table is set aside under a new name and not deleted.
        Assert.Single(Directory.GetFiles(second.LocalDataDir, "*.corrupt-*"));
        Assert.Contains(second.Logs.Errors, l => l.Contains("Reading the backup", StringComparison.Ordinal));
    }

    [Fact]
    public void An_avatar_whose_line_is_unreadable_comes_back_unowned_instead_of_missing()
    {
        using var game = new TestGame();
        // Builds 27 rows below the header. Row 5 has "x" as its sort number and 1 as owned, row 6
        // is a good owned row, and the others look like "0, 0, 0" with their own id first.
        var rows = string.Concat(Enumerable.Range(0, 27).Select(i => i == 5 ? "\n5\tx\t1" : $"\n{i}\t0\t{(i == 6 ? 1 : 0)}"));
        Assert.True(GS_FileMng.saveData_text("CHARA_ID\tSORT_ID\tIS_HAVE" + rows, GS_Def.LOCAL_SAVEPOINT_DIR, "U_CHARA", ""));

        var data = Boot(game);
        Assert.Equal(27, data.dicChara.Count);
        // The owned mark on the unreadable line is not trusted: the whole row falls back to its
        // default, while its neighbour is kept.
        Assert.Equal(0, data.dicChara["5"].IS_HAVE);
        Assert.Equal(1, data.dicChara["6"].IS_HAVE);
    }
}
