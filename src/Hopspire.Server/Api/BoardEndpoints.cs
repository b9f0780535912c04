/*
 * Answers the read requests for boards: the top rows, one player's row, and that row with its
 * neighbours. MapBoards puts the three handlers under one route prefix, and they receive the board
 * and player as plain route text. Each handler parses that text first and returns a refusal
 * without querying the store if it does not parse. Rows then come back from LeaderboardStore as
 * RankedRow and leave through ToEntry, so the handlers share one row format.
 */
using Hopspire.Online.Boards;
using Hopspire.Online.Identity;
using Hopspire.Online.Protocol;
using Hopspire.Server.Configuration;
using Hopspire.Server.Storage;
using Microsoft.Extensions.Options;

namespace Hopspire.Server.Api;

public static class BoardEndpoints
{
    public static void MapBoards(this IEndpointRouteBuilder app)
    {
        var boards = app.MapGroup("/v1/boards/{board}");
        boards.MapGet("/top", TopAsync)
            .WithName("Top")
            .WithSummary("The best scores of a board (\"lb:<identifier>\" or \"daily:<yyyy-MM-dd>\").")
            .Produces<BoardPage>()
            .Produces<ErrorResponse>(StatusCodes.Status400BadRequest);
        boards.MapGet("/players/{player}", PlayerAsync)
            .WithName("PlayerBest")
            .WithSummary("A player's best score on a board with its rank.")
            .Produces<BoardEntry>()
            .Produces<ErrorResponse>(StatusCodes.Status404NotFound);
        boards.MapGet("/players/{player}/around", AroundAsync)
            .WithName("Around")
            .WithSummary("A player's row with the rows just above and below it.")
            .Produces<Neighbourhood>()
            .Produces<ErrorResponse>(StatusCodes.Status404NotFound);
    }

    /// <summary>
    /// The store's time is a count of Unix milliseconds, which becomes a UTC time here: 1000 is one
    /// second past midnight on 1 January 1970.
    /// </summary>
    private static BoardEntry ToEntry(RankedRow row) =>
        new(row.Rank, row.PlayerId, row.DisplayName, row.Score, DateTimeOffset.FromUnixTimeMilliseconds(row.AchievedAt));

    private static async Task<IResult> TopAsync(string board, int? limit, LeaderboardStore store, IOptions<ServerOptions> options, CancellationToken cancel)
    {
        if (!BoardId.TryParse(board, out var id))
        {
            return Refusal.InvalidBoard();
        }

        // An absent limit means 10, and one out of range is moved to the nearest bound instead of
        // being refused: with the default MaxTop of 100, 0 gives 1 and 500 gives 100. Math.Clamp
        // throws if MaxTop is configured below 1.
        var count = Math.Clamp(limit ?? 10, 1, options.Value.Limits.MaxTop);
        var (total, rows) = await store.TopAsync(id.Value.Value, count, cancel);
        return Results.Json(new BoardPage(id.Value.Value, total, rows.Select(ToEntry).ToArray()), OnlineJson.Default.BoardPage);
    }

    private static async Task<IResult> PlayerAsync(string board, string player, LeaderboardStore store, CancellationToken cancel)
    {
        if (ParseRoute(board, player, out var id, out var playerId) is { } refused)
        {
            return refused;
        }

        return await store.PlayerBestAsync(id, playerId, cancel) is { } row
            ? Results.Json(ToEntry(row), OnlineJson.Default.BoardEntry)
            : Refusal.NotFound("The player has no score on this board.");
    }

    private static async Task<IResult> AroundAsync(string board, string player, int? radius, LeaderboardStore store, IOptions<ServerOptions> options, CancellationToken cancel)
    {
        if (ParseRoute(board, player, out var id, out var playerId) is { } refused)
        {
            return refused;
        }

        // Unlike the top list, 0 is a valid radius here. With the default MaxRadius of 25, a
        // request for 40 is cut to 25.
        var count = Math.Clamp(radius ?? 3, 0, options.Value.Limits.MaxRadius);
        return await store.AroundAsync(id, playerId, count, cancel) is { } found
            ? Results.Json(new Neighbourhood(id, found.Total, ToEntry(found.Player), found.Rows.Select(ToEntry).ToArray()), OnlineJson.Default.Neighbourhood)
            : Refusal.NotFound("The player has no score on this board.");
    }

    /// <summary>
    /// Null means that both texts parsed and the out values may be used; otherwise the result is
    /// the answer to send. The board is checked first, so a request with both wrong hears only
    /// about the board.
    /// </summary>
    private static IResult? ParseRoute(string board, string player, out string boardId, out string playerId)
    {
        (boardId, playerId) = (string.Empty, string.Empty);
        if (!BoardId.TryParse(board, out var parsedBoard))
        {
            return Refusal.InvalidBoard();
        }

        if (!PlayerId.TryParse(player, out var parsedPlayer))
        {
            return Refusal.InvalidPlayer();
        }

        (boardId, playerId) = (parsedBoard.Value.Value, parsedPlayer.Value.Value);
        return null;
    }
}
