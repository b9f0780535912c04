using System.Security.Cryptography;
using Hopspire.Online.Boards;
using Hopspire.Online.Identity;

namespace Hopspire.Online.Protocol;

/// <summary>Registers a public key under a display name; signed with the key (<see cref="SignedMessage.ForRegistration"/>).</summary>
public sealed record RegisterRequest
{
    public required int Protocol { get; init; }

    public required byte[] PublicKey { get; init; }

    public required string DisplayName { get; init; }

    public required byte[] Nonce { get; init; }

    /// <summary>When the request was signed, in Unix milliseconds (UTC).</summary>
    public required long Timestamp { get; init; }

    public required byte[] Signature { get; init; }

    public byte[] SignedBytes() => SignedMessage.ForRegistration(PublicKey, Nonce, Timestamp, DisplayName);

    public static RegisterRequest Create(PlayerKeyPair key, string displayName, DateTimeOffset now)
    {
        var nonce = RandomNumberGenerator.GetBytes(SignedMessage.NonceLength);
        var timestamp = now.ToUnixTimeMilliseconds();
        return new RegisterRequest
        {
            Protocol = SignedMessage.Version,
            PublicKey = key.PublicKey,
            DisplayName = displayName,
            Nonce = nonce,
            Timestamp = timestamp,
            Signature = key.Sign(SignedMessage.ForRegistration(key.PublicKey, nonce, timestamp, displayName)),
        };
    }
}

/// <summary>Submits a claimed score with the replay that proves it; signed with the player's key.</summary>
public sealed record SubmitRequest
{
    public required int Protocol { get; init; }

    public required byte[] PublicKey { get; init; }

    public required string Board { get; init; }

    public required int ClaimedScore { get; init; }

    /// <summary>The run's replay; a request without one is refused, but it is optional here so that the refusal can say so.</summary>
    public byte[]? Replay { get; init; }

    public required byte[] Nonce { get; init; }

    public required long Timestamp { get; init; }

    public required byte[] Signature { get; init; }

    /// <summary>The signed bytes of this request for a parsed board, hashing the replay.</summary>
    public byte[] SignedBytes(BoardId board) =>
        SignedMessage.ForSubmission(PublicKey, Nonce, Timestamp, board, ClaimedScore, SignedMessage.HashReplay(Replay ?? []));

    public static SubmitRequest Create(PlayerKeyPair key, BoardId board, int claimedScore, byte[] replay, DateTimeOffset now)
    {
        var nonce = RandomNumberGenerator.GetBytes(SignedMessage.NonceLength);
        var timestamp = now.ToUnixTimeMilliseconds();
        var hash = SignedMessage.HashReplay(replay);
        return new SubmitRequest
        {
            Protocol = SignedMessage.Version,
            PublicKey = key.PublicKey,
            Board = board.Value,
            ClaimedScore = claimedScore,
            Replay = replay,
            Nonce = nonce,
            Timestamp = timestamp,
            Signature = key.Sign(SignedMessage.ForSubmission(key.PublicKey, nonce, timestamp, board, claimedScore, hash)),
        };
    }
}
