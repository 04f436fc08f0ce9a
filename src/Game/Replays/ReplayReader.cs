/*
 * Reads little-endian numbers, variable-length counts and UTF-8 text in sequence from a byte
 * array. Every read goes through Take, which checks the remaining length and moves the shared
 * offset, so calls must follow the order in which the data was written.
 */
using System.Buffers.Binary;
using System.Text;

namespace Game.Replays;

/// <summary>Reads what <see cref="ReplayWriter"/> wrote; running past the end throws <see cref="EndOfStreamException"/>
/// and an out-of-range count throws <see cref="FormatException"/>.</summary>
internal sealed class ReplayReader(byte[] bytes)
{
    /// <summary>
    /// Invalid bytes throw here instead of silently becoming replacement characters.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private int _offset;

    public bool AtEnd => _offset == bytes.Length;

    public byte Byte() => Take(1)[0];

    public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>
    /// Each byte carries seven bits, lowest group first, and its top bit says that more follow: AC
    /// 02 is 44 + (2 &lt;&lt; 7) = 300.
    /// </summary>
    public ulong VarUInt(ulong max)
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return value <= max ? value : throw new FormatException($"a count of {value} is out of range");
        }
        throw new FormatException("a number runs on past 64 bits");
    }

    public string String()
    {
        // The limit is taken before the length's own bytes are consumed, so Take still has the
        // final check.
        var length = (int)VarUInt((ulong)(bytes.Length - _offset));
        try
        {
            return StrictUtf8.GetString(Take(length));
        }
        catch (DecoderFallbackException)
        {
            throw new FormatException("a text is not valid UTF-8");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        // Subtracting avoids the overflow that adding a large count to the offset could cause.
        if (count > bytes.Length - _offset)
            throw new EndOfStreamException("the data ends early");
        var span = bytes.AsSpan(_offset, count);
        _offset += count;
        return span;
    }
}
