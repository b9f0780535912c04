using System.Text.Json;
using Hopspire.Server.Load;
using Hopspire.Server.Storage;
using Hopspire.Server.Testing;
using Npgsql;

// Load and data-size measurements of the leaderboard server (not part of the tests):
//   --mode load   submit --runs runs and make --reads reads at once (the test verifier stands in for the game's)
//   --mode seed   fill one board with --rows best scores and time its queries
// --database sqlite|postgres; PostgreSQL uses --connection, else a throw-away cluster in a temporary folder.
var options = LoadOptions.Parse(args);
var folder = options.DataFolder ?? Directory.CreateTempSubdirectory("hopspire-load-").FullName;
PostgresCluster? cluster = null;
string? connection = options.Connection;
if (options.Database == "postgres" && connection is null)
{
    cluster = PostgresCluster.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
    connection = cluster.CreateDatabase();
}

try
{
    string[] databaseSettings = options.Database == "postgres"
        ? ["--Leaderboard:Database:Provider=Postgres", "--Leaderboard:Database:ConnectionString=" + connection]
        : ["--Leaderboard:DataFolder=" + folder];
    Dictionary<string, object> result;
    if (options.Mode == "seed")
    {
        SqlDialect dialect = options.Database == "postgres" ? new PostgresDialect(connection!) : new SqliteDialect(Path.Combine(folder, SqliteDialect.FileName));
        await using var store = new LeaderboardStore(dialect);
        result = await SeedRun.RunAsync(options, store, async () =>
        {
            if (dialect is SqliteDialect sqlite)
            {
                return new FileInfo(sqlite.Path).Length;
            }

            await using var c = (NpgsqlConnection)dialect.CreateConnection();
            await c.OpenAsync();
            await using var command = new NpgsqlCommand("SELECT pg_database_size(current_database())", c);
            return (long)(await command.ExecuteScalarAsync())!;
        });
    }
    else
    {
        result = await LoadRun.RunAsync(options, databaseSettings);
    }

    var json = JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true });
    Console.WriteLine(json);
    if (options.Report is not null)
    {
        File.WriteAllText(options.Report, json);
    }
}
finally
{
    cluster?.Dispose();
    if (options.DataFolder is null)
    {
        Directory.Delete(folder, recursive: true);
    }
}
