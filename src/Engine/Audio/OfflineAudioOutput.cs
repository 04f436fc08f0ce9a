namespace Engine.Audio;

/// <summary>An output that renders the mix on request on the caller's thread: for writing a mix to a file and for
/// checking the mixer without a device.</summary>
public sealed class OfflineAudioOutput : IAudioOutput
{
    private IAudioSource? _source;

    public bool IsAvailable => true;

    public string Description => "offline";

    public void Start(IAudioSource source) => _source = source ?? throw new ArgumentNullException(nameof(source));

    /// <summary>The next <paramref name="seconds"/> of the mix.</summary>
    public AudioBuffer Pull(double seconds)
    {
        var source = _source ?? throw new InvalidOperationException("The offline output has not been started.");
        var samples = new float[(int)Math.Round(seconds * source.SampleRate)];
        // Device-sized blocks, so the mixer is exercised as a device would drive it.
        const int block = 512;
        for (var offset = 0; offset < samples.Length; offset += block)
            source.Render(samples.AsSpan(offset, Math.Min(block, samples.Length - offset)));
        return new AudioBuffer(samples, source.SampleRate);
    }

    public void Dispose() => _source = null;
}
