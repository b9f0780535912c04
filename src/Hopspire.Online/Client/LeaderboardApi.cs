/*
 * Wraps the leaderboard server's HTTP endpoints and sorts every exchange into an outcome the
 * caller can branch on. The public methods only build a path, a body where one is needed, and the
 * JSON type of the reply; SendAsync does the rest. It reads Retry-After first, then the typed body
 * on success or the error body on failure through ReadErrorAsync. The instance keeps no state
 * besides the HttpClient, which it does not dispose.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Hopspire.Online.Boards;
using Hopspire.Online.Identity;
using Hopspire.Online.Protocol;

namespace Hopspire.Online.Client;

public enum ApiOutcome
{
    /// <summary>The server answered with success.</summary>
    Ok,

    /// <summary>No answer: no connection, a time-out, or a reply that was not the server's.</summary>
    Offline,

    /// <summary>The server refused; <see cref="ApiResult{T}.Error"/> says why.</summary>
    Refused,
}

/// <summary>One call's result. <see cref="RetryAfter"/> is the server's Retry-After, when it sent one.</summary>
public sealed record ApiResult<T>(ApiOutcome Outcome, T? Value, HttpStatusCode? Status, ErrorResponse? Error, TimeSpan? RetryAfter)
    where T : class
{
    /// <summary>
    /// When this is true, Value can be used without a null check; a success reply with an empty
    /// JSON value is already turned into Offline by SendAsync.
    /// </summary>
    public bool IsOk => Outcome == ApiOutcome.Ok && Value is not null;
}

/// <summary>
/// The server's HTTP API, one method per endpoint. Never throws for network or server trouble: every call
/// returns an <see cref="ApiResult{T}"/>; only cancellation by the caller's token propagates.
/// </summary>
public sealed class LeaderboardApi(HttpClient http)
{
    /// <summary>
    /// The paths have no leading slash, so they resolve against the HttpClient's BaseAddress. A
    /// base ending in "/game/" gives "/game/v1/players", while one ending in "/game" loses that
    /// segment and gives "/v1/players".
    /// </summary>
    public const string PlayersPath = "v1/players";
    public const string SubmissionsPath = "v1/submissions";
    public const string BoardsPath = "v1/boards";
    public const string HealthPath = "health";

    public Task<ApiResult<PlayerResponse>> RegisterAsync(RegisterRequest request, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, PlayersPath, JsonContent.Create(request, OnlineJson.Default.RegisterRequest), OnlineJson.Default.PlayerResponse, cancel);

    public Task<ApiResult<PlayerResponse>> GetPlayerAsync(PlayerId player, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, $"{PlayersPath}/{player.Value}", null, OnlineJson.Default.PlayerResponse, cancel);

    public Task<ApiResult<SubmissionResponse>> SubmitAsync(SubmitRequest request, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, SubmissionsPath, JsonContent.Create(request, OnlineJson.Default.SubmitRequest), OnlineJson.Default.SubmissionResponse, cancel);

    public Task<ApiResult<SubmissionResponse>> GetSubmissionAsync(Guid id, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, $"{SubmissionsPath}/{id:D}", null, OnlineJson.Default.SubmissionResponse, cancel);

    /// <summary>
    /// Escaping keeps the board value a single path segment: a "/" in it is sent as "%2F".
    /// </summary>
    public Task<ApiResult<BoardPage>> GetTopAsync(BoardId board, int limit, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, $"{BoardsPath}/{Uri.EscapeDataString(board.Value)}/top?limit={limit}", null, OnlineJson.Default.BoardPage, cancel);

    public Task<ApiResult<BoardEntry>> GetPlayerBestAsync(BoardId board, PlayerId player, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, $"{BoardsPath}/{Uri.EscapeDataString(board.Value)}/players/{player.Value}", null, OnlineJson.Default.BoardEntry, cancel);

    public Task<ApiResult<Neighbourhood>> GetAroundAsync(BoardId board, PlayerId player, int radius, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, $"{BoardsPath}/{Uri.EscapeDataString(board.Value)}/players/{player.Value}/around?radius={radius}", null, OnlineJson.Default.Neighbourhood, cancel);

    /// <summary>
    /// Ok needs a success status and a body that parses, Refused needs an error body with a code,
    /// and whatever else was received or failed becomes Offline.
    /// </summary>
    private async Task<ApiResult<T>> SendAsync<T>(HttpMethod method, string path, HttpContent? content, JsonTypeInfo<T> type, CancellationToken cancel)
        where T : class
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        try
        {
            using var response = await http.SendAsync(request, cancel).ConfigureAwait(false);
            // Read before the body, so the server's wait is passed on with a refusal as well as
            // with a success.
            var retryAfter = RetryAfterOf(response);
            if (response.IsSuccessStatusCode)
            {
                var value = await response.Content.ReadFromJsonAsync(type, cancel).ConfigureAwait(false);
                return value is null
                    ? new ApiResult<T>(ApiOutcome.Offline, null, response.StatusCode, null, retryAfter)
                    : new ApiResult<T>(ApiOutcome.Ok, value, response.StatusCode, null, retryAfter);
            }

            var error = await ReadErrorAsync(response, cancel).ConfigureAwait(false);
            // A refusal without the server's error body came from something in between (a proxy, a captive portal).
            return error is null
                ? new ApiResult<T>(ApiOutcome.Offline, null, response.StatusCode, null, retryAfter)
                : new ApiResult<T>(ApiOutcome.Refused, null, response.StatusCode, error, retryAfter);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // The caller's token is not cancelled here, so the cancellation came from the
            // HttpClient's own time-out.
            return new ApiResult<T>(ApiOutcome.Offline, null, null, null, null);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or JsonException or NotSupportedException)
        {
            // Reading the body happens inside the same try, so a success status with an HTML page
            // as its body also ends here as a JsonException, and its status is dropped.
            return new ApiResult<T>(ApiOutcome.Offline, null, null, null, null);
        }
    }

    private static async Task<ErrorResponse?> ReadErrorAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        // An HTML page or a reply with no content type is not parsed at all; the null makes
        // SendAsync report Offline.
        if (response.Content.Headers.ContentType?.MediaType != "application/json")
        {
            return null;
        }

        try
        {
            var error = await response.Content.ReadFromJsonAsync(OnlineJson.Default.ErrorResponse, cancel).ConfigureAwait(false);
            // JSON from another source can parse into an object with nothing filled in, so a
            // missing code counts as no error body.
            return error?.Code is null ? null : error;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta)
        {
            return delta;
        }

        // Both dates come from the same reply, so a wrong clock on this device does not matter:
        // Date 12:00:00 and Retry-After 12:00:30 give 30 seconds. Without a Date header the result
        // is null, and a date already past gives a negative span.
        if (header?.Date is { } date && response.Headers.Date is { } now)
        {
            return date - now;
        }

        return null;
    }
}
