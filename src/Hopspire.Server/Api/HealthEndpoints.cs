/*
 * Answers the health request by pinging the database and reading the state of the verification
 * workers and their queue. The database alone decides the status code: when verification is not
 * ready, the body says so but the answer is still 200.
 */
using System.Data.Common;
using Hopspire.Online.Protocol;
using Hopspire.Server.Storage;
using Hopspire.Server.Verification;

namespace Hopspire.Server.Api;

public static class HealthEndpoints
{
    public static void MapHealth(this IEndpointRouteBuilder app) =>
        app.MapGet("/health", HealthAsync)
            .WithName("Health")
            .WithSummary("Whether the database answers and a verifier is installed; 503 when the database does not.")
            .Produces<HealthResponse>()
            .Produces<HealthResponse>(StatusCodes.Status503ServiceUnavailable);

    private static async Task<IResult> HealthAsync(LeaderboardStore store, VerificationQueue queue, VerificationWorkers workers, ILogger<LeaderboardStore> log, CancellationToken cancel)
    {
        var database = "ok";
        try
        {
            // Only the exception types filtered below count as a database that does not answer.
            // Others, such as the cancellation of an aborted request, leave the handler. The
            // exception's text goes to the log, not into the response.
            await store.PingAsync(cancel);
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException or TimeoutException)
        {
            log.LogError("Health check: the database does not answer: {Error}", ex.Message);
            database = "unavailable";
        }

        var ok = database == "ok";
        var health = new HealthResponse(ok ? "ok" : "failing", database, workers.IsReady ? "ready" : "unavailable", queue.Count);
        return Results.Json(health, OnlineJson.Default.HealthResponse, statusCode: ok ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }
}
