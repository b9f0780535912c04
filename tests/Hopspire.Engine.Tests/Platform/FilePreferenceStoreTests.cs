/*
 * Tests FilePreferenceStore against real files in the fixture's folder: typed values, dirty
 * tracking, backups, recovery and failed saves. Most tests change a store, save it and open a
 * second one on the same path, so the checks see what reached the disk and not what was in memory.
 * Write is the short form of open, set and save. Calling it twice leaves the first set of values
 * in the backup and the second in the file, which is the starting point for the recovery tests.
 */
using System.Globalization;
using System.Text;
using Hopspire.Engine.Platform;

namespace Hopspire.Engine.Tests.Platform;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly StoreFixture fx = new();

    private string FilePath => fx.PrefsPath;

    /// <summary>
    /// The name a damaged file is given when it is kept aside. It can be predicted because the
    /// fixture's stamp is a constant part of it.
    /// </summary>
    private string Aside => FilePath + ".corrupt-" + StoreFixture.Stamp;

    public void Dispose() => fx.Dispose();

    private FilePreferenceStore Open() => fx.Open();

    [Fact]
    public void Values_keep_their_type_across_a_reopen_in_any_culture()
    {
        // The current culture outlives this test on its thread, so it is put back in the finally
        // block even when a check fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0.3 as "0,3", so a save that followed the culture would put a comma in
            // the file.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var store = Open();
            store.SetInt("COIN", 150);
            store.SetFloat("BGM_VOLUME", 0.3f);
            // JSON has no number for NaN, so this value shows that the format carries it in some
            // other way.
            store.SetFloat("ODD", float.NaN);
            store.SetString("VERSION", "1.0.3 \"ß\"");
            Assert.Equal(150, store.GetInt("COIN"));
            store.Save();
            Assert.Contains("0.3", File.ReadAllText(FilePath));

            // Reading under another culture with a decimal comma shows that parsing does not
            // follow the culture either.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            var again = Open();
            Assert.Equal(150, again.GetInt("COIN"));
            Assert.Equal(0.3f, again.GetFloat("BGM_VOLUME"));
            Assert.True(float.IsNaN(again.GetFloat("ODD")));
            Assert.Equal("1.0.3 \"ß\"", again.GetString("VERSION"));
            Assert.False(again.Recovered);

            // A value is read only as the type it was written with.
            Assert.Equal(-1, again.GetInt("BGM_VOLUME", -1));
            Assert.Equal(-1f, again.GetFloat("COIN", -1f));
            Assert.Equal("x", again.GetString("COIN", "x"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Only_changes_make_the_store_dirty_and_only_a_dirty_store_writes()
    {
        var store = Open();
        Assert.False(store.IsDirty);
        // Saving an unchanged store must not even create the file.
        store.Save();
        Assert.False(File.Exists(FilePath));

        store.SetInt("COIN", 10);
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);

        // Setting the value a key already has is no change, and neither is deleting a key that is
        // not there.
        store.SetInt("COIN", 10);
        Assert.False(store.IsDirty);
        store.DeleteKey("NONE");
        Assert.False(store.IsDirty);
        store.DeleteKey("COIN");
        Assert.True(store.IsDirty);
        store.Save();
        // The deletion has to reach the disk, which only a newly opened store can show.
        Assert.False(Open().HasKey("COIN"));
    }

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_as_the_backup_and_leaves_nothing_else()
    {
        var store = Open();
        for (var coins = 1; coins <= 3; coins++)
        {
            store.SetInt("COIN", coins);
            store.Save();
        }

        // Three saves leave COIN 3 in the file and 2 in the backup. The 1 is gone, and no
        // temporary file remains.
        Assert.Equal(["preferences.json", "preferences.json.bak"], fx.Files());
        // TryRead looks at the backup by itself, without opening a store on that path.
        Assert.True(FilePreferenceStore.TryRead(FilePath + ".bak", out var backup, out _));
        Assert.Equal(2, backup["COIN"].Int);
        Assert.Equal(3, Open().GetInt("COIN"));
    }

    // The file before the damage holds COIN 200, BGM_VOLUME 0.5, STAGE_IDX 3, VERSION "1.0.1", EXTRA -5 in that order;
    // its backup COIN 150, BGM_VOLUME 0.4, STAGE_IDX 2, VERSION "1.0.0", EXTRA -5.
    public static TheoryData<string, int, float, string> Damages => new()
    {
        { "invalid UTF-8 in a key", 200, 0.4f, "1.0.0" },
        { "invalid UTF-8 in a value", 200, 0.4f, "1.0.0" },
        { "truncated", 200, 0.5f, "1.0.0" },
        { "wrong kinds", 150, 0.4f, "1.0.0" },
        { "NaN and negatives", 150, 0.4f, "1.0.1" },
        { "huge numbers", 150, 0.4f, "1.0.1" },
        { "out of range", 150, 0.4f, "1.0.0" },
        { "over the size limit", 150, 0.4f, "1.0.0" },
        { "deep nesting", 200, 0.4f, "1.0.0" },
        { "not JSON", 150, 0.4f, "1.0.0" },
        { "empty", 150, 0.4f, "1.0.0" },
    };

    /// <summary>
    /// Recovery works key by key: the damaged file's valid value, else the backup's. In "truncated"
    /// COIN and BGM_VOLUME come before the cut, giving 200 and 0.5, but VERSION falls back to
    /// "1.0.0". In "huge numbers" 4294967296 does not fit an int and 1e39 does not fit a float, so
    /// only VERSION is kept. In the UTF-8 cases one bad string does not cost COIN its 200. "over
    /// the size limit" pads the file with spaces, and all its values then come from the backup.
    /// </summary>
    private static byte[] Damage(string kind, byte[] good) => kind switch
    {
        "invalid UTF-8 in a key" => [.. "{\""u8, 0xFF, .. "\": {\"int\": 1}, \"COIN\": {\"int\": 200}}"u8],
        "invalid UTF-8 in a value" => [.. "{\"COIN\": {\"int\": 200}, \"VERSION\": {\"string\": \""u8, 0xC3, 0x28, .. "\"}}"u8],
        "truncated" => good[..(good.Length / 2)],
        "wrong kinds" => Encoding.UTF8.GetBytes("{\"COIN\": {\"float\": 200.5}, \"BGM_VOLUME\": {\"int\": 1}, \"VERSION\": {\"int\": 1}}"),
        "NaN and negatives" => Encoding.UTF8.GetBytes("{\"BGM_VOLUME\": {\"float\": \"NaN\"}, \"COIN\": {\"int\": -1000}, \"VERSION\": {\"string\": \"1.0.1\"}}"),
        "huge numbers" => Encoding.UTF8.GetBytes("{\"COIN\": {\"int\": 4294967296}, \"BGM_VOLUME\": {\"float\": 1e39}, \"VERSION\": {\"string\": \"1.0.1\"}}"),
        "out of range" => Encoding.UTF8.GetBytes("{\"COIN\": {\"int\": 2147483197}, \"STAGE_IDX\": {\"int\": 7}, \"VERSION\": {\"string\": \"" + new string('9', 33) + "\"}}"),
        "over the size limit" => [.. good[..^1], .. Enumerable.Repeat((byte)' ', (int)PreferenceFileFormat.MaxFileBytes), (byte)'}'],
        "deep nesting" => Encoding.UTF8.GetBytes("{\"COIN\": {\"int\": 200}, \"DEEP\": " + new string('[', 100) + new string(']', 100) + "}"),
        "not JSON" => Encoding.UTF8.GetBytes("COIN=150"),
        "empty" => [],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_whole_and_recovered_with_its_backup_to_valid_values(string damage, int coins, float volume, string version)
    {
        // The second Write turns the first one's file into the backup. The two sets differ in all
        // keys but EXTRA, so each recovered value shows which file it came from.
        Write(("COIN", 150), ("BGM_VOLUME", 0.4f), ("STAGE_IDX", 2), ("VERSION", "1.0.0"), ("EXTRA", -5));
        Write(("COIN", 200), ("BGM_VOLUME", 0.5f), ("STAGE_IDX", 3), ("VERSION", "1.0.1"), ("EXTRA", -5));
        // The bytes are taken before the store is opened, because opening is what moves the
        // damaged file.
        var backup = File.ReadAllBytes(FilePath + ".bak");
        var damaged = Damage(damage, File.ReadAllBytes(FilePath));
        File.WriteAllBytes(FilePath, damaged);

        var store = Open();

        Assert.True(store.Recovered);
        Assert.Equal(damaged, File.ReadAllBytes(Aside));
        Assert.Equal(backup, File.ReadAllBytes(FilePath + ".bak"));
        // Whatever the damage, the recovered values together must satisfy the schema.
        Assert.Empty(StoreFixture.Schema().Check(store.Entries));
        Assert.Equal(coins, store.GetInt("COIN"));
        Assert.Equal(volume, store.GetFloat("BGM_VOLUME"));
        Assert.Equal(version, store.GetString("VERSION"));
        // The hand-written damaged texts have no EXTRA, so for them this value can only come from
        // the backup.
        Assert.Equal(-5, store.GetInt("EXTRA"));
        Assert.Contains(fx.Log.Errors, l => l.Contains(Aside, StringComparison.Ordinal));

        // What was recovered is written at the next save; the kept-aside file and the backup stay as they are.
        store.Save();
        // The save wrote a whole file, so this opening finds nothing to recover.
        var reopened = Open();
        Assert.False(reopened.Recovered);
        Assert.Equal(coins, reopened.GetInt("COIN"));
        Assert.Equal(damaged, File.ReadAllBytes(Aside));
        // An ordinary save makes the replaced file the new backup. This one must not, or the last
        // good copy would give way to the damaged file.
        Assert.Equal(backup, File.ReadAllBytes(FilePath + ".bak"));
    }

    [Fact]
    public void Without_a_backup_each_bad_value_becomes_its_default_with_one_line_naming_the_key_and_unknown_keys_stay()
    {
        // COIN is below its range and BGM_VOLUME is not a number, while STAGE_IDX is valid. NEWER
        // is a key without a rule and must be kept as it is.
        File.WriteAllText(FilePath, "{\"COIN\": {\"int\": -1000}, \"BGM_VOLUME\": {\"float\": \"NaN\"}, \"STAGE_IDX\": {\"int\": 4}, \"NEWER\": {\"string\": \"x\"}}");

        var store = Open();

        Assert.True(store.HasKey("COIN"));
        // The fallback of 7 tells the two cases apart: a missing key would return 7, so 0 shows
        // that the default was really stored.
        Assert.Equal(0, store.GetInt("COIN", 7));
        Assert.Equal(0.3f, store.GetFloat("BGM_VOLUME"));
        Assert.Equal(4, store.GetInt("STAGE_IDX"));
        Assert.Equal("x", store.GetString("NEWER"));
        // One line must name both the refused value and the default that took its place, and there
        // may be only one such line for the key.
        Assert.Single(fx.Log.Lines, l => l.Text.Contains("COIN = -1000", StringComparison.Ordinal) && l.Text.Contains("default 0", StringComparison.Ordinal));
        Assert.Single(fx.Log.Lines, l => l.Text.Contains("BGM_VOLUME = NaN", StringComparison.Ordinal) && l.Text.Contains("default 0.3", StringComparison.Ordinal));
        Assert.True(File.Exists(Aside));
    }

    [Fact]
    public void A_missing_file_is_read_from_its_backup_and_when_both_are_damaged_both_are_kept_aside()
    {
        Write(("COIN", 150));
        Write(("COIN", 200));
        // Deleting the file leaves only the backup, with COIN 150, as after a crash between the
        // two renames of a save.
        File.Delete(FilePath);
        Assert.Equal(150, Open().GetInt("COIN"));
        // A missing file is not a damaged one, so nothing is kept aside.
        Assert.Empty(Directory.GetFiles(fx.Dir, "*.corrupt-*"));

        // Each text breaks off after one complete entry, COIN in the file and STAGE_IDX in the
        // backup. Recovery has to join the two halves.
        File.WriteAllText(FilePath, "{\"COIN\": {\"int\": 300}, \"BGM");
        File.WriteAllText(FilePath + ".bak", "{\"STAGE_IDX\": {\"int\": 3}, \"VERSION\": {\"string\"");
        var store = Open();
        Assert.Equal(300, store.GetInt("COIN"));
        Assert.Equal(3, store.GetInt("STAGE_IDX"));
        Assert.True(File.Exists(Aside));
        Assert.True(File.Exists(FilePath + ".bak.corrupt-" + StoreFixture.Stamp));
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_stays_dirty_and_is_reported_once()
    {
        var store = Open();
        store.SetInt("COIN", 1);
        store.Save();
        // Kept for comparison, since a failed save must leave this content untouched.
        var good = File.ReadAllText(FilePath);

        // A folder where the replaced file must go.
        Directory.CreateDirectory(Path.Combine(FilePath + ".bak", "x"));
        store.SetInt("COIN", 2);
        // Saving twice shows that a repeated failure is tried again but logged only once.
        store.Save();
        store.Save();
        Assert.True(store.IsDirty);
        Assert.Equal(good, File.ReadAllText(FilePath));
        Assert.Single(fx.Log.Errors);
        // The ".bak" entry here is the blocking folder. The failed saves must not leave a
        // temporary file beside it.
        Assert.Equal(["preferences.json", "preferences.json.bak"], fx.Files());

        Directory.Delete(FilePath + ".bak", recursive: true);
        // No value is set again before this save. It writes only because the store stayed dirty
        // after the failures.
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(2, Open().GetInt("COIN"));
    }

    /// <summary>
    /// Opens the store on the current file, sets the values and saves once, so keys not named here
    /// keep their old values. The runtime type picks the setter, and anything but an int or a float
    /// is cast to string. A float therefore needs its suffix: 0.4 without the f is a double and
    /// would throw.
    /// </summary>
    private void Write(params (string Key, object Value)[] values)
    {
        var store = Open();
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i:
                    store.SetInt(key, i);
                    break;
                case float f:
                    store.SetFloat(key, f);
                    break;
                default:
                    store.SetString(key, (string)value);
                    break;
            }
        }

        store.Save();
    }
}
