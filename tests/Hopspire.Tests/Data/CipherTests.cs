/*
 * Exercises the save-data cipher by round trip, output length and refused input, and the check of
 * the configured key and IV. The cipher tests go through the Cipher helper, which builds a fresh
 * instance for each call, so a result depends on key, IV and text and not on state left by an
 * earlier call. Deciphered text still carries the zero padding, so comparisons trim trailing NUL
 * characters first. The last test leaves the cipher aside and drives the settings object's own
 * validation.
 */
using System.Security.Cryptography;
using System.Text;
using Hopspire.Data;
using Hopspire.Services;

namespace Hopspire.Tests.Data;

public sealed class CipherTests
{
    /// <summary>
    /// Both constants are 32 ASCII characters, which gives the 32 bytes that a 256-bit key and a
    /// 256-bit block ask for.
    /// </summary>
    private const string Key = "hS9pWq2Lr7vT4xZb8nC1mK6dF3gJ0yEa";
    private const string Iv = "Qe5uR8tY2iO6pA1sD9fG4hJ7kL3zX0cV";

    private static EncryptDecrypt256 Cipher() => new(Key, Iv, 256, 256);

    /// <summary>
    /// Zero padding fills the last block but adds none when the text already ends on a block. So 32
    /// characters stay 32 bytes, or 44 base64 characters, while 33 grow to 64 bytes, or 88. An
    /// empty text gives an empty output.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 44)]
    [InlineData(32, 44)]
    [InlineData(33, 88)]
    [InlineData(64, 88)]
    public void Output_length_follows_whole_32_byte_blocks(int chars, int base64Length)
    {
        var text = new string('a', chars);
        var enciphered = Cipher().EncryptRj256(text);
        Assert.Equal(base64Length, enciphered.Length);

        // The round trip gives the text followed by the padding zeros and nothing else.
        var back = Cipher().DecryptRj256(enciphered);
        Assert.Equal(text, back.TrimEnd('\0'));
        Assert.Equal(0, Encoding.UTF8.GetByteCount(back) % 32);
    }

    [Fact]
    public void Multibyte_text_round_trips_and_equal_texts_give_equal_output()
    {
        // The text takes more UTF-8 bytes than it has characters, so padding counted in characters
        // would break here.
        const string text = "暗号化するテキスト!!!";
        var once = Cipher().EncryptRj256(text);
        Assert.Equal(once, Cipher().EncryptRj256(text));
        Assert.Equal(text, Cipher().DecryptRj256(once).TrimEnd('\0'));
        // Another IV under the same key must change the output, which proves that the IV is really
        // used.
        Assert.NotEqual(once, new EncryptDecrypt256(Key, "0000000000000000000000000000000v", 256, 256).EncryptRj256(text));
    }

    [Fact]
    public void Chaining_carries_across_blocks()
    {
        // Two equal plaintext blocks must encipher differently in CBC.
        var bytes = Convert.FromBase64String(Cipher().EncryptRj256(new string('x', 64)));
        // 64 characters fill exactly two blocks with no padding block after them, so the two
        // ranges are 32 bytes each and are compared by content.
        Assert.NotEqual(bytes[..32], bytes[32..]);
    }

    /// <summary>
    /// The inputs fail at different points: characters outside base64, valid base64 that yields 3
    /// bytes instead of a whole block, and padding followed by more text. Assert.Throws wants the
    /// exact type, so a FormatException from base64 decoding must not escape as such.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("QUJD")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=AAAA")]
    public void Decrypting_broken_input_fails_with_a_cryptographic_error(string input)
    {
        Assert.Throws<CryptographicException>(() => Cipher().DecryptRj256(input));
    }

    /// <summary>
    /// The key cases sit right beside the limit, at 31 and 33 characters, so neither padding nor
    /// cutting a key to size would pass.
    /// </summary>
    [Theory]
    [InlineData("short", Iv)]
    [InlineData("hS9pWq2Lr7vT4xZb8nC1mK6dF3gJ0yE", Iv)]
    [InlineData("hS9pWq2Lr7vT4xZb8nC1mK6dF3gJ0yEaX", Iv)]
    [InlineData(Key, "tooShortIv")]
    public void Keys_and_ivs_of_the_wrong_length_are_refused(string key, string iv)
    {
        // The engine itself would take a 16- to 31-byte key and encipher differently.
        Assert.Throws<ArgumentException>(() => new EncryptDecrypt256(key, iv, 256, 256));
    }

    /// <summary>
    /// The é case has 32 characters but 33 UTF-8 bytes, so counting characters is not enough. The
    /// tab case has the right length and is refused for the control character alone. A null name
    /// marks settings that must pass.
    /// </summary>
    [Theory]
    [InlineData("hS9pWq2Lr7vT4xZb8nC1mK6dF3gJ0yEa", "Qe5uR8tY2iO6pA1sD9fG4hJ7kL3zX0cV", null)]
    [InlineData("hS9pWq2Lr7vT4xZb8nC1mK6dF3gJ0yE", "Qe5uR8tY2iO6pA1sD9fG4hJ7kL3zX0cV", "SaveData:Key")]
    [InlineData("hS9pWq2Lr7vT4xZb8nC1mK6dF3gJ0yEé", "Qe5uR8tY2iO6pA1sD9fG4hJ7kL3zX0cV", "SaveData:Key")]
    [InlineData("hS9pWq2Lr7vT4xZb8nC1mK6dF3gJ0yEa", "Qe5uR8tY2iO6pA1sD9fG4hJ7kL3zX0c\t", "SaveData:Iv")]
    public void Settings_validation_names_the_bad_setting_without_echoing_it(string key, string iv, string? named)
    {
        var settings = new SaveDataSettings { Key = key, Iv = iv };
        if (named is null)
        {
            settings.Validate();
            return;
        }

        var ex = Assert.Throws<InvalidOperationException>(settings.Validate);
        Assert.Contains(named, ex.Message);
        Assert.DoesNotContain(key, ex.Message);
    }
}
