using System.Text.Json;

namespace Hopspire.Tests.Data;

/// <summary>
/// A player data folder written by an earlier build after a bot's session (high score 60, 160 coins, stage 4, the
/// second avatar chosen): today's code must read it as it was and write it back byte for byte.
/// </summary>
public sealed class SavedDataFixtureTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Data", "Fixtures", "PlayerData");
    private static readonly string[] StoredFiles = ["preferences.json", Path.Combine("LocalData", "VV9DSEFSQQ==")];

    private readonly string dir = Directory.CreateTempSubdirectory("hopspire-fixture-").FullName;

    public SavedDataFixtureTests()
    {
        foreach (var file in Directory.GetFiles(Fixture, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(Fixture, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void An_earlier_builds_data_is_read_and_saved_back_unchanged()
    {
        using (var game = new TestGame(dir))
        {
            GameMaster.setup();
            var data = GameData.getInstance;
            data.init();
            data.loadAll();
            Assert.Equal((60, 160, 1, 4, 0), (data.HighScore, data.Coin, data.AvatarIndex, data.StageIndex, data.firstPlay));
            Assert.Equal(27, data.dicChara.Count);
            var owned = data.dicChara.Values.Where(a => a.IS_HAVE == 1).OrderBy(a => a.SORT_ID).Select(a => a.CHARA_ID).ToArray();
            Assert.Equal(2, owned.Length);
            Assert.Empty(game.Logs.Errors);

            data.saveData();
            game.Preferences.Save();
        }

        foreach (var file in StoredFiles)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(Fixture, file)), File.ReadAllBytes(Path.Combine(dir, file)));
        }

        var inspector = new PlayerDataInspector(dir, new GameSettings());
        Assert.True(inspector.Check().Ok);
        using var json = JsonDocument.Parse(inspector.ShowJson());
        Assert.Equal([60, 22], json.RootElement.GetProperty("leaderboard").EnumerateArray().Select(e => e.GetProperty("score").GetInt32()));
    }
}
