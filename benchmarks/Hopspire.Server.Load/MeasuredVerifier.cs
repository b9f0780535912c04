/*
 * Reads the calling thread's CPU clock before and after the inner verifier and adds the difference
 * to CpuMilliseconds. This works because Verify is synchronous and so begins and ends on one
 * thread.
 */
using System.Runtime.InteropServices;
using Hopspire.Server.Verification;

namespace Hopspire.Server.Load;

/// <summary>Wraps a verifier and records the CPU time of each verification on its thread.</summary>
public sealed class MeasuredVerifier(IRunVerifier inner) : IRunVerifier
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    public Latencies CpuMilliseconds { get; } = new();

    public RunVerification Verify(ReadOnlyMemory<byte> replay, VerificationBudget budget, CancellationToken cancel)
    {
        var before = ThreadCpu();
        try
        {
            return inner.Verify(replay, budget, cancel);
        }
        finally
        {
            // In a finally block, so a verification that throws or is cancelled is recorded too.
            CpuMilliseconds.Add((ThreadCpu() - before).TotalMilliseconds);
        }
    }

    private static TimeSpan ThreadCpu()
    {
        _ = clock_gettime(ThreadCpuClock, out var time);
        // A tick is 100 ns: 1,500 ns become 15 ticks.
        return TimeSpan.FromTicks((time.Seconds * TimeSpan.TicksPerSecond) + (time.Nanoseconds / 100));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
