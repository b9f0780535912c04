/*
 * Runs the "data" commands list-kept, restore and check against a temporary player data folder and
 * compares their lines, exit codes and effect on the files. Each test writes preferences, an
 * encrypted avatar table or a leaderboard by hand, calls Data, then reads the files back.
 * AvatarTable and Scores must give the same content for the same arguments, because tests call
 * them again to get the expected content after a restore.
 */
using System.Globalization;
using System.Text;
using Hopspire.Data;
using Hopspire.Services;

namespace Hopspire.Desktop.Tests;

public sealed class DataCommandsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hopspire-kept-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Prefs => Path.Combine(dir, "preferences.json");

    private string Avatars => Path.Combine(dir, "LocalData", "VV9DSEFSQQ==");

    private string Board => Path.Combine(dir, "leaderboard.json");

    /// <summary>An avatar table file with <paramref name="owned"/> owned in that order and <paramref name="extra"/> lines after the 27 records.</summary>
    private static byte[] AvatarTable(int[] owned, string extra = "")
    {
        var text = new StringBuilder("CHARA_ID\tSORT_ID\tIS_HAVE");
        for (var id = 0; id < 27; id++)
        {
            // The place in owned becomes SORT_ID, and being in it sets IS_HAVE. For [5, 6], id 5
            // gives "5 0 1", id 6 gives "6 1 1", and an id not owned, at place -1, gives 0 and 0.
            var place = Array.IndexOf(owned, id);
            text.Append(CultureInfo.InvariantCulture, $"\n{id}\t{Math.Max(place, 0)}\t{(place >= 0 ? 1 : 0)}");
        }

        // Encrypts with the key and IV from the game's own settings, so the commands can read the
        // table, and puts a UTF-8 byte order mark in front.
        var settings = new GameSettings().SaveData;
        var body = new EncryptDecrypt256(settings.Key, settings.Iv, 256, 256).EncryptRj256(text + extra);
        return [0xEF, 0xBB, 0xBF, .. Encoding.ASCII.GetBytes(body)];
    }

    /// <summary>
    /// The date is fixed, so only the scores, in the order given, vary the text.
    /// </summary>
    private static string Scores(params int[] scores) =>
        "{\"hopspire-floors\": [" + string.Join(", ", scores.Select(s => $"{{\"score\": {s}, \"date\": \"2025-01-02T03:04:05Z\"}}")) + "]}";

    /// <summary>
    /// One sorted "path:content" string per file, so a file that is added, removed, renamed or
    /// altered makes two snapshots differ.
    /// </summary>
    private string[] Snapshot() =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(p => p + ":" + Convert.ToHexString(File.ReadAllBytes(p))).Order().ToArray();

    private (int Code, string[] Lines) Data(params string[] args)
    {
        // The data folder is added to each call, so no test can touch the player's real data by
        // forgetting it.
        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(60), ["data", .. args, "--data-dir", dir]);
        return (code, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_kept_copies_are_listed_with_what_they_hold_and_only_a_whole_one_is_restored()
    {
        File.WriteAllText(Prefs + ".bak", "{\"COIN\": {\"int\": 150}, \"STAGE_IDX\": {\"int\": 2}}");
        // Cut off inside the second key: the COIN pair is complete and STAGE_IDX is not, hence
        // "unreadable" together with "1 key readable" below.
        File.WriteAllText(Prefs + ".corrupt-20250401T102030Z", "{\"COIN\": {\"int\": 200}, \"STA");
        File.WriteAllText(Prefs, "{\"COIN\": {\"int\": 0}}");

        var (code, lines) = Data("list-kept");
        Assert.Equal(0, code);
        Assert.Equal(2, lines.Length);
        // The size is that of the text written above: 47 ASCII characters, no byte order mark.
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
        // A restore does not discard the file it replaces; the old content, COIN 0, moves to a
        // ".replaced-" copy that the output names.
        var replaced = Assert.Single(Directory.GetFiles(dir, "preferences.json.replaced-*"));
        Assert.Equal("{\"COIN\": {\"int\": 0}}", File.ReadAllText(replaced));
        Assert.EndsWith("kept as " + Path.GetFileName(replaced), Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void The_check_reports_each_bad_value_of_every_file_exits_1_and_writes_nothing()
    {
        // AVATAR_IDX is judged against the avatar table: two avatars are owned, at places 0 and 1,
        // so 2 is one too far.
        File.WriteAllText(Prefs, "{\"COIN\": {\"int\": -1000}, \"STAGE_IDX\": {\"int\": 7}, \"BGM_VOLUME\": {\"float\": \"NaN\"}, \"AVATAR_IDX\": {\"int\": 2}}");
        Directory.CreateDirectory(Path.GetDirectoryName(Avatars)!);
        // The extra record "027" is marked as owned, yet the expected range stays 0 to 1, so a
        // record with a bad id must not count.
        File.WriteAllBytes(Avatars, AvatarTable([5, 6], "\n027\t0\t1"));
        File.WriteAllText(Board, Scores(31, -1));
        var before = Snapshot();

        var (code, lines) = Data("check");
        Assert.Equal(1, code);
        foreach (var expected in (string[])["COIN = -1000", "STAGE_IDX = 7", "BGM_VOLUME = NaN", "AVATAR_IDX = 2 is not the place of an owned avatar (0 to 1)", "CHARA_ID \"027\"", "entry 2 of the board"])
        {
            // Exactly one line for each bad value: a problem that is missed or reported twice
            // fails.
            Assert.Single(lines, l => l.Contains(expected, StringComparison.Ordinal));
        }

        // Four values in the preferences, one avatar record and one score make 6, so a further
        // problem counted by mistake shows up here.
        Assert.Contains("6 problems found in the player data", lines);
        Assert.Equal(before, Snapshot());

        // The same three files with valid values must pass, which ties the failure above to the
        // values themselves.
        File.WriteAllText(Prefs, "{\"COIN\": {\"int\": 40}}");
        File.WriteAllBytes(Avatars, AvatarTable([5, 6]));
        File.WriteAllText(Board, Scores(31));
        (code, lines) = Data("check");
        Assert.Equal((0, "ok: all player data is readable and valid"), (code, Assert.Single(lines)));
    }

    [Fact]
    public void The_avatar_table_and_the_leaderboard_have_their_kept_copies_listed_and_restored()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Avatars)!);
        File.WriteAllBytes(Avatars, AvatarTable([5]));
        File.WriteAllBytes(Avatars + ".bak", AvatarTable([5, 6]));
        File.WriteAllBytes(Avatars + ".corrupt-20250401T102030Z", AvatarTable([5, 6], "\n\n"));
        File.WriteAllText(Board + ".bak", Scores(31, 12));

        var (code, lines) = Data("list-kept");
        Assert.Equal(0, code);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^LocalData/VV9DSEFSQQ==\.bak  readable  \d+ bytes  .*  27 avatars, 2 owned$", lines[0]);
        Assert.Matches(@"^LocalData/VV9DSEFSQQ==\.corrupt-20250401T102030Z  unreadable  .*line 29 is empty.*; 27 avatars, 2 owned readable$", lines[1]);
        Assert.Matches(@"^leaderboard\.json\.bak  readable  .*  1 board, 2 scores$", lines[2]);

        (code, _) = Data("restore", "LocalData/VV9DSEFSQQ==.corrupt-20250401T102030Z");
        Assert.Equal(1, code);
        (code, _) = Data("restore", "LocalData/VV9DSEFSQQ==.bak");
        Assert.Equal(0, code);
        Assert.Equal(AvatarTable([5, 6]), File.ReadAllBytes(Avatars));
        // The table in use before the restore, with only avatar 5 owned, must survive as the
        // single replaced copy.
        Assert.Equal(AvatarTable([5]), File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Avatars)!, "VV9DSEFSQQ==.replaced-*"))));

        (code, _) = Data("restore", "leaderboard.json.bak");
        // This test writes no leaderboard.json, only its backup, so the restore must also work
        // with nothing to replace.
        Assert.Equal(0, code);
        Assert.Equal(Scores(31, 12), File.ReadAllText(Board));
        (code, lines) = Data("check");
        // The test writes no preferences and never deletes the unreadable ".corrupt" copy; the
        // check must accept both.
        Assert.Equal((0, "ok: all player data is readable and valid"), (code, Assert.Single(lines)));
    }
}
