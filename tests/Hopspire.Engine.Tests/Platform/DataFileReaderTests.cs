/*
 * Checks how DataFileReader chooses between a file and its backup when either may be whole,
 * damaged or foreign. LineFormat stands in for a real format, and its results are distinct words,
 * so the value read tells which path produced it. Each case runs Peek first and Read second,
 * because Read may move files aside and Peek must not.
 */
using System.Text;
using Hopspire.Engine.Platform;

namespace Hopspire.Engine.Tests.Platform;

public sealed class DataFileReaderTests : IDisposable
{
    private readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Hides System.IO.Path inside this class, so that type is written out in full here.
    /// </summary>
    private string Path => System.IO.Path.Combine(fx.Dir, "data.txt");

    /// <summary>A file of one line: "ok" reads whole, "foreign" does not open with this configuration, anything else is damaged.</summary>
    private sealed class LineFormat : IDataFileFormat<string>
    {
        public string What => "Test file";

        public long MaxBytes => 100;

        public string CreateEmpty() => "empty";

        public DataFileParse<string> Parse(ReadOnlySpan<byte> bytes) => Encoding.ASCII.GetString(bytes) switch
        {
            "ok" => DataFileParse<string>.Whole("ok"),
            "foreign" => DataFileParse<string>.Foreign("it does not open with this setting"),
            var other => DataFileParse<string>.Failed("damaged: " + other),
        };

        /// <summary>
        /// Takes the backup's value if there is one, so "ok" means the backup was used and
        /// "recovered" means neither copy could be.
        /// </summary>
        public string Recover(string? damaged, string? backup, Action<string> note) => backup ?? "recovered";

        public string Summarize(string value) => value;
    }

    /// <summary>
    /// Foreign results only when no copy opens and none is damaged, and writing is then refused.
    /// Otherwise each copy that could not be used is kept aside, so "foreign" with "bad" counts 2.
    /// A whole file wins outright, and its foreign backup is not touched.
    /// </summary>
    [Theory]
    [InlineData("foreign", null, DataFileState.Foreign, "empty", false, 0)]
    [InlineData("foreign", "foreign", DataFileState.Foreign, "empty", false, 0)]
    [InlineData(null, "foreign", DataFileState.Foreign, "empty", false, 0)]
    [InlineData("foreign", "ok", DataFileState.Recovered, "ok", true, 1)]
    [InlineData("foreign", "bad", DataFileState.Recovered, "recovered", true, 2)]
    [InlineData("bad", "foreign", DataFileState.Recovered, "recovered", true, 2)]
    [InlineData("bad", "ok", DataFileState.Recovered, "ok", true, 1)]
    [InlineData("ok", "foreign", DataFileState.Whole, "ok", true, 0)]
    public void A_file_that_does_not_open_is_left_in_place_unless_a_copy_beside_it_opens(string? file, string? backup, DataFileState state, string value, bool mayWrite, int keptAside)
    {
        // Null means that the file does not exist, which is a different case from an empty one.
        if (file is not null)
        {
            File.WriteAllText(Path, file);
        }

        if (backup is not null)
        {
            File.WriteAllText(DurableFile.BackupOf(Path), backup);
        }

        var before = fx.Files();
        var peek = DataFileReader.Peek(Path, new LineFormat());
        Assert.Equal(before, fx.Files());

        var read = DataFileReader.Read(Path, new LineFormat(), fx.Log, fx.Clock);
        Assert.Equal((state, value, mayWrite, keptAside), (read.State, read.Value, read.MayWrite, read.KeptAside.Count));
        // Peek has to predict the same state, value and problems as Read, while leaving the
        // folder's file list as it was.
        Assert.Equal((peek.State, peek.Value, string.Join("; ", peek.Problems)), (read.State, read.Value, string.Join("; ", read.Problems)));
        if (state == DataFileState.Foreign)
        {
            // A foreign file may be good under another setting, so nothing is moved, and one error
            // gives the format's own reason.
            Assert.Equal(before, fx.Files());
            Assert.Contains("it does not open with this setting", Assert.Single(fx.Log.Errors), StringComparison.Ordinal);
        }
    }
}
