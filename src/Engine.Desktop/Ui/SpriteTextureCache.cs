using System.Buffers;
using Engine.Desktop.Rendering;
using Engine.Ui.Sprites;
using Raylib_cs;

namespace Engine.Desktop.Ui;

/// <summary>One GPU texture per procedural sprite drawn, uploaded on first use and released once it goes unused.</summary>
/// <remarks>
/// Keyed by sprite instance (sprites are immutable). A texture not drawn for <see cref="ReleaseAfterFrames"/> frames
/// is unloaded by <see cref="Sweep"/>; drawing the sprite again uploads it again from the pixels the sprite keeps.
/// Looking a texture up allocates nothing. Needs the window's OpenGL context; main thread only.
/// </remarks>
internal sealed class SpriteTextureCache : IDisposable
{
    private readonly Dictionary<ProceduralSprite, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<ProceduralSprite> _stale = new();

    public int Count => _entries.Count;

    public int ReleaseAfterFrames { get; set; } = 600;

    public int Uploads { get; private set; }

    public Texture2D Get(ProceduralSprite sprite, long frame)
    {
        if (_entries.TryGetValue(sprite, out var entry))
        {
            entry.LastUsed = frame;
            return entry.Texture;
        }
        var texture = Upload(sprite.GetPixels());
        _entries[sprite] = new Entry(texture) { LastUsed = frame };
        Uploads++;
        return texture;
    }

    public bool Contains(ProceduralSprite sprite) => _entries.ContainsKey(sprite);

    /// <summary>Unloads the textures of sprites not drawn since <paramref name="frame"/> − <see cref="ReleaseAfterFrames"/>.</summary>
    public void Sweep(long frame)
    {
        foreach (var (sprite, entry) in _entries)
        {
            if (frame - entry.LastUsed > ReleaseAfterFrames)
                _stale.Add(sprite);
        }
        foreach (var sprite in _stale)
        {
            Raylib.UnloadTexture(_entries[sprite].Texture);
            _entries.Remove(sprite);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
    }

    private static Texture2D Upload(SpritePixels pixels)
    {
        // The bled copy lives only until the driver has it: a pooled buffer, so re-uploading a swept sprite allocates nothing.
        var length = pixels.Rgba.Length;
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            var rgba = buffer.AsSpan(0, length);
            pixels.Rgba.CopyTo(rgba);
            AlphaBleed.Apply(rgba, pixels.Width, pixels.Height);
            return RgbaTextures.Upload(rgba, pixels.Width, pixels.Height, TextureWrap.Clamp);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private sealed class Entry(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;

        public long LastUsed { get; set; }
    }
}
