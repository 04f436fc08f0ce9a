using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Uploads straight RGBA pixels as GPU textures. Needs the window's OpenGL
/// context; main thread only.</summary>
internal static class RgbaTextures
{
    /// <param name="rgba">Four bytes per pixel, <paramref name="width"/> × <paramref name="height"/> of them.</param>
    public static unsafe Texture2D Upload(ReadOnlySpan<byte> rgba, int width, int height, TextureWrap wrap)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not {width} x {height} RGBA pixels.", nameof(rgba));
        Texture2D texture;
        fixed (byte* pixels = rgba)
            texture = Load(pixels, width, height);
        // Textures are usually drawn smaller than their pictures: mipmaps keep them smooth.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, wrap);
        return texture;
    }

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> RGBA pixels at <paramref name="pixels"/>,
    /// one level, raylib's default filter and wrap.</summary>
    public static unsafe Texture2D Load(byte* pixels, int width, int height)
    {
        var image = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        return Raylib.LoadTextureFromImage(image);
    }
}
