/*
 * Checks that stored preferences outside the game's rules are replaced by valid ones at load, and
 * that the rules still admit what the game itself writes. The tests put a bad value on disk or in
 * the store, start the game on it with Boot or the title rig, and look at the loaded data, the log
 * and what is stored afterwards. Boot works on the current world, so the TestGame must be made, or
 * restarted, before it.
 */
using Hopspire.Data;
using Hopspire.Engine.Platform;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.Tests.Screens;
using static Hopspire.Tests.Data.PlayerDataFiles;

namespace Hopspire.Tests.Data;

public sealed class StoredValueTests
{
    /// <summary>
    /// Some cases fail by range and some by type, such as 12.5 stored as a float under COIN. NaN
    /// and Infinity stand in quotes because JSON has no such numbers.
    /// </summary>
    [Theory]
    [InlineData("COIN", "{\"int\": -1000}", "Coin", 0f)]
    [InlineData("COIN", "{\"int\": 2147483197}", "Coin", 0f)]
    [InlineData("COIN", "{\"float\": 12.5}", "Coin", 0f)]
    [InlineData("STAGE_IDX", "{\"int\": 7}", "StageIndex", 1f)]
    [InlineData("STAGE_IDX", "{\"int\": 2147483647}", "StageIndex", 1f)]
    [InlineData("STAGE_IDX", "{\"int\": 0}", "StageIndex", 1f)]
    [InlineData("AVATAR_IDX", "{\"int\": -2147483648}", "AvatarIndex", 0f)]
    [InlineData("HIGH_SCORE", "{\"int\": 10000}", "HighScore", 0f)]
    [InlineData("BGM_VOLUME", "{\"float\": \"NaN\"}", "BgmVolume", 0.3f)]
    [InlineData("BGM_VOLUME", "{\"float\": -1}", "BgmVolume", 0.3f)]
    [InlineData("SE_VOLUME", "{\"float\": \"Infinity\"}", "SeVolume", 0.6f)]
    [InlineData("FIRST_GACHA", "{\"int\": 2}", "IsFirstGacha", 1f)]
    [InlineData("PRIVACY_SETTINGS", "{\"int\": -1}", "PrivacySettings", 1f)]
    public void A_stored_value_out_of_range_becomes_its_default_with_one_line_naming_the_key(string key, string stored, string field, float expected)
    {
        var dir = Directory.CreateTempSubdirectory("hopspire-values-").FullName;
        try
        {
            var prefs = Path.Combine(dir, FilePreferenceStore.DefaultFileName);
            // The tested key comes last and may repeat COIN or STAGE_IDX; the expected values need
            // the later entry to count. The valid 40 and 3 show that one bad value does not cost
            // the others.
            File.WriteAllText(prefs, $"{{\"FIRST_PLAY\": {{\"int\": 0}}, \"COIN\": {{\"int\": 40}}, \"STAGE_IDX\": {{\"int\": 3}}, \"{key}\": {stored}}}");
            using var again = new TestGame(dir);
            var data = Boot();

            var value = typeof(GameData).GetProperty(field)!.GetValue(data)!;
            // Comparing as float lets one column of expected values serve int and float
            // properties.
            Assert.Equal(expected, Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture));
            Assert.Single(again.Logs.Lines, l => l.Message.Contains(key, StringComparison.Ordinal) && l.Message.Contains("its default", StringComparison.Ordinal));
            Assert.Equal(key == "COIN" ? 0 : 40, data.Coin);
            Assert.Equal(key == "STAGE_IDX" ? 1 : 3, data.StageIndex);

            // The damaged file is kept as it was; the store writes valid values in its place.
            Assert.Single(Directory.GetFiles(dir, "preferences.json.corrupt-*"));
            again.Preferences.Save();
            // A new store reads the file again, so this checks what was written, not what the
            // running game holds.
            Assert.Empty(PlayerDataSchema.Preferences.Check(new FilePreferenceStore(prefs, schema: PlayerDataSchema.Preferences).Entries));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_schema_takes_every_value_the_game_writes_at_its_limits()
    {
        // The limits come from the game's own constants and button list, so raising one without
        // the schema fails here. Stages count from 1, so the number of buttons is itself valid;
        // avatars count from 0, so the highest is one less than their number.
        var schema = PlayerDataSchema.Preferences;
        foreach (var (key, value) in new (string, PreferenceValue)[]
        {
            ("COIN", PreferenceValue.Of(GameConstants.CoinMax)), ("HIGH_SCORE", PreferenceValue.Of(GameConstants.FloorMax)),
            ("STAGE_IDX", PreferenceValue.Of(StageSelectWindow.StageButtons.Length)), ("AVATAR_IDX", PreferenceValue.Of(GameConstants.AvatarCount - 1)),
            ("BGM_VOLUME", PreferenceValue.Of(GameConstants.BgmVolume)), ("SE_VOLUME", PreferenceValue.Of(0f)), ("VERSION", PreferenceValue.Of("1.0.3")),
            ("SERVICE_LOGIN_CANCEL", PreferenceValue.Of(1)), ("ATT_DRAW_WINDOW", PreferenceValue.Of(0)), ("HOUSE_CONSENT", PreferenceValue.Of(1)),
        })
        {
            Assert.Null(schema.Problem(key, value));
        }

        // A key added to the table without a rule breaks this count.
        Assert.Equal(GameData.KeyTable.Count + 1, schema.Rules.Count);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 5)]
    [InlineData(3, 3)]
    [InlineData(0, 4)]
    public void A_stored_avatar_index_that_is_no_owned_avatars_place_becomes_0(int owned, int stored)
    {
        using var game = new TestGame();
        var data = Boot();
        // The first avatars are numbered 0, 1, 2 and so on, so using the number as place leaves no
        // gaps. With 3 owned the places are 0 to 2, and a stored 3 is just past the end.
        foreach (var record in data.Avatars.Values.Take(owned))
        {
            (record.IsOwned, record.SortId) = (1, record.AvatarId);
        }

        data.SaveData();
        // Set after the save, so the bad index is what the restarted game finds.
        data.SetPlayerPreferences(GameData.PreferenceId.AvatarIndex, stored);
        using var again = game.Restart();
        Assert.Equal(0, Boot().AvatarIndex);
        // The default of -1 shows that 0 was really stored: an absent key would give -1.
        Assert.Equal(0, again.Preferences.GetInt("AVATAR_IDX", -1));
        Assert.Single(again.Logs.Errors, l => l.Contains("AVATAR_IDX", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_box_slot_stored_and_one_avatar_owned_the_title_still_starts_a_run()
    {
        // The only owned avatar is at place 0, so index 1 points one past it. The index must fall
        // back to 0 with the row unscrolled, or the tap below would not hit an avatar that can
        // start a run.
        using var rig = new TitleRig(TitleRig.Returning(owned: 1, coins: 0, avatarIndex: 1));
        rig.WaitForTitle();
        Assert.Equal(0, rig.Data.AvatarIndex);
        Assert.Equal(0f, rig.Row.Position.X);

        rig.Tap(rig.ScreenOf("0"));
        Assert.True(rig.Carousel.IsStartGame);
        Assert.Equal(MainScene.PageId.Game, rig.World.Find(SceneObjectNames.Main)!.GetComponent<MainScene>()!.Page);
    }
}
