/*
 * Plays the real game in a window and judges it by the files it leaves: a trace with one JSON
 * event per line and a closing report. One test compares a bot's windowed run with a headless run
 * of the same seed; the other drives an idle run from outside with xdotool clicks and resizes.
 * Both are skipped where the machine lacks the display or tool they need. Each test has its own
 * temporary folder, made in the constructor and deleted in Dispose.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Hopspire.Desktop.Tests;

public sealed class GameWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hopspire-game-" + Guid.NewGuid().ToString("N"));

    public GameWindowTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// A JsonElement cannot be read once its document is disposed, so the documents stay open for
    /// the caller.
    /// </summary>
    private static List<JsonElement> Events(string trace) => [.. File.ReadLines(trace).Select(line => JsonDocument.Parse(line).RootElement)];

    // What a run did, frame by frame, less the real seconds the title took to be ready.
    private static string[] GameTrace(string trace) => [.. File.ReadLines(trace).Where(line => !line.Contains("\"title-ready\"", StringComparison.Ordinal))];

    [SkippableFact]
    public void The_window_runs_the_game_from_the_splash_into_a_run_frame_for_frame_as_it_runs_headless()
    {
        Skip.IfNot(WindowRun.HasDisplay, "No X display: the window test needs one (CI starts a virtual display).");
        // Both runs get the same bot, seed, frame count and language, but a data folder each, so
        // that neither starts from what the other saved.
        string[] Args(string name) =>
            ["--bot", "skilled", "--seed", "1", "--frames", "900", "--lang", "en", "--data-dir", Path.Combine(folder, name),
                "--trace", Path.Combine(folder, name + ".jsonl"), "--report", Path.Combine(folder, name + ".json")];
        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(120), [.. Args("window"), "--window", "540x960"]);
        Assert.True(code == 0, output);
        var (headlessCode, headlessOutput) = WindowRun.Run(TimeSpan.FromSeconds(60), [.. Args("headless"), "--headless"]);
        Assert.True(headlessCode == 0, headlessOutput);

        var events = Events(Path.Combine(folder, "window.jsonl"));
        string[] pages = [.. events.Where(e => e.GetProperty("event").GetString() == "page").Select(e => e.GetProperty("name").GetString()!)];
        // Not every event has a name, hence TryGetProperty; those without one become null here.
        Assert.Contains("Splash", events.Select(e => e.TryGetProperty("name", out var n) ? n.GetString() : null));
        Assert.Equal("Title_en", pages[0]);
        Assert.Contains("Game_en", pages);
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "floor");
        // Compares the lines as text and in order, so one event more, missing or moved fails the
        // test.
        Assert.Equal(GameTrace(Path.Combine(folder, "headless.jsonl")), GameTrace(Path.Combine(folder, "window.jsonl")));
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "window.json")));
        Assert.Equal(900, json.RootElement.GetProperty("frames").GetInt32());
        Assert.True(json.RootElement.GetProperty("titleReadySeconds").GetDouble() > 0);
        Assert.Equal(0, json.RootElement.GetProperty("exceptions").GetInt32());
        Assert.Equal("event watch", json.RootElement.GetProperty("display").GetProperty("input").GetString());
    }

    [SkippableFact]
    public void Clicks_quicker_than_a_frame_reach_the_game_and_odd_window_sizes_never_throw()
    {
        Skip.IfNot(WindowRun.HasDisplay, "No X display: the window test needs one (CI starts a virtual display).");
        Skip.IfNot(WindowRun.HasXdotool, "xdotool is not installed: it plays the player's mouse here.");
        var data = Path.Combine(folder, "data");
        var trace = Path.Combine(folder, "trace.jsonl");
        var report = Path.Combine(folder, "report.json");
        using var run = WindowRun.Start("--bot", "idle", "--seed", "1", "--frames", "900", "--window", "540x960", "--lang", "en",
            "--data-dir", data, "--trace", trace, "--report", report);
        // SDL may make short-lived helper windows while it starts: the game's is the visible one with its title,
        // looked up again before each use.
        var complaints = new List<string>();
        // Splitting empty output still yields one empty string, so a length of zero means that no
        // window was found.
        string Window() => WindowRun.Xdotool(complaints, "search", "--all", "--onlyvisible", "--pid",
            run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Hopspire$").Split('\n')[0];
        var clock = Stopwatch.StartNew();
        // Gives up after 60 seconds or when the game exits; the assertion after the loop then
        // reports the missing window.
        while (Window().Length == 0 && !run.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(100);
        }

        Assert.NotEqual("", Window());

        // Each click is a press and a release sent back to back, far inside one frame. The privacy window's OK
        // stores the player's answer once a click lands on it (the first clicks skip the maker's logo).
        var preferences = Path.Combine(data, "preferences.json");
        // There is no clock here: the loop ends when the answer is stored or the game exits, and
        // the limit of 900 frames bounds the run.
        while (!run.HasExited && !(File.Exists(preferences) && File.ReadAllText(preferences).Contains("PRIVACY_SETTINGS", StringComparison.Ordinal)))
        {
            // The point is relative to the window: in 540x960 it is the middle column, 125 pixels
            // above the bottom edge. It holds only while the window has its starting size, so the
            // clicks come before the resizes.
            WindowRun.Xdotool(complaints, "mousemove", "--window", Window(), "270", "835", "click", "1");
            Thread.Sleep(250);
        }

        // Goes through tiny, huge and wide sizes and ends at the starting one. These must fall
        // within the frames the run has left.
        foreach (var (w, h) in new[] { (100, 100), (1, 1), (4000, 3000), (1280, 720), (540, 960) })
        {
            WindowRun.Xdotool(complaints, "windowsize", Window(), w.ToString(System.Globalization.CultureInfo.InvariantCulture), h.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Thread.Sleep(400);
        }

        var (code, output) = run.Wait(TimeSpan.FromSeconds(120));
        Assert.True(code == 0, output);
        // The message is built even when the check passes, so the trace and report must both exist
        // by now.
        Assert.True(Events(trace).Any(e => e.GetProperty("event").GetString() == "window-close" && e.GetProperty("name").GetString() == "Win_GDPR"),
            File.ReadAllText(trace) + File.ReadAllText(report) + string.Join('\n', complaints.Distinct()));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(0, json.RootElement.GetProperty("exceptions").GetInt32());
        var forwarded = json.RootElement.GetProperty("display").GetProperty("inputEvents");
        // Equal counts show that no press arrived without its release, however close together they
        // were sent.
        Assert.Equal(forwarded.GetProperty("PointerDown").GetInt32(), forwarded.GetProperty("PointerUp").GetInt32());
        // Four of the five requested sizes are enough.
        Assert.True(forwarded.GetProperty("Resize").GetInt32() >= 4, forwarded.ToString());
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
