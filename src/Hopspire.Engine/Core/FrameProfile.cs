using System.Diagnostics;

namespace Hopspire.Engine;

/// <summary>
/// Where the last frame's time went, in milliseconds: physics steps, game code (hooks and routines), animation, and
/// the rest (UI, audio, render, end of frame). Filled by <see cref="World.Tick"/> while set on the world.
/// </summary>
public sealed class FrameProfile
{
    public enum Phase
    {
        Physics,
        Game,
        Animation,
        Other,
    }

    private static readonly double TicksToMs = 1000.0 / Stopwatch.Frequency;
    private readonly double[] _ms = new double[4];

    public double this[Phase phase] => _ms[(int)phase];

    internal long Begin()
    {
        Array.Clear(_ms);
        return Stopwatch.GetTimestamp();
    }

    internal void Lap(ref long mark, Phase phase)
    {
        var now = Stopwatch.GetTimestamp();
        _ms[(int)phase] += (now - mark) * TicksToMs;
        mark = now;
    }
}
