using System.Text.Json;

namespace Hopspire.Packaging.Notices;

/// <summary>The packages a published executable carries, read from its dependency manifest (the .deps.json file).</summary>
internal static class ShippedPackages
{
    private const string RuntimePackPrefix = "runtimepack.";

    /// <summary>Package id to version; the runtime pack is named without its runtime identifier (Microsoft.NETCore.App.Runtime).</summary>
    public static IReadOnlyDictionary<string, string> Read(string depsJson, string rid)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(depsJson));
        var packages = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var library in document.RootElement.GetProperty("libraries").EnumerateObject())
        {
            var type = library.Value.GetProperty("type").GetString();
            if (type is not ("package" or "runtimepack"))
            {
                continue; // the game's own projects
            }

            var (id, version) = Split(library.Name);
            if (type == "runtimepack")
            {
                id = id[RuntimePackPrefix.Length..];
                id = id.EndsWith("." + rid, StringComparison.Ordinal) ? id[..^(rid.Length + 1)] : id;
            }

            packages[id] = version;
        }

        return packages;
    }

    private static (string Id, string Version) Split(string name)
    {
        var slash = name.LastIndexOf('/');
        return slash < 0 ? throw new FormatException($"Library \"{name}\" has no version.") : (name[..slash], name[(slash + 1)..]);
    }
}
