using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>The mix played through raylib's audio device: one float mono stream whose callback pulls the mixer.</summary>
/// <remarks>
/// <para>Open it with <see cref="Open"/>, which writes one information line either way. With no device (a server,
/// CI) it returns a <see cref="SilentAudioOutput"/> and the game runs silent; that is never an error.</para>
/// <para>The device's thread calls the source; raylib keeps one callback per stream and gives it no context, so one
/// output is open at a time in a process.</para>
/// </remarks>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private static IAudioSource? _source;
    private static int _failureReported;
    private readonly int _sampleRate;
    private AudioStream _stream;
    private bool _started;
    private bool _disposed;

    private RaylibAudioOutput(int sampleRate)
    {
        _sampleRate = sampleRate;
    }

    public bool IsAvailable => !_disposed;

    public string Description => _disposed ? "closed" : $"default device, {_sampleRate} Hz";

    /// <summary>Opens the default audio device, or reports that there is none.</summary>
    public static IAudioOutput Open(int sampleRate = AudioBuffer.DefaultSampleRate)
    {
        if (Raylib.IsAudioDeviceReady())
            throw new InvalidOperationException("The audio device is already open.");
        // raylib reports a missing device as a warning of its own; the line below says it once, as information.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var ready = AlsaDiagnostics.Quietly(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            PlatformLog.Info("Audio: no audio device found; the game runs silent.");
            return new SilentAudioOutput("none (no audio device)");
        }
        PlatformLog.Info($"Audio: playing through the default device at {sampleRate} Hz.");
        return new RaylibAudioOutput(sampleRate);
    }

    public void Start(IAudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_started)
            throw new InvalidOperationException("The audio output is already playing a source.");
        if (source.SampleRate != _sampleRate)
            throw new ArgumentException($"The source runs at {source.SampleRate} Hz; the device was opened at {_sampleRate} Hz.", nameof(source));
        Volatile.Write(ref _source, source);
        _stream = Raylib.LoadAudioStream((uint)_sampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _started = true;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_started)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
        Volatile.Write(ref _source, null);
        Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var source = Volatile.Read(ref _source);
        if (source is null)
        {
            output.Clear();
            return;
        }
        try
        {
            source.Render(output);
        }
        catch (Exception e)
        {
            // An exception must not cross into the native audio thread; the device plays silence instead.
            output.Clear();
            if (Interlocked.Exchange(ref _failureReported, 1) == 0)
                PlatformLog.Error($"Audio: the mix failed and plays silence from now: {e}");
            Volatile.Write(ref _source, null);
        }
    }
}
