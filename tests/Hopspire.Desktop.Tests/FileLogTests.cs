/*
 * Runs the real game as separate processes that share one state folder, then compares the log
 * files they leave with what they printed. Start gives each instance its own data folder, while
 * Shown and Logged bring console and file lines to one common form so they can be compared as
 * lists. Every path lies under a temporary folder that Dispose deletes.
 */
using System.Text.RegularExpressions;

namespace Hopspire.Desktop.Tests;

public sealed partial class FileLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hopspire-log-").FullName;

    private string StateHome => Path.Combine(folder, "state");

    private string LogDir => Path.Combine(StateHome, "hopspire");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private WindowRun.Running Start(string dataDir) =>
        WindowRun.StartIn(StateHome, "--headless", "--bot", "random", "--seed", "3", "--frames", "1200", "--data-dir", Path.Combine(folder, dataDir));

    [Fact]
    public void Each_of_two_instances_at_once_has_a_file_with_every_line_it_showed_and_the_previous_run_is_kept_as_dot_1()
    {
        // Both are started before either is waited for, so that they compete for the log name.
        using var first = Start("first");
        using var second = Start("second");
        var outputs = new[] { first.Wait(TimeSpan.FromSeconds(120)), second.Wait(TimeSpan.FromSeconds(120)) };
        var files = new[] { "hopspire.log", "hopspire.2.log" }.Select(f => File.ReadAllText(Path.Combine(LogDir, f))).ToList();
        foreach (var (code, output) in outputs)
        {
            Assert.Equal(0, code);
            // Which instance got which file is not assumed: the message of its first console line
            // must occur in exactly one of them.
            var start = ConsoleLine().Match(output).Groups[3].Value;
            var file = Assert.Single(files, f => f.Contains(start, StringComparison.Ordinal));
            Assert.Equal(Shown(output), Logged(file));
            Assert.EndsWith("\n", file, StringComparison.Ordinal);
        }

        // Read before the third start, since that run renames this file to hopspire.log.1.
        var previous = File.ReadAllText(Path.Combine(LogDir, "hopspire.log"));
        using var third = Start("third");
        Assert.Equal(0, third.Wait(TimeSpan.FromSeconds(120)).ExitCode);
        Assert.Equal(previous, File.ReadAllText(Path.Combine(LogDir, "hopspire.log.1")));
        Assert.Contains("data in " + Path.Combine(folder, "third"), File.ReadAllText(Path.Combine(LogDir, "hopspire.log")), StringComparison.Ordinal);
    }

    /// <summary>"10:11:09 info: Ads[0] message" on the console as "info Ads: message".</summary>
    private static List<string> Shown(string output)
    {
        var lines = ConsoleLine().Matches(output).Select(m => $"{m.Groups[1]} {m.Groups[2]}: {m.Groups[3]}").ToList();
        // Without a minimum, two empty lists would compare equal and prove nothing.
        Assert.True(lines.Count >= 4, output);
        return lines;
    }

    /// <summary>"2025-04-01 10:11:09.123 info Ads: message" in the file as "info Ads: message".</summary>
    private static List<string> Logged(string file) =>
        file.Split('\n').Select(l => FileLine().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();

    [GeneratedRegex(@"^\d\d:\d\d:\d\d (\w+): (\w+)\[\d+\] (.*)$", RegexOptions.Multiline)]
    private static partial Regex ConsoleLine();

    /// <summary>
    /// Needs no Multiline option, as Logged splits the text first; lines without a timestamp are
    /// dropped.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (\w+ \w+: .*)$")]
    private static partial Regex FileLine();
}
