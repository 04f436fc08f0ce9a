using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.Audio;

/// <summary>Plays the sounds of a <see cref="SoundBank"/>: one-shots with a volume and a pitch, named loops, a master
/// volume and a mute switch, summed on one bus that ends in a limiter so that nothing clips.</summary>
/// <remarks>
/// <para>Game code calls <see cref="Play"/>, <see cref="StartLoop"/> and <see cref="StopLoop"/> on the main thread;
/// they queue commands that the output's thread picks up at its next <see cref="Render"/>, so nothing blocks. With no
/// output connected (see <see cref="Connect"/>) the calls return false and queue nothing, so a silent machine pays
/// nothing.</para>
/// <para>At most <see cref="MaxVoices"/> sounds play at once; a new one-shot then takes the place of the oldest.
/// Master volume and mute changes glide over a few milliseconds so they never click.</para>
/// </remarks>
public sealed class AudioMixer : IAudioSource
{
    public const int MaxVoices = 24;
    private const float LimiterThreshold = 0.95f;
    private const float MinPitch = 0.25f, MaxPitch = 4f;

    private readonly ConcurrentQueue<MixCommand> _commands = new();
    private readonly List<MixVoice> _voices = new(MaxVoices);
    private readonly PeakLimiter _limiter;
    private readonly float _gainGlide;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private volatile float _masterVolume = 1f;
    private volatile bool _muted;
    private volatile bool _connected;
    private float _busGain = 1f;
    private int _activeVoices;
    private long _startOrder;

    public AudioMixer(SoundBank bank, int sampleRate = AudioBuffer.DefaultSampleRate)
    {
        Bank = bank ?? throw new ArgumentNullException(nameof(bank));
        SampleRate = sampleRate;
        _limiter = new PeakLimiter(LimiterThreshold, releaseSeconds: 0.15, sampleRate);
        _gainGlide = (float)(1 - Math.Exp(-1.0 / (0.01 * sampleRate)));
        foreach (var clip in bank.Clips)
        {
            if (clip.Buffer.SampleRate != sampleRate)
                throw new ArgumentException($"The sound '{clip.Name}' is at {clip.Buffer.SampleRate} Hz; the mixer runs at {sampleRate} Hz.", nameof(bank));
        }
    }

    public SoundBank Bank { get; }

    public int SampleRate { get; }

    /// <summary>The output the mix goes to; a <see cref="SilentAudioOutput"/> until <see cref="Connect"/>.</summary>
    public IAudioOutput Output { get; private set; } = new SilentAudioOutput();

    /// <summary>True when an available output pulls the mix.</summary>
    public bool IsConnected => _connected;

    /// <summary>Overall volume, 0 (silent) to 1 (as synthesised).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the mix without forgetting the volume; loops keep their place and play on when unmuted.</summary>
    public bool Muted
    {
        get => _muted;
        set => _muted = value;
    }

    /// <summary>Sounds playing after the last rendered block.</summary>
    public int ActiveVoiceCount => Volatile.Read(ref _activeVoices);

    /// <summary>How many samples the mix bus delays every sound by (the limiter's look-ahead, about 1.5 ms).</summary>
    public int LatencySamples => _limiter.LatencySamples;

    /// <summary>The limiter's gain after the last block: 1 when the mix needed no limiting.</summary>
    public float LimiterGain => _limiter.Gain;

    /// <summary>Hands the mix to <paramref name="output"/>; an unavailable output leaves the mixer silent.</summary>
    public void Connect(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Output = output;
        if (!output.IsAvailable)
            return;
        _connected = true;
        output.Start(this);
    }

    /// <summary>Plays a one-shot sound.</summary>
    /// <param name="volume">0..1 of the sound's own level.</param>
    /// <param name="pitch">Playback rate: 2 is an octave up and twice as short; clamped to 0.25..4.</param>
    /// <returns>False when nothing will play: no output, or no sound of that name (logged once per name).</returns>
    public bool Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!_connected || !Known(name))
            return false;
        _commands.Enqueue(new MixCommand(MixCommandKind.Play, Bank[name], Volume(volume), Pitch(pitch)));
        return true;
    }

    /// <summary>Starts a looping sound, or changes the volume of the one already running under that name.</summary>
    public bool StartLoop(string name, float volume = 1f)
    {
        if (!_connected || !Known(name))
            return false;
        _commands.Enqueue(new MixCommand(MixCommandKind.StartLoop, Bank[name], Volume(volume), 1f));
        return true;
    }

    /// <summary>Fades out the loop of that name over <paramref name="fadeSeconds"/>; nothing happens when it is not running.</summary>
    public void StopLoop(string name, float fadeSeconds = 0.5f)
    {
        if (_connected && Bank.TryGet(name, out var clip))
            _commands.Enqueue(new MixCommand(MixCommandKind.StopLoop, clip, 0f, Math.Max(fadeSeconds, 0.005f)));
    }

    /// <summary>Renders the next block of the mix. Called by the output on its own thread.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        while (_commands.TryDequeue(out var command))
            Apply(command);
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (!_voices[i].MixInto(output))
                _voices.RemoveAt(i);
        }
        var target = _muted ? 0f : _masterVolume;
        for (var i = 0; i < output.Length; i++)
        {
            _busGain += (target - _busGain) * _gainGlide;
            output[i] *= _busGain;
        }
        _limiter.Process(output);
        Volatile.Write(ref _activeVoices, _voices.Count);
    }

    private void Apply(MixCommand command)
    {
        switch (command.Kind)
        {
            case MixCommandKind.Play:
                if (_voices.Count >= MaxVoices)
                    StealOldestOneShot();
                if (_voices.Count < MaxVoices)
                    _voices.Add(new MixVoice(command.Clip, command.Volume, command.Value, SampleRate, looping: false, _startOrder++));
                break;
            case MixCommandKind.StartLoop:
                var running = _voices.Find(v => v.IsLoopOf(command.Clip));
                if (running is not null)
                    running.Retarget(command.Volume);
                else
                    _voices.Add(new MixVoice(command.Clip, command.Volume, 1f, SampleRate, looping: true, _startOrder++));
                break;
            case MixCommandKind.StopLoop:
                _voices.Find(v => v.IsLoopOf(command.Clip))?.FadeOut(command.Value);
                break;
        }
    }

    private void StealOldestOneShot()
    {
        MixVoice? oldest = null;
        foreach (var voice in _voices)
        {
            if (!voice.Looping && (oldest is null || voice.StartOrder < oldest.StartOrder))
                oldest = voice;
        }
        if (oldest is not null)
            _voices.Remove(oldest);
    }

    private bool Known(string name)
    {
        if (Bank.Contains(name))
            return true;
        if (_reportedMissing.Add(name))
            PlatformLog.Warning($"[AudioMixer]: no sound named '{name}'.");
        return false;
    }

    private static float Volume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private static float Pitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);
}
