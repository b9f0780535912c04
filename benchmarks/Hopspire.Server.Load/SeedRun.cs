/*
 * Generates players and scores from a fixed seed, writes them with a bulk path for the database in
 * use and then times read queries one after another. Generate is lazy: the sampled ids and the
 * counts per score fill up only while its rows are enumerated. Every path in RunAsync must
 * therefore go through the rows exactly once before either is used, even when nothing is written.
 * Both seeding methods write score_counts last, from the finished counts.
 */
using System.Buffers.Text;
using System.Diagnostics;
using Hopspire.Server.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace Hopspire.Server.Load;

/// <summary>
/// Fills one board with many best scores (one per player; scores fall off exponentially, so low scores are shared by
/// hundreds of thousands of players) and times the board's queries through the server's own data layer.
/// </summary>
public static class SeedRun
{
    private const string Board = "lb:main";

    public static async Task<Dictionary<string, object>> RunAsync(LoadOptions options, LeaderboardStore store, Func<Task<long>> databaseBytes)
    {
        // Migration comes first, before the board is queried, and is timed apart from seeding.
        var migrating = Stopwatch.StartNew();
        var migrations = await store.MigrateAsync();
        var migrationSeconds = migrating.Elapsed.TotalSeconds;
        // The fixed seed makes the sampled ids match the players of a board that is reused.
        var random = new Random(42);
        // With 10,000,000 rows and 200 samples every 50,000th id is kept. The lower bound of 1
        // avoids a remainder by zero when there are fewer rows than samples.
        var every = Math.Max(1, options.Rows / options.Samples);
        var sampled = new List<string>();
        var counts = new Dictionary<int, long>();
        var seeding = Stopwatch.StartNew();
        // Nothing is generated yet; the callback runs as the rows are consumed.
        var rows = Generate(options.Rows, random, counts, (index, id) =>
        {
            if (index % every == 0)
            {
                sampled.Add(id);
            }
        });

        // A board seeded by an earlier run (the same seed gives the same rows) is measured again as it is.
        var reused = await store.TotalPlayersAsync(Board, default) == options.Rows;
        if (reused)
        {
            // Draws all rows without storing them, only to fill counts and sampled.
            foreach (var _ in rows)
            {
            }
        }
        else if (store.Dialect is PostgresDialect)
        {
            await SeedPostgresAsync(store, rows, counts);
        }
        else
        {
            await SeedSqliteAsync(store, rows, counts);
        }

        // NaN goes only to the progress message; the result holds a text in its place.
        var seedSeconds = reused ? double.NaN : seeding.Elapsed.TotalSeconds;
        Console.Error.WriteLine($"seeded in {seedSeconds:F0} s; timing the queries");
        // Holds the player on the first row of the board, despite the variable's name, and needs
        // at least one row.
        var last = (await store.TopAsync(Board, 1, default)).Rows[0].PlayerId;
        var result = new Dictionary<string, object>
        {
            ["database"] = store.Dialect.Name,
            ["rows"] = options.Rows,
            ["seedSeconds"] = reused ? "reused" : Math.Round(seedSeconds, 1),
            ["migrationsAtStart"] = migrations,
            ["migrationSeconds"] = Math.Round(migrationSeconds, 1),
            ["databaseBytes"] = await databaseBytes(),
            ["distinctScores"] = counts.Count,
            ["playersAtTheMostCommonScore"] = counts.Values.Max(),
        };

        // Warm the caches once, as a running server's would be.
        foreach (var id in sampled)
        {
            await store.PlayerBestAsync(Board, id, default);
        }

        result["top10"] = await TimeAsync(options.Samples, _ => store.TopAsync(Board, 10, default));
        result["top100"] = await TimeAsync(options.Samples, _ => store.TopAsync(Board, 100, default));
        result["total"] = await TimeAsync(options.Samples, _ => store.TotalPlayersAsync(Board, default));
        // Uses the size of the list, which can differ from Samples: 250 rows with 200 samples give
        // a step of 1 and 250 ids.
        result["playerBestWithRank"] = await TimeAsync(sampled.Count, i => store.PlayerBestAsync(Board, sampled[i], default));
        result["around5"] = await TimeAsync(sampled.Count, i => store.AroundAsync(Board, sampled[i], 5, default));
        // Not timed, so these lookups may run at once.
        result["deepestRankSampled"] = (await Task.WhenAll(sampled.Select(id => store.PlayerBestAsync(Board, id, default)))).Max(r => r!.Rank);
        result["firstPlayerAround5"] = await TimeAsync(options.Samples, _ => store.AroundAsync(Board, last, 5, default));
        return result;
    }

