/*
 * Checks the binary replay format in both directions: a sample with many kinds of input reads back
 * unchanged, and damaged or impossible data is refused with a reason. Sample builds the valid
 * replay that the tests start from. Edit changes its header before writing, while Resealed repairs
 * the checksum after bytes were changed by hand, so that a case reaches the check it is meant for.
 * The last test asks ReplayRunner to refuse replays before it takes a step.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Replays;

namespace Hopspire.Tests.Replays;

public class ReplayFormatTests
{
    /// <summary>
    /// Makes a valid replay for stage 3 whose last event falls on frame 198, so a frame count below
    /// that makes it invalid. ReplayLibraryTests uses it too.
    /// </summary>
    internal static Replay Sample(int score = 12, int frames = 900)
    {
        var events = new ByteWriter();
        // Handed by reference from one write to the next, so the events must be written in order
        // with this same variable.
        var place = default(Vector2);
        // The number is the count of frames since the event before, not the frame itself: 19, 1,
        // 40 and 2 stand for frames 19, 20, 60 and 62.
        ReplayEvents.Write(events, 19, InputEvent.PointerDown(new Vector2(360f, 384f)), ref place);
        ReplayEvents.Write(events, 1, InputEvent.PointerUp(new Vector2(360f, 384f)), ref place);
        ReplayEvents.Write(events, 40, InputEvent.KeyDown(Key.Space), ref place);
        ReplayEvents.Write(events, 2, InputEvent.KeyUp(Key.Space), ref place);
        ReplayEvents.Write(events, 100, InputEvent.Focus(false), ref place);
        ReplayEvents.Write(events, 30, InputEvent.Resize(800, 600), ref place);
        ReplayEvents.Write(events, 1, InputEvent.Focus(true), ref place);
        ReplayEvents.Write(events, 5, InputEvent.GamepadDown(GamepadButton.A), ref place);
        // The avatar fields must agree: AvatarRow[AvatarIndex] is 7, the same as AvatarId. Two of
        // the bad replays break this rule.
        var header = new ReplayHeader
        {
            Stage = 3,
            Seed = 0xDEADBEEF12345678UL,
            AvatarId = 7,
            AvatarRow = [0, 7, 12],
            AvatarIndex = 1,
            HighScore = 40,
            Coins = 230,
            Japanese = true,
            ScreenWidth = 540,
            ScreenHeight = 960,
            DailyDate = new DateOnly(2025, 4, 1),
            RecordedAt = DateTimeOffset.FromUnixTimeSeconds(1_743_500_000),
            Score = score,
            Frames = frames,
        };
        // The two inputs in the list are those held when the run starts; the 8 is the number of
        // events written above.
        return new Replay(header, [InputEvent.PointerMove(new Vector2(10f, 20f)), InputEvent.KeyDown(Key.Left)], events.ToArray(), 8);
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written_with_every_event()
    {
        var replay = Sample();
        var read = ReplayFormat.TryRead(ReplayFormat.Write(replay), out var error);
        Assert.Null(error);
        // Comparing headers does not compare the rows element by element, so the row is emptied on
        // both sides here and checked by itself below.
        Assert.Equal(replay.Header with { AvatarRow = [] }, read!.Header with { AvatarRow = [] });
        Assert.Equal(replay.Header.AvatarRow, read.Header.AvatarRow);
        Assert.Equal(replay.HeldAtStart, read.HeldAtStart);
        var reader = read.ReadEvents();
        var seen = new List<(int, InputEvent)>();
        // The reader adds up the stored gaps, so Frame is counted from the start of the run.
        while (!reader.AtEnd)
        {
            Assert.True(reader.TryRead(out var e, out _));
            seen.Add((reader.Frame, e));
        }

        Assert.Equal(
            [(19, InputEvent.PointerDown(new Vector2(360f, 384f))), (20, InputEvent.PointerUp(new Vector2(360f, 384f))),
             (60, InputEvent.KeyDown(Key.Space)), (62, InputEvent.KeyUp(Key.Space)), (162, InputEvent.Focus(false)),
             (192, InputEvent.Resize(800, 600)), (193, InputEvent.Focus(true)), (198, InputEvent.GamepadDown(GamepadButton.A))],
            seen);
    }

    /// <summary>Rewrites the checksum, so that a value check (not the checksum) must refuse the edit.</summary>
    private static byte[] Resealed(byte[] bytes)
    {
        // The last four bytes hold the CRC-32 of all the bytes before them, lowest byte first.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    /// <summary>
    /// The writer does not refuse bad values and seals them with a correct checksum, so the
    /// reader's value check has to catch them.
    /// </summary>
    private static byte[] Edit(Replay replay, Func<ReplayHeader, ReplayHeader> change) => ReplayFormat.Write(replay.WithHeader(change(replay.Header)));

    public static TheoryData<string, Func<byte[]>, string> BadReplays()
    {
        // Shared by several cases, so those that change a byte clone it first.
        var good = ReplayFormat.Write(Sample());
        // Each case is a function that makes its bytes when the test runs, with a part of the
        // expected error. Cuts and a flipped byte fail at the checksum; the resealed cases get
        // past it. The trailing case drops the old checksum, adds one byte and leaves four zeros
        // for Resealed to overwrite. Ten hours is 2,160,000 frames at 60 a second.
        return new()
        {
            { "empty", () => [], "not a replay" },
            { "another file", () => "{\"score\": 9999}"u8.ToArray(), "not a replay" },
            { "cut in the header", () => good[..20], "checksum" },
            { "cut in the events", () => good[..^6], "checksum" },
            { "one byte changed", () => { var b = (byte[])good.Clone(); b[30] ^= 0x40; return b; }, "checksum" },
            { "a later format", () => { var b = (byte[])good.Clone(); b[4] = 2; return Resealed(b); }, "format version is 2" },
            { "stage 9", () => Edit(Sample(), h => h with { Stage = 9 }), "stage 9" },
            { "score past the top floor", () => Edit(Sample(), h => h with { Score = 10000 }), "out of range" },
            { "no frames", () => Edit(Sample(), h => h with { Frames = 0 }), "out of range" },
            { "ten hours", () => Edit(Sample(), h => h with { Frames = 60 * 60 * 60 * 10 }), "out of range" },
            { "an avatar twice in the row", () => Edit(Sample(), h => h with { AvatarRow = [7, 7, 12] }), "twice" },
            { "the avatar not where the row says", () => Edit(Sample(), h => h with { AvatarIndex = 2 }), "does not stand" },
            { "a huge screen", () => Edit(Sample(), h => h with { ScreenWidth = 100000 }), "screen size" },
            { "an event after the run's end", () => ReplayFormat.Write(Sample(frames: 150)), "after the run's last frame" },
            { "an unknown event kind", () => { var b = (byte[])good.Clone(); b[b.Length - 4 - 2] = 0x0E; return Resealed(b); }, "kind is unknown" },
            { "trailing bytes", () => Resealed([.. good[..^4], 0x01, 0, 0, 0, 0]), "followed by something else" },
            { "over the size limit", () => Resealed([.. good, .. new byte[ReplayFormat.MaxBytes]]), "over the limit" },
        };
    }

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void A_bad_replay_is_refused_with_its_reason(string what, Func<byte[]> bytes, string reason)
    {
        var replay = ReplayFormat.TryRead(bytes(), out var error);
        Assert.True(replay is null, $"{what} was read as a replay");
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_runner_refuses_a_bad_replay_and_a_replay_of_other_rules_without_running_them()
    {
        var bad = ReplayRunner.Run([1, 2, 3]);
        // Zero steps shows that the replay was refused before the game ran.
        Assert.Equal((ReplayRunner.ReplayInvalid, 0L), (bad.Failure, bad.Steps));

        // The bytes are valid; only the rules version, one above the current one, is unknown.
        var other = ReplayRunner.Run(Edit(Sample(), h => h with { RulesVersion = RunRules.Version + 1 }));
        Assert.Equal((ReplayRunner.UnknownRulesVersion, 0L), (other.Failure, other.Steps));

        // The sample claims 900 frames, so a budget of 100 is known to be too small without
        // running any.
        var tooLong = ReplayRunner.Run(ReplayFormat.Write(Sample()), maxSteps: 100);
        Assert.Equal((ReplayRunner.BudgetExceeded, 0L), (tooLong.Failure, tooLong.Steps));
    }
}
