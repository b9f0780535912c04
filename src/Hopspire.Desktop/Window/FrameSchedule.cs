namespace Hopspire.Desktop.Window;

/// <summary>
/// How many game frames of exactly <see cref="FrameSeconds"/> each shown frame runs: real time from one Present to
/// the next is gathered, and every whole game frame in it is due, at most <see cref="MaxFramesPerShow"/> (the rest is
/// dropped, so a stall never turns into a spiral). Frames are rounded to the nearest whole one and the difference is
/// carried, so a display that jitters around 60 Hz (or a cap that makes up a late frame with a short one) runs one
/// game frame a show rather than none, then two; game time keeps within half a frame of real time.
/// </summary>
internal sealed class FrameSchedule
{
    public const double FrameSeconds = 1.0 / 60.0;
    public const int MaxFramesPerShow = 6;
    private const double Tolerance = FrameSeconds / 2;

    // The first shown frame runs one game frame.
    private double _owed = FrameSeconds;

    /// <summary>Game frames left out after stalls.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>The game frames due now that <paramref name="seconds"/> more of real time have passed.</summary>
    public int Due(double seconds)
    {
        if (double.IsFinite(seconds) && seconds > 0)
        {
            _owed += seconds;
        }

        var due = (long)Math.Floor((_owed + Tolerance) / FrameSeconds);
        if (due <= 0)
        {
            return 0;
        }

        _owed -= due * FrameSeconds;
        if (due > MaxFramesPerShow)
        {
            DroppedFrames += due - MaxFramesPerShow;
            due = MaxFramesPerShow;
        }

        return (int)due;
    }
}
