using System.Text.RegularExpressions;

namespace Hopspire.Desktop.Tests;

public sealed partial class FileLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hopspire-log-").FullName;

    private string StateHome => Path.Combine(folder, "state");

    private string LogDir => Path.Combine(StateHome, "hopspire");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string[] Run(string dataDir) => ["--headless", "--bot", "random", "--seed", "3", "--frames", "1200", "--data-dir", Path.Combine(folder, dataDir)];

    [Fact]
    public void Every_line_the_console_shows_is_in_the_log_file_in_order_at_exit()
    {
        var (code, output) = WindowRun.Finish(WindowRun.Start(StateHome, Run("data")), TimeSpan.FromSeconds(120));
        Assert.Equal(0, code);

        // "10:11:09 info: Ads[0] message" on the console, "2025-04-01 10:11:09.123 info Ads: message" in the file.
        var shown = ConsoleLine().Matches(output).Select(m => $"{m.Groups[1]} {m.Groups[2]}: {m.Groups[3]}").ToList();
        var logged = File.ReadAllLines(Path.Combine(LogDir, "hopspire.log")).Select(l => FileLine().Match(l)).Where(m => m.Success)
            .Select(m => m.Groups[1].Value).ToList();
        Assert.True(shown.Count >= 4, output);
        Assert.Equal(shown, logged);
        Assert.EndsWith("\n", File.ReadAllText(Path.Combine(LogDir, "hopspire.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void Two_instances_at_once_each_keep_their_own_file_and_the_previous_run_is_kept_as_dot_1()
    {
        var first = WindowRun.Start(StateHome, Run("first"));
        var second = WindowRun.Start(StateHome, Run("second"));
        Assert.Equal(0, WindowRun.Finish(first, TimeSpan.FromSeconds(120)).ExitCode);
        Assert.Equal(0, WindowRun.Finish(second, TimeSpan.FromSeconds(120)).ExitCode);
        var files = new[] { "hopspire.log", "hopspire.2.log" }.Select(f => File.ReadAllText(Path.Combine(LogDir, f))).ToList();
        foreach (var data in new[] { "first", "second" })
        {
            var log = Assert.Single(files, f => f.Contains($"data in {Path.Combine(folder, data)},", StringComparison.Ordinal));
            Assert.Contains("Headless run ended after 1200 frames", log, StringComparison.Ordinal);
        }

        var previous = File.ReadAllText(Path.Combine(LogDir, "hopspire.log"));
        Assert.Equal(0, WindowRun.Finish(WindowRun.Start(StateHome, Run("third")), TimeSpan.FromSeconds(120)).ExitCode);
        Assert.Equal(previous, File.ReadAllText(Path.Combine(LogDir, "hopspire.log.1")));
        Assert.Contains("data in " + Path.Combine(folder, "third"), File.ReadAllText(Path.Combine(LogDir, "hopspire.log")), StringComparison.Ordinal);
    }

    [GeneratedRegex(@"^\d\d:\d\d:\d\d (\w+): (\w+)\[\d+\] (.*)$", RegexOptions.Multiline)]
    private static partial Regex ConsoleLine();

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (\w+ \w+: .*)$")]
    private static partial Regex FileLine();
}
