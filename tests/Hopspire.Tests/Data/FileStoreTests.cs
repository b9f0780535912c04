using System.ComponentModel.DataAnnotations.Schema;
using System.Globalization;
using System.Text;

namespace Hopspire.Tests.Data;

public sealed class FileStoreTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private static Dictionary<string, U_CHARA> Table(params (int Id, int Sort, int Have)[] rows) =>
        rows.ToDictionary(r => r.Id.ToString(CultureInfo.InvariantCulture), r => new U_CHARA(r.Id, r.Sort, r.Have));

    private static string Describe(Dictionary<string, U_CHARA>? map) =>
        map is null ? "null" : string.Join(",", map.Select(kv => $"{kv.Key}={kv.Value.CHARA_ID}/{kv.Value.SORT_ID}/{kv.Value.IS_HAVE}"));

    /// <summary>Writes a raw table text enciphered under the avatar table's name.</summary>
    private static void WriteRawTable(string text) =>
        Assert.True(GS_FileMng.saveData_text(text, GS_Def.LOCAL_SAVEPOINT_DIR, U_CHARA.TableName, string.Empty));

    private static Dictionary<string, U_CHARA>? LoadAvatars(IReadOnlyDictionary<string, object>? condition = null, GS_FileMng.E_CONDITION mode = GS_FileMng.E_CONDITION.AND) =>
        GS_FileMng.loadData_dic<U_CHARA>("CHARA_ID", string.Empty, condition, mode);

    private string DecipherFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        var base64 = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        Assert.DoesNotContain('\n', base64);
        return new EncryptDecrypt256().DecryptRJ256(base64).TrimEnd('\0');
    }

    [Fact]
    public void Default_avatar_table_has_the_documented_name_and_layout_and_round_trips()
    {
        var saved = GameData.DefaultAvatars();
        Assert.True(GS_FileMng.saveData(saved, string.Empty));

        Assert.True(File.Exists(game.AvatarFile));
        var expected = "CHARA_ID\tSORT_ID\tIS_HAVE" + string.Concat(Enumerable.Range(0, 27).Select(i => $"\n{i}\t0\t0"));
        Assert.Equal(expected, DecipherFile(game.AvatarFile));

        var loaded = LoadAvatars();
        Assert.Equal(Describe(saved), Describe(loaded));
        Assert.Equal(Enumerable.Range(0, 27).Select(i => i.ToString(CultureInfo.InvariantCulture)), loaded!.Keys);
    }

    [Fact]
    public void A_file_without_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(game.LocalDataDir);
        var body = new EncryptDecrypt256().EncryptRJ256("CHARA_ID\tSORT_ID\tIS_HAVE\n4\t2\t1");
        File.WriteAllBytes(game.AvatarFile, Encoding.ASCII.GetBytes(body));
        Assert.Equal("4=4/2/1", Describe(LoadAvatars()));
    }

    [Fact]
    public void A_prefix_is_appended_to_the_name_before_encoding()
    {
        Assert.True(GS_FileMng.saveData(Table((1, 2, 1)), "p"));
        var name = Convert.ToBase64String(Encoding.UTF8.GetBytes("U_CHARAp"));
        Assert.True(File.Exists(Path.Combine(game.LocalDataDir, name)));
        Assert.Null(LoadAvatars());
        Assert.Equal("1=1/2/1", Describe(GS_FileMng.loadData_dic<U_CHARA>("CHARA_ID", "p", null, GS_FileMng.E_CONDITION.AND)));
    }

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
        Assert.Throws<InvalidOperationException>(() => GS_FileMng.saveData(new List<Unnamed> { new() }, GS_Def.LOCAL_SAVEPOINT_DIR, "Unnamed", string.Empty));
        Assert.Throws<InvalidOperationException>(() => GS_FileMng.saveData_local(new Note(), string.Empty));
        Assert.False(File.Exists(GS_FileMng._getLocalFilePath(GS_Def.LOCAL_SAVEPOINT_DIR, "Unnamed", string.Empty)));
    }

    [Fact]
    public void Texts_escape_line_breaks_and_numbers_are_culture_invariant()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var notes = new List<Note>
            {
                new() { Number = 1, Text = "a\nb\rc", Ratio = 0.3f, Big = 1L << 40, Precise = 0.1 },
                new() { Number = 2, Text = @"typed \n by hand", Ratio = -2.5f },
                new() { Number = 3, Text = null },
            };
            Assert.True(GS_FileMng.saveData(notes, GS_Def.LOCAL_SAVEPOINT_DIR, "Note", string.Empty));

            var text = DecipherFile(GS_FileMng._getLocalFilePath(GS_Def.LOCAL_SAVEPOINT_DIR, "Note", string.Empty));
            Assert.Equal("ID\tText\tRatio\tBig\tPrecise\n1\ta\\nb\\rc\t0.3\t1099511627776\t0.1\n2\ttyped \\n by hand\t-2.5\t0\t0\n3\t\t0\t0\t0", text);

            var back = GS_FileMng.loadData<Note>(GS_Def.LOCAL_SAVEPOINT_DIR, "Note")!;
            Assert.Equal(["a\nb\rc", "typed \n by hand", ""], back.Select(n => n.Text));
            Assert.Equal(0.3f, back[0].Ratio);
            Assert.Equal(1L << 40, back[0].Big);
            Assert.Equal(0.1, back[0].Precise);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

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
        var before = game.Logs.Errors.Count();
        Assert.Equal(expected, Describe(LoadAvatars()));
        Assert.Equal(logged, game.Logs.Errors.Count() > before);
        Assert.True(File.Exists(game.AvatarFile), "a readable file stays in place");
    }

    [Fact]
    public void A_key_column_that_is_no_property_gives_null_even_when_the_file_exists()
    {
        Assert.True(GS_FileMng.saveData(Table((1, 0, 0)), string.Empty));
        Assert.Null(GS_FileMng.loadData_dic<U_CHARA>("NAME", string.Empty, null, GS_FileMng.E_CONDITION.AND));
        Assert.Null(GS_FileMng.loadData_dic<U_CHARA>("CHARA_ID", "missing", null, GS_FileMng.E_CONDITION.AND));
    }

    [Theory]
    [InlineData(GS_FileMng.E_CONDITION.AND, false, "1,4")]
    [InlineData(GS_FileMng.E_CONDITION.OR, false, "1,4")]
    [InlineData(GS_FileMng.E_CONDITION.AND, true, "")]
    [InlineData(GS_FileMng.E_CONDITION.OR, true, "1,3,4")]
    public void Conditions_combine_with_and_or_or(GS_FileMng.E_CONDITION mode, bool withSort, string expectedIds)
    {
        Assert.True(GS_FileMng.saveData(Table((0, 0, 0), (1, 1, 1), (2, 2, 0), (3, 3, 0), (4, 4, 1)), string.Empty));
        var condition = new Dictionary<string, object> { ["IS_HAVE"] = 1 };
        if (withSort)
        {
            condition["SORT_ID"] = 3;
        }

        Assert.Equal(expectedIds, string.Join(",", LoadAvatars(condition, mode)!.Keys));
        Assert.Equal(expectedIds, string.Join(",", GS_FileMng.loadData<U_CHARA>(condition, mode)!.Select(c => c.CHARA_ID)));
    }

    [Fact]
    public void An_empty_text_is_not_saved_and_creates_nothing()
    {
        Assert.False(GS_FileMng.saveData_text("", GS_Def.LOCAL_SAVEPOINT_DIR, "Memo", string.Empty));
        Assert.False(GS_FileMng.saveData<U_CHARA>((Dictionary<string, U_CHARA>?)null, string.Empty));
        Assert.False(Directory.Exists(game.LocalDataDir));
    }

    [Fact]
    public void A_text_file_keeps_the_cipher_padding()
    {
        Assert.True(GS_FileMng.saveData_text("memo", GS_Def.LOCAL_SAVEPOINT_DIR, "Memo", string.Empty));
        Assert.Equal("memo" + new string('\0', 28), GS_FileMng.loadData_text(GS_Def.LOCAL_SAVEPOINT_DIR, "Memo", string.Empty));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_intact_and_returns_false()
    {
        Assert.True(GS_FileMng.saveData(Table((1, 0, 1)), string.Empty));
        var before = File.ReadAllBytes(game.AvatarFile);

        // Something that is no file stands where the new content must be written first.
        Directory.CreateDirectory(game.AvatarFile + ".tmp");
        Assert.False(GS_FileMng.saveData(Table((1, 0, 0), (2, 0, 0)), string.Empty));

        Assert.Equal(before, File.ReadAllBytes(game.AvatarFile));
        Assert.Contains(game.Logs.Errors, l => l.StartsWith("ローカルデータ保存エラー : ", StringComparison.Ordinal));
        Assert.Equal("1=1/0/1", Describe(LoadAvatars()));
    }

    [Fact]
    public void A_text_with_a_tab_is_refused_instead_of_shifting_the_columns()
    {
        var notes = new List<Note> { new() { Number = 1, Text = "a\tb" } };
        Assert.False(GS_FileMng.saveData(notes, GS_Def.LOCAL_SAVEPOINT_DIR, "Note", string.Empty));
        Assert.False(File.Exists(GS_FileMng._getLocalFilePath(GS_Def.LOCAL_SAVEPOINT_DIR, "Note", string.Empty)));
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_backup()
    {
        Assert.True(GS_FileMng.saveData(Table((1, 0, 1)), string.Empty));
        Assert.False(File.Exists(game.AvatarFile + ".bak"));
        var first = File.ReadAllBytes(game.AvatarFile);
        Assert.True(GS_FileMng.saveData(Table((2, 0, 1)), string.Empty));
        Assert.Equal(first, File.ReadAllBytes(game.AvatarFile + ".bak"));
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
                File.WriteAllText(path, "\uFEFF#### garbage ####");
                break;
            case "partial block":
                File.WriteAllBytes(path, bytes[..^10]);
                break;
            case "flipped bit":
                var cipher = Convert.FromBase64String(Encoding.ASCII.GetString(bytes, 3, bytes.Length - 3));
                cipher[40] ^= 0x01;
                File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.ASCII.GetBytes(Convert.ToBase64String(cipher))]);
                break;
            case "other table":
                File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.ASCII.GetBytes(new EncryptDecrypt256().EncryptRJ256("NAME\tVALUE\nx\t1"))]);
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
        Assert.True(GS_FileMng.saveData(Table((1, 0, 1), (2, 1, 1)), string.Empty));
        Assert.True(GS_FileMng.saveData(Table((1, 0, 1), (2, 1, 1), (3, 2, 1)), string.Empty));
        Damage(damage, game.AvatarFile);
        var damaged = File.ReadAllBytes(game.AvatarFile);

        Assert.Equal("1=1/0/1,2=2/1/1", Describe(LoadAvatars()));

        var aside = game.AvatarFile + ".corrupt-20250401T102030Z";
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.False(File.Exists(game.AvatarFile));
        Assert.Contains(game.Logs.Errors, l => l.Contains("Reading the backup", StringComparison.Ordinal));

        // The next save writes the file again and keeps the backup that was read.
        Assert.True(GS_FileMng.saveData(Table((5, 0, 1)), string.Empty));
        Assert.Equal("5=5/0/1", Describe(LoadAvatars()));
    }

    [Fact]
    public void When_the_backup_is_damaged_too_both_are_kept_and_nothing_is_returned()
    {
        Assert.True(GS_FileMng.saveData(Table((1, 0, 1)), string.Empty));
        Assert.True(GS_FileMng.saveData(Table((2, 0, 1)), string.Empty));
        File.WriteAllText(game.AvatarFile, "broken");
        File.WriteAllText(game.AvatarFile + ".bak", "broken too");

        Assert.Null(LoadAvatars());
        Assert.Equal(2, Directory.GetFiles(game.LocalDataDir, "*.corrupt-*").Length);
    }
}
