using System.Security.Cryptography;

namespace Game.Replays;

/// <summary>A recorded run: the seed, the game version, the frame timing and the input of every frame.</summary>
/// <remarks>
/// <para>The file is small and binary: a header ("DBREPLAY", the format version, the numbers of keys and gamepad buttons, the length of what follows, the
/// game version, the seed, the timing and a few named settings of the run), then each frame as its difference from
/// the one before (an idle frame is one byte), then a SHA-256 checksum of everything before it.</para>
/// <para>Reading refuses, with a <see cref="ReplayFormatException"/> that says why: a file that is not a replay, one
/// of another format or game version (its input would not replay the same game), one cut short, and one whose
/// checksum does not match (altered).</para>
/// </remarks>
public sealed partial class ReplayFile
{
    public const int FormatVersion = 1;

    /// <summary>Largest file the reader accepts: hours of play are far below it.</summary>
    public const int MaxFileBytes = 64 << 20;

    private const int ChecksumBytes = 32;

    public ReplayFile(string gameVersion, int seed, double? fixedFrameSeconds, IReadOnlyDictionary<string, string> settings, IReadOnlyList<ReplayFrame> frames)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameVersion);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(frames);
        if (fixedFrameSeconds is { } step && !(step > 0 && double.IsFinite(step)))
            throw new ArgumentOutOfRangeException(nameof(fixedFrameSeconds), step, "A fixed frame time is a positive number of seconds.");
        GameVersion = gameVersion;
        Seed = seed;
        FixedFrameSeconds = fixedFrameSeconds;
        Settings = new Dictionary<string, string>(settings, StringComparer.Ordinal);
        Frames = frames;
    }

    public static ReadOnlySpan<byte> Magic => "DBREPLAY"u8;

    /// <summary>The version of the game that recorded the run.</summary>
    public string GameVersion { get; }

    /// <summary>The seed of the shared random source at the start of the run.</summary>
    public int Seed { get; }

    /// <summary>The frame time of a fixed-step run (headless); null when each frame carries its measured clock ticks.</summary>
    public double? FixedFrameSeconds { get; }

    /// <summary>Launch settings that shape the run (the runner's own names and values), restored on replay.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; }

    public IReadOnlyList<ReplayFrame> Frames { get; }

    /// <summary>Writes the file next to <paramref name="path"/> first and then moves it into place, so an
    /// interrupted save never leaves half a replay under the name.</summary>
    public void Save(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temporary = full + ".partial";
        using (var stream = File.Create(temporary))
            Write(stream);
        File.Move(temporary, full, overwrite: true);
    }

    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var body = new ReplayWriter();
        body.String(GameVersion);
        body.Int32(Seed);
        body.Byte(FixedFrameSeconds is null ? (byte)0 : (byte)1);
        if (FixedFrameSeconds is { } step)
            body.Double(step);
        body.VarUInt((ulong)Settings.Count);
        foreach (var (key, value) in Settings.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            body.String(key);
            body.String(value);
        }
        body.VarUInt((ulong)Frames.Count);
        ReplayFrame? previous = null;
        foreach (var frame in Frames)
        {
            WriteFrame(body, frame, previous, FixedFrameSeconds is null);
            previous = frame;
        }

        var file = new ReplayWriter();
        file.Bytes(Magic);
        file.UInt16(FormatVersion);
        file.UInt16((ushort)ReplayFrame.KeyCount);
        file.UInt16((ushort)ReplayFrame.ButtonCount);
        file.Int32(body.Length);
        file.Bytes(body.Written);
        file.Bytes(SHA256.HashData(file.Written));
        stream.Write(file.Written);
    }

    /// <exception cref="ReplayFormatException">The file is not a replay this game can play; the message says why.</exception>
    public static ReplayFile Load(string path, string gameVersion)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                throw new ReplayFormatException($"There is no replay file '{path}'.");
            if (info.Length > MaxFileBytes)
                throw new ReplayFormatException($"'{name}' is {info.Length} bytes, too large for a replay.");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"The replay '{path}' cannot be read: {e.Message}");
        }
        return Read(bytes, name, gameVersion);
    }
}
