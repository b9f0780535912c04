using System.Diagnostics;
using System.Text.Json;
using Hopspire.Data;
using Hopspire.Engine.Platform;
using Hopspire.Services;
using Xunit.Abstractions;

namespace Hopspire.Desktop.Tests;

/// <summary>
/// The game itself, a headless bot run over one data folder, killed while it writes its files (the moment a temporary
/// file of a save appears), restarted, and killed again: every file must read whole each time and keep what was saved.
/// </summary>
public sealed class GameCrashSafetyTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 4;

    /// <summary>Kills go on past <see cref="Kills"/> until one lands inside a write, up to this many.</summary>
    private const int MaxKills = 10;

    private readonly string folder = Directory.CreateTempSubdirectory("hopspire-crash-").FullName;

    private string DataDir => Path.Combine(folder, "data");

    private string AvatarTable => Path.Combine(DataDir, "LocalData", "VV9DSEFSQQ==");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_game_killed_inside_its_saves_leaves_files_that_read_whole_and_keeps_every_saved_avatar_and_score()
    {
        var random = new Random(20250402);
        var before = Saved.Nothing;
        var insideWrites = 0;
        for (var kill = 0; kill < Kills || (insideWrites == 0 && kill < MaxKills); kill++)
        {
            var trace = Path.Combine(folder, $"trace-{kill}.jsonl");
            var delay = kill % 2 == 0 ? TimeSpan.Zero : TimeSpan.FromMicroseconds(random.Next(0, 3000));
            var (temporary, stage) = RunAndKill(kill, trace, writes: random.Next(1, 15), delay);
            var after = ReadWhole();
            var acknowledged = Acknowledged(trace);

            // A kill inside a write leaves its temporary file, or a file already renamed to its backup but not yet replaced.
            var inside = Directory.GetFiles(DataDir, "*.tmp-*", SearchOption.AllDirectories).Length > 0
                || !File.Exists(AvatarTable) || !File.Exists(Path.Combine(DataDir, FilePreferenceStore.DefaultFileName));
            insideWrites += inside ? 1 : 0;
            output.WriteLine($"kill {kill + 1}: at the {stage} write ({Path.GetFileName(temporary)}), {(inside ? "inside it" : "after it")}; "
                + $"{after.Owned.Count} avatars owned, high score {after.HighScore}, best on the board {after.Best}");

            Assert.Superset(before.Owned, after.Owned);
            Assert.Superset(acknowledged.Drawn, after.Owned);
            Assert.InRange(after.HighScore, Math.Max(before.HighScore, acknowledged.HighScore), int.MaxValue);
            Assert.InRange(after.Best, before.Best, long.MaxValue);
            before = after;
        }

        Assert.Empty(Directory.GetFiles(DataDir, "*.corrupt-*", SearchOption.AllDirectories));
        Assert.True(insideWrites > 0, "No kill landed inside a write; the test proved nothing.");
        var (code, lines) = WindowRun.Run(TimeSpan.FromSeconds(60), "data", "check", "--data-dir", DataDir);
        Assert.True(code == 0, lines);
    }

    /// <summary>
    /// Starts the game and kills it <paramref name="delay"/> after the temporary file of its <paramref name="writes"/>th
    /// write appears (a save takes a few milliseconds, so kills land at different points of it). Returns that file and its ordinal.
    /// </summary>
    private (string Temporary, int Stage) RunAndKill(int run, string trace, int writes, TimeSpan delay)
    {
        // Temporary files an earlier kill left are not writes of this run.
        var left = Temporaries().ToHashSet(StringComparer.Ordinal);
        using var game = WindowRun.StartIn(Path.Combine(folder, "state"), "--headless", "--bot", "skilled", "--seed", (run + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", "1000000", "--data-dir", DataDir, "--trace", trace);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
        {
            foreach (var temporary in Temporaries())
            {
                if (!left.Contains(temporary) && seen.Add(temporary) && seen.Count == writes)
                {
                    var spin = Stopwatch.StartNew();
                    while (spin.Elapsed < delay)
                    {
                    }

                    game.Kill();
                    return (temporary, writes);
                }
            }
        }

        Assert.Fail($"The game made {seen.Count} of {writes} writes within 60 s: {game.Kill()}");
        return default;
    }

    private IEnumerable<string> Temporaries()
    {
        foreach (var dir in (string[])[DataDir, Path.GetDirectoryName(AvatarTable)!])
        {
            if (Directory.Exists(dir))
            {
                foreach (var file in Directory.EnumerateFiles(dir, "*.tmp-*"))
                {
                    yield return file;
                }
            }
        }
    }

    /// <summary>What the data folder holds, each file read by the game's rule; every copy the game would read must read whole.</summary>
    private Saved ReadWhole()
    {
        var settings = new GameSettings().SaveData;
        var preferences = Whole(Path.Combine(DataDir, FilePreferenceStore.DefaultFileName), new PreferenceFileFormat(PlayerDataSchema.Preferences));
        var avatars = Whole(AvatarTable, new AvatarTableFormat(new EncryptDecrypt256(settings.Key, settings.Iv, 256, 256)));
        var board = Whole(Path.Combine(DataDir, LocalLeaderboard.FileName), new LeaderboardFileFormat());
        return new Saved(
            avatars.Values.Where(a => a.IsOwned == 1).Select(a => a.AvatarId).ToHashSet(),
            preferences.Members.TryGetValue("HIGH_SCORE", out var high) ? high.Int : 0,
            board.Values.SelectMany(b => b).Select(e => e.Score).DefaultIfEmpty(0).Max());
    }

    private static T Whole<T>(string path, IDataFileFormat<T> format)
        where T : class
    {
        var read = DataFileReader.Peek(path, format);
        Assert.True(read.Problems.Count == 0 && read.State != DataFileState.Foreign, $"{path}: {read.State} {string.Join("; ", read.Problems)}");
        return read.Value;
    }

    /// <summary>
    /// What the trace says was saved: the avatars drawn and the high scores of the saves, each traced once its files are
    /// on the disk. The trace is buffered, so a kill may cost its last lines: this is the least that was saved.
    /// </summary>
    private static (HashSet<int> Drawn, int HighScore) Acknowledged(string trace)
    {
        var drawn = new HashSet<int>();
        var highScore = 0;
        foreach (var line in File.Exists(trace) ? File.ReadLines(trace) : [])
        {
            JsonDocument json;
            try
            {
                json = JsonDocument.Parse(line);
            }
            catch (JsonException)
            {
                break;
            }

            using (json)
            {
                var root = json.RootElement;
                switch (root.GetProperty("event").GetString())
                {
                    case "draw":
                        drawn.Add(root.GetProperty("charaId").GetInt32());
                        break;
                    case "save":
                        highScore = Math.Max(highScore, root.GetProperty("highScore").GetInt32());
                        break;
                }
            }
        }

        return (drawn, highScore);
    }

    private sealed record Saved(HashSet<int> Owned, int HighScore, long Best)
    {
        public static readonly Saved Nothing = new([], 0, 0);
    }
}
