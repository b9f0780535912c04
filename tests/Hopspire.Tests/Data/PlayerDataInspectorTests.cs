/*
 * Runs the player data inspector over a fresh, a saved, a broken and a wrongly typed folder, and
 * checks its JSON view and the verdict and reasons of its check. The inspector gets only a folder
 * path and settings, so a test must bring its data to disk before the inspector can see it. Where
 * reading must leave no trace, the folder is compared before and after, by Snapshot or by being
 * still empty.
 */
using System.Text.Json;
using Hopspire.Data;
using Hopspire.Services;

namespace Hopspire.Tests.Data;

public sealed class PlayerDataInspectorTests
{
    /// <summary>
    /// Gives one "path:ticks" text per file or folder, sorted because the listing order is not
    /// guaranteed. A file rewritten with the same bytes still shows through its write time. Folders
    /// get 0, so only their coming or going counts, and a missing folder looks like an empty one.
    /// </summary>
    private static string[] Snapshot(string dir) =>
        Directory.Exists(dir)
            ? Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Select(p => p + ":" + (File.Exists(p) ? File.GetLastWriteTimeUtc(p).Ticks : 0)).Order().ToArray()
            : [];

    [Fact]
    public void A_fresh_folder_shows_the_defaults_and_stays_empty()
    {
        var dir = Directory.CreateTempSubdirectory("hopspire-inspect-").FullName;
        try
        {
            var inspector = new PlayerDataInspector(dir, new GameSettings());
            using var json = JsonDocument.Parse(inspector.ShowJson());
            var prefs = json.RootElement.GetProperty("preferences");
            Assert.Equal(0.3f, prefs.GetProperty("BGM_VOLUME").GetSingle());
            Assert.Equal(1, prefs.GetProperty("STAGE_IDX").GetInt32());
            Assert.Equal(0, prefs.GetProperty("HIGH_SCORE").GetInt32());
            Assert.Equal(27, json.RootElement.GetProperty("avatars").GetArrayLength());
            Assert.Equal(0, json.RootElement.GetProperty("leaderboard").GetArrayLength());

            Assert.Equal((true, 0), (inspector.Check().Ok, inspector.Check().Reasons.Count));
            // Comes after both ShowJson and Check, so neither may create a file while falling back
            // to defaults.
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void After_a_game_over_it_shows_the_saved_data_and_writes_nothing()
    {
        using var game = new TestGame();
        GameMaster.Setup(game.World);
        var data = game.World.Get<GameData>();
        data.Init();
        data.LoadAll();
        // Signing in comes before the save, whose floor 42 is expected below both as HIGH_SCORE
        // and as a leaderboard score.
        game.World.Get<GameServicesManager>().TryAuthenticate(null, null);
        data.CurrentFloor = 42;
        data.Avatars["7"].IsOwned = 1;
        data.SaveData();
        game.Preferences.Save();

        var before = Snapshot(game.DataDirectory);
        var inspector = new PlayerDataInspector(game.DataDirectory, new GameSettings());
        using var json = JsonDocument.Parse(inspector.ShowJson());
        Assert.Equal(42, json.RootElement.GetProperty("preferences").GetProperty("HIGH_SCORE").GetInt32());
        var avatars = json.RootElement.GetProperty("avatars").EnumerateArray().ToArray();
        Assert.Equal(27, avatars.Length);
        // Position 7 in the array is avatar 7, as the avatars are listed by number from 0.
        Assert.Equal(1, avatars[7].GetProperty("IS_HAVE").GetInt32());
        var entry = json.RootElement.GetProperty("leaderboard")[0];
        // The date comes from the test world's fixed clock, not from the time of the run.
        Assert.Equal(("hopspire-floors", 42, "2025-04-01T10:20:30Z"), (entry.GetProperty("id").GetString(), entry.GetProperty("score").GetInt32(), entry.GetProperty("date").GetString()));
        Assert.True(inspector.Check().Ok);
        Assert.Equal(before, Snapshot(game.DataDirectory));
    }

    [Fact]
    public void The_check_names_every_unreadable_part_and_still_writes_nothing()
    {
        using var game = new TestGame();
        GameMaster.Setup(game.World);
        game.World.Get<GameData>().Init();
        game.World.Get<GameData>().LoadAll();
        game.Preferences.Save();
        // The mark at the start is what a table file begins with, but the six letters after it are
        // no whole Base64 groups of four.
        File.WriteAllText(game.AvatarFile, "\uFEFFbroken");
        File.WriteAllText(Path.Combine(game.DataDirectory, "preferences.json"), "{\"COIN\": {\"int\"");
        // Valid JSON of the wrong shape: the leaderboard file is an object keyed by board, not an
        // array.
        File.WriteAllText(Path.Combine(game.DataDirectory, LocalLeaderboard.FileName), "[]");

        // Taken after the damage is written, or the test's own writes would count as changes.
        var before = Snapshot(game.DataDirectory);
        var (ok, reasons) = new PlayerDataInspector(game.DataDirectory, new GameSettings()).Check();
        Assert.False(ok);
        Assert.Contains(reasons, r => r.Contains("preferences.json", StringComparison.Ordinal));
        Assert.Contains(reasons, r => r.Contains("VV9DSEFSQQ==", StringComparison.Ordinal));
        Assert.Contains(reasons, r => r.Contains(LocalLeaderboard.FileName, StringComparison.Ordinal));
        Assert.Equal(before, Snapshot(game.DataDirectory));

        // With an unusable key the check must return a reason naming the setting, not throw.
        var wrongKey = new GameSettings();
        wrongKey.SaveData.Key = "short";
        Assert.Contains(new PlayerDataInspector(game.DataDirectory, wrongKey).Check().Reasons, r => r.Contains("SaveData:Key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_setting_stored_with_another_type_is_reported()
    {
        using var game = new TestGame();
        game.Preferences.SetString("COIN", "150");
        game.Preferences.Save();
        var (ok, reasons) = new PlayerDataInspector(game.DataDirectory, new GameSettings()).Check();
        Assert.False(ok);
        // Single also proves that the wrong type gives exactly one reason.
        Assert.Contains("COIN", Assert.Single(reasons));
    }
}
