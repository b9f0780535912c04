/*
 * Encodes input events into a compact byte stream and decodes them again with checks. Write
 * appends one event to a ByteWriter, and Reader.TryRead takes one back, turning frame deltas into
 * absolute frames. Both sides carry the last pointer place from event to event, so events must be
 * read from the start and in the order they were written. Any change to the layout in Write has to
 * be matched in TryRead.
 */
using System.Buffers.Binary;
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Replays;

/// <summary>
/// The compact form of a run's input events: per event the frames since the previous one (a varint), a tag byte (the
/// kind in the low four bits, "at the pointer's last place" in bit 4) and the event's own data (a pointer place as two
/// floats unless it is the last one, a key or button as a byte, a wheel step as a float, a size as two varints).
/// </summary>
public static class ReplayEvents
{
    private const int KindMask = 0x0F;
    private const int SamePlace = 0x10;
    /// <summary>
    /// Counts on Resize having the highest number among the kinds: TryRead refuses a tag whose kind
    /// is above it. The four-bit mask leaves room for 16 kinds.
    /// </summary>
    private const int KindCount = (int)InputEventKind.Resize + 1;

    /// <summary>The largest drawable size a resize may report.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>Appends <paramref name="e"/>, <paramref name="frameDelta"/> frames after the previous event.</summary>
    public static void Write(ByteWriter into, int frameDelta, in InputEvent e, ref Vector2 lastPlace)
    {
        // The delta must not be negative: −1 would be cast to 4294967295, which TryRead refuses as
        // out of range.
        into.WriteVarint((uint)frameDelta);
        var kind = (int)e.Kind;
        switch (e.Kind)
        {
            case InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp:
                // The caller keeps lastPlace between calls and must start it at (0, 0), where the
                // reader starts too. A press at the place of the previous move, 3 frames later,
                // takes two bytes (delta and tag) instead of ten.
                if (e.Position == lastPlace)
                {
                    into.WriteByte((byte)(kind | SamePlace));
                }
                else
                {
                    into.WriteByte((byte)kind);
                    into.WriteSingle(e.Position.X);
                    into.WriteSingle(e.Position.Y);
                    lastPlace = e.Position;
                }

                break;
            case InputEventKind.Scroll:
                into.WriteByte((byte)kind);
                into.WriteSingle(e.Scroll);
                break;
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                into.WriteByte((byte)kind);
                into.WriteByte((byte)e.Key);
                break;
            case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp:
                into.WriteByte((byte)kind);
                into.WriteByte((byte)e.Button);
                break;
            case InputEventKind.Resize:
                into.WriteByte((byte)kind);
                into.WriteVarint((uint)e.Width);
                into.WriteVarint((uint)e.Height);
                break;
            // The remaining kinds carry no data, so the tag alone says everything.
            default:
                into.WriteByte((byte)kind);
                break;
        }
    }

    /// <summary>Reads events one at a time; every value is checked, so hostile bytes end the reading with a reason.</summary>
    public ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _bytes;
        /// <summary>
        /// The reader is a struct, so a copy of it goes on from its own position, place and frame.
        /// </summary>
        private int _at;
        private Vector2 _lastPlace;

        public Reader(ReadOnlySpan<byte> bytes)
        {
            _bytes = bytes;
            _at = 0;
            _lastPlace = default;
            Frame = 0;
        }

        /// <summary>The frame of the event read last (the first event counts from frame 0).</summary>
        public int Frame { get; private set; }

        /// <summary>
        /// Test this before TryRead: at the end of the bytes, TryRead fails with the same error as
        /// for a missing frame.
        /// </summary>
        public readonly bool AtEnd => _at >= _bytes.Length;

        /// <summary>Bytes taken by the events read so far.</summary>
        public readonly int BytesRead => _at;

