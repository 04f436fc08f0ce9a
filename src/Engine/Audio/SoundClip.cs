namespace Engine.Audio;

/// <summary>A named sound of a <see cref="SoundBank"/>: its samples and whether it plays as a loop.</summary>
public sealed record SoundClip(string Name, AudioBuffer Buffer, bool Looping = false);
