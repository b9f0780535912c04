using System.Security.Cryptography;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;

namespace Hopspire.Online.Identity;

/// <summary>
/// A player's Ed25519 key pair: the identity a client registers and signs with. The caller stores the 32-byte
/// private key (<see cref="ExportPrivateKey"/>) with the player's data and restores it with <see cref="FromPrivateKey"/>.
/// </summary>
public sealed class PlayerKeyPair
{
    public const int PrivateKeyLength = 32;
    public const int SignatureLength = 64;

    private readonly Ed25519PrivateKeyParameters _privateKey;

    private PlayerKeyPair(Ed25519PrivateKeyParameters privateKey)
    {
        this._privateKey = privateKey;
        PublicKey = privateKey.GeneratePublicKey().GetEncoded();
        PlayerId = PlayerId.FromPublicKey(PublicKey);
    }

    /// <summary>The 32-byte public key.</summary>
    public byte[] PublicKey { get; }

    public PlayerId PlayerId { get; }

    public static PlayerKeyPair Generate()
    {
        var seed = RandomNumberGenerator.GetBytes(PrivateKeyLength);
        try
        {
            return FromPrivateKey(seed);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(seed);
        }
    }

    public static PlayerKeyPair FromPrivateKey(ReadOnlySpan<byte> privateKey)
    {
        if (privateKey.Length != PrivateKeyLength)
        {
            throw new ArgumentException($"An Ed25519 private key is {PrivateKeyLength} bytes.", nameof(privateKey));
        }

        return new PlayerKeyPair(new Ed25519PrivateKeyParameters(privateKey.ToArray()));
    }

    public byte[] ExportPrivateKey() => _privateKey.GetEncoded();

    public byte[] Sign(ReadOnlySpan<byte> message)
    {
        var signer = new Ed25519Signer();
        signer.Init(forSigning: true, _privateKey);
        signer.BlockUpdate(message);
        return signer.GenerateSignature();
    }

    /// <summary>True when <paramref name="signature"/> is a valid Ed25519 signature of the message by the key.</summary>
    public static bool Verify(ReadOnlySpan<byte> publicKey, ReadOnlySpan<byte> message, ReadOnlySpan<byte> signature)
    {
        if (publicKey.Length != Ed25519PublicKeyParameters.KeySize || signature.Length != SignatureLength)
        {
            return false;
        }

        Ed25519PublicKeyParameters key;
        try
        {
            key = new Ed25519PublicKeyParameters(publicKey);
        }
        catch (ArgumentException)
        {
            return false;
        }

        var verifier = new Ed25519Signer();
        verifier.Init(forSigning: false, key);
        verifier.BlockUpdate(message);
        return verifier.VerifySignature(signature.ToArray());
    }
}
