/*
 * Runs the leaderboard's storage on a single SQLite file, supplying connections, schema steps and
 * error tests. SQLite admits one writer at a time, so write transactions are meant to pass through
 * WriteGate, while reads use deferred transactions that take no write lock. PrepareAsync must run
 * before the migrations, because the journal mode cannot change inside a transaction. Connections
 * share one pool, found by the connection string, which DisposeAsync empties before it disposes
 * the gate.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Hopspire.Server.Storage;

/// <summary>The embedded database: one file, write-ahead logging, tables keyed without row ids where the key is the order.</summary>
public sealed class SqliteDialect : SqlDialect
{
    /// <summary>
    /// The constructor does not append this name; the path given there must already lead to the
    /// file.
    /// </summary>
    public const string FileName = "leaderboard.db";
    private const int Busy = 5;
    private const int Locked = 6;
    /// <summary>
    /// Extended codes carry the primary code in their low byte: 2067 is 19 + 8 * 256 and 1555 is 19
    /// + 6 * 256, where 19 is any constraint failure.
    /// </summary>
    private const int ConstraintUnique = 2067;
    private const int ConstraintPrimaryKey = 1555;

    private readonly string _connectionString;

    public SqliteDialect(string path)
    {
        Path = path;
        // SQLite enforces foreign keys per connection, so the setting sits in the string that
        // every connection here uses; without it, submissions could name players that do not
        // exist. The timeout is in seconds and also bounds how long a command retries on a busy
        // database.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    /// <summary>
    /// One permit, so one writer per dialect instance. The gate does not reach other processes or a
    /// second instance on the same file; those still meet as Busy errors.
    /// </summary>
    public override SemaphoreSlim? WriteGate { get; } = new(1, 1);

    public override string Name => "sqlite";

    public override DbConnection CreateConnection() => new SqliteConnection(_connectionString);

    /// <summary>
    /// The extended code is needed because the primary code 19 also covers foreign key and NOT NULL
    /// failures, which are not duplicates.
    /// </summary>
    public override bool IsUniqueViolation(DbException exception) =>
        exception is SqliteException { SqliteExtendedErrorCode: ConstraintUnique or ConstraintPrimaryKey };

    /// <summary>
    /// The primary code is tested, so variants count too: a stale snapshot, extended code 517, is 5
    /// + 2 * 256 and matches Busy.
    /// </summary>
    public override bool IsTransient(DbException exception) => exception is SqliteException { SqliteErrorCode: Busy or Locked };

    // Microsoft.Data.Sqlite begins IMMEDIATE (write-locking) transactions unless asked for a deferred one.
    public override ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken cancel) =>
        ValueTask.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    public override ValueTask DisposeAsync()
    {
        using (var connection = new SqliteConnection(_connectionString))
        {
            // Pooled connections keep the file open after they are disposed. This one is never
            // opened; its connection string only identifies the pool to clear.
            SqliteConnection.ClearPool(connection);
        }

        // Writers must have finished by now, as waiting on or releasing a disposed semaphore
        // throws.
        WriteGate!.Dispose();

        return base.DisposeAsync();
    }

    public override async Task PrepareAsync(DbConnection connection, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL;";
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Versions, tables and columns match the PostgreSQL list, so a change to one belongs in both.
    /// WITHOUT ROWID stores the whole row in the primary key's tree, so summing players over a
    /// range of buckets needs no second lookup. NOT NULL is spelled out on text keys because SQLite
    /// otherwise allows nulls in them.
    /// </summary>
    public override IReadOnlyList<Migration> Migrations { get; } =
    [
        new(1, "players, nonces, submissions, best scores and score counts",
        [
            """
            CREATE TABLE players (
                player_id TEXT NOT NULL PRIMARY KEY,
                public_key BLOB NOT NULL,
                display_name TEXT NOT NULL,
                registered_at INTEGER NOT NULL,
                updated_at INTEGER NOT NULL)
            """,
            """
            CREATE TABLE nonces (
                player_id TEXT NOT NULL,
                nonce BLOB NOT NULL,
                expires_at INTEGER NOT NULL,
                PRIMARY KEY (player_id, nonce)) WITHOUT ROWID
            """,
            "CREATE INDEX nonces_expiry ON nonces (expires_at)",
            """
            CREATE TABLE submissions (
                id TEXT NOT NULL PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players (player_id),
                board TEXT NOT NULL,
                claimed_score INTEGER NOT NULL,
                replay_sha256 BLOB NOT NULL,
                replay BLOB,
                status INTEGER NOT NULL,
                reason TEXT,
                verified_score INTEGER,
                rules_version TEXT,
                submitted_at INTEGER NOT NULL,
                verified_at INTEGER,
                UNIQUE (player_id, replay_sha256))
            """,
            "CREATE INDEX submissions_pending ON submissions (submitted_at) WHERE status = 0",
            """
            CREATE TABLE best_scores (
                board TEXT NOT NULL,
                player_id TEXT NOT NULL,
                score INTEGER NOT NULL,
                achieved_at INTEGER NOT NULL,
                submission_id TEXT NOT NULL,
                PRIMARY KEY (board, player_id)) WITHOUT ROWID
            """,
            "CREATE INDEX best_scores_rank ON best_scores (board, score DESC, achieved_at, player_id)",
            """
            CREATE TABLE score_counts (
                board TEXT NOT NULL,
                score INTEGER NOT NULL,
                players INTEGER NOT NULL,
                PRIMARY KEY (board, score)) WITHOUT ROWID
            """,
        ]),
        new(2, "tied scores counted per hour, so a rank among many equal scores is a sum",
        [
            """
            CREATE TABLE tie_counts (
                board TEXT NOT NULL,
                score INTEGER NOT NULL,
                bucket INTEGER NOT NULL,
                players INTEGER NOT NULL,
                PRIMARY KEY (board, score, bucket)) WITHOUT ROWID
            """,
            $"INSERT INTO tie_counts (board, score, bucket, players) SELECT board, score, achieved_at / {LeaderboardStore.TieBucketMilliseconds}, COUNT(*) FROM best_scores GROUP BY board, score, achieved_at / {LeaderboardStore.TieBucketMilliseconds}",
        ]),
    ];
}
