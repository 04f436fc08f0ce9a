using Raylib_cs;

namespace Engine.Desktop.Ui;

/// <summary>The textures raw images name by handle: handed out by the canvas renderer, never reused after release.</summary>
internal sealed class TextureHandleTable : IDisposable
{
    private readonly Dictionary<int, (Texture2D Texture, bool Owned)> _textures = new();
    private int _last;

    public int Count => _textures.Count;

    public int Add(Texture2D texture, bool owned)
    {
        if (texture.Id == 0)
            throw new ArgumentException("The texture is not loaded.", nameof(texture));
        var handle = checked(++_last);
        _textures[handle] = (texture, owned);
        return handle;
    }

    public bool TryGet(int handle, out Texture2D texture)
    {
        var found = _textures.TryGetValue(handle, out var entry);
        texture = entry.Texture;
        return found;
    }

    /// <summary>Forgets the handle, unloading the texture when the table made it.</summary>
    public bool Release(int handle)
    {
        if (!_textures.Remove(handle, out var entry))
            return false;
        if (entry.Owned)
            Raylib.UnloadTexture(entry.Texture);
        return true;
    }

    public void Dispose()
    {
        foreach (var (texture, owned) in _textures.Values)
        {
            if (owned)
                Raylib.UnloadTexture(texture);
        }
        _textures.Clear();
    }
}
