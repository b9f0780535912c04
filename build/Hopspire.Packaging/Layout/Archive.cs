using System.Formats.Tar;
using System.IO.Compression;

namespace Hopspire.Packaging.Layout;

/// <summary>Writes a staged folder as the archive a player downloads: .zip for Windows, .tar.gz elsewhere.</summary>
internal static class Archive
{
    private const UnixFileMode Executable = (UnixFileMode)0b111_101_101; // rwxr-xr-x
    private const UnixFileMode Plain = (UnixFileMode)0b110_100_100; // rw-r--r--

    /// <summary>
    /// Archives <paramref name="folder"/> under its own name. In a tar, files for which <paramref name="isExecutable"/>
    /// holds get mode 755 and the rest 644, whoever owned them here (owner and group 0), so unpacking gives the player
    /// a runnable game.
    /// </summary>
    public static void Write(string folder, string archive, Func<string, bool> isExecutable)
    {
        File.Delete(archive);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            ZipFile.CreateFromDirectory(folder, archive, CompressionLevel.Optimal, includeBaseDirectory: true);
            return;
        }

        var root = Path.GetFullPath(Path.Combine(folder, ".."));
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach (var directory in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories).Prepend(folder).Order(StringComparer.Ordinal))
        {
            tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, Name(root, directory) + "/") { Mode = Executable });
            foreach (var path in Directory.GetFiles(directory).Order(StringComparer.Ordinal))
            {
                using var content = File.OpenRead(path);
                var name = Name(root, path);
                tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name)
                {
                    Mode = isExecutable(name) ? Executable : Plain,
                    ModificationTime = File.GetLastWriteTimeUtc(path),
                    DataStream = content,
                });
            }
        }
    }

    /// <summary>The files in an archive, with the mode each has in a tar (null in a zip).</summary>
    public static IReadOnlyList<(string Name, long Length, UnixFileMode? Mode)> List(string archive)
    {
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            return [.. zip.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => (e.FullName, e.Length, (UnixFileMode?)null))];
        }

        using var file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        var entries = new List<(string, long, UnixFileMode?)>();
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.EntryType == TarEntryType.RegularFile)
            {
                entries.Add((entry.Name, entry.Length, entry.Mode));
            }
        }

        return entries;
    }

    private static string Name(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
