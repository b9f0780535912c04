namespace Hopspire.Online.Client;

/// <summary>
/// Exponential back-off with jitter: the n-th wait (n from 0) is a random point in the upper half of
/// min(max, first × 2ⁿ), so clients that failed together do not retry together, and a server's Retry-After is a floor.
/// </summary>
public sealed class RetryDelay(TimeSpan first, TimeSpan max, Random random)
{
    public TimeSpan Next(int failures, TimeSpan? retryAfter = null)
    {
        var exponent = Math.Min(failures, 30);
        var ceiling = Math.Min(max.TotalMilliseconds, first.TotalMilliseconds * Math.Pow(2, exponent));
        double jittered;
        lock (random)
        {
            jittered = ceiling * (0.5 + (random.NextDouble() * 0.5));
        }

        var delay = TimeSpan.FromMilliseconds(jittered);
        return retryAfter is { } floor && floor > delay ? floor : delay;
    }
}
