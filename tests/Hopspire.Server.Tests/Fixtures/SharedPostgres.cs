using Hopspire.Server.Testing;

namespace Hopspire.Server.Tests.Fixtures;

/// <summary>One throw-away PostgreSQL cluster for the whole test run, started on first use and stopped at exit.</summary>
public static class SharedPostgres
{
    private static readonly Lazy<(PostgresCluster? Cluster, string Reason)> Instance = new(() =>
    {
        var cluster = PostgresCluster.TryStart(out var reason);
        if (cluster is not null)
        {
            AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Dispose();
        }

        return (cluster, reason);
    });

    /// <summary>The cluster; skips the calling test with the reason when the machine has no PostgreSQL.</summary>
    public static PostgresCluster Require()
    {
        var (cluster, reason) = Instance.Value;
        Skip.If(cluster is null, "PostgreSQL tests skipped: " + reason);
        return cluster!;
    }
}
