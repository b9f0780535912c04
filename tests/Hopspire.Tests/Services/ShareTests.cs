using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Tests.Services;

public sealed class ShareTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly Runner runner;
    private readonly List<string> heard = new();

    public ShareTests() => runner = new GameObject("Main").AddComponent<Runner>();

    public void Dispose() => game.Dispose();

    private string SharePath => Path.Join(game.DataDir, "SS.png");

    private void Share(Texture2D? tex, string message)
    {
        runner.StartRoutine("share", GS_Share.share_withTex(tex, "SS.png", message, "", (go, type) => heard.Add($"{go?.Name ?? "none"} {type}")));
        game.Step(3);
    }

    private static Texture2D Plain(Color32 color)
    {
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
        Assert.Equal(PngWriter.Encode(first.Pixels, 8, 8), File.ReadAllBytes(SharePath));
        Share(second, "two");
        Assert.Equal(PngWriter.Encode(second.Pixels, 8, 8), File.ReadAllBytes(SharePath));

        Assert.Equal([("one", "", SharePath), ("two", "", SharePath)], game.Platform.Shares);
        Assert.Equal(["none R", "none R"], heard);
        Assert.False(runner.IsRoutineRunning("share"));
    }

    [Fact]
    public void Without_a_picture_nothing_is_written_or_shared()
    {
        File.WriteAllBytes(SharePath, [1, 2, 3]);

        Share(null, "none");

        Assert.Equal([1, 2, 3], File.ReadAllBytes(SharePath));
        Assert.Empty(game.Platform.Shares);
        Assert.Empty(heard);
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_logged_and_the_share_ends()
    {
        Directory.CreateDirectory(SharePath);

        Share(Plain(new Color32(255, 255, 255)), "blocked");

        Assert.False(runner.IsRoutineRunning("share"));
        Assert.Empty(game.Platform.Shares);
        Assert.Empty(heard);
        Assert.Contains(game.Logs.Errors, e => e.Contains("共有画像の保存エラー", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(SystemLanguage.Japanese, "スクリーンショットを保存しました")]
    [InlineData(SystemLanguage.English, "Screenshot saved to")]
    [InlineData(SystemLanguage.Unknown, "Screenshot saved to")]
    public void The_notice_names_the_picture_in_the_players_language(SystemLanguage language, string opening)
    {
        game.Platform.SystemLanguage = language;
        var notice = GS_Share.getShareNotice(GS_Share.getSharePath("SS.png"));

        Assert.StartsWith(opening, notice, StringComparison.Ordinal);
        Assert.Contains(game.DataDir + "/SS.png", notice, StringComparison.Ordinal);
    }

    private sealed class Runner : Component
    {
    }
}
