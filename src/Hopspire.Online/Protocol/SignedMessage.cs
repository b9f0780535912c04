using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Hopspire.Online.Boards;
using Hopspire.Online.Identity;

namespace Hopspire.Online.Protocol;

/// <summary>
/// The exact bytes a client signs and the server checks. Version 1, every integer big-endian:
/// <code>
/// register: "hopspire/register" 0x00 | u8 version | public key (32) | nonce (16) | i64 unix ms | u16 n | display name (n bytes UTF-8)
/// submit:   "hopspire/submit"   0x00 | u8 version | public key (32) | nonce (16) | i64 unix ms | u16 n | board (n bytes ASCII)
///           | i32 claimed score | SHA-256 of the replay bytes (32)
/// </code>
/// The leading tag keeps a signature of one kind from passing as the other; the version byte is the request's
/// "protocol" member, so a later layout cannot be confused with this one.
/// </summary>
public static class SignedMessage
{
    public const byte Version = 1;
    public const int NonceLength = 16;
    public const int ReplayHashLength = 32;

    private static readonly byte[] RegisterTag = Encoding.ASCII.GetBytes("hopspire/register\0");
    private static readonly byte[] SubmitTag = Encoding.ASCII.GetBytes("hopspire/submit\0");

    public static byte[] ForRegistration(ReadOnlySpan<byte> publicKey, ReadOnlySpan<byte> nonce, long timestampMs, string displayName)
    {
        var name = Encoding.UTF8.GetBytes(displayName);
        using var buffer = new MemoryStream();
        WriteHead(buffer, RegisterTag, publicKey, nonce, timestampMs);
        WriteLengthPrefixed(buffer, name);
        return buffer.ToArray();
    }

    public static byte[] ForSubmission(ReadOnlySpan<byte> publicKey, ReadOnlySpan<byte> nonce, long timestampMs, BoardId board, int claimedScore, ReadOnlySpan<byte> replayHash)
    {
        if (replayHash.Length != ReplayHashLength)
        {
            throw new ArgumentException($"A replay hash is {ReplayHashLength} bytes.", nameof(replayHash));
        }

        using var buffer = new MemoryStream();
        WriteHead(buffer, SubmitTag, publicKey, nonce, timestampMs);
        WriteLengthPrefixed(buffer, Encoding.ASCII.GetBytes(board.Value));
        Span<byte> score = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(score, claimedScore);
        buffer.Write(score);
        buffer.Write(replayHash);
        return buffer.ToArray();
    }

    public static byte[] HashReplay(ReadOnlySpan<byte> replay) => SHA256.HashData(replay);

    private static void WriteHead(MemoryStream buffer, byte[] tag, ReadOnlySpan<byte> publicKey, ReadOnlySpan<byte> nonce, long timestampMs)
    {
        if (publicKey.Length != PlayerId.PublicKeyLength)
        {
            throw new ArgumentException($"A public key is {PlayerId.PublicKeyLength} bytes.", nameof(publicKey));
        }

        if (nonce.Length != NonceLength)
        {
            throw new ArgumentException($"A nonce is {NonceLength} bytes.", nameof(nonce));
        }

        buffer.Write(tag);
        buffer.WriteByte(Version);
        buffer.Write(publicKey);
        buffer.Write(nonce);
        Span<byte> time = stackalloc byte[8];
        BinaryPrimitives.WriteInt64BigEndian(time, timestampMs);
        buffer.Write(time);
    }

    private static void WriteLengthPrefixed(MemoryStream buffer, byte[] text)
    {
        if (text.Length > ushort.MaxValue)
        {
            throw new ArgumentException("The text is too long to sign.", nameof(text));
        }

        Span<byte> length = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(length, (ushort)text.Length);
        buffer.Write(length);
        buffer.Write(text);
    }
}
