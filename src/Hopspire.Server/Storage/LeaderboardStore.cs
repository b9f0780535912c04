/*
 * Holds all the SQL of the leaderboard, with the differences between databases delegated to a
 * SqlDialect. A submission enters as pending through AddSubmissionAsync, is loaded by id for
 * verification, and leaves that state through CompleteAsync, which may raise the player's best
 * score and adjust the count tables. Writes made of several statements go through
 * InTransactionAsync, which serialises them where the dialect asks for it and retries transient
 * failures; reads open a connection of their own. MigrateAsync has to run before the other
 * queries, as it creates their tables.
 */
using System.Data.Common;
using Hopspire.Online.Protocol;
using Hopspire.Server.Verification;

namespace Hopspire.Server.Storage;

/// <summary>
/// RegisteredAt is the time of the first registration; a later rename leaves it alone.
/// </summary>
public sealed record PlayerRecord(string PlayerId, string DisplayName, long RegisteredAt);

/// <summary>
/// PlayerId and ReplayHash together identify a repeated replay. SubmittedAt is in Unix milliseconds
/// and later becomes the achieved_at that breaks ties. ClaimedScore is only stored: ranking uses
/// the score in the verdict.
/// </summary>
public sealed record NewSubmission(Guid Id, string PlayerId, string Board, int ClaimedScore, byte[] ReplayHash, byte[] Replay, long SubmittedAt);

/// <summary>
/// Reason and VerifiedAt are null while the submission is pending. Reason stays null on acceptance,
/// because only a rejection writes it.
/// </summary>
public sealed record SubmissionRecord(Guid Id, string PlayerId, string Board, int ClaimedScore, SubmissionStatus Status, string? Reason, long SubmittedAt, long? VerifiedAt);

/// <summary>
/// What a verification needs, replay bytes included; it is built only from a row that is still
/// pending.
/// </summary>
public sealed record PendingRun(Guid Id, string PlayerId, string Board, int ClaimedScore, byte[] Replay);

/// <summary>
/// Rank starts at 1 and is unique within a board: tied scores get successive ranks by time and then
/// by player id.
/// </summary>
public sealed record RankedRow(long Rank, string PlayerId, string DisplayName, int Score, long AchievedAt);

public enum AddOutcome
{
    /// <summary>
    /// The submission was stored as pending.
    /// </summary>
    Created,

    /// <summary>The same player sent the same replay before; <see cref="AddResult.Existing"/> is that submission.</summary>
    Duplicate,

    /// <summary>
    /// The player had already used this nonce, so nothing was stored.
    /// </summary>
    NonceReused,
}

/// <summary>
/// Existing is set only when the outcome is Duplicate.
/// </summary>
public sealed record AddResult(AddOutcome Outcome, SubmissionRecord? Existing);

/// <summary>
/// The leaderboard's data: players, used nonces, submissions and one best score per player and board. Every query is
/// parameterised and shared between the dialects. A board's order is score descending, then the time the score was
/// submitted, then the player id; score_counts holds how many players have each score on each board, so a rank is a
/// sum over distinct scores plus a count of ties, never a count over the whole board.
/// </summary>
public sealed class LeaderboardStore(SqlDialect dialect) : IAsyncDisposable
{
    /// <summary>
    /// These numbers are stored in the database and also written as literals in the SQL below
    /// (status = 0, 1, 2), so changing one here means changing the queries and the existing rows.
    /// </summary>
    private const int StatusPending = 0;
    private const int StatusAccepted = 1;
    private const int StatusRejected = 2;
    /// <summary>
    /// Counts attempts, not repeats: the fifth failure is passed on to the caller.
    /// </summary>
    private const int TransientRetries = 5;

    /// <summary>The span of time whose tied scores tie_counts counts together: an hour.</summary>
    public const long TieBucketMilliseconds = 3_600_000;

    /// <summary>
    /// The order is part of the contract: ReadRow reads these columns by position, and AroundAsync
    /// reads them shifted by one behind its side column.
    /// </summary>
    private const string RowColumns = "b.player_id, p.display_name, b.score, b.achieved_at";
    private const string RowFrom = "FROM best_scores b JOIN players p ON p.player_id = b.player_id";
    private const string TotalSelect = "SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE board = @board";

