/*
 * Runs the game once per row of bad arguments and checks the exact output, the exit code and that
 * no preferences file appeared. The constructor lays out a temporary folder with a plain file, a
 * backup and an empty data folder, and Fill puts their real paths into both the arguments and the
 * expected line. xUnit builds a new instance for each row, so rows share no files. The /proc rows
 * rely on Linux, where that file system refuses new files and folders.
 */
namespace Hopspire.Desktop.Tests;

/// <summary>Arguments and paths a run cannot use are refused before it starts, with one line and exit code 2.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hopspire-args-").FullName;

    private string AFile => Path.Combine(folder, "a-file");

    private string DataDir => Path.Combine(folder, "data");

    public CommandLineTests()
    {
        File.WriteAllText(AFile, "x");
        // A real backup one level above the data folder, so the "../preferences.json.bak" row
        // names a file that exists and must be refused for its place, not for being absent.
        File.WriteAllText(Path.Combine(folder, "preferences.json.bak"), "{}");
        Directory.CreateDirectory(DataDir);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // {file} is an existing file, {dir} a fresh data folder, {folder} an existing folder.
    public static TheoryData<string, string> Refused => new()
    {
        { "--seed abc", "hopspire: --seed takes a whole number from 0 to 18446744073709551615 (got \"abc\"). See --help." },
        { "--seed -1", "hopspire: --seed takes a whole number from 0 to 18446744073709551615 (got \"-1\"). See --help." },
        { "--headless --frames -1", "hopspire: --frames takes a whole number of frames from 1 to 2147483647 (got \"-1\"). See --help." },
        { "--headless --frames 0", "hopspire: --frames takes a whole number of frames from 1 to 2147483647 (got \"0\"). See --help." },
        { "--window 1x1", "hopspire: --window takes WIDTHxHEIGHT, each from 160 to 8192 pixels, for example 540x960 (got \"1x1\"). See --help." },
        { "--headless --data-dir {file}", "hopspire: --data-dir {file}: is a file, not a folder." },
        { "--headless --data-dir {file}/sub", "hopspire: --data-dir {file}/sub: {file} is a file, not a folder." },
        { "--headless --data-dir /proc/hopspire", "hopspire: --data-dir /proc/hopspire: the folder cannot be created: the file system there does not allow it." },
        { "--headless --data-dir {dir} --trace {folder}", "hopspire: --trace {folder}: is a folder, not a file." },
        { "--headless --data-dir {dir} --report /proc/hopspire.json", "hopspire: --report /proc/hopspire.json: cannot be written: the file system there does not allow it." },
        { "--headless --data-dir {dir} --screenshot {file}/shot.png", "hopspire: --screenshot {file}/shot.png: {file} is a file, not a folder." },
        { "data check --data-dir {file}", "hopspire: --data-dir {file}: is a file, not a folder." },
        { "data show --data-dir {folder}/none", "hopspire: --data-dir {folder}/none: no such folder." },
        { "data restore settings.json --data-dir {folder}", "hopspire: settings.json: not a backup or kept copy of a player data file in {folder} (see data list-kept)." },
        { "data restore ../preferences.json.bak --data-dir {dir}", "hopspire: ../preferences.json.bak: not a backup or kept copy of a player data file in {dir} (see data list-kept)." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Is_refused_before_the_run_with_one_line(string arguments, string line)
    {
        // The placeholders are filled before the arguments are split at spaces, so the temporary
        // path itself must contain no space.
        string Fill(string text) => text.Replace("{file}", AFile, StringComparison.Ordinal)
            .Replace("{dir}", DataDir, StringComparison.Ordinal).Replace("{folder}", folder, StringComparison.Ordinal);

        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(60), Fill(arguments).Split(' '));

        // Compares the whole output, so a second line or a stack trace fails the test as surely as
        // a wrong message.
        Assert.Equal(Fill(line), output.TrimEnd('\n'));
        Assert.Equal(2, code);
        // The data folder starts empty, so a preferences file there can only come from a run that
        // got past the argument check.
        Assert.False(File.Exists(Path.Combine(DataDir, "preferences.json")), "the run started");
        // Restoring the "../" backup would create exactly this file beside it.
        Assert.False(File.Exists(Path.Combine(folder, "preferences.json")), "a file outside the data folder was restored");
    }
}
