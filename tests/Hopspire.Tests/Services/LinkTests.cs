/*
 * Runs the app launcher and the vibration helper in a headless game and reads back what reached
 * the platform. The constructor adds the launcher that the first test later finds through the
 * world. xUnit creates a new instance for each data row, so a case starts with its own game and
 * whole recorded lists can be compared.
 */
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Gameplay;
using Hopspire.Services;
using Hopspire.Services.Links;

namespace Hopspire.Tests.Services;

public sealed class LinkTests : IDisposable
{
    private readonly TestGame _game = new();

    public LinkTests() => new GameObject(_game.World, "Scheme").AddComponent<AppLauncher>();

    public void Dispose() => _game.Dispose();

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
        var store = _game.World.Get<GameSettings>().Store;
        // The scheme and package come from the game's settings, so the store address is the one
        // input that varies between rows.
        _game.World.Find<AppLauncher>()!.JumpScheme(store.CompanionScheme, store.CompanionPackage, storeUrl);

        Assert.Equal(opened ? [storeUrl] : [], _game.Platform.OpenedUrls);
        // A row ends either with the address opened or with a refusal logged; the empty address
        // belongs to the refused ones.
        Assert.Equal(!opened, _game.Logs.Lines.Any(l => l.Message.StartsWith("Refused to open", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(Vibration.Preset.One, 20)]
    [InlineData(Vibration.Preset.Two, 100)]
    [InlineData(Vibration.Preset.Three, 1000)]
    public void Each_preset_vibrates_for_its_length(Vibration.Preset preset, long milliseconds)
    {
        Vibration.PlayVibration(_game.World, preset);

        Assert.Equal([milliseconds], _game.Platform.Vibrations);
    }
}