    public SqlDialect Dialect => dialect;

    /// <summary>
    /// Creates the schema or brings it up to date (to <paramref name="targetVersion"/>, else the latest): each
    /// migration once, in its own transaction. Returns how many ran.
    /// </summary>
    public async Task<int> MigrateAsync(CancellationToken cancel = default, int targetVersion = int.MaxValue)
    {
        await using var connection = await OpenAsync(cancel);
        await dialect.PrepareAsync(connection, cancel);
        // Created outside the migrations because their loop reads this table to learn where it
        // stands.
        await ExecuteAsync(connection, null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, description TEXT NOT NULL, applied_at BIGINT NOT NULL)", cancel);
        var applied = 0;
        // Ascending order is required: the check below compares with the highest recorded version,
        // so a lower one run late would be skipped.
        foreach (var migration in dialect.Migrations.Where(m => m.Version <= targetVersion).OrderBy(m => m.Version))
        {
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            // Taken inside the transaction and before the version is read, so that where the
            // dialect supplies a lock, a second server starting at the same time waits here and
            // then sees what the first one applied.
            if (dialect.MigrationLock is { } lockStatement)
            {
                await ExecuteAsync(connection, transaction, lockStatement, cancel);
            }

            // Read afresh for each migration. With version 2 recorded and migrations 1 to 4
            // present, 1 and 2 are rolled back untouched, 3 and 4 run, and the method returns 2.
            // An empty table counts as version 0.
            var current = Convert.ToInt32(await ScalarAsync(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version", cancel), System.Globalization.CultureInfo.InvariantCulture);
            if (migration.Version <= current)
            {
                await transaction.RollbackAsync(cancel);
                continue;
            }

            foreach (var statement in migration.Statements)
            {
                await ExecuteAsync(connection, transaction, statement, cancel);
            }

            // The version row commits with the migration's statements, so a failure records
            // nothing for this migration, while the earlier ones stay applied.
            await ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version, description, applied_at) VALUES (@version, @description, @at)", cancel,
                ("version", migration.Version), ("description", migration.Description), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            await transaction.CommitAsync(cancel);
            applied++;
        }

        return applied;
    }

    /// <summary>
    /// Gives 0 when no migration is recorded. The schema_version table must exist, so MigrateAsync
    /// comes first.
    /// </summary>
    public async Task<int> SchemaVersionAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return Convert.ToInt32(await ScalarAsync(connection, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version", cancel), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Succeeds by not throwing: a connection or query failure reaches the caller as an exception.
    /// </summary>
    public async Task PingAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await ScalarAsync(connection, null, "SELECT 1", cancel);
    }

    /// <summary>
    /// Null means the player id is not registered.
    /// </summary>
    public async Task<PlayerRecord?> FindPlayerAsync(string playerId, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var reader = await ReaderAsync(connection, null, "SELECT display_name, registered_at FROM players WHERE player_id = @player", cancel, ("player", playerId));
        return await reader.ReadAsync(cancel) ? new PlayerRecord(playerId, reader.GetString(0), reader.GetInt64(1)) : null;
    }

    /// <summary>Registers a key or renames its player, spending the request's nonce; false when the nonce was used.</summary>
    public Task<bool> RegisterAsync(string playerId, byte[] publicKey, string displayName, byte[] nonce, long now, long nonceExpiresAt, CancellationToken cancel) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            // Spent first, so a replayed request changes nothing. Returning false still commits,
            // but the transaction holds no change by then.
            if (!await SpendNonceAsync(connection, transaction, playerId, nonce, nonceExpiresAt, cancel))
            {
                return false;
            }

            // On conflict only the name and updated_at change; the stored public key and
            // registered_at keep their first values.
            await ExecuteAsync(connection, transaction,
                """
                INSERT INTO players (player_id, public_key, display_name, registered_at, updated_at)
                VALUES (@player, @key, @name, @now, @now)
                ON CONFLICT (player_id) DO UPDATE SET display_name = excluded.display_name, updated_at = excluded.updated_at
                """, cancel, ("player", playerId), ("key", publicKey), ("name", displayName), ("now", now));
            return true;
        }, cancel);

