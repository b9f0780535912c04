/*
 * Runs the game without a window through HeadlessHost.Run and judges it by what a caller can see:
 * the exit code, the JSON report and the trace file. Each test fills a GameOptions with a scene,
 * bot, seed or frame limit, passes platform services that keep their data under a temporary
 * folder, then parses what was written. That folder is made in the constructor and removed in
 * Dispose.
 */
using System.Text.Json;
using Hopspire.Engine.Platform;
using Hopspire.Host;
using Hopspire.Services;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Tests.Host;

public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder and no report or saved data carries over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hopspire-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessHostTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void A_headless_run_counts_its_frames_and_reports_them()
    {
        var report = Path.Combine(_folder, "r.json");
        var options = new GameOptions { Headless = true, Frames = 600, ReportPath = report, Scene = "engine", Seed = 7 };
        var code = HeadlessHost.Run(options, new HeadlessPlatformServices(_folder), new GameSettings(), NullLoggerFactory.Instance);

        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        foreach (var name in new[] { "updateMs", "renderMs" })
        {
            var summary = root.GetProperty(name);
            // Timings differ between machines, so only their order is checked, not their size.
            Assert.True(summary.GetProperty("p99").GetDouble() <= summary.GetProperty("max").GetDouble());
        }
    }

    [Fact]
    public void An_unknown_scene_ends_the_run_with_an_error_code()
    {
        var options = new GameOptions { Headless = true, Frames = 10, Scene = "no-such-scene" };
        Assert.NotEqual(0, HeadlessHost.Run(options, new HeadlessPlatformServices(_folder), new GameSettings(), NullLoggerFactory.Instance));
    }

    /// <summary>
    /// The goal is floor 8 with the same bot and seed; only the frame limit differs. 2000 frames
    /// are enough to get there, 300 are not, and the second case must return its own exit code.
    /// </summary>
    [Theory]
    [InlineData(2000, HeadlessHost.ExitOk)]
    [InlineData(300, HeadlessHost.ExitFloorNotReached)]
    public void A_floor_goal_ends_the_run_with_success_or_reports_that_the_frames_ran_out(int frames, int expected)
    {
        var report = Path.Combine(_folder, "climb.json");
        var options = new GameOptions { Headless = true, Frames = frames, ReportPath = report, Scene = "climb", Bot = "skilled", UntilFloor = 8, Seed = 3 };
        var code = HeadlessHost.Run(options, new HeadlessPlatformServices(_folder), new GameSettings(), NullLoggerFactory.Instance);

        Assert.Equal(expected, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        var reached = root.GetProperty("maxFloor").GetInt32();
        // On success the run stops on the goal floor itself, so the report says exactly 8 and not
        // more.
        Assert.True(expected == HeadlessHost.ExitOk ? reached == 8 : reached < 8);
        // Reaching the goal may end the run early, so the limit is only an upper bound here.
        Assert.True(root.GetProperty("frames").GetInt32() <= frames);
        Assert.Equal(JsonValueKind.Array, root.GetProperty("runs").ValueKind);
    }

    [Fact]
    public void Random_taps_lose_runs_that_the_report_lists()
    {
        var report = Path.Combine(_folder, "random.json");
        var options = new GameOptions { Headless = true, Frames = 3600, ReportPath = report, Scene = "climb", Bot = "random", Seed = 4 };
        // No floor goal is set, so using up all the frames counts as success even though the bot
        // keeps losing.
        Assert.Equal(HeadlessHost.ExitOk, HeadlessHost.Run(options, new HeadlessPlatformServices(_folder), new GameSettings(), NullLoggerFactory.Instance));

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var runs = json.RootElement.GetProperty("runs").EnumerateArray().ToList();
        Assert.True(runs.Count >= 3);
        foreach (var run in runs)
        {
            Assert.True(run.GetProperty("seconds").GetDouble() > 1.5);
            // maxFloor covers the whole session, so no single run may exceed it.
            Assert.True(run.GetProperty("floor").GetInt32() <= json.RootElement.GetProperty("maxFloor").GetInt32());
            Assert.True(run.GetProperty("caught").GetInt32() >= 0 && run.GetProperty("coins").GetInt32() >= 0);
        }
    }

    [Fact]
    public void Two_runs_of_the_whole_game_with_one_seed_write_the_same_trace_bytes()
    {
        // Each call gets its own data folder, so that what the first run saves cannot change the
        // second. The trace lies beside that folder, and no scene is named, which starts the whole
        // game.
        byte[] Run(string name)
        {
            var data = Path.Combine(_folder, name);
            Directory.CreateDirectory(data);
            var trace = Path.Combine(_folder, name + ".jsonl");
            var options = new GameOptions { Headless = true, Frames = 400, TracePath = trace, Bot = "skilled", Seed = 5 };
            Assert.Equal(HeadlessHost.ExitOk, HeadlessHost.Run(options, new HeadlessPlatformServices(data), new GameSettings(), NullLoggerFactory.Instance));
            return File.ReadAllBytes(trace);
        }

        var first = Run("a");
        // Shows that the trace reached the title, so the comparison below cannot pass on two empty
        // files.
        Assert.Contains("\"event\":\"title-ready\"", System.Text.Encoding.UTF8.GetString(first), StringComparison.Ordinal);
        Assert.Equal(first, Run("b"));
    }

    [Fact]
    public void An_unknown_bot_ends_the_run_with_an_error_code()
    {
        var options = new GameOptions { Headless = true, Frames = 10, Scene = "climb", Bot = "lucky" };
        // A bot name that is not known is refused at the start, with the code for a run that
        // cannot start.
        Assert.Equal(HeadlessHost.ExitCannotStart, HeadlessHost.Run(options, new HeadlessPlatformServices(_folder), new GameSettings(), NullLoggerFactory.Instance));
    }

    /// <summary>
    /// Recursive, because the tests leave reports, traces and data folders inside.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
