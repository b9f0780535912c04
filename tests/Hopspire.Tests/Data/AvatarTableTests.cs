/*
 * Tests how the avatar table survives damage on disk, such as broken rows, cut files, noise and a
 * wrong key. Most tests write a table, and sometimes a backup, into the data folder, start the
 * game with Boot, and check which avatars are owned, what was logged and what the folder holds
 * afterwards. Files must be in place before Boot, because that is when they are read. Damage leads
 * to recovery with the bad file kept aside, while a wrong key leaves both files untouched and
 * refuses to save.
 */
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Gameplay;
using Hopspire.Services;
using static Hopspire.Tests.Data.PlayerDataFiles;

namespace Hopspire.Tests.Data;

public sealed class AvatarTableTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each one starts with its own
    /// game and no files from another.
    /// </summary>
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private string Backup => _game.AvatarFile + ".bak";

    /// <summary>The table text without the line of <paramref name="id"/>, which is replaced by <paramref name="line"/>.</summary>
    private static string Replace(string table, int id, string line) =>
        string.Join('\n', table.Split('\n').Select(l => l.StartsWith($"{id}\t", StringComparison.Ordinal) ? line : l));

    /// <summary>Enciphered whole, then cut after <paramref name="blocks"/> cipher blocks: still Base64 of whole blocks.</summary>
    private static byte[] Truncated(string table, int blocks)
    {
        // A 256-bit block is 32 bytes, so 3 blocks keep 96 bytes, or 128 Base64 characters without
        // padding. Enciphering uses the settings of the current world, so a game must exist by
        // then.
        var cipher = new EncryptDecrypt256(World.Current!.Get<GameSettings>().SaveData).Encrypt(System.Text.Encoding.UTF8.GetBytes(table));
        // The three leading bytes are the UTF-8 byte order mark.
        return [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(cipher, 0, blocks * 32))];
    }

    /// <summary>
    /// Each row holds the kind of damage, the backup's table or null for no backup, and the avatars
    /// expected to be owned, in order. The order counts: for the truncated file the backup supplies
    /// 21 and the file supplies 3, giving 21 then 3.
    /// </summary>
    public static TheoryData<string, string?, int[]> Damaged => new()
    {
        // A 28th record under a key that parses to 27 (today: every draw threw after its coins were taken).
        { "027", null, All },
        { "+27", null, All },
        { "IS_HAVE -5", Table(4, 9), [4, 9] },
        { "IS_HAVE -5", null, [4] },
        { "SORT_ID int.MinValue", null, [4, 9] },
        { "SORT_ID 2", null, [4, 9] },
        { "SORT_ID of an avatar not owned", null, [4] },
        { "duplicate", null, [4, 9] },
        { "control character", Table(4, 9), [4, 9] },
        { "wrong column count", Table(4), [4] },
        { "non-numeric", Table(9), [9, 4] },
        { "empty line", null, [4, 9] },
        { "damaged header", null, [4, 9] },
        { "avatar missing", Table(4, 9, 20), [4, 9, 20] },
        { "header only", Table(4), [4] },
        { "empty", Table(4), [4] },
        { "not base64", Table(4, 9), [4, 9] },
        { "truncated base64", Table(21), [21, 3] },
    };

    /// <summary>
    /// Turns the name of a damage into the bytes of the file. Inside this class the method hides
    /// System.IO.File, which is why the tests write that name out in full.
    /// </summary>
    private static byte[] File(string damage)
    {
        // The sound table that most cases start from, with avatars 4 and 9 owned. Its columns are
        // avatar, sort position and owned flag, so most cases spoil just the line of 9 and leave 4
        // readable.
        var ok = Table(4, 9);
        // An unknown name throws, so a new row in the data without a case here fails loudly.
        // Removing a line takes two steps: it is replaced by nothing, then the doubled line break
        // is collapsed.
        return damage switch
        {
            "027" or "+27" => Sealed(Table(All) + $"\n{damage}\t0\t0"),
            "IS_HAVE -5" => Sealed(Replace(ok, 9, "9\t1\t-5")),
            "SORT_ID int.MinValue" => Sealed(Replace(ok, 9, "9\t-2147483648\t1")),
            "SORT_ID 2" => Sealed(Replace(ok, 9, "9\t2\t1")),
            "SORT_ID of an avatar not owned" => Sealed(Replace(Table(4), 9, "9\t5\t0")),
            "duplicate" => Sealed(Table(4) + "\n9\t1\t1"),
            "control character" => Sealed(Replace(ok, 9, "9\t1\u0007\t1")),
            "wrong column count" => Sealed(Replace(Table(4), 9, "9\t1")),
            "non-numeric" => Sealed(Replace(Table(9, 4), 9, "9\tx\t1")),
            "empty line" => Sealed(ok + "\n"),
            "damaged header" => Sealed("CHARA_ID\tSORT\u0001ID\tIS_HAVE" + ok[Header.Length..]),
            "avatar missing" => Sealed(Replace(Table(4, 9, 20), 20, "").Replace("\n\n", "\n", StringComparison.Ordinal)),
            "header only" => Sealed(Header),
            "empty" => [],
            "not base64" => "\uFEFF#### not a table ####"u8.ToArray(),
            // The player owned 21, then drew 3; the file lost its last blocks, with the line of 21 (today 21 was lost).
            "truncated base64" => Truncated(Table(21, 3), blocks: 3),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_table_is_kept_aside_and_every_avatar_owned_in_it_or_its_backup_stays_owned(string damage, string? backup, int[] owned)
    {
        Directory.CreateDirectory(_game.LocalDataDirectory);
        var bytes = File(damage);
        System.IO.File.WriteAllBytes(_game.AvatarFile, bytes);
        // Without a backup, recovery has just the damaged file to work from.
        if (backup is not null)
        {
            System.IO.File.WriteAllBytes(Backup, Sealed(backup));
        }

        var data = Boot();

        Assert.Equal(owned, OwnedInOrder(data.Avatars));
        AssertValid(data.Avatars);
        // Exactly one copy is kept aside, and it matches the damaged file byte for byte, so
        // nothing the player had is lost by the repair.
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(Assert.Single(Directory.GetFiles(_game.LocalDataDirectory, "*.corrupt-*"))));
        Assert.Contains(_game.Logs.Errors, l => l.Contains("could not be read whole", StringComparison.Ordinal) && l.Contains("kept aside as", StringComparison.Ordinal));

        // What was recovered is on disk at once, whole.
        var reread = Peek(_game.AvatarFile);
        // Reads the file again rather than trusting the data in memory.
        Assert.Equal(DataFileState.Whole, reread.State);
        Assert.Equal(owned, OwnedInOrder(reread.Value));

        // A draw works on the recovered table, or takes nothing when every avatar is owned.
        data.Coin = 1000;
        // The picker takes the last of the n candidates. With all avatars owned there is nothing
        // to draw, so the result is null and the coins stay at 1000.
        var drawn = data.DrawAvatar(GameConstants.AvatarPrice, n => n - 1);
        Assert.Equal(owned.Length == All.Length ? 1000 : 1000 - GameConstants.AvatarPrice, data.Coin);
        Assert.Equal(owned.Length == All.Length, drawn is null);
        AssertValid(data.Avatars);
    }

    [Fact]
    public void A_whole_table_is_read_as_it_is_and_not_written_at_start()
    {
        Directory.CreateDirectory(_game.LocalDataDirectory);
        var bytes = Sealed(Table(4, 9));
        System.IO.File.WriteAllBytes(_game.AvatarFile, bytes);

        var data = Boot();
        Assert.Equal([4, 9], OwnedInOrder(data.Avatars));
        Assert.Empty(_game.Logs.Errors);
        // A sound file is neither rewritten nor copied to a backup just by starting.
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(_game.AvatarFile));
        Assert.False(System.IO.File.Exists(Backup));
    }

    [Fact]
    public void A_hundred_thousand_rows_are_capped_and_the_rest_ignored_with_one_line()
    {
        // The table has 27 rows, so 100,000 repeats of avatar 26 bring it to 100027.
        var text = Table(4, 9) + string.Concat(Enumerable.Repeat("\n26\t0\t0", 100_000));
        var parse = AvatarTableFormat.ParseText(text);
        // The real rows come first, well inside the limit of 1000, so the flood of repeats cannot
        // push out an owned avatar.
        Assert.Equal([4, 9], OwnedInOrder(parse.Value!));
        Assert.Single(parse.Problems, p => p.Contains("rows after the 1000th are ignored", StringComparison.Ordinal) && p.Contains("100027 rows", StringComparison.Ordinal));

        // Repeats are listed up to a bound and counted beyond it.
        Assert.InRange(parse.Problems.Count, 2, 22);
        Assert.Contains(parse.Problems, p => p.EndsWith("more problems", StringComparison.Ordinal));
    }

    [Fact]
    public void A_table_enciphered_with_another_key_is_left_in_place_and_the_setting_is_named_never_its_value()
    {
        const string otherKey = "0123456789abcdefghijklmnopqrstuv";
        // Just the key differs; the initialisation vector and the sizes match the game's, so the
        // files are well formed but cannot be deciphered with the configured key.
        var other = new EncryptDecrypt256(otherKey, _game.World.Get<GameSettings>().SaveData.Iv, 256, 256);
        Directory.CreateDirectory(_game.LocalDataDirectory);
        var file = LocalDataEnvelope.Seal(Table(4, 9), other);
        var backup = LocalDataEnvelope.Seal(Table(4), other);
        System.IO.File.WriteAllBytes(_game.AvatarFile, file);
        System.IO.File.WriteAllBytes(Backup, backup);

        // The session plays with the first avatar lent, so a returning player can still climb.
        var data = Boot();
        Assert.Equal([0], OwnedInOrder(data.Avatars));
        var line = Assert.Single(_game.Logs.Errors, l => l.Contains("does not decipher with the configured key", StringComparison.Ordinal));
        Assert.Contains("SaveData:Key", line, StringComparison.Ordinal);
        // Neither the configured key nor the other one may show up in any log line, whatever its
        // level.
        Assert.DoesNotContain(_game.Logs.Lines, l => l.Message.Contains(_game.World.Get<GameSettings>().SaveData.Key, StringComparison.Ordinal) || l.Message.Contains(otherKey, StringComparison.Ordinal));

        // Nothing is written over either copy: a game over and a draw are refused, the draw's coins stay.
        data.CurrentFloor = 12;
        // Saving reports failure instead of throwing, and the byte comparisons below confirm that
        // neither file changed.
        Assert.False(data.SaveData());
        data.Coin = 500;
        Assert.Null(data.DrawAvatar(GameConstants.AvatarPrice, _ => 0));
        Assert.Equal(500, data.Coin);
        Assert.Equal(file, System.IO.File.ReadAllBytes(_game.AvatarFile));
        Assert.Equal(backup, System.IO.File.ReadAllBytes(Backup));
        // A wrong key is not damage, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(_game.LocalDataDirectory, "*.corrupt-*"));

        // With the key that wrote it, the table is the player's again.
        using var fixedKey = _game.Restart();
        // The key has to be set before Boot, which deciphers the files. The restarted game finds
        // the same folder, so its avatars come back without any repair.
        fixedKey.World.Get<GameSettings>().SaveData.Key = otherKey;
        Assert.Equal([4, 9], OwnedInOrder(Boot().Avatars));
    }

    [Fact]
    public void Damage_that_garbles_every_block_is_told_from_a_wrong_key_when_the_backup_deciphers()
    {
        Directory.CreateDirectory(_game.LocalDataDirectory);
        var noise = Sealed(Table(4, 9)).ToArray();
        // Skips the 3-byte mark and decodes the Base64 to reach the raw cipher bytes.
        var cipher = Convert.FromBase64String(System.Text.Encoding.ASCII.GetString(noise, 3, noise.Length - 3));
        // The fixed seed gives the same noise on each run. The length is unchanged and the bytes
        // are encoded as Base64 again, so the file looks well formed and fails only when
        // deciphered.
        new Random(7).NextBytes(cipher);
        System.IO.File.WriteAllBytes(_game.AvatarFile, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(cipher))]);
        // The backup is sealed with the configured key. That it can be read shows the key is
        // right, so the main file must be the damaged one.
        System.IO.File.WriteAllBytes(Backup, Sealed(Table(4)));

        Assert.Equal([4], OwnedInOrder(Boot().Avatars));
        // Unlike with a wrong key, the unreadable file is set aside and play goes on from the
        // backup.
        Assert.Single(Directory.GetFiles(_game.LocalDataDirectory, "*.corrupt-*"));
    }
}
