using System.Diagnostics;
using Hopspire.Desktop.Hosting;
using Hopspire.Desktop.Window;

namespace Hopspire.Desktop.Tests;

public sealed class FramePacingTests
{
    private static long Ticks(double ms) => (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);

    [Theory]
    [InlineData(60.0, 3.0, 600, 600, 1, 1)]
    [InlineData(144.0, 0.0, 1440, 600, 0, 1)]
    [InlineData(120.0, 1.0, 1200, 600, 0, 1)]
    [InlineData(30.0, 2.0, 300, 600, 2, 2)]
    [InlineData(50.0, 0.0, 500, 600, 1, 2)]
    public void Each_shown_frame_runs_the_game_frames_real_time_made_due(double hz, double jitterMs, int shows, int frames, int fewest, int most)
    {
        var schedule = new FrameSchedule();
        var random = new Random(7);
        var total = 0;
        var (min, max) = (int.MaxValue, 0);
        var previous = 0.0;
        for (var i = 0; i < shows; i++)
        {
            // Presents keep to the display's beat, each a little early or late.
            var shown = (i / hz) + ((random.NextDouble() * 2 - 1) * jitterMs / 1000.0);
            var due = schedule.Due(i == 0 ? 0 : shown - previous);
            previous = shown;
            total += due;
            if (i > 0)
            {
                (min, max) = (Math.Min(min, due), Math.Max(max, due));
            }
        }

        Assert.InRange(total, frames - 1, frames + 1);
        Assert.Equal((fewest, most), (min, max));
        Assert.Equal(0, schedule.DroppedFrames);
    }

    [Fact]
    public void A_stall_runs_a_few_frames_and_drops_the_rest_and_odd_times_run_nothing()
    {
        var schedule = new FrameSchedule();
        Assert.Equal(1, schedule.Due(0));
        Assert.Equal(FrameSchedule.MaxFramesPerShow, schedule.Due(2.0));
        Assert.Equal(120 - FrameSchedule.MaxFramesPerShow, schedule.DroppedFrames);
        Assert.Equal(0, schedule.Due(double.NaN));
        Assert.Equal(0, schedule.Due(-5));
        Assert.Equal(1, schedule.Due(1 / 60.0));
    }

    [Fact]
    public void The_cap_counts_from_one_present_to_the_next_and_a_late_frame_is_made_up()
    {
        var pacer = new FramePacer { Cap = FrameCap.Fps60, VSync = false };
        var frame = Ticks(1000.0 / 60);
        var t = Ticks(1000);

        // Work and Present take 5 ms: the next frame starts a whole frame after the last start.
        var start = pacer.NextFrameStart(t);
        Assert.Equal(t + frame, start);
        var next = pacer.NextFrameStart(start + Ticks(5));
        Assert.Equal(start + frame, next);

        // 20 ms late: the next starts at once, and the one after keeps the old rhythm.
        var late = next + frame + Ticks(4);
        Assert.Equal(late, pacer.NextFrameStart(late));
        Assert.Equal(next + (2 * frame), pacer.NextFrameStart(next + frame + Ticks(8)));

        // More than a frame behind: the rhythm starts afresh from there.
        var stalled = next + (2 * frame) + Ticks(100);
        Assert.Equal(stalled, pacer.NextFrameStart(stalled));
        Assert.Equal(stalled + frame, pacer.NextFrameStart(stalled + Ticks(3)));

        pacer.Cap = FrameCap.Fps120;
        Assert.InRange(pacer.NextFrameStart(stalled + frame + Ticks(1)) - (stalled + frame + Ticks(1000.0 / 120)), -Ticks(0.01), Ticks(0.01));
        pacer.Cap = FrameCap.Unlimited;
        Assert.Equal(stalled + Ticks(100), pacer.NextFrameStart(stalled + Ticks(100)));
    }

    [Fact]
    public void With_vertical_sync_no_sleep_is_added_until_presents_are_seen_not_to_wait()
    {
        var pacer = new FramePacer { Cap = FrameCap.Display, VSync = true, DisplayHz = 60 };
        var t = Ticks(1000);
        for (var i = 0; i < 100; i++, t += Ticks(16.7))
        {
            Assert.Equal(t, pacer.NextFrameStart(t));
        }

        Assert.False(pacer.VSyncIneffective);

        // A cap below the display's rate is kept by sleeping, vertical sync or not.
        pacer.Cap = FrameCap.Fps60;
        pacer.DisplayHz = 144;
        pacer.NextFrameStart(t);
        Assert.True(pacer.NextFrameStart(t + Ticks(2)) > t + Ticks(2));

        // Presents that come back at once: after a check's worth of them, the cap is kept by sleeping.
        var fast = new FramePacer { Cap = FrameCap.Display, VSync = true };
        var waited = 0;
        for (var i = 0; i < 2 * FramePacer.VSyncCheckPresents; i++)
        {
            var start = fast.NextFrameStart(t);
            waited += start > t ? 1 : 0;
            t = start + Ticks(3);
        }

        Assert.True(fast.VSyncIneffective);
        Assert.Equal(FramePacer.VSyncCheckPresents, waited);
    }
}
