using System.Text.Json;

namespace Hopspire.Desktop.Tests;

public sealed class GameWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hopspire-game-" + Guid.NewGuid().ToString("N"));

    public GameWindowTests() => Directory.CreateDirectory(folder);

    [SkippableFact]
    public void Without_a_scene_the_window_runs_the_game_from_the_splash_to_the_title_and_into_a_run()
    {
        Skip.IfNot(WindowRun.HasDisplay, "No X display: the window test needs one (CI starts a virtual display).");
        var trace = Path.Combine(folder, "trace.jsonl");
        var report = Path.Combine(folder, "report.json");
        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(120), "--bot", "skilled", "--seed", "1", "--frames", "900", "--window", "540x960", "--lang", "en",
            "--data-dir", folder, "--trace", trace, "--report", report);

        Assert.True(code == 0, output);
        var events = File.ReadLines(trace).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        string[] pages = [.. events.Where(e => e.GetProperty("event").GetString() == "page").Select(e => e.GetProperty("name").GetString()!)];
        Assert.Contains("Splash", events.Select(e => e.TryGetProperty("name", out var n) ? n.GetString() : null));
        Assert.Equal("Title_en", pages[0]);
        Assert.Contains("Game_en", pages);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(json.RootElement.GetProperty("titleReadySeconds").GetDouble() > 0);
        Assert.Equal(0, json.RootElement.GetProperty("exceptions").GetInt32());
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
