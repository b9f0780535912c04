using Hopspire.Online.Boards;

namespace Hopspire.Server.Verification;

/// <summary>The most one replay may cost: wall-clock time (enforced through the token too) and simulation steps.</summary>
public sealed record VerificationBudget(TimeSpan MaxDuration, long MaxSteps);

/// <summary>
/// What re-playing a run found: the score it reaches, the rules version and the board it was recorded for; or why it
/// could not be re-played (<see cref="Failure"/>, an error code such as "replay_invalid" or "budget_exceeded").
/// </summary>
public sealed record RunVerification(int Score, string? RulesVersion, BoardId? Board, string? Failure)
{
    public static RunVerification Reproduced(int score, string rulesVersion, BoardId board) => new(score, rulesVersion, board, null);

    public static RunVerification Failed(string reason) => new(0, null, null, reason);
}

/// <summary>
/// Re-plays a submitted replay with the game's rules, headless, and reports what it reached. Called on a dedicated
/// verification thread; it may take the whole budget, must stop at <see cref="VerificationBudget.MaxSteps"/> and when
/// the token is cancelled, and must treat the replay bytes as hostile.
/// </summary>
public interface IRunVerifier
{
    RunVerification Verify(ReadOnlyMemory<byte> replay, VerificationBudget budget, CancellationToken cancel);
}
