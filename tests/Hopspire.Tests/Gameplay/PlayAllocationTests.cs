using Hopspire.Bots;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Gameplay;
using Hopspire.Host;
using Hopspire.Services;

namespace Hopspire.Tests.Gameplay;

public sealed class PlayAllocationTests
{
    /// <summary>Counts the floors and skips traced and keeps nothing, so tracing runs its full path.</summary>
    private sealed class CountingTrace : ITraceSink
    {
        public int Floors { get; private set; }

        public int Skips { get; private set; }

        public void Write(int frame, string evt, ReadOnlySpan<KeyValuePair<string, TraceValue>> fields)
        {
            Floors += evt == "floor" ? 1 : 0;
            Skips += evt == "skip" ? 1 : 0;
        }
    }

    private const int ClimbTo = 45;

    /// <summary>
    /// The next run: the skip offered at the start is taken, then the skilled bot climbs and stops at
    /// <see cref="ClimbTo"/> for the wave to end the run; the climb showcase retries a while after the result. False
    /// when the run did not end in time.
    /// </summary>
    private static bool PlayRun(ClimbRig rig, ClimbBot bot, Action<long>? perPlayFrame)
    {
        var data = rig.Data;
        if (!rig.StepUntil(() => data.CurrentFloor == 0 && rig.PageReady(), 30f))
        {
            return false;
        }

        // The skip button offered at the start is pressed through the input layer, as a player would.
        if (BotContext.Part(rig.Stage.Game!, GamePage.SkipButton) is { ActiveInHierarchy: true } skip
            && BotContext.TryScreenPoint(skip, null, out var point))
        {
            rig.World.Input.SetPointer(point, true);
            Step(rig, perPlayFrame);
            rig.World.Input.SetPointer(point, false);
            Step(rig, perPlayFrame);
        }

        var started = false;
        for (var frame = 0; frame < 60 * 240 && (data.IsRunPlaying || !started); frame++)
        {
            started |= data.IsRunPlaying;
            if (data.CurrentFloor < ClimbTo)
            {
                bot.BeforeFrame(rig.World);
            }
            else
            {
                rig.World.Input.SetPointer(default, false);
            }

            Step(rig, perPlayFrame);
        }

        return started && !data.IsRunPlaying;
    }

    private static void Step(ClimbRig rig, Action<long>? perPlayFrame)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (rig.Data is { IsRunPlaying: true, IsPause: false })
        {
            perPlayFrame?.Invoke(allocated);
        }
    }

    [Fact]
    public void A_run_with_a_skip_allocates_nothing_once_earlier_runs_have_warmed_the_process()
    {
        using var rig = new ClimbRig();
        var trace = new CountingTrace();
        rig.World.TraceSink = trace;
        rig.Data.HighScore = 40;
        rig.Data.Coin = 200;
        // The result asks the advertising service for the next advertisement; the house service answers at once,
        // so its answer (a network reply on a device) comes on the result page rather than early in the next run.
        rig.World.Get<GameSettings>().Ads.LoadDelaySeconds = 0f;
        var bot = ClimbBot.Create(ClimbBot.Skilled, 1)!;
        // The first run was set up before the high score allowed a skip; the second takes one.
        Assert.True(PlayRun(rig, bot, null), "the first run did not end");
        Assert.True(PlayRun(rig, bot, null), "the second run did not end");
        var floors = trace.Floors;
        var skips = trace.Skips;

        // Each run's scene is built afresh: its pools, copies and counters are new, warmed behind the curtain.
        var frames = 0;
        var allocatingFrames = 0;
        long bytes = 0;
        Assert.True(PlayRun(rig, bot, allocated =>
        {
            frames++;
            bytes += allocated;
            allocatingFrames += allocated > 0 ? 1 : 0;
        }), "the third run did not end");

        Assert.True(rig.Data.CurrentFloor >= ClimbTo, $"the third run reached only floor {rig.Data.CurrentFloor}");
        Assert.True(trace.Skips > skips, "the third run took no skip");
        Assert.True(trace.Floors - floors >= 10, "the third run climbed fewer than ten floors after its skip");
        Assert.True(frames > 600, $"only {frames} frames of play");
        Assert.Equal((0L, 0), (bytes, allocatingFrames));
    }
}
