/*
 * Appends values to one growing memory buffer, read back through Written. No type or field marks
 * are stored, so a reader must take the values in the order and widths they were written.
 */
using System.Buffers.Binary;
using System.Text;

namespace Game.Replays;

/// <summary>Little-endian writer of the replay format's values.</summary>
internal sealed class ReplayWriter
{
    private readonly MemoryStream _stream = new();

    public int Length => (int)_stream.Length;

    /// <summary>
    /// A view of the stream's own buffer, not a copy: take it after the last write, since growth
    /// moves the stream to a new array.
    /// </summary>
    public ReadOnlySpan<byte> Written => _stream.GetBuffer().AsSpan(0, Length);

    public void Byte(byte value) => _stream.WriteByte(value);

    public void Bytes(ReadOnlySpan<byte> bytes) => _stream.Write(bytes);

    public void UInt16(int value)
    {
        Span<byte> bytes = stackalloc byte[2];
        // A value outside 0 to 65535 throws OverflowException before any byte is written.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, checked((ushort)value));
        _stream.Write(bytes);
    }

    public void Int32(int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        _stream.Write(bytes);
    }

    public void Single(float value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        _stream.Write(bytes);
    }

    public void Double(double value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(bytes, value);
        _stream.Write(bytes);
    }

    /// <summary>An unsigned integer in 7-bit groups, low group first (LEB128).</summary>
    public void VarUInt(ulong value)
    {
        while (value >= 0x80)
        {
            // The high bit says more groups follow: 300 becomes AC 02.
            _stream.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        _stream.WriteByte((byte)value);
    }

    public void String(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        // The prefix counts UTF-8 bytes, not characters: "é" gives 02 C3 A9.
        VarUInt((ulong)bytes.Length);
        _stream.Write(bytes);
    }
}
