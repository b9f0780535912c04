using System.Globalization;
using System.Text;
using CsCheck;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Gameplay;
using Hopspire.Services;
using Hopspire.Testing;
using Xunit.Abstractions;
using static Hopspire.Testing.FixedSeeds;
using static Hopspire.Tests.Data.PlayerDataFiles;

namespace Hopspire.Tests.Data;

/// <summary>
/// The game's player data (preferences, avatar table, leaderboard) written as the game writes it, then damaged at random
/// (bytes cut, overwritten, inserted, removed, repeated; in the table text or in its enciphered file; cipher blocks cut
/// off), each beside a backup that is missing, whole or damaged too, and loaded as the game loads it. Every case comes
/// from a fixed seed.
/// </summary>
public sealed class PlayerDataFuzzTests(ITestOutputHelper output)
{
    private const int Cases = 2500;
    private const string Board = "hopspire-floors";

    private static readonly string[] IntKeys = ["COIN", "HIGH_SCORE", "STAGE_IDX", "AVATAR_IDX", "FIRST_PLAY", "FIRST_GACHA", "PRIVACY_SETTINGS", "ATT_DRAW_WINDOW"];

    private static readonly Gen<FileDamage[]> Damages =
        Gen.Frequency((2, Gen.Const(Array.Empty<FileDamage>())), (5, FileDamage.Any(maxAt: 1200, maxLength: 40, maxBytes: 4).Array[1, 3]));

    /// <summary>The owned avatars in the order they were drawn.</summary>
    private static readonly Gen<int[]> Owned = Gen.Int[0, GameConstants.AvatarCount].SelectMany(n => Gen.Shuffle(All, n));

    /// <summary>How the table file is damaged: in its text (0), in its envelope (1), or cut after whole cipher blocks (2).</summary>
    private static readonly Gen<TableCase> Table = Gen.Select(Owned, Gen.Int[0, 2], Damages, Gen.Int[0, 6], Gen.Int[0, 2], Damages,
        (owned, where, damages, blocks, backup, backupDamages) => new TableCase(owned, where, damages, blocks, backup, backupDamages));

    private static readonly Gen<PreferenceValue> Value = Gen.OneOf(
        Gen.Int[-5, 12000].Select(PreferenceValue.Of),
        Gen.Int[0, 6].Select(PreferenceValue.Of),
        Gen.Int.Select(PreferenceValue.Of),
        Gen.OneOf(Gen.Float, Gen.Const(float.NaN), Gen.Float[0f, 1f]).Select(PreferenceValue.Of),
        Gen.String[Gen.Char.AlphaNumeric, 0, 8].Select(PreferenceValue.Of));

    private static readonly Gen<byte[]> PreferenceFile =
        Gen.Select(Gen.Dictionary(Gen.OneOf(IntKeys), Value)[0, 8], Gen.Float[0f, 1f], Damages, (values, volume, damages) =>
        {
            values["BGM_VOLUME"] = PreferenceValue.Of(volume);
            return FileDamage.ApplyAll(PreferenceFileFormat.Serialize(values), damages);
        });

    private static readonly Gen<byte[]> LeaderboardFile =
        Gen.Select(Gen.Long[-3, 10_002].Array[0, 14], Damages, (scores, damages) =>
        {
            var entries = string.Join(", ", scores.Select(s => $"{{\"score\": {s}, \"date\": \"2025-02-03T04:05:06Z\"}}"));
            return FileDamage.ApplyAll(Encoding.UTF8.GetBytes($"{{\"{Board}\": [{entries}]}}"), damages);
        });

    private static readonly Gen<Case> Any = Gen.Select(Table, PreferenceFile, Gen.Bool, LeaderboardFile, LeaderboardFile.Array[0, 1],
        (table, prefs, prefsBackup, board, boardBackup) => new Case(table, prefs, prefsBackup, board, boardBackup.FirstOrDefault()));

    public sealed record TableCase(int[] Owned, int Where, FileDamage[] Damages, int Blocks, int Backup, FileDamage[] BackupDamages)
    {
        /// <summary>The table text before the file was damaged.</summary>
        public string Text => PlayerDataFiles.Table(Owned);

        /// <summary>The backup: none (0), the table before the last draw (1), or that damaged (2).</summary>
        public string? BackupText => Backup == 0 ? null : PlayerDataFiles.Table(Owned.Length > 0 ? Owned[..^1] : []);

        public bool Undamaged => Where != 2 && Damages.Length == 0;
    }

    public sealed record Case(TableCase Table, byte[] Preferences, bool PreferencesBackup, byte[] Leaderboard, byte[]? LeaderboardBackup);

