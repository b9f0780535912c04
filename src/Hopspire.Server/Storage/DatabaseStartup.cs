/*
 * Migrates the database while the host is starting, then runs a background loop that purges
 * expired nonces. The migration is awaited in StartAsync, before the base class launches
 * ExecuteAsync, so the loop never meets an old schema, and a failed migration fails the start.
 */
namespace Hopspire.Server.Storage;

/// <summary>Brings the schema up to date before anything else starts, and forgets expired nonces every few minutes.</summary>
public sealed class DatabaseStartup(LeaderboardStore store, TimeProvider time, ILogger<DatabaseStartup> log) : BackgroundService
{
    private static readonly TimeSpan PurgeInterval = TimeSpan.FromMinutes(5);

    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        var applied = await store.MigrateAsync(cancellationToken);
        log.LogInformation("Database ({Dialect}) at schema version {Version}; {Applied} migrations applied now.",
            store.Dialect.Name, await store.SchemaVersionAsync(cancellationToken), applied);
        await base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // The first tick comes one full interval after the start, and it follows the injected
        // clock.
        using var timer = new PeriodicTimer(PurgeInterval, time);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                var purged = await store.PurgeNoncesAsync(time.GetUtcNow().ToUnixTimeMilliseconds(), stoppingToken);
                log.LogDebug("Forgot {Count} expired nonces.", purged);
            }
            catch (System.Data.Common.DbException ex)
            {
                // A database error costs one round only: the expired rows are still there at the
                // next tick. Other exceptions end the loop.
                log.LogWarning("Expired nonces could not be purged: {Error}", ex.Message);
            }
        }
    }
}
