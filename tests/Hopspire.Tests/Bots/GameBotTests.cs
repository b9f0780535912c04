/*
 * Plays the whole game with the skilled bot, from a seeded start until the game is back on its
 * title page, and judges the play by the trace. The bot acts before each frame and the rig then
 * steps the game, while a sink collects the events that the assertions count afterwards.
 */
using Hopspire.Bots;
using Hopspire.Engine;
using Hopspire.Gameplay;
using Hopspire.Tests.Gameplay;

namespace Hopspire.Tests.Bots;

public class GameBotTests
{
    private sealed class Events : ITraceSink
    {
        public readonly List<(string Event, string Detail)> All = new();

        /// <summary>
        /// Keeps just the value of the first field, or an empty string for an event without fields.
        /// The span is read during the call, so nothing holds on to it.
        /// </summary>
        public void Write(int frame, string evt, ReadOnlySpan<KeyValuePair<string, TraceValue>> fields) =>
            All.Add((evt, fields.Length > 0 ? fields[0].Value.ToString() : string.Empty));
    }

    [Fact]
    public void The_skilled_bot_climbs_to_its_goal_stops_retries_and_goes_home_after_the_third_run()
    {
        using var rig = new GameRig(highScore: 40, coin: 200);
        var events = new Events();
        rig.World.TraceSink = events;
        var bot = WholeGameBot.Create(rig.World, BotKind.Skilled, 7);
        // The frame limit turns a stuck bot into a failed assertion instead of an endless loop.
        for (var frame = 0; frame < 40000 && rig.Data.FirstPage != (int)MainScene.PageId.Title; frame++)
        {
            bot.BeforeFrame();
            rig.Step();
        }

        Assert.True((int)MainScene.PageId.Title == rig.Data.FirstPage, string.Join(" ", events.All.Where(e => e.Event is not ("floor" or "coin")).Select(e => e.Event + ":" + e.Detail)) + " runs=" + bot.Context.Runs + " results=" + bot.Context.Results);
        Assert.Equal(3, bot.Context.Runs);
        var overs = events.All.Where(e => e.Event == "game-over").Select(e => int.Parse(e.Detail, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(3, overs.Count);
        // A run may overshoot the highest goal by up to 12 floors before it ends.
        Assert.All(overs, floor => Assert.InRange(floor, GameStrategy.GoalMin, GameStrategy.GoalMax + 12));

        // The second run is a skip run: every skip offered is taken before the climb starts.
        var skips = events.All.Where(e => e.Event == "skip").ToList();
        Assert.NotEmpty(skips);
        // Three runs end, yet the result window closes just twice: the third result leads home.
        Assert.Equal(2, events.All.Count(e => e.Event == "window-close" && e.Detail == "Win_Result_en"));
        Assert.Equal(0, rig.World.ExceptionCount);
    }
}
