using Hopspire.Online.Boards;
using Hopspire.Online.Protocol;
using Hopspire.Server.Configuration;
using Hopspire.Server.Storage;
using Microsoft.Extensions.Options;

namespace Hopspire.Server.Verification;

/// <summary>
/// The verification workers: each on its own thread of lowered priority, so re-playing runs neither takes the threads
/// that answer reads nor their processor time.
/// A worker takes a pending submission, re-plays it within the budget, and stores it as accepted or rejected.
/// Pending submissions left by a previous run of the server are queued again at start.
/// </summary>
public sealed class VerificationWorkers(
    VerificationQueue queue,
    LeaderboardStore store,
    IOptions<ServerOptions> options,
    TimeProvider time,
    ILogger<VerificationWorkers> log,
    IRunVerifier? verifier = null) : BackgroundService
{
    private readonly VerificationOptions _settings = options.Value.Verification;
    private readonly HashSet<string> _accepted = options.Value.Verification.AcceptedRulesVersions
        .Where(version => !string.IsNullOrWhiteSpace(version)).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Whether runs can be verified: a verifier is installed and at least one rules version is accepted. Without
    /// either every run would be refused for good, so submissions are turned away for later instead.
    /// </summary>
    public bool IsReady => verifier is not null && _accepted.Count > 0;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (verifier is null || !IsReady)
        {
            log.LogWarning(verifier is null
                ? "No run verifier is installed: submissions are refused with 503 until one is."
                : "No rules version is accepted (Leaderboard:Verification:AcceptedRulesVersions): submissions are refused with 503 until one is.");
            return;
        }

        foreach (var id in await store.PendingIdsAsync(stoppingToken))
        {
            queue.Requeue(id);
        }

        var workers = Enumerable.Range(0, _settings.EffectiveWorkers)
            .Select(n => Task.Factory.StartNew(() => RunWorker(verifier, stoppingToken), stoppingToken, TaskCreationOptions.LongRunning, TaskScheduler.Default))
            .ToArray();
        log.LogInformation("{Count} verification workers started.", workers.Length);
        await Task.WhenAll(workers);
    }

    private void RunWorker(IRunVerifier runVerifier, CancellationToken stop)
    {
        BackgroundPriority.LowerCurrentThread();
        while (!stop.IsCancellationRequested)
        {
            Guid id;
            try
            {
                id = queue.DequeueAsync(stop).AsTask().GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
                return;
            }

            try
            {
                VerifyOne(runVerifier, id, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                // Left pending; the next start verifies it.
                return;
            }
            catch (Exception ex)
            {
                log.LogError(ex, "Verification of submission {Id} failed; it stays pending until the next start.", id);
            }
        }
    }

    private void VerifyOne(IRunVerifier runVerifier, Guid id, CancellationToken stop)
    {
        var run = store.LoadPendingAsync(id, stop).GetAwaiter().GetResult();
        if (run is null || !BoardId.TryParse(run.Board, out var board))
        {
            return;
        }

        var budget = new VerificationBudget(TimeSpan.FromSeconds(_settings.MaxSecondsPerRun), _settings.MaxStepsPerRun);
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop);
        deadline.CancelAfter(budget.MaxDuration);
        RunVerification result;
        try
        {
            result = runVerifier.Verify(run.Replay, budget, deadline.Token);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            result = RunVerification.Failed(ErrorCodes.BudgetExceeded);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // A replay that makes the re-play throw is a bad replay; the log keeps the detail.
            log.LogWarning(ex, "Replay of submission {Id} could not be re-played.", id);
            result = RunVerification.Failed(ErrorCodes.ReplayInvalid);
        }

        var verdict = SubmissionJudge.Decide(board.Value, run.ClaimedScore, result, _accepted);
        store.CompleteAsync(id, verdict, time.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None).GetAwaiter().GetResult();
        if (!verdict.Accepted)
        {
            log.LogInformation("Submission {Id} by {Player} rejected: {Reason} (claimed {Claimed}, re-played {Score}).", id, run.PlayerId, verdict.Reason, run.ClaimedScore, verdict.Score);
        }
    }
}
