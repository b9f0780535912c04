/*
 * Runs a separate process that saves in a loop, kills it at varied moments, and then checks that
 * both of its files still read whole. RunAndKill returns the last number the process printed,
 * which counts as an acknowledged save, and the stored numbers may not fall below it. All kills
 * work on the same folder, so leftovers and the acknowledged number carry over from one round to
 * the next.
 */
using System.Diagnostics;
using System.Text.Json;
using Hopspire.Engine.Platform;
using Xunit.Abstractions;

namespace Hopspire.Engine.Tests.Platform;

public sealed class CrashSafetyTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 12;

    private readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_process_killed_during_saves_leaves_files_that_read_whole_with_every_acknowledged_save()
    {
        var counterPath = Path.Combine(fx.Dir, "counter.json");
        // The seed fixes the delays, 0 to 24 ms, but not the point in a save at which a kill
        // lands.
        var random = new Random(20250401);
        var acknowledged = 0;
        var insideWrites = 0;
        var temporaries = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            acknowledged = Math.Max(acknowledged, RunAndKill(TimeSpan.FromMilliseconds(random.Next(0, 25))));

            // A kill inside a write leaves its temporary file, or a target renamed to the backup but not yet replaced.
            var left = Directory.GetFiles(fx.Dir, "*.tmp-*").Length;
            // Temporary files from earlier kills can still be there, so only a rise above the
            // previous count shows a new interrupted write.
            if (left > temporaries || !File.Exists(fx.PrefsPath) || !File.Exists(counterPath))
            {
                insideWrites++;
            }

            temporaries = left;

            var store = new FilePreferenceStore(fx.PrefsPath, fx.Log, fx.Clock);
            Assert.Empty(fx.Log.Errors);
            // The stored number may be higher than the acknowledged one: a kill can come after a
            // save has finished but before its line was printed. A lower number would mean a lost
            // save.
            Assert.InRange(store.GetInt("COUNTER"), acknowledged, int.MaxValue);
            Assert.InRange(Counter(counterPath), acknowledged, int.MaxValue);
        }

        Assert.Empty(Directory.GetFiles(fx.Dir, "*.corrupt-*"));
        output.WriteLine($"{Kills} kills, {insideWrites} inside a write, {acknowledged} saves acknowledged.");
        // Without one interrupted write, all the checks above would pass on files that were never
        // at risk.
        Assert.True(insideWrites > 0, "No kill landed inside a write; the test proved nothing.");
    }

    /// <summary>Starts the save loop, kills it <paramref name="after"/> its first acknowledged save, and returns the last number it acknowledged.</summary>
    private int RunAndKill(TimeSpan after)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hopspire.SaveLoop.dll"));
        start.ArgumentList.Add(fx.Dir);
        start.ArgumentList.Add("loop");
        using var process = Process.Start(start)!;
        var last = 0;
        var first = new ManualResetEventSlim();
        // Output is read on another task so that this thread can time the kill while lines keep
        // arriving.
        var reader = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                last = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
                first.Set();
            }
        });
        Assert.True(first.Wait(TimeSpan.FromSeconds(20)), "The save loop did not save within 20 s.");
        Thread.Sleep(after);
        process.Kill();
        process.WaitForExit();
        // Once the process is dead its output ends and ReadLine returns null. Waiting for that
        // takes in the lines still in the pipe, and makes it sound to read last from this thread.
        reader.Wait();
        return last;
    }

    /// <summary>The number in the counter file, or in its backup when a kill came between the two renames.</summary>
    private static int Counter(string path)
    {
        var file = File.Exists(path) ? path : DurableFile.BackupOf(path);
        using var json = JsonDocument.Parse(File.ReadAllBytes(file));
        return json.RootElement.GetProperty("counter").GetInt32();
    }
}
