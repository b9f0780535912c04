using System.Diagnostics;
using Hopspire.Desktop.Hosting;

namespace Hopspire.Desktop.Window;

/// <summary>
/// Holds the window to its frame cap, measured from one Present to the next: after each Present it names the moment
/// the next frame may begin, so the time Present takes counts towards the frame. Deadlines advance by whole frame
/// lengths, so a frame that runs a little late is made up by the next and the cap holds on average; one more than a
/// frame late starts the count afresh. With vertical sync on, Present itself waits for the display and no sleep is
/// added, unless the cap is below the display's rate, or Present is seen not to wait at all (a virtual display,
/// a driver that ignores the swap interval).
/// </summary>
internal sealed class FramePacer
{
    public const double UnknownDisplayHz = 60;

    /// <summary>Presents over which the rate is checked against the display's: a tenth faster means vertical sync is not waiting.</summary>
    public const int VSyncCheckPresents = 30;

    private readonly double _ticksPerSecond = Stopwatch.Frequency;
    private long _deadline = -1;
    private long _previousPresent = -1;
    private int _checkedPresents;
    private long _checkedTicks;

    public FrameCap Cap { get; set; } = FrameCap.Fps60;

    public bool VSync { get; set; } = true;

    /// <summary>The display's refresh rate; 0 or less when it is not known.</summary>
    public double DisplayHz { get; set; }

    /// <summary>Vertical sync is on but Present was seen not to wait for the display.</summary>
    public bool VSyncIneffective { get; private set; }

    private double RefreshHz => DisplayHz > 0 ? DisplayHz : UnknownDisplayHz;

    /// <summary>The frame rate the cap asks for; 0 for none.</summary>
    public double CapHz => Cap switch
    {
        FrameCap.Display => RefreshHz,
        FrameCap.Fps60 => 60,
        FrameCap.Fps120 => 120,
        _ => 0,
    };

    /// <summary>Given the moment a Present returned, the moment the next frame may start (a Stopwatch timestamp).</summary>
    public long NextFrameStart(long present)
    {
        var interval = _previousPresent < 0 ? long.MaxValue : present - _previousPresent;
        _previousPresent = present;
        if (VSync && !VSyncIneffective && interval != long.MaxValue)
        {
            _checkedTicks += interval;
            if (++_checkedPresents == VSyncCheckPresents)
            {
                VSyncIneffective = _checkedTicks < 0.9 * VSyncCheckPresents * _ticksPerSecond / RefreshHz;
                _checkedPresents = 0;
                _checkedTicks = 0;
            }
        }

        var hz = CapHz;
        var vsyncPaces = VSync && !VSyncIneffective && (hz <= 0 || hz >= RefreshHz - 0.5);
        if (hz <= 0 || vsyncPaces)
        {
            _deadline = present;
            return present;
        }

        var frame = (long)Math.Round(_ticksPerSecond / hz);
        _deadline = _deadline < 0 ? present + frame : _deadline + frame;
        if (present > _deadline)
        {
            if (present - _deadline > frame)
            {
                _deadline = present;
            }

            return present;
        }

        return _deadline;
    }

    /// <summary>Sleeps until <paramref name="timestamp"/>; the last stretch is waited out, since a sleep may overshoot.</summary>
    public static void WaitUntil(long timestamp)
    {
        var spinTicks = Stopwatch.Frequency / 1000;
        var left = timestamp - Stopwatch.GetTimestamp();
        if (left > 2 * spinTicks)
        {
            Thread.Sleep(TimeSpan.FromTicks((left - spinTicks) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        }

        while (Stopwatch.GetTimestamp() < timestamp)
        {
            Thread.Yield();
        }
    }
}
