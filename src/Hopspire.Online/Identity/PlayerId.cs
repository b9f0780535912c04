using System.Buffers.Text;
using System.Diagnostics.CodeAnalysis;

namespace Hopspire.Online.Identity;

/// <summary>A player's public identity: the unpadded base64url form of the Ed25519 public key (43 characters).</summary>
public readonly record struct PlayerId
{
    public const int Length = 43;
    public const int PublicKeyLength = 32;

    private PlayerId(string value) => Value = value;

    public string Value { get; }

    public static PlayerId FromPublicKey(ReadOnlySpan<byte> publicKey)
    {
        if (publicKey.Length != PublicKeyLength)
        {
            throw new ArgumentException($"A public key is {PublicKeyLength} bytes.", nameof(publicKey));
        }

        return new PlayerId(Base64Url.EncodeToString(publicKey));
    }

    public static bool TryParse(string? text, [NotNullWhen(true)] out PlayerId? id)
    {
        id = null;
        if (text is null || text.Length != Length || !text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            return false;
        }

        Span<byte> key = stackalloc byte[PublicKeyLength + 2];
        int written;
        try
        {
            // It throws, despite its name, for a last character whose unused bits are set.
            if (!Base64Url.TryDecodeFromChars(text, key, out written) || written != PublicKeyLength)
            {
                return false;
            }
        }
        catch (FormatException)
        {
            return false;
        }

        // Only the canonical encoding names a player: a text whose unused trailing bits are set decodes to the same key.
        if (!string.Equals(Base64Url.EncodeToString(key[..written]), text, StringComparison.Ordinal))
        {
            return false;
        }

        id = new PlayerId(text);
        return true;
    }

    public byte[] ToPublicKey() => Base64Url.DecodeFromChars(Value);

    public override string ToString() => Value ?? string.Empty;
}
