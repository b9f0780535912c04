/*
 * Exercises the leaderboard client's queue, retries, cached reads and restart behaviour against a
 * real server running in the test process. Each test submits runs made by TestReplay, steers the
 * network through the shared SwitchableHandler, and reads the outcome from the client's
 * submissions, the handler's request log and the files in the queue folder. Disposing one client
 * and making another on the same folder and key plays the part of a game restart. PumpUntil moves
 * the shared fake clock while it waits, whereas WaitUntil leaves it alone for tests that measure
 * or set the time themselves.
 */
using System.Net;
using Hopspire.Online.Boards;
using Hopspire.Online.Client;
using Hopspire.Online.Identity;
using Hopspire.Online.Protocol;
using Hopspire.Server.Testing;
using Hopspire.Server.Tests.Fixtures;
using Microsoft.Extensions.Time.Testing;

namespace Hopspire.Server.Tests.Client;

/// <summary>
/// The client against the in-process server, through a handler that can take the network down or make the server
/// refuse. Time is a fake clock shared by client and server, moved on by the tests: nothing here sleeps for a back-off.
/// </summary>
public sealed class LeaderboardClientTests : IAsyncLifetime
{
    private static readonly BoardId Board = ServerHost.Board;
    private readonly FakeTimeProvider time = new(DateTimeOffset.UtcNow);
    private readonly string folder = Directory.CreateTempSubdirectory("hopspire-queue-").FullName;
    private readonly PlayerKeyPair key = PlayerKeyPair.Generate();
    private ServerHost host = null!;
    /// <summary>
    /// Outlives the clients, so its request log and its switches carry over from one client to the
    /// next within a test.
    /// </summary>
    private SwitchableHandler network = null!;

