/*
 * Writes and reads little-endian binary values and varints. ByteWriter keeps one array and a count
 * of the bytes used: each write makes room through Ensure, stores at Length and moves Length on.
 * ByteReader's methods work on the caller's span and position, and report bad input by their
 * result instead of throwing.
 */
using System.Buffers.Binary;

namespace Hopspire.Replays;

/// <summary>Bytes appended to a buffer that doubles when full, so appending allocates only when it grows.</summary>
public sealed class ByteWriter
{
    private byte[] _buffer;

    public ByteWriter(int capacity = 256) => _buffer = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the live buffer, not a copy: later writes may overwrite it after Clear, or leave
    /// it on the old array after growth.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void WriteByte(byte value)
    {
        Ensure(1);
        _buffer[Length++] = value;
    }

    /// <summary>Seven bits a byte, low first; the high bit says another byte follows.</summary>
    public void WriteVarint(uint value)
    {
        // A uint needs at most five bytes (32 bits at seven a byte), so one check covers the whole
        // loop.
        Ensure(5);
        while (value >= 0x80)
        {
            // The cast keeps the low eight bits: 300 gives 0xAC here, then 300 >> 7 = 2 ends the
            // loop and is written as 0x02.
            _buffer[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        _buffer[Length++] = (byte)value;
    }

    public void WriteSingle(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(Length), value);
        Length += 4;
    }

    public void WriteUInt32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(Length), value);
        Length += 4;
    }

    public void WriteUInt64(ulong value)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(Length), value);
        Length += 8;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    public byte[] ToArray() => Written.ToArray();

    private void Ensure(int more)
    {
        if (Length + more > _buffer.Length)
        {
            // Doubling alone may not be enough for a long WriteBytes: with 10 of 16 bytes used and
            // 40 to add, the buffer grows to 50.
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + more));
        }
    }
}

/// <summary>Checked reads from a span: each says false when the bytes run out or the value is malformed.</summary>
public static class ByteReader
{
    public static bool TryVarint(ReadOnlySpan<byte> bytes, ref int at, out uint value)
    {
        value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (at >= bytes.Length)
            {
                return false;
            }

            var b = bytes[at++];
            // The fifth byte has only bits 28 to 31 left to fill, so anything above 0x0F would
            // overflow 32 bits or ask for a sixth byte.
            if (shift == 28 && b > 0x0F)
            {
                return false;
            }

            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return true;
            }
        }

        return false;
    }

    public static bool TryUInt64(ReadOnlySpan<byte> bytes, ref int at, out ulong value)
    {
        // On failure the position stays put, unlike TryVarint, which has already moved past the
        // bytes it took.
        if (bytes.Length - at < 8)
        {
            value = 0;
            return false;
        }

        value = BinaryPrimitives.ReadUInt64LittleEndian(bytes[at..]);
        at += 8;
        return true;
    }
}
