using System.Globalization;
using System.Text;
using Hopspire.Engine.Platform;
using Org.BouncyCastle.Crypto;

namespace Hopspire.Data;

/// <summary>
/// The outer form of a local data file: a UTF-8 byte-order mark (optional when read), then one line of Base64 of the
/// enciphered text, or the plain text when files are not enciphered.
/// </summary>
internal static class LocalDataEnvelope
{
    /// <summary>The setting a file that does not decipher points to.</summary>
    public const string KeySetting = "SaveData:Key";

    private static readonly Encoding Utf8 = FileStore.FileEncode;
    private static readonly byte[] Bom = Utf8.GetPreamble();

    /// <summary>Invalid bytes become U+FFFD, for what can still be read of a damaged file.</summary>
    private static readonly Encoding Lenient = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The bytes of a file holding <paramref name="text"/>.</summary>
    public static byte[] Seal(string text, EncryptDecrypt256? cipher)
    {
        var body = cipher is null ? text : cipher.EncryptRj256(text);
        var bytes = new byte[Bom.Length + Utf8.GetByteCount(body)];
        Bom.CopyTo(bytes, 0);
        Utf8.GetBytes(body, 0, body.Length, bytes, Bom.Length);
        return bytes;
    }

    /// <summary>
    /// The text a file holds, with the cipher's trailing U+0000 padding removed unless <paramref name="keepPadding"/>,
    /// or why it cannot be had; of a file whose cipher blocks are partly damaged, the text with the garbled bytes
    /// replaced, and the problem. A file that is whole Base64 of whole cipher blocks, none of which deciphers to text, was
    /// enciphered with another key (or is not ours): it is reported as foreign, never as damaged.
    /// </summary>
    public static DataFileParse<string> Open(ReadOnlySpan<byte> bytes, EncryptDecrypt256? cipher, bool keepPadding)
    {
        if (bytes.StartsWith(Bom))
        {
            bytes = bytes[Bom.Length..];
        }

        if (cipher is null)
        {
            return DurableFile.Utf8Problem(bytes) is { } problem ? new(Lenient.GetString(bytes), [problem]) : DataFileParse<string>.Whole(Utf8.GetString(bytes));
        }

        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] > 0x7F)
            {
                return DataFileParse<string>.Failed($"the file is not Base64: byte {Number(i + Bom.Length)} is not ASCII");
            }
        }

        var cipherText = new byte[(bytes.Length / 4 * 3) + 3];
        if (!Convert.TryFromBase64Chars(Encoding.ASCII.GetString(bytes), cipherText, out var length))
        {
            return DataFileParse<string>.Failed("the file is not Base64");
        }

        var block = cipher.BlockSize / 8;
        if (length % block != 0)
        {
            return DataFileParse<string>.Failed($"the enciphered data is {Number(length)} bytes, not whole {Number(block)}-byte blocks: it is cut off");
        }

        byte[] plain;
        try
        {
            plain = cipher.Decrypt(cipherText.AsSpan(0, length));
        }
        catch (CryptoException ex)
        {
            return DataFileParse<string>.Failed("the file does not decipher: " + ex.Message);
        }

        var end = plain.Length;
        if (!keepPadding)
        {
            while (end > 0 && plain[end - 1] == 0)
            {
                end--;
            }
        }

        var text = plain.AsSpan(0, end);
        if (DurableFile.Utf8Problem(text) is not null)
        {
            // Damage garbles the blocks it hit; the text of the others is still worth reading.
            return AnyTextBlock(plain, block)
                ? new(Lenient.GetString(text), ["the deciphered text is garbled (not valid UTF-8): cipher blocks are damaged"])
                : DataFileParse<string>.Foreign($"it does not decipher with the configured key (setting {KeySetting})");
        }

        return DataFileParse<string>.Whole(Utf8.GetString(text));
    }

    /// <summary>
    /// Whether one cipher block deciphered to plain ASCII text (tabs, line breaks and the final block's padding allowed).
    /// A wrong key turns every block into noise, which is text by chance about once in 10^13 blocks; damage leaves the
    /// blocks it did not touch readable.
    /// </summary>
    private static bool AnyTextBlock(byte[] plain, int block)
    {
        for (var start = 0; start < plain.Length; start += block)
        {
            var text = true;
            var last = start + block >= plain.Length;
            for (var i = start; i < start + block && text; i++)
            {
                var b = plain[i];
                text = b is 0x09 or 0x0A or (>= 0x20 and <= 0x7E) || (last && b == 0 && TrailingZeros(plain, i));
            }

            if (text)
            {
                return true;
            }
        }

        return false;
    }

    private static bool TrailingZeros(byte[] plain, int from)
    {
        for (var i = from; i < plain.Length; i++)
        {
            if (plain[i] != 0)
            {
                return false;
            }
        }

        return true;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
