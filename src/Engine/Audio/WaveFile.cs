/*
 * Serialises a buffer as a 44-byte header followed by its 16-bit samples, all numbers
 * little-endian. The path overload opens a file and hands it to the stream overload, which writes
 * at the stream's current position and leaves closing to the caller.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Writes buffers as 16-bit mono RIFF WAVE files, for listening to the synthesised sounds outside the game.</summary>
public static class WaveFile
{
    public static void Write(Stream stream, AudioBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(buffer);
        var pcm = buffer.ToPcm16();
        var dataBytes = pcm.Length * 2;
        var header = new byte[44];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(header, 0);
        // Counts the bytes after this field: the 36 left of the header plus the data, so 100
        // samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(header, 8);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        // Format 1 is uncompressed PCM; the next field is the channel count.
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), buffer.SampleRate);
        // Bytes per second, at two per mono sample: 44100 Hz gives 88200. It must agree with the
        // block size and bit depth below.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), buffer.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(header, 36);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);
        var data = new byte[dataBytes];
        for (var i = 0; i < pcm.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), pcm[i]);
        stream.Write(data);
    }

    public static void Write(string path, AudioBuffer buffer)
    {
        // Replaces an existing file.
        using var file = File.Create(path);
        Write(file, buffer);
    }
}
