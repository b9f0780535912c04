using Hopspire.Online.Boards;
using Hopspire.Online.Protocol;

namespace Hopspire.Online.Client;

/// <summary>One row of a leaderboard tab; <see cref="IsOwn"/> marks the player's own row for highlighting.</summary>
public sealed record BoardRow(long Rank, string DisplayName, int Score, DateTimeOffset AchievedAt, bool IsOwn)
{
    public static BoardRow From(BoardEntry entry, string ownPlayerId) =>
        new(entry.Rank, entry.DisplayName, entry.Score, entry.AchievedAt, string.Equals(entry.PlayerId, ownPlayerId, StringComparison.Ordinal));
}

/// <summary>
/// What a leaderboard tab shows for one board: the top rows, the rows around the player and the player's own row
/// (null when the player has no score there), the player's scores still on their way for this board, and whether
/// the rows are fresh. When the server cannot be reached <see cref="Connection"/> is Offline and the rows are the
/// last ones fetched (<see cref="IsStale"/>), or empty when none were.
/// </summary>
public sealed record BoardView(
    BoardId Board,
    ConnectionState Connection,
    bool IsStale,
    long TotalPlayers,
    IReadOnlyList<BoardRow> Top,
    IReadOnlyList<BoardRow> Around,
    BoardRow? Own,
    IReadOnlyList<SubmissionView> OwnPending,
    DateTimeOffset? FetchedAt);
