/*
 * Collects the request stream in a pooled buffer that grows as bytes arrive, then deserializes it
 * in one step. The caller gets a pair with exactly one side set, so it tests the value for null
 * and returns the refusal as it stands. Failures of the stream itself, cancellation included, are
 * thrown to the caller.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Hopspire.Online.Protocol;

namespace Hopspire.Server.Api;

/// <summary>
/// Reads a JSON request body of at most a given size, whatever the host enforces: a larger body is refused with
/// 413 after reading no more than the limit, a body that is not the expected JSON with 400.
/// </summary>
public static class RequestBody
{
    public static async Task<(T? Value, IResult? Refusal)> ReadAsync<T>(HttpRequest request, int maxBytes, JsonTypeInfo<T> type, CancellationToken cancel)
        where T : class
    {
        // The length is null when the client does not declare one; the comparison is then false
        // and the loop below does the counting.
        if (request.ContentLength > maxBytes)
        {
            return (null, TooLarge(maxBytes));
        }

        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, 64 * 1024));
        try
        {
            var length = 0;
            while (true)
            {
                // A full buffer must grow before the next read, because a read into no space
                // returns 0 and would pass for the end of the body.
                if (length == buffer.Length)
                {
                    if (length > maxBytes)
                    {
                        return (null, TooLarge(maxBytes));
                    }

                    // The extra byte lets an oversized body show itself. With a limit of 100,000
                    // the first request is for 65,536 bytes and the next for 100,001.
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, maxBytes + 1));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }

                var read = await request.Body.ReadAsync(buffer.AsMemory(length), cancel);
                if (read == 0)
                {
                    break;
                }

                length += read;
                if (length > maxBytes)
                {
                    return (null, TooLarge(maxBytes));
                }
            }

            try
            {
                var value = JsonSerializer.Deserialize(buffer.AsSpan(0, length), type);
                // The JSON literal null arrives here; a body of zero bytes throws JsonException
                // instead.
                return value is null ? (null, Refusal.Malformed("The body is empty.")) : (value, null);
            }
            catch (JsonException ex)
            {
                return (null, Refusal.Malformed("The body is not a valid request: " + ex.Message));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static IResult TooLarge(int maxBytes) =>
        Refusal.Of(StatusCodes.Status413PayloadTooLarge, ErrorCodes.TooLarge, $"The body is larger than {maxBytes} bytes.");
}