    public Task InitializeAsync()
    {
        // The 2048-byte limit lets short runs through but not the 3000-step one, as a test replay
        // spends one byte on each step.
        host = ServerHost.Start(DatabaseKind.Sqlite, new Dictionary<string, string?> { ["Leaderboard:Limits:MaxReplayBytes"] = "2048" }, time: time);
        network = new SwitchableHandler(host.Server.CreateHandler(), time);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await host.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The expected row borrows AchievedAt from the row received, so the time itself is not
    /// checked; rank, name, score and ownership are. An accepted run must also leave no file
    /// behind.
    /// </summary>
    [Fact]
    public async Task ARunIsRegisteredSentVerifiedAndShownWithThePlayersOwnRow()
    {
        await using var client = NewClient();
        Assert.Equal(RegistrationState.Registered, (await client.RegisterAsync("Hopper")).State);
        var id = client.Submit(Board, 25, TestReplay.Encode(Board, 25));

        await PumpUntil(() => State(client, id) == SubmissionState.Accepted);
        var view = await client.GetBoardAsync(Board);
        Assert.Equal((ConnectionState.Online, false), (view.Connection, view.IsStale));
        Assert.Equal(new BoardRow(1, "Hopper", 25, view.Own!.AchievedAt, IsOwn: true), view.Own);
        Assert.Equal([view.Own], view.Top);
        Assert.Empty(SubmissionFiles());
    }

    [Fact]
    public async Task OfflineEveryRunStaysQueuedOnDiskAndRetriesBackOffUntilTheServerIsBack()
    {
        network.Down = true;
        var ids = new List<Guid>();
        await using (var client = NewClient())
        {
            // Registering while offline reports Pending instead of failing, and the later client
            // on this folder completes it.
            Assert.Equal(RegistrationState.Pending, (await client.RegisterAsync("Offliner")).State);
            for (var i = 1; i <= 3; i++)
            {
                ids.Add(client.Submit(Board, i * 10, TestReplay.Encode(Board, i * 10)));
            }

            // Follow six retries, each at the time the client set for it.
            for (var retry = 0; retry < 6; retry++)
            {
                // Counted before the clock moves, so that the wait at the end of the loop sees
                // only a request caused by this retry.
                var before = network.Requests.Count;
                // All three runs must show a future time first. Otherwise the clock could be set
                // from a value left by the previous attempt, before the client had recorded the
                // latest failure.
                await WaitUntil(() => client.Submissions.Count == 3 && client.Submissions.All(s => s.NextAttemptAt > time.GetUtcNow()));
                // Lands exactly on the due time, so the gaps in the request log equal the delays
                // the client chose.
                time.SetUtcNow(client.Submissions[0].NextAttemptAt!.Value);
                await WaitUntil(() => network.Requests.Count > before);
            }

            Assert.Equal(ConnectionState.Offline, client.Connection);
            Assert.All(client.Submissions, s => Assert.Equal((SubmissionState.Queued, LeaderboardClient.OfflineReason), (s.State, s.Reason)));
        }

        // The waits double (with jitter in the upper half), from the first delay of 2 s.
        var times = network.Requests.Select(r => r.At).ToArray();
        // Pairs each request with the next one. Two requests at the same moment would give a gap
        // of 0 and fail the range check, so this also shows that the three queued runs share one
        // attempt.
        var gaps = times.Zip(times.Skip(1), (a, b) => (b - a).TotalSeconds).ToArray();
        for (var i = 0; i < gaps.Length; i++)
        {
            // Gap 0 must lie between 1 and 2 seconds, gap 1 between 2 and 4, and gap 3 between 8
            // and 16.
            var ceiling = 2 * Math.Pow(2, i);
            Assert.InRange(gaps[i], ceiling / 2, ceiling);
        }

        Assert.Equal(3, SubmissionFiles().Length);

        // Back online, a new client on the same folder sends every run.
        network.Down = false;
        await using var again = NewClient();
        await again.Loaded;
        // The order of submission has to survive the restart, not just the set of runs.
        Assert.Equal(ids, again.Submissions.Select(s => s.Id));
        await PumpUntil(() => again.Submissions.All(s => s.State == SubmissionState.Accepted));
        Assert.Equal(RegistrationState.Registered, again.Registration.State);
        // The runs scored 10, 20 and 30, so the best is 30.
        Assert.Equal(30, (await host.Api.GetPlayerBestAsync(Board, key.PlayerId, default)).Value!.Score);
    }

    [Fact]
    public async Task WhenTheServerGoesDownMidQueueTheRestWaitAndAreSentLater()
    {
        await using var client = NewClient();
        await client.RegisterAsync("Midway");
        var sent = 0;
        network.Override = request =>
        {
            // The counter rises only for posts to the submissions path, because it stands last in
            // the condition. The first gives 1 > 1 and passes; the second gives 2 > 1 and cuts the
            // network.
            if (request.Method == HttpMethod.Post && request.RequestUri!.AbsolutePath.EndsWith("/submissions", StringComparison.Ordinal) && ++sent > 1)
            {
                network.Down = true;
            }

            return null;
        };
        var ids = Enumerable.Range(1, 3).Select(i => client.Submit(Board, i, TestReplay.Encode(Board, i))).ToArray();
        await WaitUntil(() => client.Connection == ConnectionState.Offline);
        // Only the second and third runs are checked, since the first reached the server and its
        // state depends on how far verification got.
        Assert.Equal([SubmissionState.Queued, SubmissionState.Queued], ids[1..].Select(id => State(client, id)));

        // Both switches must be undone: the override left in place would cut the network again at
        // the next submission.
        network.Down = false;
        network.Override = null;
        await PumpUntil(() => ids.All(id => State(client, id) == SubmissionState.Accepted));
    }

    [Fact]
    public async Task ABusyServersRetryAfterIsWaitedForAndNothingIsDropped()
    {
        await using var client = NewClient();
        await client.RegisterAsync("Patient");
        // Only posts are refused; for other requests the override supplies no answer of its own.
        network.Override = request => request.Method == HttpMethod.Post
            ? SwitchableHandler.Refuse(HttpStatusCode.ServiceUnavailable, ErrorCodes.Busy, retryAfterSeconds: 120)
            : null;
        var id = client.Submit(Board, 7, TestReplay.Encode(Board, 7));
        await WaitUntil(() => client.Submissions[0].NextAttemptAt is not null);
        // The latest logged request is the refused one, and its time on the fake clock is where
        // the 120 seconds are measured from.
        var refusedAt = network.Requests[^1].At;
        var view = client.Submissions[0];
        Assert.Equal((SubmissionState.Queued, ErrorCodes.Busy), (view.State, view.Reason));
        Assert.True(view.NextAttemptAt!.Value - refusedAt >= TimeSpan.FromSeconds(120), $"next try after {view.NextAttemptAt - refusedAt}");
        // A server that answers "busy" has still been reached, so the client must not report
        // itself offline.
        Assert.Equal(ConnectionState.Online, client.Connection);

        network.Override = null;
        await PumpUntil(() => State(client, id) == SubmissionState.Accepted);
        // Checks the request actually sent, not just the time announced for it: the last
        // submission post must come at least 120 seconds after the refusal.
        Assert.True(network.Requests.Last(r => r.Path.EndsWith("/submissions", StringComparison.Ordinal)).At - refusedAt >= TimeSpan.FromSeconds(120));
    }

    [Fact]
    public async Task AFinalRejectionDropsTheRunButKeepsItsReasonAcrossARestart()
    {
        Guid mismatch, oversize;
        await using (var client = NewClient())
        {
            await client.RegisterAsync("Claimer");
            // Claims 99 floors while the replay holds 9 climbing steps, so verification finds a
            // different score.
            mismatch = client.Submit(Board, 99, TestReplay.Encode(Board, 9));
            // Claim and replay agree here, but 3000 steps take more than the server's 2048 bytes,
            // so size alone causes the rejection.
            oversize = client.Submit(Board, 3000, TestReplay.Encode(Board, 3000));
            await PumpUntil(() => client.Submissions.All(s => s.State == SubmissionState.Rejected));
            Assert.Equal(ErrorCodes.ScoreMismatch, client.Submissions.Single(s => s.Id == mismatch).Reason);
            Assert.Equal(ErrorCodes.TooLarge, client.Submissions.Single(s => s.Id == oversize).Reason);
        }

        // The rejected runs' files keep their reasons, not their replays.
        Assert.All(SubmissionFiles(), f => Assert.True(!File.ReadAllText(f).Contains("\"replay\":\"", StringComparison.Ordinal), File.ReadAllText(f)));
        await using var again = NewClient();
        await again.Loaded;
        Assert.Equal([(mismatch, SubmissionState.Rejected, ErrorCodes.ScoreMismatch), (oversize, SubmissionState.Rejected, ErrorCodes.TooLarge)],
            again.Submissions.Select(s => (s.Id, s.State, s.Reason)));
        // The player is registered, yet neither rejected run may put them on the board.
        Assert.Equal(0, (await host.Api.GetTopAsync(Board, 10, default)).Value!.TotalPlayers);
    }

    [Fact]
    public async Task NoCallWaitsForTheNetwork()
    {
        await using var client = NewClient();
        await client.RegisterAsync("Quick");
        // Held only after registration has finished, as awaiting that with the network held would
        // never return.
        network.Hold();
        var ids = Enumerable.Range(0, 50).Select(i => client.Submit(Board, i, TestReplay.Encode(Board, i, salt: i))).ToArray();
        // Kept as a task and awaited only after Release; awaiting it here would hang the test.
        var board = client.GetBoardAsync(Board);

        // Every run is known and queued while the server has not answered a single request.
        Assert.Equal(ids, client.Submissions.Select(s => s.Id));
        Assert.False(board.IsCompleted);
        // Completes while the network is still held, which shows that saving the queue does not
        // depend on the server.
        await client.FlushAsync();
        Assert.Equal(50, SubmissionFiles().Length);

        network.Release();
        Assert.Equal(ConnectionState.Online, (await board).Connection);
        await PumpUntil(() => client.Submissions.All(s => s.State == SubmissionState.Accepted));
        Assert.Empty(SubmissionFiles());
    }

    [Fact]
    public async Task OfflineReadsShowTheLastRowsMarkedStale()
    {
        await using var client = NewClient();
        await client.RegisterAsync("Reader");
        client.Submit(Board, 4, TestReplay.Encode(Board, 4));
        await PumpUntil(() => client.Submissions[0].State == SubmissionState.Accepted);
        // This successful read is what the client can fall back on once the network is down.
        var fresh = await client.GetBoardAsync(Board);

        network.Down = true;
        var stale = await client.GetBoardAsync(Board);
        Assert.Equal((ConnectionState.Offline, true), (stale.Connection, stale.IsStale));
        Assert.Equal(fresh.Top, stale.Top);
        // A board that was never read has nothing to fall back on, and must come back empty and
        // stale instead of throwing.
        var never = await client.GetBoardAsync(BoardId.Daily(new DateOnly(2026, 1, 1)));
        Assert.Equal((ConnectionState.Offline, true, 0), (never.Connection, never.IsStale, never.Top.Count));
    }

    [Fact]
    public async Task UnreadableQueueFilesAreKeptAsideAndAWholeTemporaryFileIsAdopted()
    {
        // With the network down neither run can be accepted, so both files stay on disk to be
        // tampered with.
        network.Down = true;
        Guid kept;
        await using (var client = NewClient())
        {
            kept = client.Submit(Board, 5, TestReplay.Encode(Board, 5));
            client.Submit(Board, 6, TestReplay.Encode(Board, 6));
            await client.FlushAsync();
        }

        var files = SubmissionFiles();
        // File names contain the run's id in its 32-digit form, so the file without the kept id
        // belongs to the other run.
        var broken = files.Single(f => !f.Contains(kept.ToString("N"), StringComparison.Ordinal));
        var adopted = Path.Combine(folder, "submission-" + Guid.NewGuid().ToString("N") + ".json");
        // A crash after the temporary file was flushed but before its rename: the whole file is there under .tmp.
        File.Copy(files.Single(f => f != broken), adopted + ".tmp");
        // Cuts the JSON off in the middle, so that it cannot be parsed.
        File.WriteAllText(broken, "{\"format\":1,\"id\":");
        await using var again = NewClient();
        await again.Loaded;

        // The same id is expected twice: the adopted file is a copy of the kept run under another
        // file name, and the id comes from the content, not from the name.
        Assert.Equal([kept, kept], again.Submissions.Select(s => s.Id));
        // The unreadable file is renamed, not deleted, and the adopted one loses its .tmp ending.
        Assert.Single(Directory.GetFiles(folder, "*.corrupt-*"));
        Assert.True(File.Exists(adopted));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// The handler is not disposed with the HttpClient, so a second client can use it. The fixed
    /// seed makes the retry jitter repeatable.
    /// </summary>
    private LeaderboardClient NewClient() =>
        new(new LeaderboardClientOptions { QueueFolder = folder }, key, new HttpClient(network, disposeHandler: false) { BaseAddress = host.Server.BaseAddress }, time, random: new Random(1));

    private string[] SubmissionFiles() => Directory.GetFiles(folder, "submission-*.json");

    /// <summary>
    /// Null for an unknown id, so a comparison inside a wait is simply false until the run appears.
    /// </summary>
    private static SubmissionState? State(LeaderboardClient client, Guid id) => client.Submissions.FirstOrDefault(s => s.Id == id)?.State;

    // Moves the fake clock on a second at a time until the condition holds (the client's waits are on that clock).
    private async Task PumpUntil(Func<bool> condition)
    {
        // The limit is on the real clock, since the fake one is moved by this very loop. A
        // 120-second back-off takes about 120 rounds of 5 ms, well inside the 20 seconds.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true");
            time.Advance(TimeSpan.FromSeconds(1));
            // A short real pause lets the client's tasks react to the new time before the clock
            // moves again.
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Waits for background work without touching the fake clock, so due times and request times
    /// stay exactly as the test set them.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true");
            await Task.Delay(2);
        }
    }
}
