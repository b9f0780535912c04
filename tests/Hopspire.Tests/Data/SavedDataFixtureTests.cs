/*
 * Copies the stored folder to a temporary one, loads and saves it through the game, compares the
 * files with the stored ones, then reads the result with the inspector. xUnit makes a new instance
 * for each test, so the constructor and Dispose give each its own copy and the fixture stays
 * untouched.
 */
using System.Text.Json;
using Hopspire.Data;
using Hopspire.Services;

namespace Hopspire.Tests.Data;

/// <summary>
/// A player data folder written by an earlier build after a bot's session (high score 60, 160 coins, stage 4, the
/// second avatar chosen): today's code must read it as it was and write it back byte for byte.
/// </summary>
public sealed class SavedDataFixtureTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Data", "Fixtures", "PlayerData");
    /// <summary>
    /// Only these are compared byte for byte; the leaderboard is checked by its scores.
    /// </summary>
    private static readonly string[] StoredFiles = ["preferences.json", Path.Combine("LocalData", "VV9DSEFSQQ==")];

    private readonly string _dir = Directory.CreateTempSubdirectory("hopspire-fixture-").FullName;

    public SavedDataFixtureTests()
    {
        foreach (var file in Directory.GetFiles(Fixture, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_dir, Path.GetRelativePath(Fixture, file));
            // File.Copy does not create folders, so LocalData must exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void An_earlier_builds_data_is_read_and_saved_back_unchanged()
    {
        // The block disposes the game before its files are compared.
        using (var game = new TestGame(_dir))
        {
            GameMaster.Setup(game.World);
            var data = game.World.Get<GameData>();
            data.Init();
            data.LoadAll();
            Assert.Equal((60, 160, 1, 4, 0), (data.HighScore, data.Coin, data.AvatarIndex, data.StageIndex, data.FirstPlay));
            Assert.Equal(27, data.Avatars.Count);
            var owned = data.Avatars.Values.Where(a => a.IsOwned == 1).OrderBy(a => a.SortId).Select(a => a.AvatarId).ToArray();
            // Avatar index 1 is a place among the owned avatars, so it is valid only if a second
            // one is owned.
            Assert.Equal(2, owned.Length);
            Assert.Empty(game.Logs.Errors);

            data.SaveData();
            game.Preferences.Save();
        }

        foreach (var file in StoredFiles)
        {
            // For the enciphered table this also needs the same text and key to give the same
            // bytes each time.
            Assert.Equal(File.ReadAllBytes(Path.Combine(Fixture, file)), File.ReadAllBytes(Path.Combine(_dir, file)));
        }

        var inspector = new PlayerDataInspector(_dir, new GameSettings());
        Assert.True(inspector.Check().Ok);
        using var json = JsonDocument.Parse(inspector.ShowJson());
        Assert.Equal([60, 22], json.RootElement.GetProperty("leaderboard").EnumerateArray().Select(e => e.GetProperty("score").GetInt32()));
    }
}
