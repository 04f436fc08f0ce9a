/*
 * Decodes a whole replay file held in memory, checking it from the outside in. Read first tests
 * the magic bytes, the fixed-size header, the total length and the checksum, and only then parses
 * the body, whose frames go through ReadFrame one after another. The checks build on each other:
 * later slices rely on the lengths tested before them. Each refusal reaches the caller as a
 * ReplayFormatException, including the lower-level errors that parsing the body raises.
 */
using System.Security.Cryptography;

namespace Game.Replays;

public sealed partial class ReplayFile
{
    /// <summary>
    /// Magic, format version, key count, button count and body length: 18 bytes, matching what
    /// Write puts before the body.
    /// </summary>
    private const int HeaderBytes = 8 + 2 + 2 + 2 + 4;

    /// <summary>Reads a replay from its bytes; <paramref name="name"/> is how messages call the file.</summary>
    /// <exception cref="ReplayFormatException">The bytes are not a replay this game can play; the message says why.</exception>
    public static ReplayFile Read(ReadOnlySpan<byte> bytes, string name, string gameVersion)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException($"'{name}' is not a replay file.");
        if (bytes.Length < HeaderBytes)
            throw new ReplayFormatException($"'{name}' is cut short: its header is incomplete.");
        var header = new ReplayReader(bytes[Magic.Length..HeaderBytes].ToArray());
        var format = header.UInt16();
        var keyCount = header.UInt16();
        var buttonCount = header.UInt16();
        var bodyLength = header.Int32();
        // The version is judged before the counts and the length, since those only have a known
        // meaning in this format.
        if (format != FormatVersion)
            throw new ReplayFormatException($"'{name}' is a replay of format version {format}; this game plays version {FormatVersion}.");
        // Frames store keys and buttons by index, so a different number of either means the
        // indexes may no longer name the same inputs.
        if (keyCount != ReplayFrame.KeyCount || buttonCount != ReplayFrame.ButtonCount)
            throw new ReplayFormatException(
                $"'{name}' was recorded with {keyCount} keys and {buttonCount} gamepad buttons; this game has {ReplayFrame.KeyCount} and {ReplayFrame.ButtonCount}, so it comes from another version.");
        // Computed as long because a body length near the int limit would overflow. A body of 100
        // bytes gives 18 + 100 + 32 = 150.
        var expected = (long)HeaderBytes + bodyLength + ChecksumBytes;
        // With a negative body length the expected size can fall below the header's, so the
        // message shows at least the header size.
        if (bodyLength < 0 || bytes.Length < expected)
            throw new ReplayFormatException($"'{name}' is cut short: {bytes.Length} of {Math.Max(expected, HeaderBytes)} bytes.");
        if (bytes.Length > expected)
            throw new ReplayFormatException($"'{name}' is damaged: {bytes.Length - expected} bytes follow its end.");
        var checksum = SHA256.HashData(bytes[..(HeaderBytes + bodyLength)]);
        // The file length now equals the expected size exactly, so this slice is just the 32
        // checksum bytes.
        if (!checksum.AsSpan().SequenceEqual(bytes[(HeaderBytes + bodyLength)..]))
            throw new ReplayFormatException($"'{name}' is damaged: its checksum does not match its contents (the file was altered).");

        var reader = new ReplayReader(bytes[HeaderBytes..(HeaderBytes + bodyLength)].ToArray());
        try
        {
            var recordedBy = reader.String();
            // This exception passes the catch below untouched, because ReplayFormatException is
            // none of the types its filter names.
            if (recordedBy != gameVersion)
                throw new ReplayFormatException($"'{name}' was recorded by game version {recordedBy}; this is version {gameVersion}, which may play it differently.");
            var seed = reader.Int32();
            // A null step means measured frame times, which also tells ReadFrame below to expect
            // ticks in each frame.
            double? fixedSeconds = reader.Byte() switch
            {
                0 => null,
                1 => reader.Double(),
                var other => throw new FormatException($"unknown frame timing {other}"),
            };
            var settingCount = reader.VarUInt(1024);
            var settings = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var i = 0ul; i < settingCount; i++)
            {
                var key = reader.String();
                if (!settings.TryAdd(key, reader.String()))
                    throw new FormatException($"the setting '{key}' appears twice");
            }
            // A frame takes at least one byte, its flags, so a count above the body length cannot
            // be true.
            var frameCount = reader.VarUInt((ulong)bodyLength);
            // The initial capacity stops at 65,536 frames, so a large count reserves little before
            // frames are really read; the list grows past that if needed.
            var frames = new List<ReplayFrame>((int)Math.Min(frameCount, 1 << 16));
            ReplayFrame? previous = null;
            for (var i = 0ul; i < frameCount; i++)
            {
                previous = ReadFrame(reader, previous, fixedSeconds is null);
                frames.Add(previous);
            }
            if (!reader.AtEnd)
                throw new FormatException("bytes follow the last frame");
            // The constructor's own checks also apply to file data: an empty version or a step
            // that is not positive and finite throws an ArgumentException, which is caught below.
            return new ReplayFile(recordedBy, seed, fixedSeconds, settings, frames);
        }
        catch (Exception e) when (e is FormatException or EndOfStreamException or ArgumentException)
        {
            // Only a file written wrongly with a valid checksum gets here.
            throw new ReplayFormatException($"'{name}' is damaged: {e.Message}.");
        }
    }
}
