using System.Globalization;
using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Hopspire.Engine.Tests.Platform;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hopspire-prefs-").FullName;
    private readonly ListLogger log = new();

    private string FilePath => Path.Combine(dir, FilePreferenceStore.DefaultFileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private FilePreferenceStore Open() => new(FilePath, log, new FixedTime());

    [Fact]
    public void Values_keep_their_type_across_a_reopen_in_any_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var store = Open();
            store.SetInt("COIN", 150);
            store.SetFloat("BGM_VOLUME", 0.3f);
            store.SetFloat("ODD", float.NaN);
            store.SetString("VERSION", "1.0.3 \"ß\"");
            Assert.Equal(150, store.GetInt("COIN"));
            store.Save();
            Assert.Contains("0.3", File.ReadAllText(FilePath));

            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            var again = Open();
            Assert.Equal(150, again.GetInt("COIN"));
            Assert.Equal(0.3f, again.GetFloat("BGM_VOLUME"));
            Assert.True(float.IsNaN(again.GetFloat("ODD")));
            Assert.Equal("1.0.3 \"ß\"", again.GetString("VERSION"));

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
        store.Save();
        Assert.False(File.Exists(FilePath));

        store.SetInt("COIN", 10);
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);
        var written = File.GetLastWriteTimeUtc(FilePath);

        store.SetInt("COIN", 10);
        Assert.False(store.IsDirty);
        store.DeleteKey("NONE");
        Assert.False(store.IsDirty);
        store.DeleteKey("COIN");
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(Open().HasKey("COIN"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.True(File.GetLastWriteTimeUtc(FilePath) >= written);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("not json")]
    [InlineData("untyped value")]
    [InlineData("int out of range")]
    public void An_unreadable_file_is_kept_aside_reported_once_and_defaults_are_used(string damage)
    {
        var store = Open();
        store.SetInt("COIN", 150);
        store.SetString("VERSION", "1.0.0");
        store.Save();
        var good = File.ReadAllText(FilePath);
        File.WriteAllText(FilePath, damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "not json" => "COIN=150",
            "untyped value" => "{\"COIN\": 150}",
            _ => "{\"COIN\": {\"int\": 4294967296}}",
        });
        var damaged = File.ReadAllText(FilePath);

        var reopened = Open();
        Assert.Equal(7, reopened.GetInt("COIN", 7));
        Assert.False(File.Exists(FilePath));
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".corrupt-20250401T102030Z"));
        Assert.Single(log.Errors);

        // The game goes on and the next save writes a fresh file.
        reopened.SetInt("COIN", 150);
        reopened.Save();
        Assert.Equal(150, Open().GetInt("COIN"));
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_stays_dirty_and_is_reported_once()
    {
        var store = Open();
        store.SetInt("COIN", 1);
        store.Save();
        var good = File.ReadAllText(FilePath);

        Directory.CreateDirectory(FilePath + ".tmp");
        store.SetInt("COIN", 2);
        store.Save();
        store.Save();
        Assert.True(store.IsDirty);
        Assert.Equal(good, File.ReadAllText(FilePath));
        Assert.Single(log.Errors);

        Directory.Delete(FilePath + ".tmp");
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(2, Open().GetInt("COIN"));
    }

    private sealed class FixedTime : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2025, 4, 1, 10, 20, 30, TimeSpan.Zero);
    }
}
