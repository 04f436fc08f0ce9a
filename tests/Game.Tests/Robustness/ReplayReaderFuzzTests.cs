using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Game.Replays;
using Testing.Robustness;

namespace Game.Tests.Robustness;

/// <summary>The replay reader under damaged and hostile files: a replay or a clear <see cref="ReplayFormatException"/>.</summary>
/// <remarks>Half the inputs are sealed again (length field and checksum made to match the damaged body), so the body
/// reader itself sees them, not only the checksum. 20,000 inputs in an ordinary run; 1,000,000 under ./soak.sh.</remarks>
public sealed class ReplayReaderFuzzTests
{
    private const string Version = "1.0-test";
    private const int HeaderBytes = 18;

    private static byte[] Sample(int frames, double? fixedSeconds)
    {
        var random = new Random(frames);
        var list = new List<ReplayFrame>();
        for (var i = 0; i < frames; i++)
        {
            var keys = new byte[ReplayFrame.KeyCount];
            keys[random.Next(keys.Length)] = ReplayFrame.HeldBit;
            list.Add(new ReplayFrame(fixedSeconds is null ? random.Next(100_000, 200_000) : 0, new Vector2(random.Next(540), random.Next(960)),
                (byte)random.Next(8), random.NextSingle(), keys, i % 9 == 0 ? "ü" : "", new Vector2(random.NextSingle(), -random.NextSingle()),
                new byte[ReplayFrame.ButtonCount]));
        }
        var file = new ReplayFile(Version, frames, fixedSeconds, new Dictionary<string, string> { ["levels"] = "3", ["mute"] = "1" }, list);
        using var stream = new MemoryStream();
        file.Write(stream);
        return stream.ToArray();
    }

    private static byte[] Reseal(byte[] bytes, byte[] template)
    {
        var header = bytes.Length >= HeaderBytes ? bytes.AsSpan(0, HeaderBytes).ToArray() : template.AsSpan(0, HeaderBytes).ToArray();
        var body = bytes.Length > HeaderBytes ? bytes.AsSpan(HeaderBytes).ToArray() : [];
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(14), body.Length);
        byte[] sealedFile = [.. header, .. body];
        return [.. sealedFile, .. SHA256.HashData(sealedFile)];
    }

    [Fact]
    public void HostileReplays_AreReadOrRefusedClearly_NeverCrashOrHang()
    {
        var count = SoakScale.Pick(20_000, 1_000_000);
        var samples = new[] { Sample(1, null), Sample(40, 1 / 60.0), Sample(200, null) };
        // The reader is given the body without its checksum, as the inputs are made from it and sealed again.
        var bodies = samples.Select(s => s[..^32]).ToArray();
        var inputs = new HostileInputs(seed: 77, bodies) { MaxLength = 1 << 18 };
        var round = 0;

        var outcome = inputs.Run(count, bytes =>
        {
            var file = round++ % 2 == 0 ? Reseal(bytes, bodies[0]) : bytes;
            ReplayFile.Read(file, "fuzz.dbreplay", Version);
        }, e => e is ReplayFormatException);

        SoakScale.Report($"replay reader: {outcome}");
        Assert.True(outcome.Crashes.Count == 0, string.Join("\n", outcome.Crashes.Take(10)));
        Assert.True(outcome.Refused > count / 2, outcome.ToString());
        Assert.True(outcome.SlowestMilliseconds < 2_000, outcome.ToString());
    }
}
