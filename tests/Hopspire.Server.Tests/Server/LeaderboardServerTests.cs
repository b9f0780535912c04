/*
 * Drives the leaderboard server over HTTP through ServerHost, from registering a key to reading
 * ranks. The tests sit in an abstract class that takes the database kind, and the two sealed
 * classes at the end supply it, so xUnit runs the same tests on both. The usual path is to
 * register, submit a replay, poll with VerifiedAsync because a 202 only means the run is stored,
 * and then read the board. Tests start their own hosts and share no data; only the restart test
 * passes a database from one host to the next. The migration test works below HTTP, on
 * LeaderboardStore itself.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Hopspire.Online.Boards;
using Hopspire.Online.Identity;
using Hopspire.Online.Protocol;
using Hopspire.Server.Storage;
using Hopspire.Server.Testing;
using Hopspire.Server.Tests.Fixtures;
using Microsoft.Extensions.Time.Testing;

namespace Hopspire.Server.Tests.Server;

/// <summary>The server's behaviour through its HTTP API, run once on SQLite and once on PostgreSQL.</summary>
public abstract class LeaderboardServerTests(DatabaseKind storage)
{
    private static readonly BoardId Board = ServerHost.Board;

    [SkippableFact]
    public async Task AVerifiedRunIsOnTheBoardWithItsRankAndNeighbours()
    {
        await using var host = ServerHost.Start(storage);
        var players = new List<(PlayerKeyPair Key, int Score)>();
        foreach (var (name, score) in new[] { ("Ami", 30), ("Bo-1", 50), ("Chie", 40), ("Dan", 10), ("Eri", 20) })
        {
            var key = await host.RegisterAsync(name);
            var sent = await host.SubmitAsync(key, score, TestReplay.Encode(Board, score));
            Assert.Equal(HttpStatusCode.Accepted, sent.Status);
            // Waiting for the verdict inside the loop means that the board is complete before the
            // first read below.
            Assert.Equal(SubmissionStatus.Accepted, (await host.VerifiedAsync(sent.Value!.SubmissionId)).Status);
            players.Add((key, score));
        }

        var top = await host.Api.GetTopAsync(Board, 3, default);
        // The total counts the whole board, not the three entries asked for.
        Assert.Equal(5, top.Value!.TotalPlayers);
        Assert.Equal(["Bo-1", "Chie", "Ami"], top.Value.Entries.Select(e => e.DisplayName));
        Assert.Equal([1L, 2, 3], top.Value.Entries.Select(e => e.Rank));

        var ami = players[0].Key.PlayerId;
        var best = await host.Api.GetPlayerBestAsync(Board, ami, default);
        Assert.Equal((3L, 30), (best.Value!.Rank, best.Value.Score));

        // A radius of 1 gives one neighbour on either side. The ranks stay board-wide, so Ami's
        // window is 2, 3, 4 and does not start again at 1.
        var around = await host.Api.GetAroundAsync(Board, ami, 1, default);
        Assert.Equal(["Chie", "Ami", "Eri"], around.Value!.Entries.Select(e => e.DisplayName));
        Assert.Equal([2L, 3, 4], around.Value.Entries.Select(e => e.Rank));

        // Another board holds nothing of this one's.
        var daily = await host.Api.GetTopAsync(BoardId.Daily(new DateOnly(2026, 12, 26)), 10, default);
        Assert.Equal(0, daily.Value!.TotalPlayers);
        // A player without a score on a board gives 404, while the list of an empty board is a
        // normal answer with zero players.
        Assert.Equal(HttpStatusCode.NotFound, (await host.Api.GetPlayerBestAsync(BoardId.Daily(new DateOnly(2026, 12, 26)), ami, default)).Status);
    }

    [SkippableFact]
    public async Task TamperedAndInvalidSubmissionsAreRefusedAndNothingReachesTheBoard()
    {
        // The lowered limit lets two cases go over it with little data: the replay for score 5000
        // and a 64 KiB body.
        await using var host = ServerHost.Start(storage, new Dictionary<string, string?> { ["Leaderboard:Limits:MaxReplayBytes"] = "4096" });
        var key = await host.RegisterAsync("Cheater");
        var stranger = PlayerKeyPair.Generate();
        var http = host.CreateClient();
        var replay = TestReplay.Encode(Board, 40);
        // One moment serves for the whole table. The two clock cases lie six minutes before and
        // after it, so both directions are tried.
        var now = DateTimeOffset.UtcNow;
        // The salt sets this replay apart from the one the cases use. An identical replay from the
        // same player is answered with the earlier submission, as the resend test shows, and would
        // not get a verdict of its own.
        var reused = SubmitRequest.Create(key, Board, 40, TestReplay.Encode(Board, 40, salt: 7), now);
        // This has to be accepted before the table runs: the reused-nonce case sends the same
        // request again, and the last check expects its score on the board.
        using (var honest = await PostAsync(http, reused))
        {
            Assert.Equal(HttpStatusCode.Accepted, honest.StatusCode);
            var accepted = await host.VerifiedAsync((await honest.Content.ReadFromJsonAsync(OnlineJson.Default.SubmissionResponse))!.SubmissionId);
            Assert.Equal(SubmissionStatus.Accepted, accepted.Status);
        }

        // Each case: what is sent, the answer's status and code, and for a stored submission the verdict's reason.
        var cases = new (string Case, Func<Task<HttpResponseMessage>> Send, HttpStatusCode Status, string Code)[]
        {
            ("replay edited to a higher score", () => PostAsync(http, SubmitRequest.Create(key, Board, 90, TestReplay.WithHeaderScore(replay, 90), now)), HttpStatusCode.Accepted, ErrorCodes.ScoreMismatch),
            ("higher score claimed for the real replay", () => PostAsync(http, SubmitRequest.Create(key, Board, 41, replay, now)), HttpStatusCode.Accepted, ErrorCodes.ScoreMismatch),
            ("replay of another rules version", () => PostAsync(http, SubmitRequest.Create(key, Board, 40, TestReplay.Encode(Board, 40, rulesVersion: "test-rules-0"), now)), HttpStatusCode.Accepted, ErrorCodes.UnknownRulesVersion),
            ("replay of another board", () => PostAsync(http, SubmitRequest.Create(key, Board, 40, TestReplay.Encode(BoardId.Leaderboard("other"), 40), now)), HttpStatusCode.Accepted, ErrorCodes.BoardMismatch),
            ("bytes that are no replay", () => PostAsync(http, SubmitRequest.Create(key, Board, 40, "not a replay"u8.ToArray(), now)), HttpStatusCode.Accepted, ErrorCodes.ReplayInvalid),
            ("score claimed without a replay", () => PostAsync(http, SubmitRequest.Create(key, Board, 40, [], now) with { Replay = null }), HttpStatusCode.BadRequest, ErrorCodes.ReplayMissing),
            ("reused nonce", () => PostAsync(http, reused), HttpStatusCode.Conflict, ErrorCodes.NonceReused),
            ("bad signature", () => PostAsync(http, SubmitRequest.Create(key, Board, 40, replay, now) with { ClaimedScore = 400 }), HttpStatusCode.Unauthorized, ErrorCodes.BadSignature),
            ("signature of another key", () => PostAsync(http, SubmitRequest.Create(key, Board, 40, replay, now) with { PublicKey = stranger.PublicKey }), HttpStatusCode.Unauthorized, ErrorCodes.BadSignature),
            ("unregistered key", () => PostAsync(http, SubmitRequest.Create(stranger, Board, 40, replay, now)), HttpStatusCode.Forbidden, ErrorCodes.Unregistered),
            ("stale timestamp", () => PostAsync(http, SubmitRequest.Create(key, Board, 40, replay, now.AddMinutes(-6))), HttpStatusCode.Unauthorized, ErrorCodes.StaleTimestamp),
            ("timestamp from the future", () => PostAsync(http, SubmitRequest.Create(key, Board, 40, replay, now.AddMinutes(6))), HttpStatusCode.Unauthorized, ErrorCodes.StaleTimestamp),
            ("negative score", () => PostAsync(http, SubmitRequest.Create(key, Board, -1, replay, now)), HttpStatusCode.BadRequest, ErrorCodes.InvalidScore),
            ("replay over the size limit", () => PostAsync(http, SubmitRequest.Create(key, Board, 5000, TestReplay.Encode(Board, 5000), now)), HttpStatusCode.RequestEntityTooLarge, ErrorCodes.TooLarge),
            ("body over the size limit", () => http.PostAsync("v1/submissions", Json(new string('x', 64 * 1024))), HttpStatusCode.RequestEntityTooLarge, ErrorCodes.TooLarge),
            ("body that is not JSON", () => http.PostAsync("v1/submissions", Json("{\"protocol\":1,")), HttpStatusCode.BadRequest, ErrorCodes.Malformed),
            ("body missing members", () => http.PostAsync("v1/submissions", Json("{\"protocol\":1,\"board\":\"lb:main\"}")), HttpStatusCode.BadRequest, ErrorCodes.Malformed),
            ("null member", () => http.PostAsync("v1/submissions", Json(Encoding.UTF8.GetString(JsonContentOf(SubmitRequest.Create(key, Board, 40, replay, now))).Replace("\"nonce\":\"", "\"nonce\":null,\"x\":\"", StringComparison.Ordinal))), HttpStatusCode.BadRequest, ErrorCodes.Malformed),
            ("board that is not a board", () => PostAsync(http, SubmitRequest.Create(key, Board, 40, replay, now) with { Board = "lb:../x" }), HttpStatusCode.BadRequest, ErrorCodes.InvalidBoard),
            ("unknown protocol", () => PostAsync(http, SubmitRequest.Create(key, Board, 40, replay, now) with { Protocol = 2 }), HttpStatusCode.BadRequest, ErrorCodes.UnsupportedProtocol),
        };

        // Sending is deferred in a function, so a request goes out only in its turn. The codes
        // also pin the order of checks. The 64 KiB body is no JSON yet counts as too large, so
        // size comes before parsing. A wrong signature under the stranger's key gives
        // BadSignature, not Unregistered, so the signature comes before registration. The reused
        // request gives a conflict although its replay is known, so the nonce comes before the
        // search for a repeat.
        foreach (var (name, send, status, code) in cases)
        {
            using var response = await send();
            Assert.True(status == response.StatusCode, $"{name}: {response.StatusCode}, expected {status}");
            // A 202 says only that the run was stored. The replay edited to 90, for example, is
            // accepted here and rejected later with ScoreMismatch, so the expected code is
            // compared with the verdict's reason. Other statuses carry their code in the error
            // body.
            if (status == HttpStatusCode.Accepted)
            {
                var submission = await response.Content.ReadFromJsonAsync(OnlineJson.Default.SubmissionResponse);
                var verdict = await host.VerifiedAsync(submission!.SubmissionId);
                Assert.True((SubmissionStatus.Rejected, code) == (verdict.Status, verdict.Reason), $"{name}: {verdict.Status} {verdict.Reason}");
            }
            else
            {
                var error = await response.Content.ReadFromJsonAsync(OnlineJson.Default.ErrorResponse);
                Assert.True(code == error!.Code, $"{name}: {error.Code}");
            }
        }

        // Only the run sent honestly at the start is on the board.
        var top = await host.Api.GetTopAsync(Board, 10, default);
        Assert.Equal([40], top.Value!.Entries.Select(e => e.Score));
        // The replay made for "other" was sent to the main board, and its rejection must not leave
        // a score on either.
        Assert.Equal(0, (await host.Api.GetTopAsync(BoardId.Leaderboard("other"), 10, default)).Value!.TotalPlayers);
    }

    [SkippableFact]
    public async Task TheSameReplaySentAgainIsTheSameSubmission()
    {
        await using var host = ServerHost.Start(storage);
        var key = await host.RegisterAsync("Twice");
        var replay = TestReplay.Encode(Board, 12);
        var first = await host.SubmitAsync(key, 12, replay);
        // The first run has to be decided before the resend, because the second answer is expected
        // to carry the final status and not Pending.
        await host.VerifiedAsync(first.Value!.SubmissionId);
        var second = await host.SubmitAsync(key, 12, replay);
        // A repeat answers 200 where a new submission answers 202. The second request is newly
        // created, so it does not meet the nonce conflict.
        Assert.Equal(HttpStatusCode.OK, second.Status);
        Assert.Equal((first.Value.SubmissionId, SubmissionStatus.Accepted), (second.Value!.SubmissionId, second.Value.Status));
        Assert.Equal(1, (await host.Api.GetTopAsync(Board, 10, default)).Value!.TotalPlayers);
    }

    [SkippableFact]
    public async Task RanksAndNeighboursAgreeWithASortedBoard()
    {
        // Runs are spread over some hours, so ties fall both in earlier hours and in the same hour.
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        // ServerHost dates its requests with this same clock, so they stay fresh for the server
        // however far the test moves the time.
        await using var host = ServerHost.Start(storage, time: time);
        // The fixed seed repeats the same scores and gaps in each run, so a failure can be
        // reproduced.
        var random = new Random(5);
        // The test's own model of the board, keyed by player id. The server's ranking is compared
        // with it at the end.
        var best = new Dictionary<string, (int Score, long At, string Name)>();
        var keys = new List<PlayerKeyPair>();
        for (var p = 0; p < 40; p++)
        {
            var name = $"P{p:00}";
            var key = await host.RegisterAsync(name);
            // Keeps registration order, so the neighbour check can pick players by index.
            keys.Add(key);
            // Few distinct scores, so ties are common; some players improve, some send a lower run later.
            for (var run = 0; run < 1 + (p % 3); run++)
            {
                // Six values, 0 to 25 in steps of 5, shared by 40 players, so ties are certain.
                var score = random.Next(0, 6) * 5;
                time.Advance(TimeSpan.FromMinutes(random.Next(0, 50)));
                // The run number as salt keeps a player who draws the same score twice from
                // sending the same replay again, which would count as a repeat.
                var sent = await host.SubmitAsync(key, score, TestReplay.Encode(Board, score, salt: run));
                var verdict = await host.VerifiedAsync(sent.Value!.SubmissionId);
                Assert.Equal(SubmissionStatus.Accepted, verdict.Status);
                // The time is taken from the server's answer, in whole milliseconds, because ties
                // are decided by the stored time and not by when the test sent the run.
                var at = verdict.SubmittedAt.ToUnixTimeMilliseconds();
                // Only a strictly higher score replaces the old one. A player who repeats 10 keeps
                // the time of the first 10, and with it the better place among ties.
                if (!best.TryGetValue(key.PlayerId.Value, out var old) || score > old.Score)
                {
                    best[key.PlayerId.Value] = (score, at, name);
                }
            }
        }

        // Higher scores come first, then earlier times, then the player id compared by ordinal
        // value, so the order is complete. Tied players still get separate ranks, counted from 1.
        var expected = best.OrderByDescending(b => b.Value.Score).ThenBy(b => b.Value.At).ThenBy(b => b.Key, StringComparer.Ordinal)
            .Select((b, i) => (Rank: i + 1L, b.Value.Name, b.Value.Score)).ToArray();
        // The limit of 100 is above the 40 players, so the whole board comes back and can be
        // compared in full.
        var top = await host.Api.GetTopAsync(Board, 100, default);
        Assert.Equal(expected, top.Value!.Entries.Select(e => (e.Rank, e.DisplayName, e.Score)));
        Assert.Equal(expected.Length, top.Value.TotalPlayers);

        // Takes players 0, 4, 8 and so on, ten in all, which land on different parts of the board.
        foreach (var key in keys.Where((_, i) => i % 4 == 0))
        {
            var around = (await host.Api.GetAroundAsync(Board, key.PlayerId, 3, default)).Value!;
            var rank = (int)around.Player.Rank;
            // The window is three ranks either side, cut off at the ends. Rank 10 skips 6 and
            // takes 7, which gives ranks 7 to 13. Rank 2 skips none and takes 2 + 3, which gives 1
            // to 5. At rank 40, Take runs out after four entries, 37 to 40.
            Assert.Equal(expected.Skip(Math.Max(0, rank - 4)).Take(Math.Min(rank, 4) + 3), around.Entries.Select(e => (e.Rank, e.DisplayName, e.Score)));
            Assert.Equal(expected[rank - 1].Name, around.Player.DisplayName);
        }
    }

    [SkippableFact]
    public async Task AFullVerificationQueueAnswers503WithRetryAfterAndStoresNothing()
    {
        var verifier = new TestRunVerifier();
        // Held before the host starts, so the first run cannot finish and free a place.
        verifier.Hold();
        // One worker and two places in the queue make room for three runs. The 7 seconds should
        // come back as the Retry-After value, which ties the header to this setting.
        await using var host = ServerHost.Start(storage, new Dictionary<string, string?>
        {
            ["Leaderboard:Verification:Workers"] = "1",
            ["Leaderboard:Verification:QueueLength"] = "2",
            ["Leaderboard:Verification:RetryAfterSeconds"] = "7",
        }, verifier);
        var key = await host.RegisterAsync("Flood");
        var answers = new List<ApiResultSummary>();
        // The scores are 0 to 4, so the top score at the end also tells which runs were let in.
        for (var i = 0; i < 5; i++)
        {
            var result = await host.SubmitAsync(key, i, TestReplay.Encode(Board, i));
            answers.Add(new ApiResultSummary(result.Status, result.Error?.Code, result.RetryAfter, result.Value?.SubmissionId));
        }

        // One run is with the (held) worker and two wait; the rest are turned away at once.
        Assert.Equal(3, answers.Count(a => a.Status == HttpStatusCode.Accepted));
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.Accepted), a => Assert.Equal((HttpStatusCode.ServiceUnavailable, ErrorCodes.Busy, TimeSpan.FromSeconds(7)), (a.Status, a.Code, a.RetryAfter)));
        var reads = await host.Api.GetTopAsync(Board, 10, default);
        Assert.True(reads.IsOk, "reads are answered while verification is stuck");

        // The release has to come before the polling, or VerifiedAsync would wait out its deadline
        // and return Pending.
        verifier.Release();
        foreach (var accepted in answers.Where(a => a.Id is not null))
        {
            Assert.Equal(SubmissionStatus.Accepted, (await host.VerifiedAsync(accepted.Id!.Value)).Status);
        }

        // The runs let in had scores 0, 1 and 2. A top score of 2 shows that the refused 3 and 4
        // left nothing behind.
        Assert.Equal(2, (await host.Api.GetTopAsync(Board, 10, default)).Value!.Entries[0].Score);
        // Three calls for five requests: the refused runs never reached the verifier.
        Assert.Equal(3, verifier.Verified);
    }

    [SkippableFact]
    public async Task PendingSubmissionsAreVerifiedAfterARestart()
    {
        var held = new TestRunVerifier();
        held.Hold();
        // Not declared with "await using", because normal disposal would delete the SQLite folder
        // that the second host needs. With one held worker, neither run can be decided before the
        // stop.
        var first = ServerHost.Start(storage, new Dictionary<string, string?> { ["Leaderboard:Verification:Workers"] = "1" }, held);
        var key = await first.RegisterAsync("Patient");
        var a = await first.SubmitAsync(key, 8, TestReplay.Encode(Board, 8));
        var b = await first.SubmitAsync(key, 9, TestReplay.Encode(Board, 9));
        Assert.Equal(SubmissionStatus.Pending, (await first.Api.GetSubmissionAsync(b.Value!.SubmissionId, default)).Value!.Status);
        // The held worker sees its stop before the release, so both runs stay pending in the database.
        await first.StopKeepingDataAsync();

        // Reuse copies only the database settings. The verifier is not passed on, so this host
        // gets a new one that is not held and can finish the waiting runs without a new
        // submission.
        await using var second = ServerHost.Start(storage, reuse: first);
        Assert.Equal(SubmissionStatus.Accepted, (await second.VerifiedAsync(a.Value!.SubmissionId)).Status);
        Assert.Equal(SubmissionStatus.Accepted, (await second.VerifiedAsync(b.Value.SubmissionId)).Status);
        // Both runs count for the same player, and 9 beats 8.
        Assert.Equal(9, (await second.Api.GetPlayerBestAsync(Board, key.PlayerId, default)).Value!.Score);
        // There is no folder on PostgreSQL. On SQLite it goes here, while the second host is still
        // up; that host's disposal tries again and swallows the IOException for the missing
        // folder.
        if (first.Folder is not null)
        {
            Directory.Delete(first.Folder, recursive: true);
        }
    }

    [SkippableFact]
    public async Task SignedRequestsAreLimitedPerKeyAndUnsignedOnesDoNotSpendAKeysAllowance()
    {
        // Replaces the fixture's allowance of 1000 with one small enough to use up.
        await using var host = ServerHost.Start(storage, new Dictionary<string, string?> { ["Leaderboard:RateLimits:KeyPerMinute"] = "3" });
        var key = await host.RegisterAsync("Rapid");
        var http = host.CreateClient();
        // Five forged requests are more than the allowance of three, so if they counted, the real
        // submissions below would be turned away.
        for (var i = 0; i < 5; i++)
        {
            // Forged requests naming the key: refused for their signature, not counted against it.
            using var forged = await PostAsync(http, SubmitRequest.Create(key, Board, 1, TestReplay.Encode(Board, 1), DateTimeOffset.UtcNow) with { ClaimedScore = 2 });
            Assert.Equal(HttpStatusCode.Unauthorized, forged.StatusCode);
        }

        // The registration was the first of the three; two submissions fit, the third does not.
        var statuses = new List<HttpStatusCode?>();
        for (var i = 0; i < 2; i++)
        {
            statuses.Add((await host.SubmitAsync(key, i, TestReplay.Encode(Board, i))).Status);
        }

        // The fourth signed request within the minute, after the registration and two submissions.
        var limited = await host.SubmitAsync(key, 5, TestReplay.Encode(Board, 5));
        Assert.Equal([HttpStatusCode.Accepted, HttpStatusCode.Accepted], statuses);
        Assert.Equal((HttpStatusCode.TooManyRequests, ErrorCodes.RateLimited), (limited.Status, limited.Error?.Code));
        Assert.NotNull(limited.RetryAfter);
    }

    /// <summary>
    /// Two ways to be unable to verify: no verifier is registered, or there is one but no rules
    /// version is accepted.
    /// </summary>
    [SkippableTheory]
    [InlineData(false, "test-rules-1")]
    [InlineData(true, "")]
    public async Task WithoutAVerifierOrAnAcceptedRulesVersionSubmissionsAreRefusedForLater(bool withVerifier, string rulesVersion)
    {
        // The fixture sets this key by default, so leaving it out of the overrides would keep the
        // test version. It has to be overwritten with null to be unset.
        await using var host = ServerHost.Start(storage, new Dictionary<string, string?> { ["Leaderboard:Verification:AcceptedRulesVersions:0"] = rulesVersion == "" ? null : rulesVersion }, withVerifier: withVerifier);
        var key = await host.RegisterAsync("Early");
        var result = await host.SubmitAsync(key, 3, TestReplay.Encode(Board, 3));
        Assert.Equal((HttpStatusCode.ServiceUnavailable, ErrorCodes.VerifierUnavailable), (result.Status, result.Error?.Code));
        // Not final means that the refusal may pass, in line with the Retry-After value checked
        // next.
        Assert.False(ErrorCodes.IsFinal(result.Error?.Code));
        Assert.NotNull(result.RetryAfter);
        // The store is read directly, because a run saved in spite of the refusal would not show
        // on the board.
        Assert.Empty(await host.Store.PendingIdsAsync(default));
    }

    [SkippableFact]
    public async Task DisplayNamesAreCheckedNormalisedAndRenamable()
    {
        // The entry is plain "badword", yet "B4dW0rd" must be refused too, so the match ignores
        // case and reads 4 as a and 0 as o.
        await using var host = ServerHost.Start(storage, new Dictionary<string, string?> { ["Leaderboard:DisplayNames:Blocklist:0"] = "badword" });
        // One key for the whole table, so each accepted name after the first is a rename and not a
        // new player.
        var key = PlayerKeyPair.Generate();
        var cases = new (string Sent, string? Stored)[]
        {
            ("  ほっぷ　すぱいあ  ", "ほっぷ すぱいあ"),
            ("ＡＢＣ１２３", "ABC123"),
            ("<b>bold</b>", null),
            ("evil\u202Eevil", null),
            ("tab\there", null),
            ("B4dW0rd", null),
            ("ab", null),
            ("Climber", "Climber"),
        };
        foreach (var (sent, stored) in cases)
        {
            var result = await host.Api.RegisterAsync(RegisterRequest.Create(key, sent, DateTimeOffset.UtcNow), default);
            // A null stored name means that a refusal is expected. Otherwise the answer must carry
            // the normalised form, not the text that was sent.
            if (stored is null)
            {
                Assert.True((HttpStatusCode.UnprocessableEntity, ErrorCodes.InvalidName) == (result.Status, result.Error?.Code), $"{sent}: {result.Status}");
            }
            else
            {
                Assert.True(stored == result.Value?.DisplayName, $"{sent}: {result.Value?.DisplayName}");
            }
        }

        // The last accepted name wins.
        Assert.Equal("Climber", (await host.Api.GetPlayerAsync(key.PlayerId, default)).Value!.DisplayName);
    }

    [SkippableFact]
    public async Task MigrationsRunOnceInOrderAndCarryTheScoresAlreadyStored()
    {
        // A database made by the first schema, with scores in it, is brought up to date and ranks them right.
        SqlDialect dialect = storage == DatabaseKind.Postgres
            ? new PostgresDialect(SharedPostgres.Require().CreateDatabase())
            : new SqliteDialect(Path.Combine(Directory.CreateTempSubdirectory("hopspire-migrate-").FullName, SqliteDialect.FileName));
        await using var store = new LeaderboardStore(dialect);
        // Stops at the first schema, so the rows below go into the old tables. The return value is
        // the number of migrations applied, not the version reached.
        Assert.Equal(1, await store.MigrateAsync(targetVersion: 1));
        var hour = LeaderboardStore.TieBucketMilliseconds;
        // Four players tie on 5. Players a, b and e fall in different tie buckets, while b and c
        // share one and differ by a millisecond, so order is tested both across buckets and inside
        // one. The rows are not listed in rank order, so insertion order cannot pass for the right
        // answer.
        var rows = new (string Player, int Score, long At)[] { ("a", 5, 10 * hour), ("b", 5, 12 * hour), ("c", 5, (12 * hour) + 1), ("d", 9, 11 * hour), ("e", 5, 9 * hour) };
        await using (var connection = dialect.CreateConnection())
        {
            await connection.OpenAsync();
            foreach (var (player, score, at) in rows)
            {
                // PostgreSQL needs the cast to store text in a bytea column, and SQLite does not
                // know the "::" syntax, so it is taken out there.
                await ExecuteAsync(connection, $"INSERT INTO players VALUES ('{player}', '{player}'::bytea, '{player}', 0, 0)".Replace("::bytea", storage == DatabaseKind.Postgres ? "::bytea" : "", StringComparison.Ordinal));
                await ExecuteAsync(connection, $"INSERT INTO best_scores VALUES ('lb:main', '{player}', {score}, {at}, 's')");
            }

            // Direct inserts bypass the store, so the counts are written by hand and must agree
            // with the rows: four players with 5 and one with 9.
            await ExecuteAsync(connection, "INSERT INTO score_counts VALUES ('lb:main', 5, 4), ('lb:main', 9, 1)");
        }

        // Only the second migration is left, and with no target given the store goes to its newest
        // version. The repeat two lines down must find nothing to do.
        Assert.Equal(1, await store.MigrateAsync());
        Assert.Equal(2, await store.SchemaVersionAsync());
        Assert.Equal(0, await store.MigrateAsync());
        var ranks = new List<(string, long)>();
        foreach (var (player, _, _) in rows)
        {
            ranks.Add((player, (await store.PlayerBestAsync("lb:main", player, default))!.Rank));
        }

        // Player d leads with 9. The ties follow by time: e at 9 hours, a at 10, b at 12, and c a
        // millisecond after b.
        Assert.Equal([("a", 3L), ("b", 4), ("c", 5), ("d", 1), ("e", 2)], ranks);
    }

    /// <summary>
    /// Takes the base connection type, so the same statements run on both database drivers.
    /// </summary>
    private static async Task ExecuteAsync(System.Data.Common.DbConnection connection, string sql)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Sends the request as it stands and returns the raw response, so a test can post altered
    /// requests and read the error body itself. The caller disposes the response.
    /// </summary>
    private static Task<HttpResponseMessage> PostAsync(HttpClient http, SubmitRequest request) =>
        http.PostAsync("v1/submissions", new ByteArrayContent(JsonContentOf(request)) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } });

    /// <summary>
    /// Kept apart from PostAsync because the null-member case edits this JSON as text before
    /// sending it.
    /// </summary>
    private static byte[] JsonContentOf(SubmitRequest request) => System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(request, OnlineJson.Default.SubmitRequest);

    /// <summary>
    /// For bodies that need not be valid JSON; they are still labelled as JSON, so it is the
    /// content that gets refused.
    /// </summary>
    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// Puts accepted and refused answers into one list. Id is null for a refusal, which is how the
    /// accepted runs are picked out later.
    /// </summary>
    private sealed record ApiResultSummary(HttpStatusCode? Status, string? Code, TimeSpan? RetryAfter, Guid? Id);
}

/// <summary>
/// The abstract base cannot be run itself; xUnit finds the inherited tests through this class.
/// </summary>
public sealed class SqliteServerTests() : LeaderboardServerTests(DatabaseKind.Sqlite);

/// <summary>
/// On a machine without PostgreSQL these tests are reported as skipped, through
/// SharedPostgres.Require, which is why the base uses the skippable attributes.
/// </summary>
public sealed class PostgresServerTests() : LeaderboardServerTests(DatabaseKind.Postgres);
