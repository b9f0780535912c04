/*
 * Runs the tour bot from a first start until it asks the game to quit, once per language. The
 * trace sink collects lines as the bot and the game step in turn; these are filtered down to the
 * tour's own events and compared in order. The stored preferences are then checked against the
 * last choices made on the way.
 */
using Hopspire.Bots;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Gameplay;
using Hopspire.Tests.Screens;

namespace Hopspire.Tests.Bots;

public class TourTests
{
    /// <summary>
    /// The window names follow no single suffix rule: in Japanese the credits and leaderboard have
    /// none, while the other two end in _jp.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Win_Credit_en", "Win_StageSelect_en", "Win_Leaderboard_en", "Win_ShutDown_en")]
    [InlineData(SystemLanguage.Japanese, "Win_Credit", "Win_StageSelect_jp", "Win_Leaderboard", "Win_ShutDown_jp")]
    public void The_tour_walks_a_first_start_through_the_menus_and_quits_leaving_its_trace_and_preferences(
        SystemLanguage language, string credits, string stages, string board, string shutDown)
    {
        using var rig = new TitleRig(language: language, localProfile: true);
        var events = new TraceLines();
        rig.World.TraceSink = events;
        var bot = WholeGameBot.Create(rig.World, BotKind.Tour, 1);
        // Quitting ends the loop early; at the frame limit the assertion below fails and prints
        // the trace.
        for (var frame = 0; frame < 6000 && !rig.World.QuitRequested; frame++)
        {
            bot.BeforeFrame();
            rig.Step();
        }

        Assert.True(rig.World.QuitRequested, string.Join(" | ", events.All));
        string[] expected =
        [
            "draw 0 0",
            "volume bgm 0", "volume bgm 0.3", "volume se 0",
            "window-open " + credits, "window-close " + credits,
            "window-open " + stages, "stage 4 choice", "window-close " + stages,
            "window-open " + board, "window-close " + board,
            "window-open " + shutDown, "quit " + shutDown,
        ];
        // Other events, and the opening and closing of the Win_GDPR window, are dropped, so the
        // comparison covers the menus alone.
        var tour = events.All.Where(e => e.StartsWith("draw", StringComparison.Ordinal) || e.StartsWith("volume", StringComparison.Ordinal)
            || e.StartsWith("stage", StringComparison.Ordinal) || e.StartsWith("quit", StringComparison.Ordinal)
            || (e.StartsWith("window-", StringComparison.Ordinal) && !e.EndsWith("Win_GDPR", StringComparison.Ordinal))).ToArray();
        Assert.Equal(expected, tour);

        var preferences = rig.Game.Preferences;
        // The default of -1 tells a missing key from a stored 0, which matters for the effects
        // volume. Music was muted and then raised to 0.3, effects were left muted.
        Assert.Equal(GameConstants.BgmVolume, preferences.GetFloat("BGM_VOLUME", -1f));
        Assert.Equal(0f, preferences.GetFloat("SE_VOLUME", -1f));
        Assert.Equal(4, preferences.GetInt("STAGE_IDX", -1));
        Assert.Equal(0, rig.World.ExceptionCount);
        Assert.Empty(rig.Game.Logs.Errors);
    }
}
