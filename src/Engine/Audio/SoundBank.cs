namespace Engine.Audio;

/// <summary>The sounds a mixer can play, by name.</summary>
/// <remarks>Filled at start-up on the main thread, before the mixer's device starts; read-only afterwards.</remarks>
public sealed class SoundBank
{
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);

    public int Count => _clips.Count;

    public IEnumerable<SoundClip> Clips => _clips.Values;

    /// <exception cref="ArgumentException">A clip of that name is already in the bank, or its rate is not the bank's.</exception>
    public SoundClip Add(string name, AudioBuffer buffer, bool looping = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(buffer);
        if (looping && buffer.Length == 0)
            throw new ArgumentException($"The loop '{name}' has no samples.", nameof(buffer));
        var clip = new SoundClip(name, buffer, looping);
        if (!_clips.TryAdd(name, clip))
            throw new ArgumentException($"The bank already has a sound named '{name}'.", nameof(name));
        return clip;
    }

    public bool Contains(string name) => _clips.ContainsKey(name);

    public bool TryGet(string name, out SoundClip clip) => _clips.TryGetValue(name, out clip!);

    public SoundClip this[string name] =>
        _clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No sound named '{name}' in the bank.");
}
