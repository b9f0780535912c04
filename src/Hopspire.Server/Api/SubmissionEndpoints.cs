/*
 * Accepts claimed scores with their replays and reports how they stand. A submission passes the
 * cheap checks on load, size and range, then the signature gate, and only then reaches the store.
 * It also needs a slot in VerificationQueue, which the handler holds while it writes the row and
 * gives up to the queue entry once the id is enqueued. The client gets 202 with a Location to
 * poll, and GetAsync serves that address from the store.
 */
using Hopspire.Online.Boards;
using Hopspire.Online.Identity;
using Hopspire.Online.Protocol;
using Hopspire.Server.Configuration;
using Hopspire.Server.Storage;
using Hopspire.Server.Verification;
using Microsoft.Extensions.Options;

namespace Hopspire.Server.Api;

public static class SubmissionEndpoints
{
    public static void MapSubmissions(this IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/submissions", SubmitAsync)
            .WithName("Submit")
            .WithSummary("Submits a claimed score with its replay; it is verified in the background (202, then poll its status).")
            .Accepts<SubmitRequest>("application/json")
            .Produces<SubmissionResponse>(StatusCodes.Status202Accepted)
            .Produces<SubmissionResponse>(StatusCodes.Status200OK)
            .Produces<ErrorResponse>(StatusCodes.Status400BadRequest)
            .Produces<ErrorResponse>(StatusCodes.Status401Unauthorized)
            .Produces<ErrorResponse>(StatusCodes.Status403Forbidden)
            .Produces<ErrorResponse>(StatusCodes.Status409Conflict)
            .Produces<ErrorResponse>(StatusCodes.Status413PayloadTooLarge)
            .Produces<ErrorResponse>(StatusCodes.Status429TooManyRequests)
            .Produces<ErrorResponse>(StatusCodes.Status503ServiceUnavailable);

        // The guid constraint keeps an id of another form from matching this route, so GetAsync
        // never sees it.
        app.MapGet("/v1/submissions/{id:guid}", GetAsync)
            .WithName("GetSubmission")
            .WithSummary("How a submission stands: pending (verifying), accepted, or rejected with its reason.")
            .Produces<SubmissionResponse>()
            .Produces<ErrorResponse>(StatusCodes.Status404NotFound);
    }

    /// <summary>
    /// VerifiedAt stays null until the record has a verification time, which lets a pending
    /// submission use the same response type.
    /// </summary>
    public static SubmissionResponse ToResponse(SubmissionRecord s) => new(
        s.Id, s.Board, s.PlayerId, s.ClaimedScore, s.Status, s.Reason,
        DateTimeOffset.FromUnixTimeMilliseconds(s.SubmittedAt),
        s.VerifiedAt is { } at ? DateTimeOffset.FromUnixTimeMilliseconds(at) : null);

