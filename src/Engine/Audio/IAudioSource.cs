namespace Engine.Audio;

/// <summary>Something an audio output pulls mono float samples from, block by block.</summary>
public interface IAudioSource
{
    int SampleRate { get; }

    /// <summary>Fills <paramref name="output"/> with the next samples.</summary>
    /// <remarks>Called on the output's thread (a device's audio thread, or the caller's for an offline output); must
    /// not block and must not throw.</remarks>
    void Render(Span<float> output);
}
