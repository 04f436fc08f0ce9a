using Engine.Audio;
using Engine.Console;
using Engine.Preferences;

namespace Game.Audio;

/// <summary>The game's sound at run time: its synthesised set on a mixer, the output it plays through, the
/// player's settings in the console, and the tune looping underneath.</summary>
/// <remarks>Made once at start-up by the composition root and disposed when the session ends (before the window,
/// whose process owns the device). With an output that is not available nothing is synthesised and nothing plays.</remarks>
public sealed class GameAudio : IDisposable
{
    /// <summary>The tune's level under play, as a share of its own peak.</summary>
    public const float TuneVolume = 0.8f;

    private bool _disposed;

    private GameAudio(AudioMixer mixer, AudioOptions options)
    {
        Mixer = mixer;
        Options = options;
    }

    public AudioMixer Mixer { get; }

    public AudioOptions Options { get; }

    /// <param name="output">The device (or a silent output on a machine without one); owned by the result.</param>
    /// <param name="store">Where the volume and mute settings are kept; null keeps them for this run only.</param>
    /// <param name="muteForSession">The <c>--mute</c> command line: silent this run, the stored choice untouched.</param>
    public static GameAudio Start(IAudioOutput output, PreferenceStore? store, bool muteForSession)
    {
        ArgumentNullException.ThrowIfNull(output);
        var bank = output.IsAvailable ? GameSoundSet.Build() : new SoundBank();
        var mixer = new AudioMixer(bank);
        var options = new AudioOptions(mixer, store);
        if (muteForSession)
            options.MuteForSession();
        mixer.Connect(output);
        DebugOptions.Register(options);
        mixer.StartLoop(SoundNames.Tune, TuneVolume);
        return new GameAudio(mixer, options);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        DebugOptions.Unregister(Options);
        Mixer.Output.Dispose();
    }
}
