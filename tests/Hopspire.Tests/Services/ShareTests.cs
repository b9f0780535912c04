/*
 * Runs the share routine on a headless game and checks the file it writes, the request the
 * platform receives and the callback's answer. Share starts the routine on a bare component and
 * steps three frames, after which the tests expect it to have ended. The picture goes to SS.png in
 * the game's data folder, a path the tests also prepare in advance to provoke or detect writes.
 */
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Services.Share;

namespace Hopspire.Tests.Services;

public sealed class ShareTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly Runner _runner;
    private readonly List<string> _heard = new();

    public ShareTests() => _runner = new GameObject(_game.World, "Main").AddComponent<Runner>();

    public void Dispose() => _game.Dispose();

    private string SharePath => Path.Join(_game.DataDirectory, "SS.png");

    private void Share(Texture2D? tex, string message)
    {
        // The routine is started under the name "share" so that tests can ask whether it is still
        // running. The callback may get no object, which is recorded as "none".
        _runner.StartRoutine("share", Sharing.ShareWithTexture(_game.World, tex, "SS.png", message, "", (go, type) => _heard.Add($"{go?.Name ?? "none"} {type}")));
        _game.Step(3);
    }

    private static Texture2D Plain(Color32 color)
    {
        // The 8 by 8 size must match the one given to PngWriter.Encode in the comparisons.
        var tex = new Texture2D("SS", 8, 8) { MipMaps = false };
        Array.Fill(tex.Pixels, color);
        return tex;
    }

    [Fact]
    public void Each_share_replaces_the_picture_and_hands_it_over_with_the_text()
    {
        var first = Plain(new Color32(255, 80, 80));
        var second = Plain(new Color32(80, 80, 255));

        Share(first, "one");
        // The file is read before the second share, because that one overwrites the same path.
        Assert.Equal(PngWriter.Encode(first.Pixels, 8, 8), File.ReadAllBytes(SharePath));
        Share(second, "two");
        Assert.Equal(PngWriter.Encode(second.Pixels, 8, 8), File.ReadAllBytes(SharePath));

        Assert.Equal([("one", "", SharePath), ("two", "", SharePath)], _game.Platform.Shares);
        Assert.Equal(["none Right", "none Right"], _heard);
        Assert.False(_runner.IsRoutineRunning("share"));
    }

    [Fact]
    public void Without_a_picture_nothing_is_written_or_shared()
    {
        // Three known bytes are planted at the path, so that a write or a deletion by the routine
        // would be noticed.
        File.WriteAllBytes(SharePath, [1, 2, 3]);

        Share(null, "none");

        Assert.Equal([1, 2, 3], File.ReadAllBytes(SharePath));
        Assert.Empty(_game.Platform.Shares);
        Assert.Empty(_heard);
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_logged_and_the_share_ends()
    {
        // A directory with the picture's name makes the file write fail. The routine must log this
        // and finish instead of staying alive or sharing a path with no picture behind it.
        Directory.CreateDirectory(SharePath);

        Share(Plain(new Color32(255, 255, 255)), "blocked");

        Assert.False(_runner.IsRoutineRunning("share"));
        Assert.Empty(_game.Platform.Shares);
        Assert.Empty(_heard);
        Assert.Contains(_game.Logs.Errors, e => e.Contains("共有画像の保存エラー", StringComparison.Ordinal));
    }

    /// <summary>
    /// The Unknown row shows that a language without its own text gets the English notice.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, "スクリーンショットを保存しました")]
    [InlineData(SystemLanguage.English, "Screenshot saved to")]
    [InlineData(SystemLanguage.Unknown, "Screenshot saved to")]
    public void The_notice_names_the_picture_in_the_players_language(SystemLanguage language, string opening)
    {
        _game.Platform.SystemLanguage = language;
        var notice = Sharing.GetShareNotice(_game.World, Sharing.GetSharePath(_game.World, "SS.png"));

        Assert.StartsWith(opening, notice, StringComparison.Ordinal);
        Assert.Contains(_game.DataDirectory + "/SS.png", notice, StringComparison.Ordinal);
    }

    /// <summary>
    /// Adds nothing to Component; it exists so that the share routine has an object to run on.
    /// </summary>
    private sealed class Runner : Component
    {
    }
}
