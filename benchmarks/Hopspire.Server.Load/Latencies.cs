/*
 * Collects samples under one lock and sorts a copy for each percentile asked for, which keeps
 * adding cheap while load is running.
 */
namespace Hopspire.Server.Load;

/// <summary>Latency samples in milliseconds, thread-safe to add to.</summary>
public sealed class Latencies
{
    private readonly List<double> samples = [];

    public int Count
    {
        get
        {
            lock (samples)
            {
                return samples.Count;
            }
        }
    }

    public void Add(double milliseconds)
    {
        lock (samples)
        {
            samples.Add(milliseconds);
        }
    }

    public double Percentile(double p)
    {
        lock (samples)
        {
            if (samples.Count == 0)
            {
                return double.NaN;
            }

            var sorted = samples.Order().ToArray();
            // Nearest rank, without interpolation: of 10 samples p50 takes index 5 - 1 = 4 and p99
            // index 10 - 1 = 9; the clamp keeps p = 0 at index 0.
            return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }

    public string Summary() => $"n={Count} p50={Percentile(50):F2} ms p99={Percentile(99):F2} ms max={Percentile(100):F2} ms";
}