    [Fact]
    public void The_game_loads_any_damaged_player_data_with_valid_values_keeping_unread_files_and_every_owned_avatar()
    {
        var decided = new int[3];
        Run(Any, Cases, c =>
        {
            using var game = new TestGameOver(c);
            var data = Boot();
            decided[game.TableWhole ? 0 : game.TableForeign ? 2 : 1]++;

            CheckAvatars(game, c.Table, data);
            CheckPreferences(game, data);
            CheckLeaderboard(game, c);
        });

        // The cases reach every decision.
        output.WriteLine($"{Cases} cases: avatar table read whole {decided[0]}, recovered {decided[1]}, left under another key {decided[2]}.");
        Assert.All(decided, n => Assert.True(n > 0, string.Join(", ", decided)));
    }

    private static void CheckAvatars(TestGameOver game, TableCase c, GameData data)
    {
        AssertValid(data.Avatars);
        var owned = OwnedInOrder(data.Avatars).ToHashSet();
        if (c.Undamaged)
        {
            Assert.Equal(c.Owned, OwnedInOrder(data.Avatars));
            Assert.Equal(game.TableBytes, File.ReadAllBytes(game.World.AvatarFile));
        }

        // Owned in a backup that reads whole, or on an intact line of the file's text: still owned.
        if (c.Backup == 1)
        {
            Assert.Superset(c.Owned[..Math.Max(0, c.Owned.Length - 1)].ToHashSet(), owned);
        }

        if (game.TableText is { } text)
        {
            Assert.Superset(OwnedOnIntactLines(text), owned);
        }

        if (game.TableForeign)
        {
            Assert.Equal(game.TableBytes, File.ReadAllBytes(game.World.AvatarFile));
        }
        else if (!game.TableWhole)
        {
            // Kept aside byte for byte before anything was written over it.
            Assert.Equal(game.TableBytes, File.ReadAllBytes(game.World.AvatarFile + ".corrupt-20250401T102030Z"));
        }

        Assert.Null(GameData.AvatarIndexProblem(data.AvatarIndex, data.Avatars));
    }

    private static void CheckPreferences(TestGameOver game, GameData data)
    {
        game.World.Preferences.Save();
        var store = new FilePreferenceStore(Path.Combine(game.World.DataDirectory, FilePreferenceStore.DefaultFileName), schema: PlayerDataSchema.Preferences);
        Assert.Empty(PlayerDataSchema.Preferences.Check(store.Entries));
        Assert.InRange(data.Coin, 0, GameConstants.CoinMax);
        Assert.InRange(data.HighScore, 0, GameConstants.FloorMax);
        Assert.InRange(data.StageIndex, 1, PlayerDataSchema.StageCount);
        Assert.True(float.IsFinite(data.BgmVolume) && data.BgmVolume is >= 0f and <= 1f);
        if (!game.PreferencesWhole)
        {
            Assert.Equal(game.PreferenceBytes, File.ReadAllBytes(Path.Combine(game.World.DataDirectory, "preferences.json.corrupt-20250401T102030Z")));
        }
    }

    private static void CheckLeaderboard(TestGameOver game, Case c)
    {
        var path = Path.Combine(game.World.DataDirectory, LocalLeaderboard.FileName);
        var board = new LocalLeaderboard(path, game.World.Clock, game.World.Logs.CreateLogger("Leaderboard"));
        foreach (var scores in board.Boards.Values)
        {
            Assert.InRange(scores.Count, 0, LocalLeaderboard.KeptScores);
            Assert.All(scores, e => Assert.InRange(e.Score, 1, GameConstants.FloorMax));
            Assert.Equal(scores.Select(e => e.Score).Distinct().OrderDescending(), scores.Select(e => e.Score));
        }

        var format = new LeaderboardFileFormat();
        var kept = board.Scores(Board).Select(e => e.Score).ToHashSet();
        var mainWhole = format.Parse(c.Leaderboard).IsWhole;

        // A file read whole is the truth; with a damaged one, the backup counts too.
        foreach (var copy in mainWhole ? [c.Leaderboard] : (byte[]?[])[c.Leaderboard, c.LeaderboardBackup])
        {
            if (copy is not null && format.Parse(copy) is { IsWhole: true } whole && whole.Value!.TryGetValue(Board, out var scores))
            {
                // A copy read whole loses no score, unless ten better ones push it off the board.
                Assert.All(scores, e => Assert.True(kept.Contains(e.Score) || kept.Count(k => k > e.Score) == LocalLeaderboard.KeptScores, $"{e.Score} lost"));
            }
        }

        if (!mainWhole)
        {
            Assert.Equal(c.Leaderboard, File.ReadAllBytes(path + ".corrupt-20250401T102030Z"));
        }
    }

