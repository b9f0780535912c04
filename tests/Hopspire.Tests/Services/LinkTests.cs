using Hopspire.Engine;

namespace Hopspire.Tests.Services;

public sealed class LinkTests : IDisposable
{
    private readonly TestGame game = new();

    public LinkTests() => new GameObject("Scheme").AddComponent<GS_Scheme>();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("https://sorabelle.example/orbitone", true)]
    [InlineData("http://sorabelle.example/orbitone", true)]
    [InlineData("orbitone://", false)]
    [InlineData("market://details?id=example.sorabelle.orbitone", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("sorabelle.example/orbitone", false)]
    [InlineData("", false)]
    public void Only_a_web_store_page_is_opened(string storeUrl, bool opened)
    {
        GS_Scheme.getInstance!.jumpScheme(GameDef.ORBITONE_SCHEME_URL, GameDef.ORBITONE_PACKAGENAME, storeUrl);

        Assert.Equal(opened ? [storeUrl] : [], game.Platform.OpenedUrls);
        Assert.Equal(!opened, game.Logs.Lines.Any(l => l.Message.StartsWith("Refused to open", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(GS_Vibration.E_PRESET.ONE, 20)]
    [InlineData(GS_Vibration.E_PRESET.TWO, 100)]
    [InlineData(GS_Vibration.E_PRESET.THREE, 1000)]
    public void Each_preset_vibrates_for_its_length(GS_Vibration.E_PRESET preset, long milliseconds)
    {
        GS_Vibration.playVibration(preset);

        Assert.Equal([milliseconds], game.Platform.Vibrations);
    }
}
