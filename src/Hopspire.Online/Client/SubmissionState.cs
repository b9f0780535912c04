using Hopspire.Online.Boards;

namespace Hopspire.Online.Client;

/// <summary>Where a score stands, as the leaderboard window shows it.</summary>
public enum SubmissionState
{
    /// <summary>Stored on this machine, waiting to be sent (offline, server busy, or not yet registered).</summary>
    Queued,

    /// <summary>Being sent now.</summary>
    Sending,

    /// <summary>The server has it and is re-playing the run ("verifying").</summary>
    Verifying,

    /// <summary>On the board.</summary>
    Accepted,

    /// <summary>Refused for good ("rejected"); <see cref="SubmissionView.Reason"/> says why.</summary>
    Rejected,
}

/// <summary>
/// One submitted score as the client knows it. <see cref="Reason"/> is the rejection's reason for a rejected one,
/// else the last trouble met while sending (an error code, or "offline"). <see cref="NextAttemptAt"/> is when the
/// next try or status check is due, if one is scheduled.
/// </summary>
public sealed record SubmissionView(
    Guid Id,
    BoardId Board,
    int Score,
    SubmissionState State,
    string? Reason,
    DateTimeOffset CreatedAt,
    DateTimeOffset? NextAttemptAt,
    int Attempts);

/// <summary>Whether the server answered the last time the client spoke to it.</summary>
public enum ConnectionState
{
    Unknown,
    Online,
    Offline,
}

public enum RegistrationState
{
    /// <summary>No display name chosen yet; scores wait in the queue.</summary>
    None,

    /// <summary>A name is chosen and stored; the registration is being sent or waits for the server.</summary>
    Pending,

    Registered,

    /// <summary>The server refused the name; <see cref="RegistrationView.Reason"/> says why. Choose another.</summary>
    Refused,
}

public sealed record RegistrationView(RegistrationState State, string? DisplayName, string? Reason);
