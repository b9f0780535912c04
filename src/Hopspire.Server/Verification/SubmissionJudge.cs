using Hopspire.Online.Boards;
using Hopspire.Online.Protocol;

namespace Hopspire.Server.Verification;

/// <summary>A finished verification: accepted with the score the replay reached, or rejected with a reason.</summary>
public sealed record Verdict(bool Accepted, int Score, string? RulesVersion, string? Reason);

/// <summary>Accepts a run only when its replay reproduces exactly the claim, for the claimed board, under known rules.</summary>
public static class SubmissionJudge
{
    public static Verdict Decide(BoardId claimedBoard, int claimedScore, RunVerification run, IReadOnlyCollection<string> acceptedRulesVersions)
    {
        if (run.Failure is not null)
        {
            return new Verdict(false, 0, run.RulesVersion, run.Failure);
        }

        if (run.RulesVersion is null || !acceptedRulesVersions.Contains(run.RulesVersion))
        {
            return new Verdict(false, run.Score, run.RulesVersion, ErrorCodes.UnknownRulesVersion);
        }

        if (run.Board != claimedBoard)
        {
            return new Verdict(false, run.Score, run.RulesVersion, ErrorCodes.BoardMismatch);
        }

        return run.Score == claimedScore
            ? new Verdict(true, run.Score, run.RulesVersion, null)
            : new Verdict(false, run.Score, run.RulesVersion, ErrorCodes.ScoreMismatch);
    }
}
