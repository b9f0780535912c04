/*
 * Builds the error answers that the endpoints return. All the other methods end in Of, so the
 * body's shape and serialization are settled in one place.
 */
using System.Globalization;
using Hopspire.Online.Protocol;

namespace Hopspire.Server.Api;

/// <summary>The error answers: a status and an <see cref="ErrorResponse"/> body with one of the error codes.</summary>
public static class Refusal
{
    public static IResult Of(int status, string code, string message) =>
        Results.Json(new ErrorResponse(code, message), OnlineJson.Default.ErrorResponse, statusCode: status);

    public static IResult Retry(HttpContext context, int status, string code, string message, int retryAfterSeconds)
    {
        // The header is set on the response at once, while status and body are written only when
        // the result runs, so the caller must return this result.
        context.Response.Headers.RetryAfter = retryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return Of(status, code, message);
    }

    public static IResult Malformed(string message) => Of(StatusCodes.Status400BadRequest, ErrorCodes.Malformed, message);

    public static IResult NotFound(string message) => Of(StatusCodes.Status404NotFound, ErrorCodes.NotFound, message);

    public static IResult InvalidBoard() =>
        Of(StatusCodes.Status400BadRequest, ErrorCodes.InvalidBoard, "The board is not \"lb:<identifier>\" or \"daily:<yyyy-MM-dd>\".");

    /// <summary>
    /// A bad player id shares the general malformed code, whereas a bad board has its own.
    /// </summary>
    public static IResult InvalidPlayer() => Malformed("The player id is not a player id.");
}
