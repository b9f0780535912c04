using System.Text.Json;
using Hopspire.Engine.Platform;
using Hopspire.Host;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Tests.Host;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hopspire-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessHostTests() => Directory.CreateDirectory(folder);

    [Fact]
    public void A_headless_run_counts_its_frames_and_reports_them()
    {
        var report = Path.Combine(folder, "r.json");
        var options = new GameOptions { Headless = true, Frames = 600, ReportPath = report, Scene = "engine", Seed = 7 };
        var code = HeadlessHost.Run(options, new HeadlessPlatformServices(folder), new GameSettings(), NullLoggerFactory.Instance);

        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        foreach (var name in new[] { "updateMs", "renderMs" })
        {
            var summary = root.GetProperty(name);
            Assert.True(summary.GetProperty("p99").GetDouble() <= summary.GetProperty("max").GetDouble());
        }
    }

    [Fact]
    public void An_unknown_scene_ends_the_run_with_an_error_code()
    {
        var options = new GameOptions { Headless = true, Frames = 10, Scene = "no-such-scene" };
        Assert.NotEqual(0, HeadlessHost.Run(options, new HeadlessPlatformServices(folder), new GameSettings(), NullLoggerFactory.Instance));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
