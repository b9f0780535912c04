using System.Security.Cryptography;
using System.Text;
using Hopspire.Engine;
using Hopspire.Services;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Parameters;

namespace Hopspire.Data;

/// <summary>
/// The save-data cipher: Rijndael with a 256-bit block (not AES) in CBC with a fixed IV, zero padding up to the next
/// whole block (none when the length already fits), UTF-8 texts and Base64 output. Equal texts give equal output.
/// </summary>
public sealed class EncryptDecrypt256
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly byte[] _key;
    private readonly byte[] _iv;

    /// <summary>The key and IV of the settings (<c>SaveData:Key</c>, <c>SaveData:Iv</c>), 256-bit key and block.</summary>
    public EncryptDecrypt256(SaveDataSettings settings)
        : this(settings.Key, settings.Iv, 256, 256)
    {
    }

    /// <summary>Key and IV texts whose UTF-8 bytes are exactly <paramref name="kSize"/> and <paramref name="size"/> bits long.</summary>
    public EncryptDecrypt256(string key, string iv, int kSize, int size)
    {
        if (size is not (128 or 160 or 192 or 224 or 256))
        {
            throw new ArgumentException($"Rijndael has no {size}-bit block.", nameof(size));
        }

        this._key = Utf8.GetBytes(key);
        this._iv = Utf8.GetBytes(iv);
        // The engine would accept other key lengths; a key of the wrong length must fail here, not encipher differently.
        if (this._key.Length * 8 != kSize || kSize is not (128 or 160 or 192 or 224 or 256))
        {
            throw new ArgumentException($"The cipher key must be {kSize / 8} bytes of UTF-8; it is {this._key.Length}.", nameof(key));
        }

        if (this._iv.Length * 8 != size)
        {
            throw new ArgumentException($"The cipher IV must be {size / 8} bytes of UTF-8; it is {this._iv.Length}.", nameof(iv));
        }

        Key = key;
        Iv = iv;
        KeySize = kSize;
        BlockSize = size;
    }

    public string Key { get; }

    public string Iv { get; }

    public int KeySize { get; }

    public int BlockSize { get; }

    public string EncryptRj256(string plainText) => Convert.ToBase64String(Encrypt(Utf8.GetBytes(plainText)));

    /// <summary>
    /// The inverse of <see cref="EncryptRj256"/>, padding included: the text ends with as many U+0000 as padding bytes
    /// were added. Input that is not Base64 or not whole blocks fails with a <see cref="CryptographicException"/>.
    /// </summary>
    public string DecryptRj256(string cipherText) => Utf8.GetString(DecryptBytes(cipherText));

    /// <summary>The deciphered bytes, zero padding included.</summary>
    internal byte[] DecryptBytes(string base64)
    {
        byte[] cipherText;
        try
        {
            cipherText = Convert.FromBase64String(base64);
        }
        catch (FormatException ex)
        {
            throw new CryptographicException(ex.Message, ex);
        }

        var block = BlockSize / 8;
        if (cipherText.Length % block != 0)
        {
            throw new CryptographicException($"The enciphered data is {cipherText.Length} bytes long, not a multiple of the {block}-byte block.");
        }

        try
        {
            return Decrypt(cipherText);
        }
        catch (CryptoException ex)
        {
            throw new CryptographicException(ex.Message, ex);
        }
    }

    /// <summary>Deciphers whole blocks, zero padding included.</summary>
    /// <exception cref="CryptoException">The length is not whole blocks.</exception>
    internal byte[] Decrypt(ReadOnlySpan<byte> cipherText) => Process(forEncryption: false, cipherText);

    internal byte[] Encrypt(byte[] plain)
    {
        var block = BlockSize / 8;
        var padded = plain;
        if (plain.Length % block != 0)
        {
            padded = new byte[(plain.Length / block + 1) * block];
            plain.CopyTo(padded, 0);
        }

        return Process(forEncryption: true, padded);
    }

    /// <summary>Enciphers a sample text and back, and logs the three texts (a self-check for debug builds).</summary>
    public void Action(World world)
    {
        const string sample = "暗号化するテキスト!!!";
        var enciphered = EncryptRj256(sample);
        var deciphered = DecryptRj256(enciphered);
        Debug.Log(world, "元のテキスト=" + sample + "\n暗号化=" + enciphered + "\n復号化=" + deciphered + "\n");
    }

    private byte[] Process(bool forEncryption, ReadOnlySpan<byte> input)
    {
        var block = BlockSize / 8;
        if (input.Length % block != 0)
        {
            throw new DataLengthException($"{input.Length} bytes are not whole {block}-byte blocks.");
        }

        var cipher = new CbcBlockCipher(new RijndaelEngine(BlockSize));
        cipher.Init(forEncryption, new ParametersWithIV(new KeyParameter(_key), _iv));
        var output = new byte[input.Length];
        for (var offset = 0; offset < input.Length; offset += block)
        {
            cipher.ProcessBlock(input.Slice(offset, block), output.AsSpan(offset, block));
        }

        return output;
    }
}