    /// <summary>Stores a pending submission, spending its nonce. The same replay from the same player is not stored twice.</summary>
    public async Task<AddResult> AddSubmissionAsync(NewSubmission submission, byte[] nonce, long nonceExpiresAt, CancellationToken cancel)
    {
        try
        {
            return await InTransactionAsync(async (connection, transaction) =>
            {
                // The nonce is spent before the duplicate check, and a Duplicate result commits
                // too. Resending the identical request therefore gives NonceReused, while the same
                // replay under a new nonce gives Duplicate.
                if (!await SpendNonceAsync(connection, transaction, submission.PlayerId, nonce, nonceExpiresAt, cancel))
                {
                    return new AddResult(AddOutcome.NonceReused, null);
                }

                if (await FindByReplayAsync(connection, transaction, submission.PlayerId, submission.ReplayHash, cancel) is { } existing)
                {
                    return new AddResult(AddOutcome.Duplicate, existing);
                }

                // The literal 0 is StatusPending, the state that PendingIdsAsync and
                // LoadPendingAsync look for.
                await ExecuteAsync(connection, transaction,
                    """
                    INSERT INTO submissions (id, player_id, board, claimed_score, replay_sha256, replay, status, submitted_at)
                    VALUES (@id, @player, @board, @score, @hash, @replay, 0, @at)
                    """, cancel, ("id", submission.Id.ToString("D")), ("player", submission.PlayerId), ("board", submission.Board),
                    ("score", submission.ClaimedScore), ("hash", submission.ReplayHash), ("replay", submission.Replay), ("at", submission.SubmittedAt));
                return new AddResult(AddOutcome.Created, null);
            }, cancel);
        }
        catch (DbException ex) when (dialect.IsUniqueViolation(ex))
        {
            // The same replay arrived twice at once and the other request stored it first.
            await using var connection = await OpenAsync(cancel);
            // The failed transaction is gone, so this reads through a new connection and finds the
            // row the other request committed.
            var existing = await FindByReplayAsync(connection, null, submission.PlayerId, submission.ReplayHash, cancel);
            // No such replay means that another unique rule was broken, so the error is not a
            // duplicate and goes on to the caller.
            if (existing is null)
            {
                throw;
            }

            return new AddResult(AddOutcome.Duplicate, existing);
        }
    }

    /// <summary>
    /// Ids are stored as text in the "D" format. The same format must be used for each lookup, or
    /// the comparison finds nothing.
    /// </summary>
    public async Task<SubmissionRecord?> GetSubmissionAsync(Guid id, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var reader = await ReaderAsync(connection, null, SubmissionSelect + " WHERE id = @id", cancel, ("id", id.ToString("D")));
        return await reader.ReadAsync(cancel) ? ReadSubmission(reader) : null;
    }

    /// <summary>
    /// Oldest first, and ids only, so a long backlog does not pull its replays into memory;
    /// LoadPendingAsync fetches them one at a time.
    /// </summary>
    public async Task<IReadOnlyList<Guid>> PendingIdsAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var reader = await ReaderAsync(connection, null, "SELECT id FROM submissions WHERE status = 0 ORDER BY submitted_at", cancel);
        var ids = new List<Guid>();
        while (await reader.ReadAsync(cancel))
        {
            ids.Add(Guid.Parse(reader.GetString(0)));
        }

