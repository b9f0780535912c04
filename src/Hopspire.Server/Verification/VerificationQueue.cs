using System.Threading.Channels;

namespace Hopspire.Server.Verification;

/// <summary>
/// Submissions waiting for a verification worker. A slot is reserved before a submission is stored, so a full queue
/// refuses at once (the request is answered 503) instead of making the caller wait.
/// </summary>
public sealed class VerificationQueue(int capacity)
{
    private readonly Channel<Guid> _channel = Channel.CreateUnbounded<Guid>(new UnboundedChannelOptions { SingleWriter = false, SingleReader = false });
    private int _reserved;

    public int Capacity { get; } = capacity;

    /// <summary>Submissions waiting, or reserved and about to be.</summary>
    public int Count => Volatile.Read(ref _reserved);

    public bool IsFull => Volatile.Read(ref _reserved) >= Capacity;

    public bool TryReserve()
    {
        while (true)
        {
            var current = Volatile.Read(ref _reserved);
            if (current >= Capacity)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref _reserved, current + 1, current) == current)
            {
                return true;
            }
        }
    }

    /// <summary>Gives back a reserved slot that was not used.</summary>
    public void Release() => Interlocked.Decrement(ref _reserved);

    /// <summary>Fills a reserved slot.</summary>
    public void Enqueue(Guid submission) => _channel.Writer.TryWrite(submission);

    /// <summary>Queues a submission found pending at start-up, whatever the queue holds: it was already accepted for verification.</summary>
    public void Requeue(Guid submission)
    {
        Interlocked.Increment(ref _reserved);
        _channel.Writer.TryWrite(submission);
    }

    public async ValueTask<Guid> DequeueAsync(CancellationToken cancel)
    {
        var id = await _channel.Reader.ReadAsync(cancel);
        Interlocked.Decrement(ref _reserved);
        return id;
    }

    public bool TryDequeue(out Guid id)
    {
        if (_channel.Reader.TryRead(out id))
        {
            Interlocked.Decrement(ref _reserved);
            return true;
        }

        return false;
    }
}
