using Engine.Console;
using Engine.Preferences;

namespace Engine.Audio;

/// <summary>The player's sound settings: master volume and mute, shown in the debug console and kept in the preferences.</summary>
/// <remarks>
/// Changes made here are stored at once under <see cref="VolumeKey"/> and <see cref="MutedKey"/> when a store is
/// given, and read back on the next start. <see cref="MuteForSession"/> (the <c>--mute</c> command line) silences one
/// run without changing the stored choice; setting <see cref="Mute"/> afterwards takes over and is stored.
/// Main thread only.
/// </remarks>
[DebugCategory("Audio", SortOrder = 40)]
public sealed class AudioOptions
{
    public const string VolumeKey = "audioVolume";
    public const string MutedKey = "audioMuted";
    public const float DefaultVolume = 0.8f;

    private readonly AudioMixer _mixer;
    private readonly PreferenceStore? _store;

    public AudioOptions(AudioMixer mixer, PreferenceStore? store)
    {
        _mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));
        _store = store;
        var volume = store?.GetFloat(VolumeKey, DefaultVolume) ?? DefaultVolume;
        _mixer.MasterVolume = float.IsFinite(volume) ? volume : DefaultVolume;
        _mixer.Muted = store?.GetBool(MutedKey) ?? false;
    }

    [DebugOption(Min = 0, Max = 1, SortOrder = 0, Tooltip = "Master volume of every sound; kept between runs.")]
    public float Volume
    {
        get => _mixer.MasterVolume;
        set
        {
            _mixer.MasterVolume = value;
            _store?.SetFloat(VolumeKey, _mixer.MasterVolume);
        }
    }

    [DebugOption(SortOrder = 1, Tooltip = "Silence every sound; kept between runs.")]
    public bool Mute
    {
        get => _mixer.Muted;
        set
        {
            _mixer.Muted = value;
            _store?.SetBool(MutedKey, value);
        }
    }

    [DebugOption(SortOrder = 2)]
    public string Device => _mixer.Output.Description;

    [DebugOption(SortOrder = 3)]
    public int PlayingSounds => _mixer.ActiveVoiceCount;

    /// <summary>Silences this run only; the stored setting stays as it was.</summary>
    public void MuteForSession() => _mixer.Muted = true;
}
