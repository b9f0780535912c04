/*
 * Checks how record tables and plain texts are stored as enciphered files, and what the store does
 * when such a file is damaged, unwritable or under another key. Tests save through FileStore, then
 * either load again or decipher the file themselves to compare the exact text. Where a malformed
 * table is needed, WriteRawTable bypasses the record formatting, and Damage spoils a file already
 * written. A second save turns the first file into the backup, so the recovery tests save twice
 * before they break anything.
 */
using System.ComponentModel.DataAnnotations.Schema;
using System.Globalization;
using System.Text;
using Hopspire.Data;
using Hopspire.Services;

namespace Hopspire.Tests.Data;

public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no test sees the game of another, and
    /// Dispose ends it even when an assertion fails.
    /// </summary>
    private readonly TestGame _game = new();

    private FileStore Files => _game.World.Get<FileStore>();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The map key is the id as invariant text, the form the loader returns. A repeated id throws
    /// here, so duplicate rows have to be written as raw text.
    /// </summary>
    private static Dictionary<string, AvatarRecord> Table(params (int Id, int Sort, int Have)[] rows) =>
        rows.ToDictionary(r => r.Id.ToString(CultureInfo.InvariantCulture), r => new AvatarRecord(r.Id, r.Sort, r.Have));

    /// <summary>
    /// Flattens a map to key=id/sort/owned in enumeration order, so a comparison also covers row
    /// order. A missing table reads "null" and an empty one "", which keeps the two results apart.
    /// </summary>
    private static string Describe(Dictionary<string, AvatarRecord>? map) =>
        map is null ? "null" : string.Join(",", map.Select(kv => $"{kv.Key}={kv.Value.AvatarId}/{kv.Value.SortId}/{kv.Value.IsOwned}"));

    /// <summary>Writes a raw table text enciphered under the avatar table's name.</summary>
    private void WriteRawTable(string text) =>
        Assert.True(Files.SaveDataText(text, Files.LocalSavePointDirectory, AvatarRecord.TableName, string.Empty));

    private Dictionary<string, AvatarRecord>? LoadAvatars(IReadOnlyDictionary<string, object>? condition = null, FileStore.Condition mode = FileStore.Condition.And) =>
        Files.LoadDataDic<AvatarRecord>("CHARA_ID", string.Empty, condition, mode);

    /// <summary>
    /// Reads the file without FileStore, so a mistake made alike in saving and loading still shows.
    /// It insists on the UTF-8 byte order mark and on base64 in one line, and deciphers with the
    /// default settings' key, so it suits files written under that key.
    /// </summary>
    private string DecipherFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        var base64 = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        Assert.DoesNotContain('\n', base64);
        return new EncryptDecrypt256(new GameSettings().SaveData).DecryptRj256(base64).TrimEnd('\0');
    }

    [Fact]
    public void Default_avatar_table_has_the_documented_name_and_layout_and_round_trips()
    {
        var saved = GameData.DefaultAvatars();
        Assert.True(Files.SaveData(saved, string.Empty));

        Assert.True(File.Exists(_game.AvatarFile));
        // Rows are joined by a line feed in front of each, so the file ends without one. The 27
        // rows run from id 0 to 26.
        var expected = "CHARA_ID\tSORT_ID\tIS_HAVE" + string.Concat(Enumerable.Range(0, 27).Select(i => $"\n{i}\t0\t0"));
        Assert.Equal(expected, DecipherFile(_game.AvatarFile));

        var loaded = LoadAvatars();
        Assert.Equal(Describe(saved), Describe(loaded));
        // Keys are compared in sequence, so loading must keep the order of the lines in the file.
        Assert.Equal(Enumerable.Range(0, 27).Select(i => i.ToString(CultureInfo.InvariantCulture)), loaded!.Keys);
    }

    /// <summary>
    /// The body is written as bare ASCII base64, so the loader must treat the byte order mark as
    /// optional although saving writes it.
    /// </summary>
    [Fact]
    public void A_file_without_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(_game.LocalDataDirectory);
        var body = new EncryptDecrypt256(new GameSettings().SaveData).EncryptRj256("CHARA_ID\tSORT_ID\tIS_HAVE\n4\t2\t1");
        File.WriteAllBytes(_game.AvatarFile, Encoding.ASCII.GetBytes(body));
        Assert.Equal("4=4/2/1", Describe(LoadAvatars()));
    }

    [Fact]
    public void A_prefix_is_appended_to_the_name_before_encoding()
    {
        Assert.True(Files.SaveData(Table((1, 2, 1)), "p"));
        // The file name is the base64 form of table name plus prefix, encoded as one string.
        // Encoding the two parts separately would give another name, and existing files would no
        // longer be found.
        var name = Convert.ToBase64String(Encoding.UTF8.GetBytes("U_CHARAp"));
        Assert.True(File.Exists(Path.Combine(_game.LocalDataDirectory, name)));
        // Only the prefixed file exists, so loading without the prefix must give null and not fall
        // back to it.
        Assert.Null(LoadAvatars());
        Assert.Equal("1=1/2/1", Describe(Files.LoadDataDic<AvatarRecord>("CHARA_ID", "p", null, FileStore.Condition.And)));
    }

    /// <summary>
    /// The property Number maps to column ID, which shows that the attribute decides the stored
    /// name. The class declares columns but no table, so it can be saved under an explicit name and
    /// not by its type alone.
    /// </summary>
    public sealed class Note
    {
        [Column("ID")]
        public int Number { get; set; }

        [Column("Text")]
        public string? Text { get; set; }

        [Column("Ratio")]
        public float Ratio { get; set; }

        [Column("Big")]
        public long Big { get; set; }

        [Column("Precise")]
        public double Precise { get; set; }
    }

    public sealed class Unnamed
    {
        public int Value { get; set; }
    }

    [Fact]
    public void Stored_names_come_from_the_declared_table_and_columns_only()
    {
        // Each call lacks one declaration: Unnamed has no column on its property, Note has no
        // table name. Both throw instead of returning false, since the mistake lies in the type
        // and not in the data or the disk.
        Assert.Throws<InvalidOperationException>(() => Files.SaveData(new List<Unnamed> { new() }, Files.LocalSavePointDirectory, "Unnamed", string.Empty));
        Assert.Throws<InvalidOperationException>(() => Files.SaveDataLocal(new Note(), string.Empty));
        Assert.False(File.Exists(Files.GetLocalFilePath(Files.LocalSavePointDirectory, "Unnamed", string.Empty)));
    }

    [Fact]
    public void Texts_escape_line_breaks_and_numbers_are_culture_invariant()
    {
        var saved = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so 0.3 would become 0,3 if the store used the
        // current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var notes = new List<Note>
            {
                new() { Number = 1, Text = "a\nb\rc", Ratio = 0.3f, Big = 1L << 40, Precise = 0.1 },
                new() { Number = 2, Text = @"typed \n by hand", Ratio = -2.5f },
                new() { Number = 3, Text = null },
            };
            Assert.True(Files.SaveData(notes, Files.LocalSavePointDirectory, "Note", string.Empty));

            var text = DecipherFile(Files.GetLocalFilePath(Files.LocalSavePointDirectory, "Note", string.Empty));
            Assert.Equal("ID\tText\tRatio\tBig\tPrecise\n1\ta\\nb\\rc\t0.3\t1099511627776\t0.1\n2\ttyped \\n by hand\t-2.5\t0\t0\n3\t\t0\t0\t0", text);

            var back = Files.LoadData<Note>(Files.LocalSavePointDirectory, "Note")!;
            // The mapping is not symmetrical: a typed \n comes back as a real line break, and a
            // null text comes back as an empty one. Callers cannot tell either pair apart after
            // loading.
            Assert.Equal(["a\nb\rc", "typed \n by hand", ""], back.Select(n => n.Text));
            Assert.Equal(0.3f, back[0].Ratio);
            Assert.Equal(1L << 40, back[0].Big);
            Assert.Equal(0.1, back[0].Precise);
        }
        finally
        {
            // The culture belongs to the thread, which later tests may share, so it is put back
            // even when an assertion fails.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// A header alone gives an empty map, not null. Of two rows with key 3 the first wins and the
    /// second is logged. Blank lines and rows with an empty key are skipped silently, while a row
    /// that is too short or holds no number is dropped with a log and the rest still load. A column
    /// missing from the header leaves its property at 0, and an unknown column is ignored together
    /// with its value.
    /// </summary>
    [Theory]
    [InlineData("CHARA_ID\tSORT_ID\tIS_HAVE", "", false)]
    [InlineData("CHARA_ID\tSORT_ID\tIS_HAVE\n3\t1\t1\n3\t2\t0\n4\t0\t0", "3=3/1/1,4=4/0/0", true)]
    [InlineData("CHARA_ID\tSORT_ID\tIS_HAVE\n\n5\t0\t1\n\t1\t1", "5=5/0/1", false)]
    [InlineData("CHARA_ID\tSORT_ID\tIS_HAVE\n1\t0\n2\t0\t1", "2=2/0/1", true)]
    [InlineData("CHARA_ID\tSORT_ID\tIS_HAVE\n1\tx\t0\n2\t0\t1", "2=2/0/1", true)]
    [InlineData("CHARA_ID\tIS_HAVE\tLEGACY\n7\t1\tz", "7=7/0/1", false)]
    public void Table_lines_are_read_by_the_header(string table, string expected, bool logged)
    {
        WriteRawTable(table);
        // Counted after the write, so the comparison covers errors logged by the load alone.
        var before = _game.Logs.Errors.Count();
        Assert.Equal(expected, Describe(LoadAvatars()));
        Assert.Equal(logged, _game.Logs.Errors.Count() > before);
        Assert.True(File.Exists(_game.AvatarFile), "a readable file stays in place");
    }

    [Fact]
    public void A_key_column_that_is_no_property_gives_null_even_when_the_file_exists()
    {
        Assert.True(Files.SaveData(Table((1, 0, 0)), string.Empty));
        // The table exists here, so null comes from the unknown key column. The next call names a
        // valid column but a prefix with no file.
        Assert.Null(Files.LoadDataDic<AvatarRecord>("NAME", string.Empty, null, FileStore.Condition.And));
        Assert.Null(Files.LoadDataDic<AvatarRecord>("CHARA_ID", "missing", null, FileStore.Condition.And));
    }

    /// <summary>
    /// Rows 1 and 4 are owned and row 3 has sort id 3, but no row has both. So And gives nothing
    /// and Or gives 1, 3 and 4. With a single condition the two modes agree.
    /// </summary>
    [Theory]
    [InlineData(FileStore.Condition.And, false, "1,4")]
    [InlineData(FileStore.Condition.Or, false, "1,4")]
    [InlineData(FileStore.Condition.And, true, "")]
    [InlineData(FileStore.Condition.Or, true, "1,3,4")]
    public void Conditions_combine_with_and_or_or(FileStore.Condition mode, bool withSort, string expectedIds)
    {
        Assert.True(Files.SaveData(Table((0, 0, 0), (1, 1, 1), (2, 2, 0), (3, 3, 0), (4, 4, 1)), string.Empty));
        var condition = new Dictionary<string, object> { ["IS_HAVE"] = 1 };
        if (withSort)
        {
            condition["SORT_ID"] = 3;
        }

        // No match must give an empty result and not null, since Keys is read straight away. The
        // list overload is held to the same filter.
        Assert.Equal(expectedIds, string.Join(",", LoadAvatars(condition, mode)!.Keys));
        Assert.Equal(expectedIds, string.Join(",", Files.LoadData<AvatarRecord>(condition, mode)!.Select(c => c.AvatarId)));
    }

    [Fact]
    public void An_empty_text_is_not_saved_and_creates_nothing()
    {
        Assert.False(Files.SaveDataText("", Files.LocalSavePointDirectory, "Memo", string.Empty));
        Assert.False(Files.SaveData<AvatarRecord>((Dictionary<string, AvatarRecord>?)null, string.Empty));
        // The save must be refused before the directory is created, so a rejected first save
        // leaves no trace on disk.
        Assert.False(Directory.Exists(_game.LocalDataDirectory));
    }

    [Fact]
    public void A_text_file_keeps_the_cipher_padding()
    {
        Assert.True(Files.SaveDataText("memo", Files.LocalSavePointDirectory, "Memo", string.Empty));
        // Four characters are padded to one 32-byte block, which leaves 28 NUL characters. Plain
        // texts come back untrimmed, so callers have to strip these themselves.
        Assert.Equal("memo" + new string('\0', 28), Files.LoadDataText(Files.LocalSavePointDirectory, "Memo", string.Empty));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_intact_and_returns_false()
    {
        Assert.True(Files.SaveData(Table((1, 0, 1)), string.Empty));
        var before = File.ReadAllBytes(_game.AvatarFile);

        // Something that is no file stands where the replaced file must go.
        Directory.CreateDirectory(Path.Combine(_game.AvatarFile + ".bak", "x"));
        // A failed write is reported by the return value and an error log, not by an exception.
        // The file must stay byte for byte the same, so the old table still loads.
        Assert.False(Files.SaveData(Table((1, 0, 0), (2, 0, 0)), string.Empty));

        Assert.Equal(before, File.ReadAllBytes(_game.AvatarFile));
        Assert.Contains(_game.Logs.Errors, l => l.StartsWith("ローカルデータ保存エラー : ", StringComparison.Ordinal));
        Assert.Equal("1=1/0/1", Describe(LoadAvatars()));
    }

    [Fact]
    public void A_text_with_a_tab_is_refused_instead_of_shifting_the_columns()
    {
        // Tab separates the columns and, unlike a line break, has no escape, so the whole save is
        // refused and no file appears.
        var notes = new List<Note> { new() { Number = 1, Text = "a\tb" } };
        Assert.False(Files.SaveData(notes, Files.LocalSavePointDirectory, "Note", string.Empty));
        Assert.False(File.Exists(Files.GetLocalFilePath(Files.LocalSavePointDirectory, "Note", string.Empty)));
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_backup()
    {
        Assert.True(Files.SaveData(Table((1, 0, 1)), string.Empty));
        // The first save has nothing to replace, so no backup exists until the second one, which
        // must then hold the first file's exact bytes.
        Assert.False(File.Exists(_game.AvatarFile + ".bak"));
        var first = File.ReadAllBytes(_game.AvatarFile);
        Assert.True(Files.SaveData(Table((2, 0, 1)), string.Empty));
        Assert.Equal(first, File.ReadAllBytes(_game.AvatarFile + ".bak"));
    }

    private static void Damage(string kind, string path)
    {
        var bytes = File.ReadAllBytes(path);
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "not base64":
                // WriteAllText adds no byte order mark by default, so the character at the start
                // supplies it and the damage lies in the body alone.
                File.WriteAllText(path, "\uFEFF#### garbage ####");
                break;
            case "partial block":
                // The three-row table enciphers to 64 bytes, or 88 base64 characters. Cutting ten
                // leaves 78, which is no multiple of four.
                File.WriteAllBytes(path, bytes[..^10]);
                break;
            case "flipped bit":
                var cipher = Convert.FromBase64String(Encoding.ASCII.GetString(bytes, 3, bytes.Length - 3));
                // Byte 40 lies in the second 32-byte block, so under CBC the first block still
                // deciphers and the 24-character header stays readable. A check of the header
                // alone would miss this damage.
                cipher[40] ^= 0x01;
                File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.ASCII.GetBytes(Convert.ToBase64String(cipher))]);
                break;
            case "other table":
                // This file is sound and uses the right key, but its header belongs to another
                // table, which must count as damage as well.
                File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.ASCII.GetBytes(new EncryptDecrypt256(new GameSettings().SaveData).EncryptRj256("NAME\tVALUE\nx\t1"))]);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("not base64")]
    [InlineData("partial block")]
    [InlineData("flipped bit")]
    [InlineData("other table")]
    public void A_damaged_file_is_kept_aside_and_the_backup_is_read(string damage)
    {
        Assert.True(Files.SaveData(Table((1, 0, 1), (2, 1, 1)), string.Empty));
        // The second save moves the two-row table into the backup, so a result without row 3
        // proves that the backup was read.
        Assert.True(Files.SaveData(Table((1, 0, 1), (2, 1, 1), (3, 2, 1)), string.Empty));
        Damage(damage, _game.AvatarFile);
        var damaged = File.ReadAllBytes(_game.AvatarFile);

        Assert.Equal("1=1/0/1,2=2/1/1", Describe(LoadAvatars()));

        // The time stamp is written out in full, so the check relies on the test game's clock
        // standing at that moment.
        var aside = _game.AvatarFile + ".corrupt-20250401T102030Z";
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // Loading moves the damaged file away but does not put the backup in its place. The main
        // file is missing until the next save.
        Assert.False(File.Exists(_game.AvatarFile));
        Assert.Contains(_game.Logs.Errors, l => l.Contains("Reading the backup", StringComparison.Ordinal));

        // The next save writes the file again and keeps the backup that was read.
        Assert.True(Files.SaveData(Table((5, 0, 1)), string.Empty));
        Assert.Equal("5=5/0/1", Describe(LoadAvatars()));
    }

    [Fact]
    public void When_the_backup_is_damaged_too_both_are_kept_and_nothing_is_returned()
    {
        Assert.True(Files.SaveData(Table((1, 0, 1)), string.Empty));
        Assert.True(Files.SaveData(Table((2, 0, 1)), string.Empty));
        File.WriteAllText(_game.AvatarFile, "broken");
        File.WriteAllText(_game.AvatarFile + ".bak", "broken too");

        Assert.Null(LoadAvatars());
        // Both files are set aside within one load, so their names must differ or one would
        // overwrite the other.
        Assert.Equal(2, Directory.GetFiles(_game.LocalDataDirectory, "*.corrupt-*").Length);
    }

    [Fact]
    public void A_table_under_another_key_is_left_in_place_and_not_written_over()
    {
        Assert.True(Files.SaveData(Table((1, 0, 1)), string.Empty));
        Assert.True(Files.SaveData(Table((1, 0, 1), (2, 1, 1)), string.Empty));
        var file = File.ReadAllBytes(_game.AvatarFile);
        var backup = File.ReadAllBytes(_game.AvatarFile + ".bak");
        // The new key has a valid length, so the settings are acceptable and just do not match the
        // files. It is changed in the live settings after both saves, and the store must use it
        // for the next load.
        _game.World.Get<GameSettings>().SaveData.Key = "0123456789abcdefghijklmnopqrstuv";

        Assert.Null(LoadAvatars());
        // A wrong key must not be treated as damage. Moving the files aside or saving over them
        // would cost the player a table that is readable again once the right key is set, so the
        // save is refused and both files stay.
        Assert.False(Files.SaveData(Table((3, 0, 1)), string.Empty));
        Assert.Equal(file, File.ReadAllBytes(_game.AvatarFile));
        Assert.Equal(backup, File.ReadAllBytes(_game.AvatarFile + ".bak"));
        Assert.Empty(Directory.GetFiles(_game.LocalDataDirectory, "*.corrupt-*"));
        Assert.Contains(_game.Logs.Errors, l => l.Contains("does not decipher with the configured key (setting SaveData:Key)", StringComparison.Ordinal));
    }
}