    private static async Task<IResult> SubmitAsync(
        HttpContext context, SignedRequestGate gate, LeaderboardStore store, VerificationQueue queue, VerificationWorkers workers,
        IOptions<ServerOptions> options, TimeProvider time, CancellationToken cancel)
    {
        // Load is shed before anything else: while verification cannot take a run, a submission costs no parsing.
        var settings = options.Value;
        if (!workers.IsReady)
        {
            return Refusal.Retry(context, StatusCodes.Status503ServiceUnavailable, ErrorCodes.VerifierUnavailable, "This server cannot verify runs now; keep the score and try later.", 3600);
        }

        // This is only an early look that takes no slot; TryReserve further down decides.
        if (queue.IsFull)
        {
            return Busy(context, settings);
        }

        // With default settings the limit is 1,048,576 / 3 * 4 + 16,384 = 1,414,484 bytes, enough
        // for a replay of the largest size in base64 and the other members.
        var (request, refusal) = await RequestBody.ReadAsync(context.Request, settings.Limits.EffectiveMaxBodyBytes, OnlineJson.Default.SubmitRequest, cancel);
        if (request is null)
        {
            return refusal!;
        }

        if (!BoardId.TryParse(request.Board, out var board))
        {
            return Refusal.InvalidBoard();
        }

        // The pattern refuses a null replay and an empty one alike, and gives the rest of the
        // method a non-null array.
        if (request.Replay is not { Length: > 0 } replay)
        {
            return Refusal.Of(StatusCodes.Status400BadRequest, ErrorCodes.ReplayMissing, "A score needs the replay that proves it.");
        }

        // The body limit applied to the encoded text; this one applies to the decoded bytes, and
        // it still matters when MaxBodyBytes is configured generously.
        if (replay.Length > settings.Limits.MaxReplayBytes)
        {
            return Refusal.Of(StatusCodes.Status413PayloadTooLarge, ErrorCodes.TooLarge, $"The replay is larger than {settings.Limits.MaxReplayBytes} bytes.");
        }

        if (request.ClaimedScore < 0 || request.ClaimedScore > settings.Limits.MaxScore)
        {
            return Refusal.Of(StatusCodes.Status400BadRequest, ErrorCodes.InvalidScore, $"A score is 0 to {settings.Limits.MaxScore}.");
        }

        // The board must be parsed before this point because the signed bytes are built from the
        // parsed value. Requests refused by the checks above never reach the gate and so use none
        // of the key's permits.
        if (gate.Check(context, request.Protocol, request.PublicKey, request.Nonce, request.Timestamp, request.Signature, () => request.SignedBytes(board.Value)) is { } refused)
        {
            return refused;
        }

        var player = PlayerId.FromPublicKey(request.PublicKey).Value;
        // This is the first database access, so requests that fail the gate cause no query.
        if (await store.FindPlayerAsync(player, cancel) is null)
        {
            return Refusal.Of(StatusCodes.Status403Forbidden, ErrorCodes.Unregistered, "This key is not registered; register it first.");
        }

        // The slot is taken before anything is written; the check above may have raced with other requests.
        if (!queue.TryReserve())
        {
            return Busy(context, settings);
        }

        // While this is true the slot belongs to this method, and the finally block returns it on
        // a reused nonce, a duplicate or an exception.
        var reserved = true;
        try
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            var submission = new NewSubmission(Guid.NewGuid(), player, board.Value.Value, request.ClaimedScore, SignedMessage.HashReplay(replay), replay, now);
            var added = await store.AddSubmissionAsync(submission, request.Nonce, gate.NonceExpiry(request.Timestamp), cancel);
            switch (added.Outcome)
            {
                case AddOutcome.NonceReused:
                    return Refusal.Of(StatusCodes.Status409Conflict, ErrorCodes.NonceReused, "This request was already made.");
                // A duplicate is answered with the submission already stored and status 200, not
                // as an error. Nothing new is queued, so the slot goes back.
                case AddOutcome.Duplicate:
                    return Results.Json(ToResponse(added.Existing!), OnlineJson.Default.SubmissionResponse);
                default:
                    // The row is stored before its id is queued, so a worker that takes the id at
                    // once can find it. The flag is cleared only after Enqueue returns; clearing
                    // it earlier would lose the slot if Enqueue threw.
                    queue.Enqueue(submission.Id);
                    reserved = false;
                    // The answer is built from the values at hand, without another query. It says
                    // pending even if a worker has already begun, and the client learns the
                    // outcome by polling.
                    var record = new SubmissionRecord(submission.Id, player, submission.Board, submission.ClaimedScore, SubmissionStatus.Pending, null, now, null);
                    context.Response.Headers.Location = $"/v1/submissions/{submission.Id:D}";
                    return Results.Json(ToResponse(record), OnlineJson.Default.SubmissionResponse, statusCode: StatusCodes.Status202Accepted);
            }
        }
        finally
        {
            if (reserved)
            {
                queue.Release();
            }
        }
    }

    /// <summary>
    /// Serves both the early look at the queue and a reservation lost to other requests, so clients
    /// see the same answer and delay in either case.
    /// </summary>
    private static IResult Busy(HttpContext context, ServerOptions settings) =>
        Refusal.Retry(context, StatusCodes.Status503ServiceUnavailable, ErrorCodes.Busy, "Verification is busy; try again later.", settings.Verification.RetryAfterSeconds);

    private static async Task<IResult> GetAsync(Guid id, LeaderboardStore store, CancellationToken cancel) =>
        await store.GetSubmissionAsync(id, cancel) is { } submission
            ? Results.Json(ToResponse(submission), OnlineJson.Default.SubmissionResponse)
            : Refusal.NotFound("No such submission.");
}
