/*
 * Checks what packaging produces: the entries of an archive, and the property list that describes
 * a macOS bundle. The archive test writes a small folder to disk, packs it and lists the result,
 * while the bundle test parses the generated XML in memory. xUnit creates a new instance for each
 * case, so each has its own temporary folder, which Dispose removes with everything in it.
 */
using System.Xml.Linq;
using Hopspire.Packaging.Layout;

namespace Hopspire.Packaging.Tests;

public sealed class LayoutTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hopspire-layout-").FullName;

    [Theory]
    [InlineData("game-1.0.0-linux-x64.tar.gz")]
    [InlineData("game-1.0.0-win-x64.zip")]
    public void An_archive_holds_the_folder_under_its_name_with_runnable_files_marked(string name)
    {
        var stage = Path.Combine(folder, "game-1.0.0");
        Directory.CreateDirectory(Path.Combine(stage, "Game.app", "Contents"));
        File.WriteAllText(Path.Combine(stage, "hopspire"), "#!/bin/sh\n");
        File.WriteAllText(Path.Combine(stage, "Game.app", "Contents", "Info.plist"), "<plist/>");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Path.Combine(stage, "hopspire"), UnixFileMode.UserRead); // modes come from the rule, not the disk
        }

        var archive = Path.Combine(folder, name);
        // The rule sees entry names with the top folder and forward slashes, and decides which
        // files are marked as runnable.
        Archive.Write(stage, archive, entry => entry.EndsWith("/hopspire", StringComparison.Ordinal));

        var entries = Archive.List(archive).OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
        Assert.Equal(["game-1.0.0/Game.app/Contents/Info.plist", "game-1.0.0/hopspire"], entries.Select(e => e.Name));
        // The property list is 8 bytes and the script 10; in ordinal order the capital G sorts
        // first.
        Assert.Equal([8L, 10L], entries.Select(e => e.Length));
        if (name.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            // The script was made read-only on disk, so 755 can only come from the rule. Modes are
            // checked for the tar archive only.
            Assert.Equal([(UnixFileMode?)Convert.ToInt32("644", 8), (UnixFileMode?)Convert.ToInt32("755", 8)], entries.Select(e => e.Mode));
        }
    }

    [Fact]
    public void The_bundle_description_names_the_executable_icon_and_version()
    {
        // The angle brackets would break the XML if they were inserted unescaped, so parsing and
        // reading the same version back proves the escaping.
        var plist = XDocument.Parse(MacBundle.InfoPlist("2.1.0-beta<1>"), LoadOptions.None);

        var dict = plist.Root!.Element("dict")!.Elements().ToList();
        // A property list stores each key and its value as neighbouring elements, so the value is
        // the element after the matching key.
        string Value(string key) => dict[dict.FindIndex(e => e.Name == "key" && e.Value == key) + 1].Value;
        Assert.Equal("hopspire", Value("CFBundleExecutable"));
        Assert.Equal(MacBundle.IconFile, Value("CFBundleIconFile"));
        Assert.Equal("2.1.0-beta<1>", Value("CFBundleShortVersionString"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