        return ids;
    }

    /// <summary>
    /// Null when the id is unknown or the submission is already completed. The status filter also
    /// protects the byte[] cast, since completed rows may have had their replay set to NULL.
    /// </summary>
    public async Task<PendingRun?> LoadPendingAsync(Guid id, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var reader = await ReaderAsync(connection, null,
            "SELECT player_id, board, claimed_score, replay FROM submissions WHERE id = @id AND status = 0", cancel, ("id", id.ToString("D")));
        return await reader.ReadAsync(cancel)
            ? new PendingRun(id, reader.GetString(0), reader.GetString(1), reader.GetInt32(2), (byte[])reader.GetValue(3))
            : null;
    }

    /// <summary>
    /// Records a verification's outcome. An accepted run becomes the player's best on its board when it beats the
    /// stored one; only the replay of a best score is kept. False when the submission was no longer pending.
    /// </summary>
    public Task<bool> CompleteAsync(Guid id, Verdict verdict, long now, CancellationToken cancel) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            var key = id.ToString("D");
            if (!verdict.Accepted)
            {
                // The status condition makes completion a one-time step: a second call matches no
                // row, gets a count of 0 and returns false. The replay is dropped in the same
                // statement.
                return await ExecuteAsync(connection, transaction,
                    """
                    UPDATE submissions SET status = 2, reason = @reason, verified_score = @score, rules_version = @rules, verified_at = @now, replay = NULL
                    WHERE id = @id AND status = 0
                    """, cancel, ("reason", verdict.Reason), ("score", verdict.Score), ("rules", verdict.RulesVersion), ("now", now), ("id", key)) == 1;
            }

            string player, board;
            long submittedAt;
            // The reader has its own block so that it is closed before the next command; some
            // providers allow only one active reader per connection. The dialect's suffix asks for
            // a row lock where there is one, so that two completions of the same submission do not
            // both find it pending.
            await using (var reader = await ReaderAsync(connection, transaction,
                "SELECT player_id, board, submitted_at FROM submissions WHERE id = @id AND status = 0" + dialect.LockRowSuffix, cancel, ("id", key)))
            {
                if (!await reader.ReadAsync(cancel))
                {
                    return false;
                }

                (player, board, submittedAt) = (reader.GetString(0), reader.GetString(1), reader.GetInt64(2));
            }

            await ExecuteAsync(connection, transaction,
                "UPDATE submissions SET status = 1, verified_score = @score, rules_version = @rules, verified_at = @now WHERE id = @id",
                cancel, ("score", verdict.Score), ("rules", verdict.RulesVersion), ("now", now), ("id", key));
            // Passes the submission time, not the verification time, so a wait in the queue does
            // not cost a player a tie.
            await RaiseBestAsync(connection, transaction, board, player, verdict.Score, submittedAt, key, cancel);
            return true;
        }, cancel);

    /// <summary>
    /// Counts players with a score on the board, not registered players; 0 for an unknown board.
    /// </summary>
    public async Task<long> TotalPlayersAsync(string board, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        return Convert.ToInt64(await ScalarAsync(connection, null, TotalSelect, cancel, ("board", board)), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The total travels as a fifth column on each row, so one statement yields both from the same
    /// state of the data. Without rows it stays 0.
    /// </summary>
    public async Task<(long Total, IReadOnlyList<RankedRow> Rows)> TopAsync(string board, int limit, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var reader = await ReaderAsync(connection, null,
            $"SELECT {RowColumns}, ({TotalSelect}) FROM best_scores b JOIN players p ON p.player_id = b.player_id WHERE b.board = @board ORDER BY b.score DESC, b.achieved_at, b.player_id LIMIT @limit",
            cancel, ("board", board), ("limit", limit));
        var rows = new List<RankedRow>();
        long total = 0;
        while (await reader.ReadAsync(cancel))
        {
            // Reading starts at the top of the board, so the position is the rank: Count is taken
            // before the add, which gives the first row 1.
            rows.Add(ReadRow(reader, rows.Count + 1));
            total = Convert.ToInt64(reader.GetValue(4), System.Globalization.CultureInfo.InvariantCulture);
        }

        return (total, rows);
    }

    /// <summary>
    /// Opens a connection for the private overload and drops the total; null when the player has no
    /// score on the board.
    /// </summary>
    public async Task<RankedRow?> PlayerBestAsync(string board, string playerId, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        return (await PlayerBestAsync(connection, null, board, playerId, cancel))?.Row;
    }

    /// <summary>The player's row with up to <paramref name="radius"/> rows above and below, in board order; null without a score.</summary>
    public async Task<(long Total, RankedRow Player, IReadOnlyList<RankedRow> Rows)?> AroundAsync(string board, string playerId, int radius, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        // The player's rank and the neighbours come from two statements. They share this
        // transaction because the neighbours' ranks are derived from the player's.
        await using var transaction = await dialect.BeginReadAsync(connection, cancel);
        if (await PlayerBestAsync(connection, transaction, board, playerId, cancel) is not var (me, total))
        {
            return null;
        }

        // Four index ranges in one statement, each nearest to the player first: the ties above and the higher
        // scores, the ties below and the lower scores. The ties' plain bound on the time is what lets PostgreSQL
        // start the range at the player instead of filtering every tie.
        var above = new List<RankedRow>();
        var below = new List<RankedRow>();
        // Indexed by the side column of the query: 0 ties above, 1 higher scores, 2 ties below, 3
        // lower scores.
        var sides = new[] { new List<RankedRow>(), new List<RankedRow>(), new List<RankedRow>(), new List<RankedRow>() };
        // Each branch is limited to radius rows because one side alone may have to fill the whole
        // window, for instance when there are no ties. UNION ALL promises no order for the
        // combined rows, hence the sorting after the read.
        await using (var reader = await ReaderAsync(connection, transaction,
            $"""
            SELECT * FROM (SELECT 0 AS side, {RowColumns} {RowFrom} WHERE b.board = @board AND b.score = @score AND b.achieved_at <= @at AND (b.achieved_at < @at OR b.player_id < @player) ORDER BY b.achieved_at DESC, b.player_id DESC LIMIT @limit) AS tie_above
            UNION ALL SELECT * FROM (SELECT 1 AS side, {RowColumns} {RowFrom} WHERE b.board = @board AND b.score > @score ORDER BY b.score, b.achieved_at DESC, b.player_id DESC LIMIT @limit) AS higher
            UNION ALL SELECT * FROM (SELECT 2 AS side, {RowColumns} {RowFrom} WHERE b.board = @board AND b.score = @score AND b.achieved_at >= @at AND (b.achieved_at > @at OR b.player_id > @player) ORDER BY b.achieved_at, b.player_id LIMIT @limit) AS tie_below
            UNION ALL SELECT * FROM (SELECT 3 AS side, {RowColumns} {RowFrom} WHERE b.board = @board AND b.score < @score ORDER BY b.score DESC, b.achieved_at, b.player_id LIMIT @limit) AS lower
            """, cancel, ("board", board), ("score", me.Score), ("at", me.AchievedAt), ("player", playerId), ("limit", radius)))
        {
            while (await reader.ReadAsync(cancel))
            {
                // Column 0 is the side, so the row's columns start at 1. The rank is filled in
                // later, when the distance from the player is known.
                sides[Convert.ToInt32(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)].Add(
                    new RankedRow(0, reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt64(4)));
            }
        }

        await transaction.CommitAsync(cancel);
        // Both lists run outwards from the player: ties come before other scores, being nearer on
        // the board, and the upper side is sorted in reverse so that its nearest row is first.
        above.AddRange([.. sides[0].OrderBy(r => r, BoardOrder.Reverse), .. sides[1].OrderBy(r => r, BoardOrder.Reverse)]);
        below.AddRange([.. sides[2].OrderBy(r => r, BoardOrder.Instance), .. sides[3].OrderBy(r => r, BoardOrder.Instance)]);
        // Ranks are counted outwards from the player. With rank 10 and radius 2, the rows above
        // get 9 and 8 and are then reversed, so the result reads 8, 9, 10, 11, 12. Near either end
        // of the board a side is simply shorter.
        var rows = above.Take(radius).Select((r, i) => r with { Rank = me.Rank - 1 - i }).Reverse()
            .Append(me)
            .Concat(below.Take(radius).Select((r, i) => r with { Rank = me.Rank + 1 + i }))
            .ToArray();
        return (total, me, rows);
    }

    /// <summary>Forgets nonces whose timestamps are outside the accepted window anyway.</summary>
    public async Task<int> PurgeNoncesAsync(long now, CancellationToken cancel)
    {
        // A nonce that expires exactly at now is kept until a later purge. The result is the
        // number of rows deleted.
        await using var connection = await OpenAsync(cancel);
        return await ExecuteAsync(connection, null, "DELETE FROM nonces WHERE expires_at < @now", cancel, ("now", now));
    }

    public ValueTask DisposeAsync() => dialect.DisposeAsync();

    /// <summary>
    /// ReadSubmission reads these columns by position, so the two must change together.
    /// </summary>
    private const string SubmissionSelect = "SELECT id, player_id, board, claimed_score, status, reason, submitted_at, verified_at FROM submissions";

    /// <summary>
    /// Expects a reader already placed on a row of SubmissionSelect. A status outside the three
    /// known values throws instead of being passed on as some default.
    /// </summary>
    private static SubmissionRecord ReadSubmission(DbDataReader reader) => new(
        Guid.Parse(reader.GetString(0)),
        reader.GetString(1),
        reader.GetString(2),
        reader.GetInt32(3),
        Convert.ToInt32(reader.GetValue(4), System.Globalization.CultureInfo.InvariantCulture) switch
        {
            StatusPending => SubmissionStatus.Pending,
            StatusAccepted => SubmissionStatus.Accepted,
            StatusRejected => SubmissionStatus.Rejected,
            var other => throw new InvalidDataException($"Unknown submission status {other}."),
        },
        reader.IsDBNull(5) ? null : reader.GetString(5),
        reader.GetInt64(6),
        reader.IsDBNull(7) ? null : reader.GetInt64(7));

    /// <summary>
    /// Takes a null transaction for use outside one, as AddSubmissionAsync does after a unique
    /// violation.
    /// </summary>
    private static async Task<SubmissionRecord?> FindByReplayAsync(DbConnection connection, DbTransaction? transaction, string playerId, byte[] hash, CancellationToken cancel)
    {
        await using var reader = await ReaderAsync(connection, transaction, SubmissionSelect + " WHERE player_id = @player AND replay_sha256 = @hash", cancel, ("player", playerId), ("hash", hash));
        return await reader.ReadAsync(cancel) ? ReadSubmission(reader) : null;
    }

    /// <summary>
    /// The insert is the test itself: 1 affected row means the nonce was new, 0 that this player
    /// had used it. No separate lookup leaves a gap for a concurrent request. Nonces are kept per
    /// player, and a rollback of the caller's transaction frees the nonce again.
    /// </summary>
    private static async Task<bool> SpendNonceAsync(DbConnection connection, DbTransaction transaction, string playerId, byte[] nonce, long expiresAt, CancellationToken cancel) =>
        await ExecuteAsync(connection, transaction,
            "INSERT INTO nonces (player_id, nonce, expires_at) VALUES (@player, @nonce, @expires) ON CONFLICT (player_id, nonce) DO NOTHING",
            cancel, ("player", playerId), ("nonce", nonce), ("expires", expiresAt)) == 1;

    // Upsert of the player's best, keeping score_counts and tie_counts in step. Locks are taken in one order (the
    // best row, then the count rows by ascending score) so concurrent workers cannot deadlock on PostgreSQL.
    private async Task RaiseBestAsync(DbConnection connection, DbTransaction transaction, string board, string player, int score, long achievedAt, string submissionId, CancellationToken cancel)
    {
        (string, object?)[] row = [("board", board), ("player", player), ("score", score), ("at", achievedAt), ("submission", submissionId)];
        // Trying the insert first settles in one step whether the player already has a best on
        // this board, even with several workers active: 0 affected rows means that a row exists.
        var inserted = await ExecuteAsync(connection, transaction,
            """
            INSERT INTO best_scores (board, player_id, score, achieved_at, submission_id) VALUES (@board, @player, @score, @at, @submission)
            ON CONFLICT (board, player_id) DO NOTHING
            """, cancel, row);
        // A first score adds one player to the counts and has no old entry to take away.
        if (inserted == 1)
        {
            await CountAsync(connection, transaction, board, score, achievedAt, +1, cancel);
            return;
        }

        int oldScore;
        long oldAchievedAt;
        string oldSubmission;
        // The old score and time are needed to take the player out of the right count rows, and
        // the old submission to drop its replay. The dialect's lock suffix keeps them from
        // changing before the update.
        await using (var reader = await ReaderAsync(connection, transaction,
            "SELECT score, achieved_at, submission_id FROM best_scores WHERE board = @board AND player_id = @player" + dialect.LockRowSuffix, cancel, ("board", board), ("player", player)))
        {
            await reader.ReadAsync(cancel);
            (oldScore, oldAchievedAt, oldSubmission) = (reader.GetInt32(0), reader.GetInt64(1), reader.GetString(2));
        }

        // An equal score does not replace the stored one, so the player keeps the existing time
        // and place among the ties. The new run stays accepted but loses its replay, as it is not
        // the best.
        if (score <= oldScore)
        {
            await ExecuteAsync(connection, transaction, "UPDATE submissions SET replay = NULL WHERE id = @id", cancel, ("id", submissionId));
            return;
        }

        await ExecuteAsync(connection, transaction,
            "UPDATE best_scores SET score = @score, achieved_at = @at, submission_id = @submission WHERE board = @board AND player_id = @player", cancel, row);
        // The player moves from one count to the other: going from 500 to 700 takes one from 500
        // and adds one to 700, leaving the board's total unchanged. The old score is always the
        // lower one here, so this is also the ascending lock order.
        await CountAsync(connection, transaction, board, oldScore, oldAchievedAt, -1, cancel);
        await CountAsync(connection, transaction, board, score, achievedAt, +1, cancel);
        // The former best no longer backs a row on the board, so its replay is released.
        await ExecuteAsync(connection, transaction, "UPDATE submissions SET replay = NULL WHERE id = @id", cancel, ("id", oldSubmission));
    }

    /// <summary>
    /// Adds change to both count tables, creating a row on first use. It must run in the same
    /// transaction as the best_scores change, because ranks and totals are computed from these
    /// counts. A count that falls to 0 keeps its row, which adds nothing to a sum.
    /// </summary>
    private static async Task CountAsync(DbConnection connection, DbTransaction transaction, string board, int score, long achievedAt, int change, CancellationToken cancel)
    {
        await ExecuteAsync(connection, transaction,
            """
            INSERT INTO score_counts (board, score, players) VALUES (@board, @score, @change)
            ON CONFLICT (board, score) DO UPDATE SET players = score_counts.players + excluded.players
            """, cancel, ("board", board), ("score", score), ("change", (long)change));
        // Integer division gives the hour since the Unix epoch: 7,300,000 falls in bucket 2, which
        // starts at 7,200,000. PlayerBestAsync repeats this division in SQL, so the two must
        // agree.
        await ExecuteAsync(connection, transaction,
            """
            INSERT INTO tie_counts (board, score, bucket, players) VALUES (@board, @score, @bucket, @change)
            ON CONFLICT (board, score, bucket) DO UPDATE SET players = tie_counts.players + excluded.players
            """, cancel, ("board", board), ("score", score), ("bucket", achievedAt / TieBucketMilliseconds), ("change", (long)change));
    }

    // The player's row with its rank and the board's total, in one statement. The players ahead are those with
    // higher scores (score_counts), the ties reached in earlier hours (tie_counts), and the ties of the same hour
    // reached earlier, counted as two plain index ranges (an OR of the two would make SQLite visit each tied row in
    // the table instead of the index). So a rank costs the board's distinct scores and one score's hours, never a
    // count over the board.
    private static async Task<(RankedRow Row, long Total)?> PlayerBestAsync(DbConnection connection, DbTransaction? transaction, string board, string playerId, CancellationToken cancel)
    {
        // The four subqueries add up to the number of players ahead. For 500 points at 7,300,000,
        // with 12 players on higher scores, 3 ties in buckets 0 and 1, 1 tie between 7,200,000 and
        // 7,300,000, and none at the same instant with a smaller id, that is 16 ahead and so rank
        // 17.
        await using var reader = await ReaderAsync(connection, transaction,
            $"""
            SELECT p.display_name, b.score, b.achieved_at,
                (SELECT COALESCE(SUM(c.players), 0) FROM score_counts c WHERE c.board = b.board AND c.score > b.score)
                + (SELECT COALESCE(SUM(k.players), 0) FROM tie_counts k WHERE k.board = b.board AND k.score = b.score AND k.bucket < b.achieved_at / {TieBucketMilliseconds})
                + (SELECT COUNT(*) FROM best_scores t WHERE t.board = b.board AND t.score = b.score
                   AND t.achieved_at >= b.achieved_at / {TieBucketMilliseconds} * {TieBucketMilliseconds} AND t.achieved_at < b.achieved_at)
                + (SELECT COUNT(*) FROM best_scores t WHERE t.board = b.board AND t.score = b.score AND t.achieved_at = b.achieved_at AND t.player_id < b.player_id),
                ({TotalSelect})
            FROM best_scores b JOIN players p ON p.player_id = b.player_id
            WHERE b.board = @board AND b.player_id = @player
            """, cancel, ("board", board), ("player", playerId));
        if (!await reader.ReadAsync(cancel))
        {
            return null;
        }

        // Converted rather than read with GetInt64, because the type of a SUM depends on the
        // database; PostgreSQL returns numeric for a sum of bigint.
        var ahead = Convert.ToInt64(reader.GetValue(3), System.Globalization.CultureInfo.InvariantCulture);
        var total = Convert.ToInt64(reader.GetValue(4), System.Globalization.CultureInfo.InvariantCulture);
        return (new RankedRow(ahead + 1, playerId, reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2)), total);
    }

    /// <summary>
    /// Reads the columns in RowColumns order. The rank comes from the caller, since it is not a
    /// column.
    /// </summary>
    private static RankedRow ReadRow(DbDataReader reader, long rank) =>
        new(rank, reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt64(3));

    /// <summary>Board order: score descending, then the earlier time, then the player id.</summary>
    private sealed class BoardOrder(bool reverse) : IComparer<RankedRow>
    {
        public static readonly BoardOrder Instance = new(false);
        public static readonly BoardOrder Reverse = new(true);

        /// <summary>
        /// Must follow the ORDER BY of TopAsync, or the rows in AroundAsync would get the wrong
        /// ranks. Null rows are not supported.
        /// </summary>
        public int Compare(RankedRow? x, RankedRow? y)
        {
            // The operands are swapped to sort descending: 700 against 500 compares 500 with 700
            // and gives a negative result, so 700 comes first.
            var order = y!.Score.CompareTo(x!.Score);
            order = order != 0 ? order : x.AchievedAt.CompareTo(y.AchievedAt);
            order = order != 0 ? order : string.CompareOrdinal(x.PlayerId, y.PlayerId);
            return reverse ? -order : order;
        }
    }

    /// <summary>
    /// Runs work in a transaction on its own connection and commits whatever it returns, a false or
    /// a Duplicate included; only an exception undoes its changes. Work may run several times, so
    /// it must keep its effects inside the transaction.
    /// </summary>
    private async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel)
    {
        var writeGate = dialect.WriteGate;
        for (var attempt = 1; ; attempt++)
        {
            if (writeGate is not null)
            {
                // Waits outside the try, so a cancelled wait does not release a gate it never
                // held. The gate is null for a dialect that lets writers run side by side.
                await writeGate.WaitAsync(cancel);
            }

            try
            {
                await using var connection = await OpenAsync(cancel);
                await using var transaction = await connection.BeginTransactionAsync(cancel);
                try
                {
                    var result = await work(connection, transaction);
                    await transaction.CommitAsync(cancel);
                    return result;
                }
                catch (DbException ex) when (attempt < TransientRetries && dialect.IsTransient(ex))
                {
                    await transaction.RollbackAsync(cancel);
                }
            }
            finally
            {
                // Reached after the connection and transaction are disposed, so the next writer
                // does not start while this one is still open. It also comes before the delay,
                // letting others write in the meantime.
                writeGate?.Release();
            }

            // The pause grows with each failure: 10, 20, 30 and 40 ms before the second to fifth
            // attempts.
            await Task.Delay(TimeSpan.FromMilliseconds(10 * attempt), cancel);
        }
    }

    /// <summary>
    /// The caller owns the connection and must dispose it.
    /// </summary>
    private async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = dialect.CreateConnection();
        await connection.OpenAsync(cancel);
        return connection;
    }

    /// <summary>
    /// Names are passed without the "@", which is added here. A null value becomes DBNull, since
    /// ADO.NET does not take a plain null as SQL NULL.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    /// <summary>
    /// Returns the number of affected rows, which several callers compare with 1 to learn whether
    /// their insert or update took effect.
    /// </summary>
    private static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Gives the first column of the first row in the provider's own type, which is why callers
    /// convert it.
    /// </summary>
    private static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteScalarAsync(cancel);
    }

    // The command stays alive with its reader; the connection's disposal ends both.
    private static Task<DbDataReader> ReaderAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel, params (string Name, object? Value)[] parameters) =>
        Command(connection, transaction, sql, parameters).ExecuteReaderAsync(cancel);
}
