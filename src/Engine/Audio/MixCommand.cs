namespace Engine.Audio;

internal enum MixCommandKind
{
    Play,
    StartLoop,
    StopLoop,
}

/// <summary>A request from the main thread to the mixer's render thread. <see cref="Value"/> is the pitch of a
/// one-shot or the fade time of a stop.</summary>
internal readonly record struct MixCommand(MixCommandKind Kind, SoundClip Clip, float Volume, float Value);
