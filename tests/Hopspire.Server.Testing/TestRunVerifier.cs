using System.Security.Cryptography;
using Hopspire.Online.Boards;
using Hopspire.Online.Protocol;
using Hopspire.Server.Verification;

namespace Hopspire.Server.Testing;

/// <summary>
/// A test double of the run verifier that re-plays <see cref="TestReplay"/> runs. It can hold every verification
/// until released (<see cref="Hold"/>), and can spend CPU on each step (<see cref="HashesPerStep"/>) so a load test
/// sees verification cost something.
/// </summary>
public sealed class TestRunVerifier : IRunVerifier
{
    private readonly ManualResetEventSlim open = new(initialState: true);
    private long verified;

    public int HashesPerStep { get; init; }

    public long Verified => Interlocked.Read(ref verified);

    public void Hold() => open.Reset();

    public void Release() => open.Set();

    public RunVerification Verify(ReadOnlyMemory<byte> replay, VerificationBudget budget, CancellationToken cancel)
    {
        open.Wait(cancel);
        try
        {
            var bytes = replay.Span;
            if (!TestReplay.TryReadHeader(bytes, out var header) || !BoardId.TryParse(header.Board, out var board))
            {
                return RunVerification.Failed(ErrorCodes.ReplayInvalid);
            }

            if (header.Steps > budget.MaxSteps)
            {
                return RunVerification.Failed(ErrorCodes.BudgetExceeded);
            }

            Span<byte> work = stackalloc byte[32];
            var floors = 0;
            for (var i = 0; i < header.Steps; i++)
            {
                if ((i & 255) == 0)
                {
                    cancel.ThrowIfCancellationRequested();
                }

                for (var h = 0; h < HashesPerStep; h++)
                {
                    SHA256.HashData(work, work);
                }

                floors += bytes[header.StepsAt + i] == 1 ? 1 : 0;
            }

            return RunVerification.Reproduced(floors, header.RulesVersion, board.Value);
        }
        finally
        {
            Interlocked.Increment(ref verified);
        }
    }
}
