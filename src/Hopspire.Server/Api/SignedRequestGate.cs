using System.Threading.RateLimiting;
using Hopspire.Online.Identity;
using Hopspire.Online.Protocol;
using Hopspire.Server.Configuration;
using Microsoft.Extensions.Options;

namespace Hopspire.Server.Api;

/// <summary>
/// The checks every signed request passes before it touches the database: the protocol version, the shape of key,
/// nonce and signature, the signature itself, the timestamp window, and then the per-key rate limit. The key's
/// limit is counted only for correctly signed requests, so nobody can spend another player's allowance.
/// </summary>
public sealed class SignedRequestGate : IDisposable
{
    private readonly TimeProvider _time;
    private readonly TimeSpan _window;
    private readonly PartitionedRateLimiter<string> _perKey;

    public SignedRequestGate(IOptions<ServerOptions> options, TimeProvider time)
    {
        this._time = time;
        _window = TimeSpan.FromSeconds(options.Value.TimestampWindowSeconds);
        var perMinute = options.Value.RateLimits.KeyPerMinute;
        _perKey = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetSlidingWindowLimiter(key, _ => new SlidingWindowRateLimiterOptions
        {
            PermitLimit = perMinute,
            Window = TimeSpan.FromMinutes(1),
            SegmentsPerWindow = 6,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    }

    /// <summary>How long a used nonce must be remembered: beyond it the timestamp check refuses the request anyway.</summary>
    public long NonceExpiry(long timestampMs) => timestampMs + (long)_window.TotalMilliseconds + 60_000;

    public IResult? Check(HttpContext context, int protocol, byte[] publicKey, byte[] nonce, long timestampMs, byte[] signature, Func<byte[]> signedBytes)
    {
        if (protocol != SignedMessage.Version)
        {
            return Refusal.Of(StatusCodes.Status400BadRequest, ErrorCodes.UnsupportedProtocol, $"Protocol {protocol} is not supported; this server speaks {SignedMessage.Version}.");
        }

        if (publicKey.Length != PlayerId.PublicKeyLength || nonce.Length != SignedMessage.NonceLength || signature.Length != PlayerKeyPair.SignatureLength)
        {
            return Refusal.Malformed("The key, nonce or signature has the wrong length.");
        }

        if (!PlayerKeyPair.Verify(publicKey, signedBytes(), signature))
        {
            return Refusal.Of(StatusCodes.Status401Unauthorized, ErrorCodes.BadSignature, "The signature does not match the request.");
        }

        var skew = _time.GetUtcNow() - DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(timestampMs, -62135596800000L, 253402300799999L));
        if (skew.Duration() > _window)
        {
            return Refusal.Of(StatusCodes.Status401Unauthorized, ErrorCodes.StaleTimestamp, $"The request's time is {skew.TotalSeconds:F0} s off the server's clock.");
        }

        using var lease = _perKey.AttemptAcquire(PlayerId.FromPublicKey(publicKey).Value);
        if (!lease.IsAcquired)
        {
            var retry = lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? (int)Math.Ceiling(after.TotalSeconds) : 10;
            return Refusal.Retry(context, StatusCodes.Status429TooManyRequests, ErrorCodes.RateLimited, "Too many requests for this key.", Math.Max(1, retry));
        }

        return null;
    }

    public void Dispose() => _perKey.Dispose();
}
