/*
 * Supplies what is particular to PostgreSQL: pooled connections, the schema steps, the locking
 * clauses, and the sorting of errors into duplicates and conflicts worth a retry. Each dialect
 * owns one data source, which CreateConnection draws on and DisposeAsync closes. The database
 * itself keeps concurrent writers apart, so WriteGate stays null as inherited. The row lock and
 * the migration's advisory lock both last until their transaction ends, so those statements belong
 * inside the transaction they protect.
 */
using System.Data.Common;
using Npgsql;

namespace Hopspire.Server.Storage;

/// <summary>A shared PostgreSQL database. Text keys use the "C" collation so their order is the bytes' order, as in SQLite.</summary>
public sealed class PostgresDialect(string connectionString) : SqlDialect
{
    private const string UniqueViolation = "23505";
    private const string SerializationFailure = "40001";
    private const string DeadlockDetected = "40P01";

    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(connectionString);

    public override string Name => "postgres";

    /// <summary>
    /// The connection is not yet open; the caller opens and disposes it, and disposal hands it back
    /// to the pool.
    /// </summary>
    public override DbConnection CreateConnection() => _dataSource.CreateConnection();

    /// <summary>
    /// The leading space matters, as this is appended directly to a SELECT. A second transaction
    /// locking the same row waits for the first to end, so a read followed by an update loses no
    /// change.
    /// </summary>
    public override string LockRowSuffix => " FOR UPDATE";

    // Any constant works; it only has to be the same for every server on the database.
    public override string? MigrationLock => "SELECT pg_advisory_xact_lock(7246183)";

    public override async ValueTask DisposeAsync()
    {
        await _dataSource.DisposeAsync();
        await base.DisposeAsync();
    }

    /// <summary>
    /// PostgreSQL aborts the transaction on this error, so a caller that catches it must roll back
    /// before running anything more.
    /// </summary>
    public override bool IsUniqueViolation(DbException exception) => exception is PostgresException { SqlState: UniqueViolation };

    public override bool IsTransient(DbException exception) =>
        exception is PostgresException { SqlState: SerializationFailure or DeadlockDetected };

    /// <summary>
    /// Version 2 needs version 1, as it fills tie_counts from best_scores. The bucket is an integer
    /// division: with 3,600,000 ms to a bucket, a time of 7,200,001 falls in bucket 2. Times are
    /// BIGINT because Unix milliseconds overflow a 32-bit INTEGER. A query can use
    /// submissions_pending only if it too asks for status = 0, and INCLUDE (players) lets counts be
    /// summed from the index alone.
    /// </summary>
    public override IReadOnlyList<Migration> Migrations { get; } =
    [
        new(1, "players, nonces, submissions, best scores and score counts",
        [
            """
            CREATE TABLE players (
                player_id TEXT COLLATE "C" NOT NULL PRIMARY KEY,
                public_key BYTEA NOT NULL,
                display_name TEXT NOT NULL,
                registered_at BIGINT NOT NULL,
                updated_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE nonces (
                player_id TEXT COLLATE "C" NOT NULL,
                nonce BYTEA NOT NULL,
                expires_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, nonce))
            """,
            "CREATE INDEX nonces_expiry ON nonces (expires_at)",
            """
            CREATE TABLE submissions (
                id TEXT COLLATE "C" NOT NULL PRIMARY KEY,
                player_id TEXT COLLATE "C" NOT NULL REFERENCES players (player_id),
                board TEXT COLLATE "C" NOT NULL,
                claimed_score INTEGER NOT NULL,
                replay_sha256 BYTEA NOT NULL,
                replay BYTEA,
                status SMALLINT NOT NULL,
                reason TEXT,
                verified_score INTEGER,
                rules_version TEXT,
                submitted_at BIGINT NOT NULL,
                verified_at BIGINT,
                UNIQUE (player_id, replay_sha256))
            """,
            "CREATE INDEX submissions_pending ON submissions (submitted_at) WHERE status = 0",
            """
            CREATE TABLE best_scores (
                board TEXT COLLATE "C" NOT NULL,
                player_id TEXT COLLATE "C" NOT NULL,
                score INTEGER NOT NULL,
                achieved_at BIGINT NOT NULL,
                submission_id TEXT COLLATE "C" NOT NULL,
                PRIMARY KEY (board, player_id))
            """,
            "CREATE INDEX best_scores_rank ON best_scores (board, score DESC, achieved_at, player_id)",
            """
            CREATE TABLE score_counts (
                board TEXT COLLATE "C" NOT NULL,
                score INTEGER NOT NULL,
                players BIGINT NOT NULL,
                PRIMARY KEY (board, score))
            """,
        ]),
        new(2, "tied scores counted per hour, so a rank among many equal scores is a sum",
        [
            """
            CREATE TABLE tie_counts (
                board TEXT COLLATE "C" NOT NULL,
                score INTEGER NOT NULL,
                bucket BIGINT NOT NULL,
                players BIGINT NOT NULL,
                PRIMARY KEY (board, score, bucket) INCLUDE (players))
            """,
            $"INSERT INTO tie_counts (board, score, bucket, players) SELECT board, score, achieved_at / {LeaderboardStore.TieBucketMilliseconds}, COUNT(*) FROM best_scores GROUP BY board, score, achieved_at / {LeaderboardStore.TieBucketMilliseconds}",
        ]),
    ];
}
