using System.Threading.Channels;

namespace Hopspire.Server.Verification;

/// <summary>
/// Submissions waiting for a verification worker. A slot is reserved before a submission is stored, so a full queue
/// refuses at once (the request is answered 503) instead of making the caller wait.
/// </summary>
public sealed class VerificationQueue(int capacity)
{
    private readonly Channel<Guid> channel = Channel.CreateUnbounded<Guid>(new UnboundedChannelOptions { SingleWriter = false, SingleReader = false });
    private int reserved;

    public int Capacity { get; } = capacity;

    /// <summary>Submissions waiting, or reserved and about to be.</summary>
    public int Count => Volatile.Read(ref reserved);

    public bool IsFull => Volatile.Read(ref reserved) >= Capacity;

    public bool TryReserve()
    {
        while (true)
        {
            var current = Volatile.Read(ref reserved);
            if (current >= Capacity)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref reserved, current + 1, current) == current)
            {
                return true;
            }
        }
    }

    /// <summary>Gives back a reserved slot that was not used.</summary>
    public void Release() => Interlocked.Decrement(ref reserved);

    /// <summary>Fills a reserved slot.</summary>
    public void Enqueue(Guid submission) => channel.Writer.TryWrite(submission);

    /// <summary>Queues a submission found pending at start-up, whatever the queue holds: it was already accepted for verification.</summary>
    public void Requeue(Guid submission)
    {
        Interlocked.Increment(ref reserved);
        channel.Writer.TryWrite(submission);
    }

    public async ValueTask<Guid> DequeueAsync(CancellationToken cancel)
    {
        var id = await channel.Reader.ReadAsync(cancel);
        Interlocked.Decrement(ref reserved);
        return id;
    }

    public bool TryDequeue(out Guid id)
    {
        if (channel.Reader.TryRead(out id))
        {
            Interlocked.Decrement(ref reserved);
            return true;
        }

        return false;
    }
}
