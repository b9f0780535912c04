namespace Hopspire.Desktop.Tests;

public sealed class DataCommandsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hopspire-kept-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Prefs => Path.Combine(dir, "preferences.json");

    private (int Code, string[] Lines) Data(params string[] args)
    {
        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(60), ["data", .. args, "--data-dir", dir]);
        return (code, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_kept_copies_are_listed_with_what_they_hold_and_only_a_whole_one_is_restored()
    {
        File.WriteAllText(Prefs + ".bak", "{\"COIN\": {\"int\": 150}, \"STAGE_IDX\": {\"int\": 2}}");
        File.WriteAllText(Prefs + ".corrupt-20250401T102030Z", "{\"COIN\": {\"int\": 200}, \"STA");
        File.WriteAllText(Prefs, "{\"COIN\": {\"int\": 0}}");

        var (code, lines) = Data("list-kept");
        Assert.Equal(0, code);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^preferences\.json\.bak  readable  47 bytes  \d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ  2 keys$", lines[0]);
        Assert.StartsWith("preferences.json.corrupt-20250401T102030Z  unreadable  27 bytes  ", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("; 1 key readable", lines[1], StringComparison.Ordinal);

        // A copy that does not read whole is not put back, and nothing changes.
        (code, lines) = Data("restore", "preferences.json.corrupt-20250401T102030Z");
        Assert.Equal(1, code);
        Assert.Contains(lines, l => l.StartsWith("not restored", StringComparison.Ordinal));
        Assert.Equal("{\"COIN\": {\"int\": 0}}", File.ReadAllText(Prefs));

        (code, lines) = Data("restore", "preferences.json.bak");
        Assert.Equal(0, code);
        Assert.Equal(File.ReadAllText(Prefs + ".bak"), File.ReadAllText(Prefs));
        var replaced = Assert.Single(Directory.GetFiles(dir, "preferences.json.replaced-*"));
        Assert.Equal("{\"COIN\": {\"int\": 0}}", File.ReadAllText(replaced));
        Assert.EndsWith("kept as " + Path.GetFileName(replaced), Assert.Single(lines), StringComparison.Ordinal);
    }
}
