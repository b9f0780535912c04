using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hopspire.Packaging.Notices;

/// <summary>One third-party library the game ships, as the notices file lists it.</summary>
internal sealed record Library
{
    public required string Name { get; init; }

    /// <summary>The version shown to players.</summary>
    public required string Version { get; init; }

    public required string Licence { get; init; }

    public required string Holder { get; init; }

    public required string Url { get; init; }

    /// <summary>Where its source is offered, for licences that ask for it.</summary>
    public string? Source { get; init; }

    /// <summary>The licence text, relative to the notices folder; absent for public-domain work.</summary>
    public string? LicenceFile { get; init; }

    /// <summary>A notices file inside each of its packages to reproduce as well (identical copies once).</summary>
    public string? PackageNotices { get; init; }

    /// <summary>Package id to version; a version ending in ".*" accepts any release with that beginning.</summary>
    public required IReadOnlyDictionary<string, string> Packages { get; init; }
}

/// <summary>
/// The one list of third-party software the game ships (<c>notices/third-party.json</c>), which the credits window
/// shows too: checked against what a build really carries, and written out with each licence for the archives.
/// </summary>
internal sealed class NoticeList
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip };

    private readonly string folder;

    private NoticeList(string folder, IReadOnlyList<Library> libraries)
    {
        this.folder = folder;
        Libraries = libraries;
    }

    public IReadOnlyList<Library> Libraries { get; }

    public static NoticeList Load(string file)
    {
        var list = JsonSerializer.Deserialize<ListFile>(File.ReadAllText(file), Json)
            ?? throw new FormatException($"{file} holds no list of libraries.");
        return new NoticeList(Path.GetDirectoryName(Path.GetFullPath(file))!, list.Libraries);
    }

    /// <summary>What is wrong between the list and the shipped packages: each shipped package listed once at its version, nothing listed that is not shipped, and every licence file present.</summary>
    public IReadOnlyList<string> Problems(IReadOnlyDictionary<string, string> shipped)
    {
        var problems = new List<string>();
        var listed = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var library in Libraries)
        {
            foreach (var (id, version) in library.Packages)
            {
                if (!listed.TryAdd(id, library.Name))
                {
                    problems.Add($"{id} is listed under both {listed[id]} and {library.Name}.");
                }
                else if (!shipped.TryGetValue(id, out var actual))
                {
                    problems.Add($"{id} is listed under {library.Name} but the build does not ship it.");
                }
                else if (!Matches(version, actual))
                {
                    problems.Add($"{id} ships at {actual}, but {library.Name} lists {version}.");
                }
            }

            if (library.LicenceFile is { } licence && !File.Exists(Path.Combine(folder, licence)))
            {
                problems.Add($"The licence of {library.Name}, {licence}, is missing.");
            }
        }

        foreach (var id in shipped.Keys.Where(id => !listed.ContainsKey(id)))
        {
            problems.Add($"{id} {shipped[id]} ships but no library in the notices lists it.");
        }

        return problems;
    }

    /// <summary>
    /// The notices file: for each library its name, licence, holder and address, the exact packages shipped, its
    /// licence text and any notices its packages carry (read from <paramref name="packageFolder"/>).
    /// </summary>
    public string Render(string product, IReadOnlyDictionary<string, string> shipped, Func<string, string, string> packageFolder)
    {
        var rule = new string('=', 79);
        var b = new StringBuilder();
        var carried = new Dictionary<string, (string Package, string Library)>(StringComparer.Ordinal); // each notices text, written once
        var referred = new HashSet<(string, string)>();
        b.Append(product).Append(" includes the third-party software listed below, each under its own licence.\n");
        foreach (var library in Libraries)
        {
            b.Append('\n').Append(rule).Append('\n');
            b.Append(library.Name).Append(' ').Append(library.Version).Append('\n');
            b.Append(library.Licence).Append(", ").Append(library.Holder).Append('\n');
            b.Append(library.Url).Append('\n');
            b.Append("Shipped as: ").Append(string.Join(", ", library.Packages.Keys.Select(id => $"{id} {shipped[id]}"))).Append('\n');
            if (library.Source is { } source)
            {
                b.Append(source).Append('\n');
            }

            b.Append(rule).Append("\n\n");
            b.Append(library.LicenceFile is { } licence
                ? Normalise(File.ReadAllText(Path.Combine(folder, licence)))
                : $"{library.Name} is dedicated to the public domain by its authors; see {library.Url}.\n");

            foreach (var id in library.PackageNotices is null ? [] : library.Packages.Keys)
            {
                var package = $"{id} {shipped[id]}";
                var path = Path.Combine(packageFolder(id, shipped[id]), library.PackageNotices!);
                var text = File.Exists(path) ? Normalise(File.ReadAllText(path)) : throw new FileNotFoundException($"{package} carries no {library.PackageNotices}.", path);
                if (carried.TryAdd(text, (package, library.Name)))
                {
                    b.Append("\nNotices carried by ").Append(package).Append(":\n\n").Append(text);
                }
                else if (carried[text].Library != library.Name && referred.Add((text, library.Name)))
                {
                    b.Append("\nIts packages carry the notices given above for ").Append(carried[text].Package).Append(".\n");
                }
            }
        }

        return b.ToString();
    }

    private static bool Matches(string pattern, string version) =>
        pattern.EndsWith(".*", StringComparison.Ordinal) ? version.StartsWith(pattern[..^1], StringComparison.Ordinal) : pattern == version;

    private static string Normalise(string text)
    {
        text = text.Replace("\r\n", "\n", StringComparison.Ordinal).TrimStart('\uFEFF').TrimEnd();
        return text + "\n";
    }

    private sealed record ListFile([property: JsonRequired] IReadOnlyList<Library> Libraries);
}
