/*
 * Checks how the Linux desktop entry is written: the escaping of its Exec line, and the installing
 * and removing of entry and icons under a temporary data home. The Exec tests only compare
 * strings, while the other two let DesktopEntryInstaller write real files.
 */
using System.Diagnostics;
using Hopspire.Desktop.Integration;

namespace Hopspire.Desktop.Tests;

public sealed class DesktopEntryTests : IDisposable
{
    /// <summary>
    /// Only a unique name; the folder is not created here, which is why Dispose tests for it first.
    /// </summary>
    private readonly string dataHome = Path.Combine(Path.GetTempPath(), "hopspire-entry-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Escaping has two layers: inside quotes a special character gets a backslash, then each
    /// backslash is doubled for the file, so $ ends up with two before it and a single backslash
    /// becomes four. A percent sign is doubled but needs no quotes.
    /// </summary>
    [Theory]
    [InlineData("/opt/hopspire/hopspire", "/opt/hopspire/hopspire")]
    [InlineData("/home/p/My Games/hopspire", "\"/home/p/My Games/hopspire\"")]
    [InlineData("/home/p/100%/hopspire", "/home/p/100%%/hopspire")]
    [InlineData("/g/$HOME/\"q\"/a\\b/`x`", "\"/g/\\\\$HOME/\\\\\"q\\\\\"/a\\\\\\\\b/\\\\`x\\\\`\"")]
    [InlineData("/g/new\nline", "\"/g/new\\nline\"")]
    public void Exec_quotes_and_escapes_the_path_by_the_entry_rules(string path, string exec)
    {
        Assert.Equal(exec, DesktopEntry.Exec([path]));
    }

    [Fact]
    public void A_run_through_the_dotnet_host_starts_the_host_with_the_game()
    {
        Assert.Equal("/usr/bin/dotnet \"/src/my app/hopspire.dll\"", DesktopEntry.Exec(["/usr/bin/dotnet", "/src/my app/hopspire.dll"]));
    }

    [SkippableFact]
    public void The_entry_for_an_awkward_path_passes_the_desktop_file_validator()
    {
        Skip.IfNot(File.Exists("/usr/bin/desktop-file-validate"), "desktop-file-validate is not installed (Debian package desktop-file-utils).");
        var installer = new DesktopEntryInstaller(dataHome);
        installer.Install(["/home/p/Hop \"Spire\" $1 100%/hopspire"], []);

        using var validate = Process.Start(new ProcessStartInfo("/usr/bin/desktop-file-validate", installer.EntryPath) { RedirectStandardOutput = true })!;
        // Read to the end before waiting, since a validator blocked on a full pipe would never
        // exit.
        var output = validate.StandardOutput.ReadToEnd();
        validate.WaitForExit();

        Assert.True(validate.ExitCode == 0 && output.Length == 0, output);
    }

    [Fact]
    public void Uninstall_removes_what_install_wrote_and_nothing_else()
    {
        var installer = new DesktopEntryInstaller(dataHome);
        var other = Path.Combine(dataHome, "applications", "other.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        // A neighbour in the same folder that the uninstall must leave alone.
        File.WriteAllText(other, "[Desktop Entry]\n");

        var written = installer.Install(["/opt/hopspire/hopspire"], [(16, [1]), (512, [2])]);

        Assert.Equal([installer.IconPath(16), installer.IconPath(512), installer.EntryPath], written);
        Assert.Contains("Exec=/opt/hopspire/hopspire\n", File.ReadAllText(installer.EntryPath), StringComparison.Ordinal);
        // Uninstall reports the paths it removed in the order Install wrote them, icons before the
        // entry.
        Assert.Equal(written, installer.Uninstall());
        Assert.All(written, path => Assert.False(File.Exists(path)));
        Assert.True(File.Exists(other));
        // A second uninstall finds nothing and must return an empty list, not fail.
        Assert.Empty(installer.Uninstall());
    }

    public void Dispose()
    {
        if (Directory.Exists(dataHome))
        {
            Directory.Delete(dataHome, recursive: true);
        }
    }
}
