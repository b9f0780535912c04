/*
 * Parses the command line, runs a release build and prints what went into the archives. The
 * options settle the repository, output folder, version and targets; Release.Build then returns
 * the archive paths, and Archive.List reads each one back, so the listing shows what was really
 * written. The exit code is 0 on success and 1 when one of the expected exceptions ends the build.
 */
using System.CommandLine;
using System.Diagnostics;
using Hopspire.Packaging;
using Hopspire.Packaging.Layout;

var repositoryOption = new Option<DirectoryInfo>("--repository") { Description = "the repository's root", Required = true };
var outputOption = new Option<DirectoryInfo?>("--out") { Description = "where the archives go (default: out/packages in the repository)" };
var releaseOption = new Option<string?>("--release") { Description = "the version to build, instead of the one in Directory.Build.props" };
var targetsArgument = new Argument<string[]>("targets") { Description = "runtime identifiers to build (default: all)", Arity = ArgumentArity.ZeroOrMore };
var root = new RootCommand("Builds Hopspire's release archives, one per target.") { repositoryOption, outputOption, releaseOption, targetsArgument };
root.SetAction(async (result, _) =>
{
    var repository = result.GetValue(repositoryOption)!.FullName;
    var output = result.GetValue(outputOption)?.FullName ?? Path.Combine(repository, "out", "packages");
    var version = result.GetValue(releaseOption) ?? PropsVersion(repository);
    // With no targets given the whole list is built; otherwise each identifier must match a known
    // one exactly, or Parse throws.
    var targets = result.GetValue(targetsArgument) is { Length: > 0 } rids ? rids.Select(ReleaseTarget.Parse).ToList() : ReleaseTarget.All;
    var clock = Stopwatch.StartNew();
    try
    {
        foreach (var archive in await new Release(repository, output, version).Build(targets))
        {
            var entries = Archive.List(archive);
            Console.WriteLine($"{Path.GetFileName(archive)}  {new FileInfo(archive).Length / 1048576.0:F1} MiB");
            foreach (var (name, length, mode) in entries)
            {
                // A mode prints in octal, so rwxr-xr-x shows as 755; a zip has no modes, and three
                // spaces keep the columns aligned.
                Console.WriteLine($"  {(mode is { } m ? Convert.ToString((int)m, 8) : "   ")}  {length,11:N0}  {name}");
            }
        }

        Console.WriteLine($"package: done in {clock.Elapsed.TotalSeconds:F0} s; archives in {output}");
        return 0;
    }
    catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IOException or FormatException)
    {
        Console.Error.WriteLine($"package: {ex.Message}");
        return 1;
    }
});
return await root.Parse(args).InvokeAsync();

// The one place the version is set, unless a release passes its own.
static string PropsVersion(string repository)
{
    var props = System.Xml.Linq.XDocument.Load(Path.Combine(repository, "Directory.Build.props"));
    // Single throws unless the file has exactly one Version element.
    return props.Descendants("Version").Single().Value;
}
