/*
 * Feeds SettingsLoader.Bind an in-memory configuration that mixes good, misspelt and malformed
 * entries. Good ones must land in the game or desktop settings, and each bad one must cost a
 * single warning and leave its default in place.
 */
using Hopspire.Desktop.Hosting;
using Hopspire.Services;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Hopspire.Desktop.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void Unknown_settings_and_values_of_the_wrong_kind_are_warned_about_and_the_rest_applies()
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Ads:HouseAdSeconds"] = "2.5",
            ["Ads:LoadDelaySeconds"] = "soon",
            ["Audio:Enabled"] = "maybe",
            ["consent:failform"] = "True",
            ["Fonts:Latin"] = "/fonts/a.ttf",
            ["Foo:Bar"] = "1",
            ["Ads"] = "whole",
            ["Ads:FailLoads:Deeper"] = "1",
        }).Build();
        var log = new LogLines();

        var (game, desktop) = SettingsLoader.Bind(configuration, log);

        Assert.Equal(2.5f, game.Ads.HouseAdSeconds);
        Assert.True(game.Consent.FailForm);
        Assert.Equal("/fonts/a.ttf", desktop.Fonts.Latin);
        // Compared with a fresh AdsSettings, but the warning text below spells out the default
        // 1.5, so changing that default means changing the text.
        Assert.Equal(new AdsSettings().LoadDelaySeconds, game.Ads.LoadDelaySeconds);
        Assert.True(desktop.Audio.Enabled);
        // Warnings come in key order, not in the order the entries were added. The full list also
        // proves that the lower-case consent:failform was accepted silently.
        Assert.Equal(
            [
                "Warning Unknown setting Ads ignored.",
                "Warning Unknown setting Ads:FailLoads:Deeper ignored.",
                "Warning Setting Ads:LoadDelaySeconds = \"soon\" is not a number; 1.5 is kept.",
                "Warning Setting Audio:Enabled = \"maybe\" is not true or false; True is kept.",
                "Warning Unknown setting Foo:Bar ignored.",
            ],
            log.Lines);
    }
}