    /// <summary>Avatars on a line of exactly three fields without control characters, numbered as the game writes, with IS_HAVE 1.</summary>
    private static HashSet<int> OwnedOnIntactLines(string text)
    {
        var owned = new HashSet<int>();
        var lines = text.Split('\n');
        if (lines[0] != Header)
        {
            return owned;
        }

        foreach (var line in lines.Skip(1))
        {
            var fields = line.Split('\t');
            if (fields.Length == 3 && fields[2] == "1" && !line.Any(char.IsControl) && !line.Contains('\uFFFD', StringComparison.Ordinal)
                && int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id < GameConstants.AvatarCount
                && id.ToString(CultureInfo.InvariantCulture) == fields[0])
            {
                owned.Add(id);
            }
        }

        return owned;
    }

    /// <summary>A data folder holding the case's files, with the test game over it.</summary>
    private sealed class TestGameOver : IDisposable
    {
        // In memory where the system has it: what is checked here is what is read and kept, not the flushes to the device.
        private readonly string _dir = Directory.CreateDirectory(Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(),
            "hopspire-fuzz-" + Guid.NewGuid().ToString("N"))).FullName;

        public TestGameOver(Case c)
        {
            var local = Path.Combine(_dir, "LocalData");
            Directory.CreateDirectory(local);
            var prefs = Path.Combine(_dir, FilePreferenceStore.DefaultFileName);
            PreferenceBytes = c.Preferences;
            File.WriteAllBytes(prefs, c.Preferences);
            if (c.PreferencesBackup)
            {
                File.WriteAllBytes(prefs + ".bak", PreferenceFileFormat.Serialize(new Dictionary<string, PreferenceValue> { ["COIN"] = PreferenceValue.Of(70) }));
            }

            PreferencesWhole = new PreferenceFileFormat(PlayerDataSchema.Preferences).Parse(c.Preferences).IsWhole;
            var leaderboard = Path.Combine(_dir, LocalLeaderboard.FileName);
            File.WriteAllBytes(leaderboard, c.Leaderboard);
            if (c.LeaderboardBackup is { } boardBackup)
            {
                File.WriteAllBytes(leaderboard + ".bak", boardBackup);
            }

            // The world is needed for the cipher's settings before the table is written.
            World = new TestGame(_dir);
            var t = c.Table;
            var plain = Encoding.UTF8.GetBytes(t.Text);
            var cipher = new EncryptDecrypt256(World.World.Get<GameSettings>().SaveData);
            (TableBytes, TableText) = t.Where switch
            {
                0 => TextDamaged(FileDamage.ApplyAll(plain, t.Damages), cipher),
                1 => (FileDamage.ApplyAll(Sealed(t.Text), t.Damages), null),
                _ => Cut(plain, cipher, t.Blocks),
            };
            var table = Path.Combine(local, "VV9DSEFSQQ==");
            File.WriteAllBytes(table, TableBytes);
            if (t.BackupText is { } backupText)
            {
                File.WriteAllBytes(table + ".bak", t.Backup == 1 ? Sealed(backupText) : FileDamage.ApplyAll(Sealed(backupText), t.BackupDamages));
            }

            var parse = new AvatarTableFormat(cipher).Parse(TableBytes);
            TableWhole = parse.IsWhole;
            var backupParse = t.BackupText is null ? default : new AvatarTableFormat(cipher).Parse(File.ReadAllBytes(table + ".bak"));
            TableForeign = parse.IsForeign && (t.BackupText is null || backupParse.IsForeign);
        }

        public TestGame World { get; }

        public byte[] TableBytes { get; }

        /// <summary>The table text the file holds, where the test knows it independently of the reader.</summary>
        public string? TableText { get; }

        public bool TableWhole { get; }

        public bool TableForeign { get; }

        public byte[] PreferenceBytes { get; }

        public bool PreferencesWhole { get; }

        /// <summary>Damaged text enciphered whole: the file deciphers to exactly that text (its trailing zero bytes aside).</summary>
        private static (byte[], string?) TextDamaged(byte[] damaged, EncryptDecrypt256 cipher)
        {
            var body = Convert.ToBase64String(cipher.Encrypt(damaged));
            var text = new UTF8Encoding(false, false).GetString(damaged.AsSpan(0, damaged.AsSpan().TrimEnd((byte)0).Length));
            return ([0xEF, 0xBB, 0xBF, .. Encoding.ASCII.GetBytes(body)], text);
        }

        /// <summary>
        /// The enciphered table cut after <paramref name="blocks"/> whole blocks: still Base64 of whole blocks, holding
        /// the start of the text.
        /// </summary>
        private static (byte[], string?) Cut(byte[] plain, EncryptDecrypt256 cipher, int blocks)
        {
            var enciphered = cipher.Encrypt(plain);
            var kept = Math.Min(enciphered.Length, blocks * 32);
            var text = Encoding.UTF8.GetString(plain, 0, Math.Min(plain.Length, kept));
            return ([0xEF, 0xBB, 0xBF, .. Encoding.ASCII.GetBytes(Convert.ToBase64String(enciphered, 0, kept))], text);
        }

        public void Dispose()
        {
            World.Dispose();
            Directory.Delete(_dir, recursive: true);
        }
    }
}
