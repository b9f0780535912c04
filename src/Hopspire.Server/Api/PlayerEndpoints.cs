/*
 * Looks up players and registers them under a signed request. Registration passes through a fixed
 * order: the body is read within a size limit, SignedRequestGate checks it, the name rules are
 * applied, and only then does the store write. Each stage either yields what the next one needs or
 * ends the request with a refusal.
 */
using Hopspire.Online.Identity;
using Hopspire.Online.Protocol;
using Hopspire.Server.Configuration;
using Hopspire.Server.Storage;
using Microsoft.Extensions.Options;

namespace Hopspire.Server.Api;

public static class PlayerEndpoints
{
    public static void MapPlayers(this IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/players/{player}", GetAsync)
            .WithName("GetPlayer")
            .WithSummary("A registered player's display name.")
            .Produces<PlayerResponse>()
            .Produces<ErrorResponse>(StatusCodes.Status404NotFound);
        app.MapPost("/v1/players", RegisterAsync)
            .WithName("Register")
            .WithSummary("Registers a public key under a display name, or renames its player; signed with the key.")
            .Accepts<RegisterRequest>("application/json")
            .Produces<PlayerResponse>()
            .Produces<ErrorResponse>(StatusCodes.Status400BadRequest)
            .Produces<ErrorResponse>(StatusCodes.Status401Unauthorized)
            .Produces<ErrorResponse>(StatusCodes.Status409Conflict)
            .Produces<ErrorResponse>(StatusCodes.Status413PayloadTooLarge)
            .Produces<ErrorResponse>(StatusCodes.Status422UnprocessableEntity)
            .Produces<ErrorResponse>(StatusCodes.Status429TooManyRequests);
    }

    private static async Task<IResult> GetAsync(string player, LeaderboardStore store, CancellationToken cancel)
    {
        if (!PlayerId.TryParse(player, out var id))
        {
            return Refusal.InvalidPlayer();
        }

        return await store.FindPlayerAsync(id.Value.Value, cancel) is { } found
            ? Results.Json(new PlayerResponse(found.PlayerId, found.DisplayName), OnlineJson.Default.PlayerResponse)
            : Refusal.NotFound("No such player.");
    }

    private static async Task<IResult> RegisterAsync(HttpContext context, SignedRequestGate gate, DisplayNameRules names, LeaderboardStore store, IOptions<ServerOptions> options, TimeProvider time, CancellationToken cancel)
    {
        // A registration carries no replay, so 16 KiB is the limit here instead of the configured
        // body size.
        var (request, refusal) = await RequestBody.ReadAsync(context.Request, 16 * 1024, OnlineJson.Default.RegisterRequest, cancel);
        if (request is null)
        {
            return refusal!;
        }

        if (gate.Check(context, request.Protocol, request.PublicKey, request.Nonce, request.Timestamp, request.Signature, request.SignedBytes) is { } refused)
        {
            return refused;
        }

        // The gate has already run, so a request refused for its name has still used one of the
        // key's permits for the minute.
        var name = names.Check(request.DisplayName);
        if (!name.IsValid)
        {
            return Refusal.Of(StatusCodes.Status422UnprocessableEntity, ErrorCodes.InvalidName, $"The display name is refused: {name.Error}{(name.Detail is null ? "" : " (" + name.Detail + ")")}.");
        }

        // The id is computed from the key that verified the signature, not read from the request,
        // so a client can only register or rename the player its own key stands for.
        var player = PlayerId.FromPublicKey(request.PublicKey).Value;
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // The nonce goes to the store with an expiry taken from the request's timestamp. With the
        // default window of 300 seconds, that is the timestamp plus 360 seconds. A false result is
        // answered as a repeated request.
        if (!await store.RegisterAsync(player, request.PublicKey, name.Name!, request.Nonce, now, gate.NonceExpiry(request.Timestamp), cancel))
        {
            return Refusal.Of(StatusCodes.Status409Conflict, ErrorCodes.NonceReused, "This request was already made.");
        }

        // The name stored and sent back is the one the rules returned, not the raw text of the
        // request.
        return Results.Json(new PlayerResponse(player, name.Name!), OnlineJson.Default.PlayerResponse);
    }
}
