namespace Engine.Audio;

/// <summary>The output of a machine with no audio device (a server, CI, a headless run): nothing is played.</summary>
public sealed class SilentAudioOutput(string reason = "none") : IAudioOutput
{
    public bool IsAvailable => false;

    public string Description { get; } = reason;

    public void Start(IAudioSource source)
    {
    }

    public void Dispose()
    {
    }
}
