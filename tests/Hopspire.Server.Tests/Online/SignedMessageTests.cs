/*
 * Pins down the byte layout and the signature rules of signed requests, and the text forms of
 * player ids and boards. The tests call the shared online types directly, with no server or
 * database. A fixed private key, nonce and timestamp make the signed bytes repeatable, so they can
 * be compared with a written-out constant. The other tests change one thing at a time and expect
 * verification or parsing to fail.
 */
using Hopspire.Online.Boards;
using Hopspire.Online.Identity;
using Hopspire.Online.Protocol;

namespace Hopspire.Server.Tests.Online;

public sealed class SignedMessageTests
{
    /// <summary>
    /// The private key is the bytes 0 to 31, so the signature prefix checked below stays the same
    /// from run to run.
    /// </summary>
    private static readonly PlayerKeyPair Key = PlayerKeyPair.FromPrivateKey(Enumerable.Range(0, 32).Select(i => (byte)i).ToArray());
    private static readonly byte[] Nonce = Enumerable.Repeat((byte)0xAA, 16).ToArray();
    private const long Timestamp = 1_767_225_600_000; // 2026-01-01T00:00:00Z

    [Fact]
    public void TheSubmissionBytesKeepTheirVersionOneLayout()
    {
        // A change here breaks every client in the field: the layout is a contract, bump the version instead.
        var bytes = SignedMessage.ForSubmission(Key.PublicKey, Nonce, Timestamp, BoardId.Leaderboard("main"), 42, SignedMessage.HashReplay("replay"u8));
        // After the leading constants come the public key, the nonce (32 hex digits for 16 bytes
        // of 0xAA) and the timestamp as eight bytes. Then follow the board text after its two-byte
        // length, 7 for "lb:main", and the score 42 as 0000002A. Numbers are big-endian. The
        // replay's hash is computed here with SHA256 itself, so HashReplay is checked too.
        var expected = Convert.FromHexString(
            "686F7073706972652F7375626D697400" + "01" + Convert.ToHexString(Key.PublicKey) + new string('A', 32)
            + "0000019B76DAA800" + "0007" + "6C623A6D61696E" + "0000002A"
            + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData("replay"u8)));
        Assert.Equal(expected, bytes);
        // Ed25519 is deterministic: the same key and bytes always give this signature.
        Assert.Equal("2BF526E2", Convert.ToHexString(Key.Sign(bytes))[..8]);
    }

    [Fact]
    public void ASignatureCoversEveryFieldOfASubmission()
    {
        var replay = "replay"u8.ToArray();
        var request = SubmitRequest.Create(Key, BoardId.Leaderboard("main"), 42, replay, DateTimeOffset.FromUnixTimeMilliseconds(Timestamp));
        var board = BoardId.Leaderboard("main");
        Assert.True(PlayerKeyPair.Verify(request.PublicKey, request.SignedBytes(board), request.Signature));

        // A with-expression copies the old signature along, while SignedBytes is built from the
        // changed field, so the two no longer match.
        var tampered = new[]
        {
            request with { ClaimedScore = 43 },
            request with { Replay = "replaz"u8.ToArray() },
            request with { Timestamp = Timestamp + 1 },
            request with { Nonce = new byte[16] },
            request with { PublicKey = PlayerKeyPair.Generate().PublicKey },
        };
        Assert.All(tampered, t => Assert.False(PlayerKeyPair.Verify(t.PublicKey, t.SignedBytes(board), t.Signature)));
        // SignedBytes takes the board as an argument, so a changed board is tried by passing
        // another one rather than by editing the request.
        Assert.False(PlayerKeyPair.Verify(request.PublicKey, request.SignedBytes(BoardId.Leaderboard("other")), request.Signature));

        // A registration signature never passes for a submission, whatever the fields hold.
        var registration = RegisterRequest.Create(Key, "main", DateTimeOffset.FromUnixTimeMilliseconds(Timestamp));
        Assert.False(PlayerKeyPair.Verify(Key.PublicKey, request.SignedBytes(board), registration.Signature));
    }

    [Fact]
    public void AKeyPairSurvivesExportAndItsIdParsesBackToTheKey()
    {
        var restored = PlayerKeyPair.FromPrivateKey(Key.ExportPrivateKey());
        Assert.Equal(Key.PublicKey, restored.PublicKey);
        Assert.True(PlayerId.TryParse(Key.PlayerId.Value, out var parsed));
        Assert.Equal(Key.PublicKey, parsed.Value.ToPublicKey());
        // The last character carries two unused bits: setting one spells the same key another way, which names no player.
        const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        // A 32-byte key has 256 bits, and 43 characters of six bits hold 258, which leaves the two
        // spare bits. Exclusive-or with 1 flips the lowest one, so the text changes while the
        // decoded key does not.
        var sibling = Key.PlayerId.Value[..^1] + Alphabet[Alphabet.IndexOf(Key.PlayerId.Value[^1], StringComparison.Ordinal) ^ 1];
        Assert.Equal(Key.PublicKey, Convert.FromBase64String(sibling.Replace('-', '+').Replace('_', '/') + "="));
        Assert.False(PlayerId.TryParse(sibling, out _));
        // This text has the right length but characters outside the alphabet. The next one has
        // good characters but is one short.
        Assert.False(PlayerId.TryParse(new string('!', PlayerId.Length), out _));
        Assert.False(PlayerId.TryParse(Key.PlayerId.Value[..^1], out _));
    }

    /// <summary>
    /// The date must exist, so 30 February fails despite its shape, and nothing may follow it. The
    /// prefix is case-sensitive and cannot be left out.
    /// </summary>
    [Theory]
    [InlineData("lb:main", true)]
    [InlineData("lb:stage-1.v2_x", true)]
    [InlineData("daily:2026-12-26", true)]
    [InlineData("daily:2026-02-30", false)]
    [InlineData("daily:2026-12-26T00", false)]
    [InlineData("lb:", false)]
    [InlineData("lb:a/b", false)]
    [InlineData("lb:ü", false)]
    [InlineData("main", false)]
    [InlineData("LB:main", false)]
    public void BoardsParseOnlyInTheirCanonicalForm(string text, bool valid)
    {
        Assert.Equal(valid, BoardId.TryParse(text, out var board));
        if (valid)
        {
            // Parsing must give back the same text, so one board cannot go by two spellings.
            Assert.Equal(text, board!.Value.Value);
        }
    }
}