        /// <summary>The next event; false with <paramref name="error"/> when the bytes do not hold one.</summary>
        public bool TryRead(out InputEvent e, out string? error)
        {
            e = default;
            // Keeps the running frame within int: at frame 10 the largest delta accepted is
            // 2147483637. The subtraction is done in uint and cannot wrap, as Frame is never
            // negative.
            if (!TryVarint(out var delta) || delta > int.MaxValue - (uint)Frame)
            {
                error = "an event's frame is missing or out of range";
                return false;
            }

            // Frame and position move on before the rest of the event is checked, so after a
            // failure the reader stands inside a broken event and reading should stop.
            Frame += (int)delta;
            // Bits 5 to 7 must be clear; a tag of 0x20, for one, is refused though its low four
            // bits are in range.
            if (!TryByte(out var tag) || (tag & KindMask) >= KindCount || (tag & ~(KindMask | SamePlace)) != 0)
            {
                error = "an event's kind is unknown";
                return false;
            }

            var kind = (InputEventKind)(tag & KindMask);
            var same = (tag & SamePlace) != 0;
            if (same && kind is not (InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp))
            {
                error = "an event that has no place is marked as at the last place";
                return false;
            }

            error = null;
            switch (kind)
            {
                case InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp:
                    if (!same)
                    {
                        // Places may be negative or beyond the screen, up to 65536 (4 × 16384)
                        // either way. The finite test is needed because NaN compares false with
                        // any limit and would pass the range checks.
                        if (!TrySingle(out var x) || !TrySingle(out var y) || !float.IsFinite(x) || !float.IsFinite(y)
                            || MathF.Abs(x) > MaxScreenSide * 4 || MathF.Abs(y) > MaxScreenSide * 4)
                        {
                            error = "a pointer place is missing or not a place on a screen";
                            return false;
                        }

                        // Stored only once both coordinates have passed, and only for a new place,
                        // just as Write updates its lastPlace.
                        _lastPlace = new Vector2(x, y);
                    }

                    e = kind switch
                    {
                        InputEventKind.PointerMove => InputEvent.PointerMove(_lastPlace),
                        InputEventKind.PointerDown => InputEvent.PointerDown(_lastPlace),
                        _ => InputEvent.PointerUp(_lastPlace),
                    };
                    return true;
                case InputEventKind.Scroll:
                    // A step of zero is refused as well as one beyond 1000 either way.
                    if (!TrySingle(out var notches) || !float.IsFinite(notches) || notches == 0f || MathF.Abs(notches) > 1000f)
                    {
                        error = "a wheel step is missing or out of range";
                        return false;
                    }

                    e = InputEvent.Wheel(notches);
                    return true;
                case InputEventKind.KeyDown or InputEventKind.KeyUp:
                    // Checked before the cast, since a cast to an enum accepts any number; valid
                    // keys run from 1 to Key.Count − 1.
                    if (!TryByte(out var key) || key == 0 || key >= (int)Key.Count)
                    {
                        error = "a key is missing or unknown";
                        return false;
                    }

                    e = kind == InputEventKind.KeyDown ? InputEvent.KeyDown((Key)key) : InputEvent.KeyUp((Key)key);
                    return true;
                case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp:
                    if (!TryByte(out var button) || button == 0 || button >= (int)GamepadButton.Count)
                    {
                        error = "a pad button is missing or unknown";
                        return false;
                    }

                    e = kind == InputEventKind.GamepadButtonDown ? InputEvent.GamepadDown((GamepadButton)button) : InputEvent.GamepadUp((GamepadButton)button);
                    return true;
                case InputEventKind.Resize:
                    // Each side must be 1 to 16384, which also makes the casts to int below
                    // lossless.
                    if (!TryVarint(out var w) || !TryVarint(out var h) || w is 0 or > MaxScreenSide || h is 0 or > MaxScreenSide)
                    {
                        error = "a screen size is missing or out of range";
                        return false;
                    }

                    e = InputEvent.Resize((int)w, (int)h);
                    return true;
                case InputEventKind.GamepadConnected:
                    e = InputEvent.GamepadConnected();
                    return true;
                case InputEventKind.GamepadDisconnected:
                    e = InputEvent.GamepadDisconnected();
                    return true;
                // Reached only by kinds that passed the KindCount check and have no case above;
                // FocusGained gives true, anything else false.
                default:
                    e = InputEvent.Focus(kind == InputEventKind.FocusGained);
                    return true;
            }
        }

        private bool TryByte(out byte value)
        {
            if (_at >= _bytes.Length)
            {
                value = 0;
                return false;
            }

            value = _bytes[_at++];
            return true;
        }

        private bool TrySingle(out float value)
        {
            if (_bytes.Length - _at < 4)
            {
                value = 0f;
                return false;
            }

            // Any bit pattern is accepted here, NaN and infinity included, so callers test the
            // value themselves.
            value = BinaryPrimitives.ReadSingleLittleEndian(_bytes[_at..]);
            _at += 4;
            return true;
        }

        private bool TryVarint(out uint value) => ByteReader.TryVarint(_bytes, ref _at, out value);
    }
}
