/*
 * Turns a Replay into the bytes of its file and back. Write puts the fields out one after another
 * with no names or offsets, so Check has to read them in the same order with one cursor, and a
 * change to either needs the same change in the other. TryRead wraps Check, which stops at the
 * first rule broken and returns its reason. The encoding of single inputs is left to ReplayEvents,
 * for the held inputs as well as the event stream. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;
using System.Text;
using Hopspire.Engine;
using Hopspire.Gameplay;

namespace Hopspire.Replays;

/// <summary>
/// The replay file: the magic "HSRP", the format version, the header fields (varints, the seed as 8 bytes), the held
/// inputs and the events, and a CRC-32 of everything before it. Reading checks every value, so a truncated, edited,
/// foreign or oversized file is refused with one reason and never reaches the game.
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// Check accepts this number alone, so raising it makes files written under the earlier number
    /// unreadable.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Replays over this size are refused before they are read.</summary>
    public const int MaxBytes = 8 << 20;

    /// <summary>Six hours of play.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 6;

    /// <summary>
    /// Counted in UTF-8 bytes, not characters.
    /// </summary>
    public const int MaxBindingBytes = 1024;

    public const string FileExtension = ".hsr";

    private static ReadOnlySpan<byte> Magic => "HSRP"u8;

    private const int ChecksumBytes = 4;

    public static byte[] Write(Replay replay)
    {
        var h = replay.Header;
        var w = new ByteWriter(64 + replay.Events.Length);
        w.WriteBytes(Magic);
        w.WriteVarint(FormatVersion);
        w.WriteVarint((uint)h.RulesVersion);
        w.WriteVarint((uint)h.Stage);
        w.WriteUInt64(h.Seed);
        w.WriteVarint((uint)h.AvatarId);
        w.WriteVarint((uint)h.AvatarRow.Count);
        foreach (var id in h.AvatarRow)
        {
            w.WriteVarint((uint)id);
        }

        w.WriteVarint((uint)h.AvatarIndex);
        w.WriteVarint((uint)h.HighScore);
        w.WriteVarint((uint)h.Coins);
        w.WriteByte(h.Japanese ? (byte)1 : (byte)0);
        w.WriteVarint((uint)h.ScreenWidth);
        w.WriteVarint((uint)h.ScreenHeight);
        var bindings = Encoding.UTF8.GetBytes(h.Bindings);
        w.WriteVarint((uint)bindings.Length);
        w.WriteBytes(bindings);
        // The day is packed into one decimal number, so 2025-04-01 becomes 20250401; 0 stands for
        // no day.
        w.WriteVarint(h.DailyDate is { } day ? (uint)((day.Year * 10000) + (day.Month * 100) + day.Day) : 0u);
        // Clamped to fit 32 bits: a time before 1970 is stored as 0, and fractions of a second are
        // dropped.
        w.WriteVarint((uint)Math.Clamp(h.RecordedAt.ToUnixTimeSeconds(), 0, uint.MaxValue));
        w.WriteVarint((uint)h.Score);
        w.WriteVarint((uint)h.Frames);
        w.WriteVarint((uint)replay.HeldAtStart.Count);
        // One position is passed by reference through the held inputs, starting at zero. They are
        // all written with frame 0, which Check demands when it reads them.
        var place = default(System.Numerics.Vector2);
        foreach (var e in replay.HeldAtStart)
        {
            ReplayEvents.Write(w, 0, e, ref place);
        }

        // Both the count and the byte length are stored, so Check can hold one against the other.
        // The events are already encoded and are copied as they stand.
        w.WriteVarint((uint)replay.EventCount);
        w.WriteVarint((uint)replay.Events.Length);
        w.WriteBytes(replay.Events);
        // Must stay the last write: the checksum covers what has been written so far, and Check
        // looks for it in the final four bytes.
        w.WriteUInt32(Crc32.HashToUInt32(w.Written));
        return w.ToArray();
    }

    /// <summary>The replay in <paramref name="bytes"/>, or null with the reason it cannot be one.</summary>
    public static Replay? TryRead(ReadOnlySpan<byte> bytes, out string? error)
    {
        error = Check(bytes, out var replay);
        return error is null ? replay : null;
    }

    /// <summary>
    /// Returns null on success, otherwise the reason; the replay stays null until the last step.
    /// Varints come back unsigned, so upper limits are enough: a -1 cast by Write would return as
    /// 4294967295.
    /// </summary>
    private static string? Check(ReadOnlySpan<byte> bytes, out Replay? replay)
    {
        replay = null;
        if (bytes.Length > MaxBytes)
        {
            return $"it is {bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes, over the limit of {MaxBytes.ToString(CultureInfo.InvariantCulture)}";
        }

        // The length is tested first so that the slices here and below cannot run out of range;
        // the shortest input to pass is 8 bytes.
        if (bytes.Length < Magic.Length + ChecksumBytes || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            return "it is not a replay (no replay mark at its start)";
        }

        // The checksum is cut off here, so no field can be read out of it.
        var body = bytes[..^ChecksumBytes];
        var at = Magic.Length;
        if (!Varint(body, ref at, out var format))
        {
            return "it ends inside its header";
        }

        // Tested before the checksum, because the layout of the rest is known only for this
        // version; a file of another version is thus told apart from a damaged one.
        if (format != FormatVersion)
        {
            return $"its format version is {format.ToString(CultureInfo.InvariantCulture)}; this game reads version {FormatVersion.ToString(CultureInfo.InvariantCulture)}";
        }

        // A match shows only that the bytes agree with their checksum, so the values are still
        // checked one by one below.
        if (Crc32.HashToUInt32(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^ChecksumBytes..]))
        {
            return "its checksum does not match: it is damaged or was changed";
        }

        if (!Varint(body, ref at, out var rules) || !Varint(body, ref at, out var stage) || !ByteReader.TryUInt64(body, ref at, out var seed)
            || !Varint(body, ref at, out var avatarId) || !Varint(body, ref at, out var rowCount))
        {
            return "it ends inside its header";
        }

        if (rules is 0 or > 10000)
        {
            return "its rules version is not one";
        }

        if (stage is < 1 or > GameConstants.StageCount)
        {
            return $"its stage {stage.ToString(CultureInfo.InvariantCulture)} is not one of the {GameConstants.StageCount.ToString(CultureInfo.InvariantCulture)} stages";
        }

        if (avatarId >= GameConstants.AvatarCount || rowCount is 0 or > GameConstants.AvatarCount)
        {
            return "its avatar or avatar row is out of range";
        }

        // The row count was limited above, before it sizes this array.
        var row = new int[rowCount];
        Span<bool> seen = stackalloc bool[GameConstants.AvatarCount];
        for (var i = 0; i < row.Length; i++)
        {
            if (!Varint(body, ref at, out var id))
            {
                return "it ends inside its header";
            }

            // The range test has to come first, since the id is then used as an index into the
            // seen flags.
            if (id >= GameConstants.AvatarCount || seen[(int)id])
            {
                return "its avatar row names an avatar twice or one that does not exist";
            }

            seen[(int)id] = true;
            row[i] = (int)id;
        }

        // The language is a plain byte read by index, so the cursor must still be inside the body.
        if (!Varint(body, ref at, out var index) || !Varint(body, ref at, out var highScore) || !Varint(body, ref at, out var coins)
            || at >= body.Length)
        {
            return "it ends inside its header";
        }

        var language = body[at++];
        // With a row of 0, 4, 7 and avatar 4, only index 1 passes.
        if (index >= rowCount || row[index] != avatarId)
        {
            return "its avatar does not stand where its row says";
        }

        if (highScore > GameConstants.FloorMax || coins > GameConstants.CoinMax || language > 1)
        {
            return "its high score, coins or language are out of range";
        }

        if (!Varint(body, ref at, out var width) || !Varint(body, ref at, out var height) || !Varint(body, ref at, out var bindingLength))
        {
            return "it ends inside its header";
        }

        if (width is 0 or > ReplayEvents.MaxScreenSide || height is 0 or > ReplayEvents.MaxScreenSide)
        {
            return "its screen size is out of range";
        }

        // The subtraction is compared as a 64-bit value, so a huge length cannot wrap; once past
        // this test the casts to int are exact.
        if (bindingLength > MaxBindingBytes || body.Length - at < bindingLength)
        {
            return "its input bindings are too long or cut off";
        }

        var bindingBytes = body.Slice(at, (int)bindingLength);
        at += (int)bindingLength;
        // Decoding would silently replace invalid bytes. Whether the text makes usable bindings is
        // not decided here but in ReplayRunner.Run.
        if (!System.Text.Unicode.Utf8.IsValid(bindingBytes))
        {
            return "its input bindings are not text";
        }

        if (!Varint(body, ref at, out var daily) || !Varint(body, ref at, out var recorded) || !Varint(body, ref at, out var score)
            || !Varint(body, ref at, out var frames) || !Varint(body, ref at, out var heldCount))
        {
            return "it ends inside its header";
        }

        DateOnly? dailyDate = null;
        if (daily != 0)
        {
            // The digits are parsed as a calendar day, so 20250230 is refused, as is a number
            // without eight digits.
            if (!DateOnly.TryParseExact(daily.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
                || day.Year is < 2000 or > 2999)
            {
                return "its daily date is not a day";
            }

            dailyDate = day;
        }

        if (score > GameConstants.FloorMax || frames is 0 or > MaxFrames)
        {
            return $"its score {score.ToString(CultureInfo.InvariantCulture)} or length of {frames.ToString(CultureInfo.InvariantCulture)} frames is out of range";
        }

        if (heldCount > InputState.MaxHeldEvents)
        {
            return "it holds more inputs at its start than there are";
        }

        var held = new InputEvent[heldCount];
        // The byte length of the held inputs is not stored. The reader is given the whole rest of
        // the body, and its BytesRead later tells where the next field starts.
        var reader = new ReplayEvents.Reader(body[at..]);
        for (var i = 0; i < held.Length; i++)
        {
            // A held input must sit at frame 0 and be of a kind listed here. When it decodes but
            // breaks that rule, heldError is null and the general wording is used.
            if (!reader.TryRead(out held[i], out var heldError) || reader.Frame != 0
                || held[i].Kind is not (InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.KeyDown
                    or InputEventKind.GamepadButtonDown or InputEventKind.FocusLost or InputEventKind.GamepadConnected))
            {
                return "its inputs held at the start are not " + (heldError ?? "a held state");
            }
        }

        at += reader.BytesRead;
        if (!Varint(body, ref at, out var eventCount) || !Varint(body, ref at, out var eventBytes))
        {
            return "it ends inside its header";
        }

        // The events must fill the body exactly up to the checksum.
        if (eventBytes != body.Length - at)
        {
            return "its events are cut off or followed by something else";
        }

        // Counts on an event taking at least one byte. It also bounds the loop below and keeps the
        // later cast of the count to int exact.
        if (eventCount > eventBytes)
        {
            return "it claims more events than it holds";
        }

        // Copied because the replay outlives the span it was read from.
        var events = body[at..].ToArray();
        var check = new ReplayEvents.Reader(events);
        // A trial decode of the whole stream, its results dropped, so that a broken event is found
        // before playback.
        for (var i = 0; i < eventCount; i++)
        {
            if (!check.TryRead(out _, out var eventError))
            {
                return $"event {(i + 1).ToString(CultureInfo.InvariantCulture)} is broken: {eventError}";
            }

            // Frames count from 0: in a run of 100 frames the last event may fall in frame 99.
            if (check.Frame >= frames)
            {
                return $"event {(i + 1).ToString(CultureInfo.InvariantCulture)} comes after the run's last frame";
            }
        }

        // Bytes left over after the claimed number of events mean that count and length disagree.
        if (!check.AtEnd)
        {
            return "its events are followed by something else";
        }

        // The limits tested above make the casts to int fit. The recorded time has no test of its
        // own, since any 32-bit count of seconds is a valid date.
        var header = new ReplayHeader
        {
            RulesVersion = (int)rules,
            Stage = (int)stage,
            Seed = seed,
            AvatarId = (int)avatarId,
            AvatarRow = row,
            AvatarIndex = (int)index,
            HighScore = (int)highScore,
            Coins = (int)coins,
            Japanese = language == 1,
            ScreenWidth = (int)width,
            ScreenHeight = (int)height,
            Bindings = Encoding.UTF8.GetString(bindingBytes),
            DailyDate = dailyDate,
            RecordedAt = DateTimeOffset.FromUnixTimeSeconds(recorded),
            Score = (int)score,
            Frames = (int)frames,
        };
        replay = new Replay(header, held, events, (int)eventCount);
        return null;
    }

    private static bool Varint(ReadOnlySpan<byte> bytes, ref int at, out uint value) => ByteReader.TryVarint(bytes, ref at, out value);
}
