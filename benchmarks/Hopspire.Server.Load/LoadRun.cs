/*
 * Starts the leaderboard server inside this process, registers the players over HTTP, then lets
 * submitter and reader tasks run side by side. The tasks share work through counters changed with
 * Interlocked, so each run and each read is claimed once. Throughput is timed until the store has
 * no pending submission left; the readers may go on after that. The accepted count is then read
 * from the database, the server stopped and the figures returned by name for the report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Hopspire.Online.Boards;
using Hopspire.Online.Client;
using Hopspire.Online.Identity;
using Hopspire.Online.Protocol;
using Hopspire.Server.Storage;
using Hopspire.Server.Testing;
using Hopspire.Server.Verification;
using Microsoft.Extensions.DependencyInjection;

namespace Hopspire.Server.Load;

/// <summary>
/// Submits runs and reads boards at the same time against a server on a loopback port, with the test verifier made
/// to cost CPU, and reports accepted submissions per second, the verification CPU per run and read latencies, the
/// latter split by whether verification was saturated (its queue not empty) when the read began.
/// </summary>
public static class LoadRun
{
    private static readonly BoardId Board = BoardId.Leaderboard("main");

    public static async Task<Dictionary<string, object>> RunAsync(LoadOptions options, string[] databaseSettings)
    {
        var verifier = new MeasuredVerifier(new TestRunVerifier { HashesPerStep = options.HashesPerStep });
        var address = $"http://127.0.0.1:{PostgresCluster.FreePort()}";
        // All requests come from one loopback address and few keys send many runs, so the rate
        // limits are raised to keep them from capping the measured throughput.
        string[] args =
        [
            "--urls", address,
            "--Logging:LogLevel:Default=Warning",
            "--Leaderboard:Verification:AcceptedRulesVersions:0=" + TestReplay.RulesVersion,
            "--Leaderboard:Verification:Workers=" + options.Workers.ToString(CultureInfo.InvariantCulture),
            "--Leaderboard:Verification:QueueLength=1000",
            "--Leaderboard:Verification:RetryAfterSeconds=1",
            "--Leaderboard:RateLimits:AddressPerSecond=1000000",
            "--Leaderboard:RateLimits:AddressBurst=1000000",
            "--Leaderboard:RateLimits:KeyPerMinute=100000",
            .. databaseSettings,
        ];
        // The same instance is registered and kept in a local, because its CPU samples are read
        // for the report at the end.
        await using var app = LeaderboardServer.Build(args, services => services.AddSingleton<IRunVerifier>(verifier));
        await app.StartAsync();
        var queue = app.Services.GetRequiredService<VerificationQueue>();
        var store = app.Services.GetRequiredService<LeaderboardStore>();
        // One connection for each submitter and reader, with eight to spare, so that no request
        // waits for a connection in the client and adds that wait to its latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Submitters + options.Readers + 8 })
        {
            BaseAddress = new Uri(address + "/"),
        };
        var api = new LeaderboardApi(http);

        var players = new PlayerKeyPair[options.Players];
        // Each call writes only its own slot, so the array needs no lock. A failed registration
        // stops the run, because the tasks below pick from all slots.
        await Parallel.ForAsync(0, options.Players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, cancel) =>
        {
            players[i] = PlayerKeyPair.Generate();
            var registered = await api.RegisterAsync(RegisterRequest.Create(players[i], $"Player{i:00000}", DateTimeOffset.UtcNow), cancel);
            if (!registered.IsOk)
            {
                throw new InvalidOperationException($"registration failed: {registered.Status} {registered.Error}");
            }
        });

        // Taken after registration, so that key generation and registering do not count towards
        // the CPU per run.
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var started = Stopwatch.GetTimestamp();
        var busy = 0;
        var refused = 0;
        // Starts at -1 because Increment returns the new value: the first submitter gets run 0.
        var next = -1;
        var submitting = Enumerable.Range(0, options.Submitters).Select(_ => Task.Run(async () =>
        {
            while (true)
            {
                var i = Interlocked.Increment(ref next);
                if (i >= options.Runs)
                {
                    return;
                }

                // Gives 1 to 200 floors. The cast to uint keeps the remainder from being negative:
                // a hash of -1 becomes 4294967295, whose remainder is 95, so 96 floors. HashCode
                // is seeded per process, so a run's floors differ from one launch to the next.
                var floors = 1 + (int)((uint)HashCode.Combine(i, 17) % 200);
                var replay = TestReplay.Encode(Board, floors, idleSteps: options.IdleSteps, salt: i);
                // A busy answer spends no nonce, so the signed request is sent again as it is.
                var request = SubmitRequest.Create(players[i % players.Length], Board, floors, replay, DateTimeOffset.UtcNow);
                // Only a 503 repeats the loop. Busy therefore counts answers and can exceed the
                // number of runs, while refused grows by at most one per run.
                while (true)
                {
                    var result = await api.SubmitAsync(request, default);
                    if (result.IsOk)
                    {
                        break;
                    }

                    if (result.Status == HttpStatusCode.ServiceUnavailable)
                    {
                        // A client would wait the Retry-After; a shorter wait keeps the queue full for the measurement.
                        Interlocked.Increment(ref busy);
                        await Task.Delay(20);
                        continue;
                    }

                    Interlocked.Increment(ref refused);
                    break;
                }
            }
        })).ToArray();

        var saturatedReads = new Latencies();
        var otherReads = new Latencies();
        Latencies[] byKind = [new(), new(), new()];
        var readsLeft = options.Reads;
        var reading = Enumerable.Range(0, options.Readers).Select(r => Task.Run(async () =>
        {
            // Seeded with the reader's index, so each reader draws the same sequence of players
            // and query kinds at every launch.
            var random = new Random(r);
            // Decrement returns the new value, so with 3 reads the results 2, 1 and 0 each allow
            // one read and -1 ends the reader.
            while (Interlocked.Decrement(ref readsLeft) >= 0)
            {
                var saturated = queue.Count > 0;
                var player = players[random.Next(players.Length)].PlayerId;
                var begin = Stopwatch.GetTimestamp();
                // Half of the reads ask for the top, a quarter for the surroundings of a player
                // and a quarter for a player's best.
                var kind = random.Next(4) switch { 0 or 1 => 0, 2 => 1, _ => 2 };
                // NotFound is a good answer for the two player queries, since the player drawn may
                // have no accepted run yet.
                var ok = kind switch
                {
                    0 => (await api.GetTopAsync(Board, 10, default)).IsOk,
                    1 => (await api.GetAroundAsync(Board, player, 5, default)).Status is HttpStatusCode.OK or HttpStatusCode.NotFound,
                    _ => (await api.GetPlayerBestAsync(Board, player, default)).Status is HttpStatusCode.OK or HttpStatusCode.NotFound,
                };
                var elapsed = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
                if (!ok)
                {
                    // Ends this reader only; the exception surfaces at the WhenAll over the
                    // readers, after the submissions have been waited for.
                    throw new InvalidOperationException("a read failed");
                }

                (saturated ? saturatedReads : otherReads).Add(elapsed);
                byKind[kind].Add(elapsed);
            }
        })).ToArray();

        await Task.WhenAll(submitting);
        // A submission can be answered OK before its verdict, so finished submitters are not
        // enough: the clock runs on until no id is pending.
        while ((await store.PendingIdsAsync(default)).Count > 0)
        {
            await Task.Delay(20);
        }

        // Read before waiting for the readers, so that leftover reads do not lower the accepted
        // runs per second.
        var verificationSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        await Task.WhenAll(reading);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        var accepted = await CountAcceptedAsync(store);
        await app.StopAsync();

        // The process CPU covers client, server and reads together and is divided by the runs
        // asked for, not the accepted ones. The garbage collection figures count from the start of
        // the process, registration included.
        return new Dictionary<string, object>
        {
            ["database"] = store.Dialect.Name,
            ["processors"] = Environment.ProcessorCount,
            ["workers"] = options.Workers > 0 ? options.Workers : Math.Max(1, Environment.ProcessorCount / 2),
            ["runs"] = options.Runs,
            ["accepted"] = accepted,
            ["refusedOtherThanBusy"] = refused,
            ["busyAnswers503"] = busy,
            ["secondsToLastVerdict"] = Math.Round(verificationSeconds, 2),
            ["acceptedPerSecond"] = Math.Round(accepted / verificationSeconds, 1),
            ["verificationCpuMsPerRun"] = new { p50 = Math.Round(verifier.CpuMilliseconds.Percentile(50), 2), p99 = Math.Round(verifier.CpuMilliseconds.Percentile(99), 2) },
            ["processCpuMsPerRun"] = Math.Round(cpu.TotalMilliseconds / options.Runs, 2),
            ["gcPauseMs"] = Math.Round(GC.GetTotalPauseDuration().TotalMilliseconds),
            ["gcCollections"] = new { gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2) },
            ["readsWhileSaturated"] = Summary(saturatedReads),
            ["readsOtherwise"] = Summary(otherReads),
            ["readers"] = options.Readers,
            ["top10Reads"] = Summary(byKind[0]),
            ["around5Reads"] = Summary(byKind[1]),
            ["playerBestReads"] = Summary(byKind[2]),
        };
    }

    /// <summary>
    /// Call it once the readers are done: each figure takes the lock separately, so samples added
    /// in between would make them disagree.
    /// </summary>
    private static object Summary(Latencies reads) => new
    {
        count = reads.Count,
        p50Ms = Math.Round(reads.Percentile(50), 2),
        p99Ms = Math.Round(reads.Percentile(99), 2),
        maxMs = Math.Round(reads.Percentile(100), 2),
    };

    /// <summary>
    /// Counts over the whole table through a connection of its own, so the figure is this run's
    /// alone only if the database held no such rows before.
    /// </summary>
    private static async Task<long> CountAcceptedAsync(LeaderboardStore store)
    {
        await using var connection = store.Dialect.CreateConnection();
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM submissions WHERE status = 1";
        return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }
}
