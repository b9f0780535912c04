/*
 * Turns the repository into one archive per target under the output folder. Build compiles the
 * project, runs the result to export the icons, and then handles the targets in parallel. For a
 * target, Publish must finish before Archive, which checks the shipped packages, fills a fresh
 * stage folder and packs it. The targets share the icons and the notice list, which they just
 * read, and write to publish and stage folders of their own.
 */
using System.Diagnostics;
using System.Text.Json;
using Hopspire.Packaging.Layout;
using Hopspire.Packaging.Notices;

namespace Hopspire.Packaging;

/// <summary>
/// Builds the release: the game once (and from it the icon files), then every target published side by side, each
/// checked against the notices and archived with the game's licence and the third-party notices.
/// </summary>
internal sealed class Release(string repository, string output, string version)
{
    private const string Project = "src/Hopspire.Desktop/Hopspire.Desktop.csproj";
    private const string Configuration = "Release";

    private string Bin => Path.Combine(repository, "src/Hopspire.Desktop/bin", Configuration, "net10.0");

    private string Icons => Path.Combine(output, "icons");

    public async Task<IReadOnlyList<string>> Build(IReadOnlyList<ReleaseTarget> targets)
    {
        var clock = Stopwatch.StartNew();
        var notices = NoticeList.Load(Path.Combine(repository, "notices/third-party.json"));
        await Step("build", "build", Project, "-c", Configuration, "-p:ReleaseTargets=true", $"-p:Version={version}", "--disable-build-servers");
        // Runs the assembly built above, and must precede publishing, which reads the icon files.
        await Step("icons", Path.Combine(Bin, "hopspire.dll"), "--export-icons", Icons);
        Console.WriteLine($"package: built {version} and its icons ({clock.Elapsed.TotalSeconds:F0} s); publishing {string.Join(", ", targets.Select(t => t.Rid))}");

        // WhenAll returns the archives in the order of targets, whichever finishes first. Archive
        // is synchronous, so Task.Run lets several targets compress at once.
        return await Task.WhenAll(targets.Select(async target =>
        {
            await Publish(target);
            return await Task.Run(() => Archive(target, notices));
        }));
    }

    private Task Publish(ReleaseTarget target)
    {
        // Publishes run side by side, so they skip the restore and the build of referenced
        // projects, which would write the same files, and rely on what the first build left.
        var arguments = new List<string>
        {
            "publish", Project, "-c", Configuration, "-r", target.Rid, "--no-restore", "--disable-build-servers",
            "-p:ReleaseTargets=true", "-p:BuildProjectReferences=false", $"-p:Version={version}", "-o", PublishFolder(target),
        };
        if (target.IsWindows)
        {
            arguments.Add($"-p:ApplicationIcon={Path.Combine(Icons, "hopspire.ico")}");
        }

        return Step("publish-" + target.Rid, [.. arguments]);
    }

    private string Archive(ReleaseTarget target, NoticeList notices)
    {
        var shipped = ShippedPackages.Read(Path.Combine(Bin, target.Rid, "hopspire.deps.json"), target.Rid);
        // Render depends on this check too: it looks up every listed package in shipped and would
        // throw on one that is absent.
        if (notices.Problems(shipped) is { Count: > 0 } problems)
        {
            throw new InvalidOperationException($"notices/third-party.json does not match what {target.Rid} ships:\n  {string.Join("\n  ", problems)}");
        }

        var stage = Path.Combine(output, "stage", target.Folder(version));
        // A stage left by an earlier run would put stale files in the archive and make the copies
        // below fail, since File.Copy does not overwrite.
        if (Directory.Exists(stage))
        {
            Directory.Delete(stage, recursive: true);
        }

        Directory.CreateDirectory(stage);
        var published = PublishFolder(target);
        if (target.IsMac)
        {
            MacBundle.Lay(published, Path.Combine(Icons, "hopspire.icns"), version, stage);
        }
        else
        {
            foreach (var file in Directory.GetFiles(published))
            {
                File.Copy(file, Path.Combine(stage, Path.GetFileName(file)));
            }
        }

        File.Copy(Path.Combine(repository, "LICENSE"), Path.Combine(stage, "LICENSE.txt"));
        var packages = PackageRoot();
        // Maps a package to its folder in the NuGet cache, where ids are lower case.
        // ShippedPackages cut the runtime identifier off the runtime pack, so it is put back: for
        // linux-x64 the folder is microsoft.netcore.app.runtime.linux-x64.
        File.WriteAllText(Path.Combine(stage, "THIRD-PARTY-NOTICES.txt"), notices.Render($"Hopspire {version}", shipped, (id, v) =>
            Path.Combine(packages, (id == "Microsoft.NETCore.App.Runtime" ? $"{id}.{target.Rid}" : id).ToLowerInvariant(), v)));

        var archive = Path.Combine(output, target.ArchiveName(version));
        // Files named here get mode 644 in a tar and the rest 755, so a new data file has to join
        // this set to stay non-executable.
        var ownFiles = new HashSet<string>(StringComparer.Ordinal) { "appsettings.json", "LICENSE.txt", "THIRD-PARTY-NOTICES.txt", "Info.plist", MacBundle.IconFile };
        Layout.Archive.Write(stage, archive, name => !ownFiles.Contains(Path.GetFileName(name)));
        return archive;
    }

    private string PublishFolder(ReleaseTarget target) => Path.Combine(output, "publish", target.Rid);

    /// <summary>The NuGet packages folder the restore used, where the packages' own notices are read from.</summary>
    private string PackageRoot()
    {
        using var assets = JsonDocument.Parse(File.ReadAllText(Path.Combine(repository, "src/Hopspire.Desktop/obj/project.assets.json")));
        return assets.RootElement.GetProperty("packageFolders").EnumerateObject().First().Name;
    }

    /// <summary>
    /// The name picks the log file, so steps that run at the same time need different names.
    /// </summary>
    private Task Step(string name, params string[] arguments) => Dotnet.Run(repository, Path.Combine(output, "logs", name + ".log"), arguments);
}
