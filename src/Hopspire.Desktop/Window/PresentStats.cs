using System.Diagnostics;

namespace Hopspire.Desktop.Window;

/// <summary>
/// The intervals between Presents, as a player sees the frames arrive, for the report. The first
/// <see cref="WarmUpPresents"/> (content built, first scene loaded) are left out of the figures.
/// </summary>
internal sealed class PresentStats
{
    public const int WarmUpPresents = 120;

    private float[] _intervalsMs;
    private long _last = -1;
    private long _steadyStart = -1;
    private int _steadyCount;

    public PresentStats(int expected) => _intervalsMs = new float[Math.Max(256, expected)];

    public int Presents { get; private set; }

    /// <summary>Presents that showed the last game frame again, because no new one was due.</summary>
    public int Repeats { get; set; }

    public void Record(long timestamp)
    {
        if (Presents > WarmUpPresents)
        {
            if (_steadyCount == _intervalsMs.Length)
            {
                Array.Resize(ref _intervalsMs, _intervalsMs.Length * 2);
            }

            _intervalsMs[_steadyCount++] = (float)((timestamp - _last) * 1000.0 / Stopwatch.Frequency);
        }

        if (Presents == WarmUpPresents)
        {
            _steadyStart = timestamp;
        }

        _last = timestamp;
        Presents++;
    }

    /// <summary>Frames shown per second after the warm-up.</summary>
    public double DeliveredFps => _steadyCount == 0 ? 0 : _steadyCount / ((_last - _steadyStart) / (double)Stopwatch.Frequency);

    public object Summary()
    {
        var sorted = _intervalsMs.AsSpan(0, _steadyCount).ToArray();
        Array.Sort(sorted);
        double Percentile(double p) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new
        {
            mean = Math.Round(sorted.Length == 0 ? 0 : sorted.Average(), 3),
            p50 = Math.Round(Percentile(0.50), 3),
            p99 = Math.Round(Percentile(0.99), 3),
            max = Math.Round(sorted.Length == 0 ? 0 : sorted[^1], 3),
        };
    }
}