    /// <summary>
    /// Key, score and time come from one Random in this order. Changing the order or number of
    /// draws changes the ids, and a board seeded earlier would no longer contain the sampled
    /// players.
    /// </summary>
    private static IEnumerable<(string Id, byte[] Key, int Score, long At)> Generate(long count, Random random, Dictionary<int, long> counts, Action<long, string> sample)
    {
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        var year = 365L * 24 * 3600 * 1000;
        for (long i = 0; i < count; i++)
        {
            var key = new byte[32];
            random.NextBytes(key);
            // 32 bytes become 43 characters without padding, so taking the first 8 for the display
            // name stays in range.
            var id = Base64Url.EncodeToString(key);
            // NextDouble stays below 1, so the logarithm is finite. A draw of 0.5 gives 27 and 0.9
            // gives 92; draws below about 0.0247 give 0, some 247,000 of ten million rows.
            var score = (int)Math.Min(9999, Math.Floor(-Math.Log(1 - random.NextDouble()) * 40));
            counts[score] = counts.GetValueOrDefault(score) + 1;
            sample(i, id);
            yield return (id, key, score, start + random.NextInt64(year));
        }
    }

    private static async Task SeedSqliteAsync(LeaderboardStore store, IEnumerable<(string Id, byte[] Key, int Score, long At)> rows, Dictionary<int, long> counts)
    {
        await using var connection = (SqliteConnection)store.Dialect.CreateConnection();
        await connection.OpenAsync();
        // A negative cache size is in KiB, so up to about 4 GB. Turning synchronous off gives up
        // durability on power loss for speed.
        await Exec(connection, "PRAGMA cache_size = -4000000; PRAGMA synchronous = OFF");
        var transaction = connection.BeginTransaction();
        var players = Prepare(connection, "INSERT INTO players (player_id, public_key, display_name, registered_at, updated_at) VALUES ($id, $key, $name, $at, $at)", "$id", "$key", "$name", "$at");
        // The player id is bound once and also serves as the submission id.
        var best = Prepare(connection, "INSERT INTO best_scores (board, player_id, score, achieved_at, submission_id) VALUES ('lb:main', $id, $score, $at, $id)", "$id", "$score", "$at");
        long n = 0;
        foreach (var (id, key, score, at) in rows)
        {
            // Set for each row because the batch commit below replaces the transaction, and the
            // provider rejects a command whose transaction is not the connection's current one.
            players.Transaction = best.Transaction = transaction;
            (players.Parameters[0].Value, players.Parameters[1].Value, players.Parameters[2].Value, players.Parameters[3].Value) = (id, key, "P" + id[..8], at);
            players.ExecuteNonQuery();
            (best.Parameters[0].Value, best.Parameters[1].Value, best.Parameters[2].Value) = (id, score, at);
            best.ExecuteNonQuery();
            // Commits every 200,000 players, so that no single transaction holds the whole board.
            if (++n % 200_000 == 0)
            {
                transaction.Commit();
                transaction = connection.BeginTransaction();
                Console.Error.WriteLine($"sqlite: {n} rows");
            }
        }

        // Written after the loop, since counts is complete only when the last row has been drawn.
        var count = Prepare(connection, "INSERT INTO score_counts (board, score, players) VALUES ('lb:main', $score, $players)", "$score", "$players");
        foreach (var (score, players2) in counts)
        {
            count.Transaction = transaction;
            (count.Parameters[0].Value, count.Parameters[1].Value) = (score, players2);
            count.ExecuteNonQuery();
        }

        // Commits the last partial batch with the score counts. The checkpoint then moves the
        // write-ahead log into the main file, whose length is reported as the database size.
        transaction.Commit();
        await Exec(connection, "ANALYZE; PRAGMA wal_checkpoint(TRUNCATE)");
    }

