/*
 * Runs the built server in a process of its own and checks a full operator cycle on both kinds of
 * database. The first start gets an empty database, where the test reads the health and OpenAPI
 * routes, registers a player and has a score refused. After an orderly stop, a second start with
 * the same settings must find the player again and have no migrations left to apply. ServerProcess
 * supplies the process, its address and the log text that the assertions search.
 */
using System.Net;
using System.Text.Json;
using Hopspire.Online.Boards;
using Hopspire.Online.Client;
using Hopspire.Online.Identity;
using Hopspire.Online.Protocol;
using Hopspire.Server.Testing;
using Hopspire.Server.Tests.Fixtures;
using Microsoft.Data.Sqlite;

namespace Hopspire.Server.Tests.Server;

/// <summary>The shipped executable as an operator runs it: its own process, a real port, its settings from the command line.</summary>
public sealed class ExecutableTests
{
    [SkippableTheory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task TheServerStartsOnAnEmptyDatabaseServesItsApiAndKeepsItsDataAcrossARestart(DatabaseKind database)
    {
        // Made for both kinds, though only SQLite is told to keep its data there. The finally
        // block removes it even when the PostgreSQL case is skipped.
        var folder = Directory.CreateTempSubdirectory("hopspire-exe-").FullName;
        try
        {
            // Built once and passed to both starts. Calling CreateDatabase again for the second
            // start would give it an empty database, and the restart would prove nothing.
            string[] settings = database == DatabaseKind.Postgres
                ? ["--Leaderboard:Database:Provider=Postgres", "--Leaderboard:Database:ConnectionString=" + SharedPostgres.Require().CreateDatabase()]
                : ["--Leaderboard:DataFolder=" + folder];
            var key = PlayerKeyPair.Generate();
            using (var server = await ServerProcess.StartAsync(settings))
            {
                var api = new LeaderboardApi(new HttpClient { BaseAddress = server.Address });
                using var http = new HttpClient { BaseAddress = server.Address };
                var health = JsonSerializer.Deserialize(await http.GetStringAsync("health"), OnlineJson.Default.HealthResponse)!;
                // A missing verifier does not make the server unhealthy: the overall status stays
                // "ok" and only the verifier's own entry says "unavailable".
                Assert.Equal(("ok", "ok", "unavailable"), (health.Status, health.Database, health.Verifier));

                using var openApi = JsonDocument.Parse(await http.GetStringAsync("openapi/v1.json"));
                var paths = openApi.RootElement.GetProperty("paths").EnumerateObject().Select(p => p.Name).ToArray();
                Assert.Contains("/v1/submissions", paths);
                Assert.Contains("/v1/boards/{board}/players/{player}/around", paths);

                Assert.True((await api.RegisterAsync(RegisterRequest.Create(key, "Operator", DateTimeOffset.UtcNow), default)).IsOk);
                // This build has no run verifier: a score is refused for later, never lost or taken unverified.
                var submitted = await api.SubmitAsync(SubmitRequest.Create(key, BoardId.Leaderboard("main"), 3, TestReplay.Encode(BoardId.Leaderboard("main"), 3), DateTimeOffset.UtcNow), default);
                Assert.Equal((HttpStatusCode.ServiceUnavailable, ErrorCodes.VerifierUnavailable), (submitted.Status, submitted.Error?.Code));
                // Zero shows that the server shut down by itself after the signal, since a forced
                // kill ends with another code. The using block's Dispose then finds the process
                // already gone.
                Assert.Equal(0, server.Stop());
                Assert.Contains("Database (" + (database == DatabaseKind.Postgres ? "postgres" : "sqlite") + ") at schema version 2; 2 migrations applied now.", server.Output, StringComparison.Ordinal);
            }

            if (database == DatabaseKind.Sqlite)
            {
                // Without pooling, disposing the connection really closes the file, so no handle
                // is left over for the restart or the folder's deletion.
                using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "leaderboard.db")};Pooling=False");
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA journal_mode";
                Assert.Equal("wal", command.ExecuteScalar());
            }

            using (var again = await ServerProcess.StartAsync(settings))
            {
                var api = new LeaderboardApi(new HttpClient { BaseAddress = again.Address });
                // The name comes from the first process's registration, so finding it here proves
                // that the data outlived that process.
                Assert.Equal("Operator", (await api.GetPlayerAsync(key.PlayerId, default)).Value?.DisplayName);
                Assert.Equal(0, again.Stop());
                // Zero migrations on the second start shows that the schema version was stored and
                // read back.
                Assert.Contains("at schema version 2; 0 migrations applied now.", again.Output, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
