/*
 * Checks that ReplayFile.Load refuses damaged, foreign, missing or wrong-version files with a
 * ReplayFormatException whose message gives the reason, and that it reads an intact one. Recording
 * builds a small valid file in memory, Flip and Patch damage a copy of it, and each test writes
 * the bytes into a temporary folder and loads them from there. The folder belongs to one test
 * instance and is deleted with its contents in Dispose.
 */
using System.Numerics;
using Game.Replays;

namespace Game.Tests.Replays;

public sealed class ReplayFileRefusalTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("replay-refusals").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each row pairs a kind of damage with a fragment the error message must contain. The first
    /// text is also the key of the switch in the test, so a new row needs an arm there or the test
    /// throws ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "cut to half", "cut short" },
        { "last byte cut", "cut short" },
        { "only the magic", "cut short" },
        { "a frame byte altered", "checksum does not match" },
        { "the seed altered", "checksum does not match" },
        { "the checksum altered", "checksum does not match" },
        { "bytes appended", "follow its end" },
        { "another format version", "format version 2" },
        { "not a replay", "not a replay file" },
        { "empty", "not a replay file" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFile_IsRefused_SayingWhy(string damage, string expected)
    {
        var bytes = Recording("1.0");
        // The sum is 18, so the seed case flips byte 22. The magic takes the first 8 bytes, which
        // puts the format version at index 8.
        var header = 8 + 2 + 2 + 2 + 4;
        // The expected reasons also fix which check speaks first: a changed version byte must be
        // reported as a version, and a missing last byte as a short file, though neither would
        // match the checksum.
        byte[] damaged = damage switch
        {
            "cut to half" => bytes[..(bytes.Length / 2)],
            "last byte cut" => bytes[..^1],
            "only the magic" => bytes[..8],
            "a frame byte altered" => Flip(bytes, bytes.Length - 40),
            "the seed altered" => Flip(bytes, header + 4),
            "the checksum altered" => Flip(bytes, bytes.Length - 1),
            "bytes appended" => [.. bytes, 0, 0],
            "another format version" => Patch(bytes, 8, 2),
            "not a replay" => "seed=4\nframes...\n"u8.ToArray(),
            "empty" => [],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        var path = Path.Combine(_folder, "run.replay");
        File.WriteAllBytes(path, damaged);

        var error = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path, "1.0"));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Contains("'run.replay'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileFromAnotherGameVersion_IsRefused()
    {
        var path = Path.Combine(_folder, "old.replay");
        // The bytes are intact, so the game version alone is the cause of the refusal.
        File.WriteAllBytes(path, Recording("0.9"));

        var error = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path, "1.0"));

        Assert.Contains("game version 0.9; this is version 1.0", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFile_IsRefused()
    {
        var error = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(Path.Combine(_folder, "none.replay"), "1.0"));

        Assert.Contains("no replay file", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnIntactFile_Loads()
    {
        var path = Path.Combine(_folder, "good.replay");
        File.WriteAllBytes(path, Recording("1.0"));

        var replay = ReplayFile.Load(path, "1.0");

        Assert.Equal(3, replay.Frames.Count);
        Assert.Equal(new Vector2(5, 6), replay.Frames[2].PointerPosition);
        Assert.Equal("hi", replay.Frames[1].Typed);
    }

    private static byte[] Recording(string version)
    {
        var keys = new byte[ReplayFrame.KeyCount];
        // Every frame has its own pointer position and only the middle one has text, so the
        // loading test would notice frames that are lost or out of order.
        var frames = new[]
        {
            new ReplayFrame(0, new Vector2(1, 2), ReplayFrame.HeldBit | ReplayFrame.PressedBit, 0, keys, ""),
            new ReplayFrame(0, new Vector2(3, 4), ReplayFrame.HeldBit, 1.5f, keys, "hi"),
            new ReplayFrame(0, new Vector2(5, 6), ReplayFrame.ReleasedBit, 0, keys, ""),
        };
        using var stream = new MemoryStream();
        new ReplayFile(version, 77, 1 / 60.0, new Dictionary<string, string> { ["mode"] = "headless" }, frames).Write(stream);
        return stream.ToArray();
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a non-zero value changes the byte whatever it held; writing a fixed value could
        // leave it as it was.
        copy[index] ^= 0x5A;
        return copy;
    }

    private static byte[] Patch(byte[] bytes, int index, byte value)
    {
        var copy = (byte[])bytes.Clone();
        // Sets an exact value because the expected message quotes it, as in "format version 2".
        copy[index] = value;
        return copy;
    }
}
