using System.Text.Json.Serialization;

namespace Hopspire.Online.Protocol;

/// <summary>Where a submission stands on the server.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<SubmissionStatus>))]
public enum SubmissionStatus
{
    /// <summary>Stored; its replay waits for or is under verification.</summary>
    [JsonStringEnumMemberName("pending")]
    Pending,

    /// <summary>The replay reproduced the claimed score; the score is on its board.</summary>
    [JsonStringEnumMemberName("accepted")]
    Accepted,

    /// <summary>Verification refused it; <see cref="SubmissionResponse.Reason"/> says why.</summary>
    [JsonStringEnumMemberName("rejected")]
    Rejected,
}

public sealed record PlayerResponse(string PlayerId, string DisplayName);

public sealed record SubmissionResponse(
    Guid SubmissionId,
    string Board,
    string PlayerId,
    int ClaimedScore,
    SubmissionStatus Status,
    string? Reason,
    DateTimeOffset SubmittedAt,
    DateTimeOffset? VerifiedAt);

/// <summary>One row of a board. Ranks are 1-based; equal scores rank by who reached them first.</summary>
public sealed record BoardEntry(long Rank, string PlayerId, string DisplayName, int Score, DateTimeOffset AchievedAt);

public sealed record BoardPage(string Board, long TotalPlayers, IReadOnlyList<BoardEntry> Entries);

/// <summary>A player's row and the rows just above and below it (the player's own row included, in order).</summary>
public sealed record Neighbourhood(string Board, long TotalPlayers, BoardEntry Player, IReadOnlyList<BoardEntry> Entries);

public sealed record HealthResponse(string Status, string Database, string Verifier, int VerificationQueue);

/// <summary>Every refusal carries one of <see cref="ErrorCodes"/> and a sentence for logs.</summary>
public sealed record ErrorResponse(string Code, string Message);
