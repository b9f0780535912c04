/*
 * Checks which replays ReplayLibrary keeps on disk and how it treats a damaged file. Replays are
 * kept through one TestGame and read through a second one over the same data folder, so the
 * answers come from the files and not from memory.
 */
using System.Diagnostics;
using Hopspire.Engine;
using Hopspire.Replays;
using Microsoft.Extensions.Logging;

namespace Hopspire.Tests.Replays;

public class ReplayLibraryTests
{
    [Fact]
    public void The_last_run_is_always_kept_and_a_stage_or_day_keeps_only_its_best()
    {
        using var game = new TestGame();
        var library = ReplayLibrary.Of(game.World);
        // The pattern matches whatever Sample returns and only gives it a name; clearing the date
        // turns the daily sample into a regular run of stage 3.
        var regular = ReplayFormatTests.Sample() is var s ? s.WithHeader(s.Header with { DailyDate = null }) : null!;
        library.Keep(regular.WithHeader(regular.Header with { Score = 30 }));
        // Lower than the 30 before it, so it becomes the last run but must not replace the best.
        library.Keep(regular.WithHeader(regular.Header with { Score = 20 }));
        library.Keep(ReplayFormatTests.Sample(score: 5));

        var fresh = ReplayLibrary.Of(new TestGame(game.DataDirectory).World);
        Assert.Equal(5, fresh.Last!.Header.Score);
        Assert.Equal(30, fresh.Best(3)!.Header.Score);
        Assert.Null(fresh.Best(1));
        Assert.Equal(5, fresh.BestOfDay(new DateOnly(2025, 4, 1))!.Header.Score);
        Assert.Equal([new DateOnly(2025, 4, 1)], fresh.DailyDays());
        Assert.Equal(30, fresh.BestOfAll()!.Header.Score);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("100 MB")]
    public void A_bad_best_is_refused_in_one_line_kept_aside_and_never_overwritten_blind(string what)
    {
        using var game = new TestGame();
        var library = ReplayLibrary.Of(game.World);
        var path = library.PathOf(ReplayLibrary.BestName(3));
        // Nothing has been kept yet, so the test makes the folder itself.
        Directory.CreateDirectory(library.Folder);
        if (what == "100 MB")
        {
            using var file = File.Create(path);
            // Sets the length without writing any content, 104,857,600 bytes in all.
            file.SetLength(100L << 20);
        }
        else
        {
            // Forty bytes break off before the end, so the checksum cannot match.
            File.WriteAllBytes(path, ReplayFormat.Write(ReplayFormatTests.Sample())[..40]);
        }

        var clock = Stopwatch.StartNew();
        Assert.Null(library.Best(3));
        // A file over the limit must be refused quickly.
        Assert.True(clock.ElapsedMilliseconds < 1000, $"refusing took {clock.ElapsedMilliseconds} ms");
        var lines = game.Logs.Lines.Where(l => l.Category == "Replay" && l.Level >= LogLevel.Error).ToList();
        Assert.Single(lines);
        Assert.Contains(what == "100 MB" ? "over the limit" : "checksum", lines[0].Message, StringComparison.Ordinal);
        // The bad file is renamed, not deleted, which frees its name for the next best.
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(library.Folder, "best-3.hsr.corrupt-*"));

        // With the bad file out of the way a new best takes its place.
        var sample = ReplayFormatTests.Sample();
        library.Keep(sample.WithHeader(sample.Header with { DailyDate = null }));
        Assert.NotNull(ReplayLibrary.Of(new TestGame(game.DataDirectory).World).Best(3));
    }
}