    private static async Task SeedPostgresAsync(LeaderboardStore store, IEnumerable<(string Id, byte[] Key, int Score, long At)> rows, Dictionary<int, long> counts)
    {
        await using var connection = (NpgsqlConnection)store.Dialect.CreateConnection();
        await connection.OpenAsync();
        // Both copies need the same rows. Enumerating the lazy sequence twice would draw new
        // random values and count the scores twice.
        var list = rows.ToList();
        await using (var copy = await connection.BeginBinaryImportAsync("COPY players (player_id, public_key, display_name, registered_at, updated_at) FROM STDIN (FORMAT BINARY)"))
        {
            // Values must follow the column list in order and type, as a binary copy converts
            // nothing; the time fills both registered_at and updated_at.
            foreach (var (id, key, _, at) in list)
            {
                await copy.StartRowAsync();
                await copy.WriteAsync(id, NpgsqlDbType.Text);
                await copy.WriteAsync(key, NpgsqlDbType.Bytea);
                await copy.WriteAsync("P" + id[..8], NpgsqlDbType.Text);
                await copy.WriteAsync(at, NpgsqlDbType.Bigint);
                await copy.WriteAsync(at, NpgsqlDbType.Bigint);
            }

            // Without this call, disposing the importer cancels the copy and no row is kept.
            await copy.CompleteAsync();
        }

        Console.Error.WriteLine("postgres: players copied");
        await using (var copy = await connection.BeginBinaryImportAsync("COPY best_scores (board, player_id, score, achieved_at, submission_id) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var (id, _, score, at) in list)
            {
                await copy.StartRowAsync();
                await copy.WriteAsync(Board, NpgsqlDbType.Text);
                await copy.WriteAsync(id, NpgsqlDbType.Text);
                await copy.WriteAsync(score, NpgsqlDbType.Integer);
                await copy.WriteAsync(at, NpgsqlDbType.Bigint);
                await copy.WriteAsync(id, NpgsqlDbType.Text);
            }

            await copy.CompleteAsync();
        }

        Console.Error.WriteLine("postgres: best scores copied");
        foreach (var (score, players) in counts)
        {
            await using var command = new NpgsqlCommand("INSERT INTO score_counts (board, score, players) VALUES ('lb:main', @score, @players)", connection);
            command.Parameters.AddWithValue("score", score);
            command.Parameters.AddWithValue("players", players);
            await command.ExecuteNonQueryAsync();
        }

        // Runs outside a transaction, as VACUUM requires, and gives the planner fresh statistics
        // before the queries are timed.
        await using var analyze = new NpgsqlCommand("VACUUM ANALYZE", connection);
        await analyze.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Awaits each query before starting the next, so the times are free of contention between
    /// them. The compiler fills in name with the source text of the query argument.
    /// </summary>
    private static async Task<object> TimeAsync<T>(int count, Func<int, Task<T>> query, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(query))] string? name = null)
    {
        Console.Error.WriteLine($"timing {name}");
        var times = new Latencies();
        for (var i = 0; i < count; i++)
        {
            var begin = Stopwatch.GetTimestamp();
            await query(i);
            times.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
        }

        return new { n = count, p50Ms = Math.Round(times.Percentile(50), 3), p99Ms = Math.Round(times.Percentile(99), 3), maxMs = Math.Round(times.Percentile(100), 3) };
    }

    /// <summary>
    /// Adds the parameters without values in the order of names; callers set them by index, so that
    /// order must match theirs.
    /// </summary>
    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in names)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        return command;
    }

    private static async Task Exec(SqliteConnection connection, string sql)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }
}
