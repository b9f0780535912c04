namespace Hopspire.Online.Client;

/// <summary>How the client keeps its queue and paces its retries.</summary>
public sealed record LeaderboardClientOptions
{
    /// <summary>The folder the client owns for its queue and registration; created when missing.</summary>
    public required string QueueFolder { get; init; }

    /// <summary>The first wait after a failed send; each further failure doubles it up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The first wait before asking how a verification went; doubles while it is pending.</summary>
    public TimeSpan FirstStatusDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxStatusDelay { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>How long one request may take before the server counts as unreachable.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Finished (accepted or rejected) submissions remembered for the window, newest kept.</summary>
    public int FinishedKept { get; init; } = 20;
}
