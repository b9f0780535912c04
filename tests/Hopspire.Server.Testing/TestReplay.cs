using System.Buffers.Binary;
using System.Text;
using Hopspire.Online.Boards;

namespace Hopspire.Server.Testing;

/// <summary>
/// A stand-in replay format for tests, not the game's: "HTR1", the rules version and the board (each a length byte
/// and ASCII), the score the recorder wrote in its header, then a count and one byte per step, 1 where the step
/// climbed a floor. Re-playing it means counting the climbing steps; the header's score is only a claim.
/// </summary>
public static class TestReplay
{
    public const string RulesVersion = "test-rules-1";
    private static readonly byte[] Magic = "HTR1"u8.ToArray();

    public static byte[] Encode(BoardId board, int floors, string rulesVersion = RulesVersion, int? headerScore = null, int idleSteps = 0, int salt = 0)
    {
        var rules = Encoding.ASCII.GetBytes(rulesVersion);
        var boardBytes = Encoding.ASCII.GetBytes(board.Value);
        var steps = floors + idleSteps;
        var bytes = new byte[Magic.Length + 1 + rules.Length + 1 + boardBytes.Length + 4 + 4 + 4 + steps];
        var at = 0;
        Magic.CopyTo(bytes, at);
        at += Magic.Length;
        bytes[at++] = (byte)rules.Length;
        rules.CopyTo(bytes, at);
        at += rules.Length;
        bytes[at++] = (byte)boardBytes.Length;
        boardBytes.CopyTo(bytes, at);
        at += boardBytes.Length;
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at), headerScore ?? floors);
        at += 4;
        // The salt makes runs of the same length differ, as real runs do.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at), salt);
        at += 4;
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at), steps);
        at += 4;
        for (var i = 0; i < steps; i++)
        {
            bytes[at + i] = (byte)(i < floors ? 1 : 0);
        }

        return bytes;
    }

    /// <summary>The same run with its header's score raised, as a cheat would edit it.</summary>
    public static byte[] WithHeaderScore(byte[] replay, int score)
    {
        var copy = (byte[])replay.Clone();
        var at = Magic.Length + 1 + copy[Magic.Length];
        at += 1 + copy[at];
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(at), score);
        return copy;
    }

    public readonly record struct Header(string RulesVersion, string Board, int HeaderScore, int Steps, int StepsAt);

    public static bool TryReadHeader(ReadOnlySpan<byte> replay, out Header header)
    {
        header = default;
        if (replay.Length < Magic.Length + 2 || !replay[..Magic.Length].SequenceEqual(Magic))
        {
            return false;
        }

        var at = Magic.Length;
        int rulesLength = replay[at++];
        if (at + rulesLength + 1 > replay.Length)
        {
            return false;
        }

        var rules = Encoding.ASCII.GetString(replay.Slice(at, rulesLength));
        at += rulesLength;
        int boardLength = replay[at++];
        if (at + boardLength + 12 > replay.Length)
        {
            return false;
        }

        var board = Encoding.ASCII.GetString(replay.Slice(at, boardLength));
        at += boardLength;
        var score = BinaryPrimitives.ReadInt32BigEndian(replay[at..]);
        var steps = BinaryPrimitives.ReadInt32BigEndian(replay[(at + 8)..]);
        at += 12;
        if (steps < 0 || at + steps != replay.Length)
        {
            return false;
        }

        header = new Header(rules, board, score, steps, at);
        return true;
    }
}
