using System.Security.Cryptography;
using Hopspire.Host;

namespace Hopspire.Desktop.Hosting;

/// <summary>
/// Finds, before anything runs, the paths a run could not use: each problem is one line naming the option, the path and
/// the reason (the run is then refused with exit code 2).
/// </summary>
internal static class PathChecks
{
    public const int ExitRefused = 2;

    /// <summary>The first path of a run that cannot be used: the data folder (created when missing), then the files it writes.</summary>
    public static string? ForRun(GameOptions options, string dataDir) =>
        WritableFolder(DataLabel(options), dataDir)
        ?? WritableFile("--trace", options.TracePath)
        ?? WritableFile("--report", options.ReportPath)
        ?? WritableFile("--screenshot", options.ScreenshotPath);

    /// <summary>A replay to play: the file must be there; headless needs no data folder, watching it in the window does.</summary>
    public static string? ForReplay(GameOptions options, string dataDir) =>
        (File.Exists(options.ReplayPath) ? null : Line("replay", options.ReplayPath ?? string.Empty, "no such file"))
        ?? (options.Headless ? WritableFile("--report", options.ReportPath) : ForRun(options, dataDir));

    /// <summary>The data folder of the data commands, which must exist (they create nothing).</summary>
    public static string? ExistingFolder(GameOptions options, string dataDir)
    {
        if (File.Exists(dataDir))
        {
            return Line(DataLabel(options), dataDir, "is a file, not a folder");
        }

        return Directory.Exists(dataDir) ? null : Line(DataLabel(options), dataDir, "no such folder");
    }

    private static string DataLabel(GameOptions options) => options.DataDirectory is null ? "data folder" : "--data-dir";

    private static string? WritableFolder(string label, string path)
    {
        if (File.Exists(path))
        {
            return Line(label, path, "is a file, not a folder");
        }

        if (FileAbove(path) is { } file)
        {
            return Line(label, path, $"{file} is a file, not a folder");
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Line(label, path, "the folder cannot be created: " + Reason(ex));
        }

        var probe = Path.Combine(path, ".write-check-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)));
        try
        {
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write).Dispose();
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Line(label, path, "nothing can be written in the folder: " + Reason(ex));
        }
    }

    private static string? WritableFile(string option, string? path)
    {
        if (path is null)
        {
            return null;
        }

        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            return Line(option, path, "is a folder, not a file");
        }

        var folder = Path.GetDirectoryName(full)!;
        if (File.Exists(folder) || FileAbove(folder) is not null)
        {
            return Line(option, path, $"{(File.Exists(folder) ? folder : FileAbove(folder))} is a file, not a folder");
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Line(option, path, $"its folder {folder} cannot be created: " + Reason(ex));
        }

        try
        {
            if (File.Exists(full))
            {
                // Opened for writing without truncating: the file stays as it is until the run writes it.
                new FileStream(full, FileMode.Open, FileAccess.Write).Dispose();
            }
            else
            {
                new FileStream(full, FileMode.CreateNew, FileAccess.Write).Dispose();
                File.Delete(full);
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Line(option, path, "cannot be written: " + Reason(ex));
        }
    }

    /// <summary>The nearest existing ancestor of <paramref name="path"/> when it is a file.</summary>
    private static string? FileAbove(string path)
    {
        for (var dir = Path.GetDirectoryName(Path.GetFullPath(path)); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir))
            {
                return null;
            }

            if (File.Exists(dir))
            {
                return dir;
            }
        }

        return null;
    }

    /// <summary>The cause without the path that .NET's messages repeat.</summary>
    private static string Reason(Exception ex) => ex switch
    {
        UnauthorizedAccessException => "permission denied",
        FileNotFoundException or DirectoryNotFoundException => "the file system there does not allow it",
        _ => ex.Message,
    };

    private static string Line(string label, string path, string reason) => $"hopspire: {label} {path}: {reason}.";
}
