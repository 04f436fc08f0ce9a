namespace Engine.Audio;

/// <summary>Where the mix goes: an audio device, an offline buffer, or nowhere.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when the output will pull what a source renders; false for a machine without a device.</summary>
    bool IsAvailable { get; }

    /// <summary>What the output is, for the console and the log ("default device, 44100 Hz", "none").</summary>
    string Description { get; }

    /// <summary>Starts pulling from <paramref name="source"/>; an unavailable output ignores the call.</summary>
    void Start(IAudioSource source);
}
