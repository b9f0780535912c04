namespace Hopspire.Packaging;

/// <summary>A system the game is released for, by its runtime identifier.</summary>
internal sealed record ReleaseTarget(string Rid)
{
    /// <summary>Every target, in the order archives are listed.</summary>
    public static readonly IReadOnlyList<ReleaseTarget> All =
        [new("linux-x64"), new("linux-arm64"), new("win-x64"), new("osx-arm64"), new("osx-x64")];

    public bool IsWindows => Rid.StartsWith("win-", StringComparison.Ordinal);

    public bool IsMac => Rid.StartsWith("osx-", StringComparison.Ordinal);

    public string Executable => IsWindows ? "hopspire.exe" : "hopspire";

    /// <summary>The folder at the top of the archive, and its name without the extension.</summary>
    public string Folder(string version) => $"hopspire-{version}-{Rid}";

    public string ArchiveName(string version) => Folder(version) + (IsWindows ? ".zip" : ".tar.gz");

    public static ReleaseTarget Parse(string rid) =>
        All.FirstOrDefault(t => t.Rid == rid)
        ?? throw new ArgumentException($"Unknown target \"{rid}\"; the targets are {string.Join(", ", All.Select(t => t.Rid))}.");
}
