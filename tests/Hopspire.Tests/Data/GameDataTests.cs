/*
 * Covers the player's data across starts: first-run defaults, what survives a restart, the high
 * score rule, typed preferences and recovery of the avatar table. Boot brings a game to the loaded
 * state, and Restart gives a second game that reads what the first one stored. Scalar values go
 * through the preferences and avatars through the enciphered table, so several tests check both.
 * Two tests leave out Boot's steps on purpose, to reach the state before loading.
 */
using System.Globalization;
using Hopspire.Data;

namespace Hopspire.Tests.Gameplay;

public sealed class GameDataTests
{
    /// <summary>
    /// The order matters: Setup prepares the world from which GameData is taken, Init comes next,
    /// and LoadAll then fills the avatars that the tests index directly.
    /// </summary>
    private static GameData Boot(TestGame game)
    {
        GameMaster.Setup(game.World);
        var data = game.World.Get<GameData>();
        data.Init();
        data.LoadAll();
        return data;
    }

    [Fact]
    public void A_first_start_has_the_documented_defaults_and_writes_the_avatar_table()
    {
        using var game = new TestGame();
        game.Platform.Version = "1.0.3";
        var data = Boot(game);

        Assert.Equal(
            (150, 0, 1, 0, 0.3f, 0.6f, 1, 1, 1, 0, 1),
            (data.Coin, data.HighScore, data.StageIndex, data.AvatarIndex, data.BgmVolume, data.SeVolume, data.PrivacySettings, data.FirstPlay, data.IsFirstGacha, data.AttDraw, data.FirstPage));
        Assert.Equal(27, data.Avatars.Count);
        // Ties each map key to the id inside its record, so the two cannot drift apart.
        Assert.All(data.Avatars, kv => Assert.Equal((kv.Key, 0, 0), (kv.Value.AvatarId.ToString(CultureInfo.InvariantCulture), kv.Value.SortId, kv.Value.IsOwned)));
        Assert.True(File.Exists(game.AvatarFile));
        Assert.Equal("1.0.3", game.Preferences.GetString("VERSION"));
    }

    [Fact]
    public void A_restart_keeps_saved_coins_scores_and_avatars()
    {
        using var first = new TestGame();
        var data = Boot(first);
        data.Coin = 40;
        // The floor is saved as the high score because it beats the stored 0, so 31 is expected as
        // HighScore after the restart.
        data.CurrentFloor = 31;
        data.Avatars["4"].IsOwned = 1;
        data.SaveData();

        // The first-use flag is still set: the saved balance is kept all the same.
        using (var second = first.Restart())
        {
            var again = Boot(second);
            Assert.Equal((40, 31, 1), (again.Coin, again.HighScore, again.FirstPlay));
            Assert.Equal((1, 0), (again.Avatars["4"].IsOwned, again.Avatars["4"].SortId));

            // As the privacy window does: clear the flag and save.
            again.FirstPlay = 0;
            again.Coin = 70;
            again.SaveData();
            second.Preferences.Save();
        }

        // Restarted from the first game although the second one made the last save, so 70 coins
        // can only come from shared storage and not from the first game's memory.
        using var third = first.Restart();
        var last = Boot(third);
        Assert.Equal((70, 0), (last.Coin, last.FirstPlay));
    }

    /// <summary>
    /// The cases lie below, above and level with the best score: a run to floor 12 leaves 30
    /// standing, and 31 replaces it.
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
        data.SaveData();
        Assert.Equal(expected, data.HighScore);
        Assert.Equal(expected, game.Preferences.GetInt("HIGH_SCORE"));
    }

    [Fact]
    public void Saving_before_the_table_was_loaded_keeps_the_stored_avatars()
    {
        using var first = new TestGame();
        var data = Boot(first);
        data.Avatars["9"].IsOwned = 1;
        data.SaveData();

        using var second = first.Restart();
        // Init runs without LoadAll, so no table has been read when SaveData is called. Writing
        // the avatars in that state would wipe avatar 9 from the stored table.
        second.World.Get<GameData>().Init();
        second.World.Get<GameData>().SaveData();
        Assert.Equal(1, Boot(second).Avatars["9"].IsOwned);
    }

    [Fact]
    public void Settings_are_written_in_their_key_type()
    {
        using var game = new TestGame();
        var data = game.World.Get<GameData>();
        // An int goes in for a float setting and must be stored as a float. The -1 fallback in the
        // check below tells a stored 0 from a missing key.
        data.SetPlayerPreferences(GameData.PreferenceId.BgmVolume, 0);
        data.SetPlayerPreferences(GameData.PreferenceId.SeVolume, 0.6f);
        data.SetPlayerPreferences(GameData.PreferenceId.ServiceCancel, 1);
        // Text that is no number is dropped for an integer setting: nothing throws and no key is
        // created.
        data.SetPlayerPreferences(GameData.PreferenceId.Coin, "lots");

        Assert.Equal(0f, game.Preferences.GetFloat("BGM_VOLUME", -1f));
        Assert.Equal(0.6f, game.Preferences.GetFloat("SE_VOLUME"));
        Assert.Equal(1, game.Preferences.GetInt("SERVICE_LOGIN_CANCEL"));
        Assert.False(game.Preferences.HasKey("COIN"));
        Assert.Equal(1, data.GetPlayerPreferences(GameData.PreferenceId.StageIndex, 1).AsInt);
        // The earlier read with fallback 1 must not have stored it, so a read without a fallback
        // still gives 0.
        Assert.Equal(0, data.GetPlayerPreferences(GameData.PreferenceId.StageIndex).AsInt);
    }

    [Fact]
    public void A_damaged_avatar_table_is_recovered_from_its_backup_at_start_up()
    {
        using var first = new TestGame();
        var data = Boot(first);
        data.Avatars["2"].IsOwned = 1;
        data.SaveData();
        data.Avatars["3"].IsOwned = 1;
        // The second save moves the table holding just avatar 2 into the backup. Recovery
        // therefore brings back avatar 2 and loses avatar 3, the change made by the last save.
        data.SaveData();
        File.WriteAllText(first.AvatarFile, "\uFEFFdamaged");

        using var second = first.Restart();
        var again = Boot(second);
        Assert.Equal(1, again.Avatars["2"].IsOwned);
        Assert.Equal(0, again.Avatars["3"].IsOwned);
        Assert.Single(Directory.GetFiles(second.LocalDataDirectory, "*.corrupt-*"));
        Assert.Contains(second.Logs.Errors, l => l.Contains("kept aside as", StringComparison.Ordinal));
    }
}
