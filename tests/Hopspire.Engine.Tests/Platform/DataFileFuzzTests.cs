/*
 * Generates preference files, damages them and feeds them to FilePreferenceStore and to the JSON
 * readers. The generators build on each other: Key and Value make File, File makes Damaged, and
 * Pair joins a damaged file with an optional backup. The store test first parses both inputs with
 * PreferenceFileFormat, and then uses those results to decide what the store must have kept, moved
 * aside or left alone.
 */
using System.Text.Json;
using CsCheck;
using Hopspire.Engine.Platform;
using Hopspire.Testing;
using static Hopspire.Testing.FixedSeeds;

namespace Hopspire.Engine.Tests.Platform;

/// <summary>
/// Preference files and their backups, written whole and then damaged at random (bytes cut, overwritten, inserted,
/// removed, repeated), read by the store and by the JSON readers. Every case comes from a fixed seed.
/// </summary>
public sealed class DataFileFuzzTests
{
    private const int StoreCases = 1000;
    private const int ReaderCases = 4000;

    /// <summary>
    /// Random names would hardly ever match a schema key, so these are mixed into Key to bring the
    /// schema's rules into play.
    /// </summary>
    private static readonly string[] SchemaKeys = ["COIN", "BGM_VOLUME", "STAGE_IDX", "VERSION"];

    /// <summary>
    /// Full-range values are mixed with small ones such as -5 to 12000, so that both accepted and
    /// refused values turn up often.
    /// </summary>
    private static readonly Gen<PreferenceValue> Value = Gen.OneOf(
        Gen.Int.Select(PreferenceValue.Of),
        Gen.Int[-5, 12000].Select(PreferenceValue.Of),
        Gen.Float.Select(PreferenceValue.Of),
        Gen.Float[0f, 1f].Select(PreferenceValue.Of),
        Gen.String.Select(PreferenceValue.Of),
        Gen.String[Gen.Char.AlphaNumeric, 0, 40].Select(PreferenceValue.Of));

    private static readonly Gen<string> Key = Gen.OneOf(Gen.OneOf(SchemaKeys), Gen.String[Gen.Char.AlphaNumeric, 1, 12], Gen.String[1, 6]);

    /// <summary>
    /// The name hides System.IO.File in this class, which is why the tests below write that one out
    /// in full.
    /// </summary>
    private static readonly Gen<byte[]> File = Gen.Dictionary(Key, Value)[0, 10].Select(values => PreferenceFileFormat.Serialize(values));

    /// <summary>A file with up to four damages.</summary>
    private static readonly Gen<byte[]> Damaged = Gen.Select(File, FileDamage.Any(maxAt: 4000, maxLength: 80, maxBytes: 6).Array[0, 4], FileDamage.ApplyAll);

    /// <summary>
    /// The backup is missing, intact or damaged. The file itself can be undamaged too, since the
    /// number of damages starts at 0.
    /// </summary>
    private static readonly Gen<(byte[] File, byte[]? Backup)> Pair = Gen.Select(Damaged, Gen.OneOf(Gen.Const((byte[]?)null), File.Select(b => (byte[]?)b), Damaged.Select(b => (byte[]?)b)));

    [Fact]
    public void The_store_survives_any_damage_keeps_unread_files_aside_and_loses_no_valid_value()
    {
        var schema = StoreFixture.Schema();
        var format = new PreferenceFileFormat(schema);
        Run(Pair, StoreCases, pair =>
        {
            // Each case gets its own fixture, so files kept aside by one case cannot satisfy the
            // checks of another.
            using var fx = new StoreFixture();
            var backupPath = fx.PrefsPath + ".bak";
            System.IO.File.WriteAllBytes(fx.PrefsPath, pair.File);
            if (pair.Backup is { } backup)
            {
                System.IO.File.WriteAllBytes(backupPath, backup);
            }

            var file = format.Parse(pair.File);
            // With no backup the default result has a null Value and is not whole, which the loops
            // below read as no members.
            var older = pair.Backup is null ? default : format.Parse(pair.Backup);

            var store = new FilePreferenceStore(fx.PrefsPath, fx.Log, fx.Clock, schema);
            // Saving straight after opening shows what the store does to the disk: a whole file
            // must stay as it was, byte for byte.
            store.Save();

            Assert.Empty(schema.Check(store.Entries));
            if (file.IsWhole)
            {
                Assert.False(store.Recovered);
                Assert.Equal(pair.File, System.IO.File.ReadAllBytes(fx.PrefsPath));
            }
            else
            {
                // Kept aside byte for byte before anything was written.
                Assert.Equal(pair.File, System.IO.File.ReadAllBytes(fx.PrefsPath + ".corrupt-" + StoreFixture.Stamp));
            }

            // A whole backup stays in place and a damaged one is kept aside as well. When the main
            // file is whole, nothing is asked of the backup.
            if (pair.Backup is not null && !file.IsWhole)
            {
                Assert.Equal(pair.Backup, System.IO.File.ReadAllBytes(older.IsWhole ? backupPath : backupPath + ".corrupt-" + StoreFixture.Stamp));
            }

            // A file read whole is the truth; of a damaged one every valid value is still there, the file's own where it
            // had one, else the backup's.
            foreach (var source in file.IsWhole ? [file.Value] : new[] { older.Value, file.Value })
            {
                // Only the key's presence is checked here, because file and backup may both hold
                // it with different values.
                foreach (var (key, value) in source?.Members ?? [])
                {
                    if (schema.Problem(key, value) is null)
                    {
                        Assert.True(store.HasKey(key), $"{key} was lost");
                    }
                }
            }

            // The file's own valid value wins. With COIN 5 in a damaged file and COIN 3 in its
            // backup, the store must hold 5.
            foreach (var (key, value) in file.Value?.Members ?? [])
            {
                if (schema.Problem(key, value) is null)
                {
                    Assert.Equal(value, store.Entries[key]);
                }
            }
        });
    }

    [Fact]
    public void The_json_readers_take_any_bytes_without_throwing()
    {
        // Damaged files get deep into the parser, while plain random bytes mostly test its first
        // steps.
        Run(Gen.OneOf(Damaged, Gen.Byte.Array[0, 300]), ReaderCases, bytes =>
        {
            var read = JsonObjectReader.Read(bytes, static (string _, JsonElement e, out string kind) =>
            {
                // GetString decodes the escapes in the text, so bad escapes are tried as well as
                // bad structure.
                kind = e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText();
                return null;
            }, maxDepth: 8);
            // Bytes that are not valid UTF-8 must never be read without at least one reported
            // problem.
            Assert.True(read.Problems.Count > 0 || DurableFile.Utf8Problem(bytes) is null);

            var parse = new PreferenceFileFormat(StoreFixture.Schema()).Parse(bytes);
            // Even hopeless input must give an object to work with, not null.
            Assert.NotNull(parse.Value);
        });
    }
}
