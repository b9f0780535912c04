using Hopspire.Packaging.Notices;

namespace Hopspire.Packaging.Tests;

public sealed class NoticeListTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hopspire-notices-").FullName;

    [Fact]
    public void Every_mismatch_between_the_list_and_the_build_is_reported()
    {
        var notices = Fixture("""
            { "libraries": [
              { "name": "Alpha", "version": "1", "licence": "MIT License", "holder": "A", "url": "https://a.example",
                "licenceFile": "licences/alpha.txt", "packages": { "Alpha.Core": "1.0.*", "Alpha.Extra": "1.0.0" } },
              { "name": "Beta", "version": "2", "licence": "MIT License", "holder": "B", "url": "https://b.example",
                "licenceFile": "licences/missing.txt", "packages": { "Beta": "2.0.0", "Alpha.Core": "1.0.1" } }
            ] }
            """);
        var shipped = new Dictionary<string, string> { ["Alpha.Core"] = "1.0.7", ["Beta"] = "2.0.1", ["Gamma"] = "3.0.0" };

        Assert.Equal(
            [
                "Alpha.Extra is listed under Alpha but the build does not ship it.",
                "Beta ships at 2.0.1, but Beta lists 2.0.0.",
                "Alpha.Core is listed under both Alpha and Beta.",
                "The licence of Beta, licences/missing.txt, is missing.",
                "Gamma 3.0.0 ships but no library in the notices lists it.",
            ],
            notices.Problems(shipped));
    }

    [Fact]
    public void The_rendered_notices_give_each_licence_and_shared_package_notices_once()
    {
        var notices = Fixture("""
            { "libraries": [
              { "name": "Alpha", "version": "1", "licence": "MIT License", "holder": "© A", "url": "https://a.example",
                "licenceFile": "licences/alpha.txt", "packageNotices": "NOTICES.TXT", "packages": { "Alpha.Core": "1.0.*", "Alpha.Extra": "1.0.*" } },
              { "name": "Beta", "version": "2", "licence": "MIT License", "holder": "© B", "url": "https://b.example",
                "licenceFile": "licences/alpha.txt", "packageNotices": "NOTICES.TXT", "packages": { "Beta": "2.0.0" } },
              { "name": "Stb", "version": "3", "licence": "Public Domain", "holder": "port", "url": "https://stb.example",
                "packages": { "Stb": "3.0.0" } }
            ] }
            """);
        var shipped = new Dictionary<string, string> { ["Alpha.Core"] = "1.0.7", ["Alpha.Extra"] = "1.0.7", ["Beta"] = "2.0.0", ["Stb"] = "3.0.0" };
        foreach (var (id, version) in shipped)
        {
            Directory.CreateDirectory(Path.Combine(folder, "packages", id, version));
            File.WriteAllText(Path.Combine(folder, "packages", id, version, "NOTICES.TXT"), id == "Stb" ? "unused" : "shared notices\r\n");
        }

        var text = notices.Render("Game 9.9", shipped, (id, version) => Path.Combine(folder, "packages", id, version));

        Assert.StartsWith("Game 9.9 includes", text, StringComparison.Ordinal);
        Assert.Contains("Shipped as: Alpha.Core 1.0.7, Alpha.Extra 1.0.7\n", text, StringComparison.Ordinal);
        Assert.Equal(2, Count(text, "Permission is granted to Alpha users.\n"));
        Assert.Equal(1, Count(text, "shared notices\n"));
        Assert.Contains("Its packages carry the notices given above for Alpha.Core 1.0.7.", text, StringComparison.Ordinal);
        Assert.Contains("Stb is dedicated to the public domain by its authors; see https://stb.example.", text, StringComparison.Ordinal);
        Assert.DoesNotContain("unused", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_repository_list_names_exactly_what_the_game_ships()
    {
        var repository = Repository();
        var notices = NoticeList.Load(Path.Combine(repository, "notices", "third-party.json"));
        var shipped = ShippedPackages.Read(Path.Combine(repository, "src", "Hopspire.Desktop", "bin", Configuration, "net10.0", "hopspire.deps.json"), "any")
            .ToDictionary();

        // A framework-dependent build leaves the runtime out; a release carries the one it was built with.
        shipped["Microsoft.NETCore.App.Runtime"] = Environment.Version.ToString();

        Assert.Empty(notices.Problems(shipped));
    }

    [Fact]
    public void The_manifest_gives_packages_and_the_runtime_pack_without_its_identifier()
    {
        var deps = Path.Combine(folder, "game.deps.json");
        File.WriteAllText(deps, """
            { "libraries": {
                "hopspire/1.0.0": { "type": "project" },
                "runtimepack.Microsoft.NETCore.App.Runtime.osx-arm64/10.0.12": { "type": "runtimepack" },
                "NVorbis/0.10.4": { "type": "package" } } }
            """);

        Assert.Equal(
            new Dictionary<string, string> { ["Microsoft.NETCore.App.Runtime"] = "10.0.12", ["NVorbis"] = "0.10.4" },
            ShippedPackages.Read(deps, "osx-arm64"));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Hopspire.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository holding the test is not found.");
    }

    private static int Count(string text, string part) => (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;

    private NoticeList Fixture(string json)
    {
        Directory.CreateDirectory(Path.Combine(folder, "licences"));
        File.WriteAllText(Path.Combine(folder, "licences", "alpha.txt"), "Permission is granted to Alpha users.\n");
        File.WriteAllText(Path.Combine(folder, "list.json"), json);
        return NoticeList.Load(Path.Combine(folder, "list.json"));
    }
}
