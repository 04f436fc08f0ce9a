/*
 * Checks how TextureImage turns a paint function into RGBA bytes, and which sizes and buffers it
 * refuses. Paint calls the function with the u and v of each pixel's centre and stores the clamped
 * result as four bytes. For a large picture the work may still be under way when Paint returns, so
 * errors from the paint function reach whoever reads the pixels, while a bad size is refused by
 * the call itself.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextureImageTests
{
    [Fact]
    public void Paint_SamplesEachPixelAtItsCentre_RowZeroAtVZero()
    {
        var image = TextureImage.Paint("halves", 4, 2, (u, v) => new Color(u, v, u < 0.5f ? 1f : 0f, 0.5f));
        // Pixel (0, 0) of a 4 by 2 picture has u = 0.5 / 4 = 0.125 and v = 0.5 / 2 = 0.25; times
        // 255 and rounded, that is 32 and 64.
        Assert.Equal(Color.FromBytes(32, 64, 255, 128), image.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(223, 191, 0, 128), image.GetPixel(3, 1));
        Assert.Equal(4 * 2 * 4, image.Pixels.Length);
    }

    [Fact]
    public void Paint_ClampsColoursOutsideTheRange()
    {
        var image = TextureImage.Paint("hot", 1, 1, (_, _) => new Color(2f, -1f, 0.5f));
        Assert.Equal(Color.FromBytes(255, 0, 128, 255), image.GetPixel(0, 0));
    }

    [Fact]
    public void Paint_LargePicture_PaintedInTheBackground_MatchesThePixelsPaintedOneByOne()
    {
        const int width = 512, height = 256;
        static Color Pattern(float u, float v) => new(MathF.Sin(u * 40f) * 0.5f + 0.5f, v, u * v, 1f - u);
        var image = TextureImage.Paint("large", width, height, Pattern);
        for (var y = 0; y < height; y += 37)
        {
            for (var x = 0; x < width; x += 13)
            {
                // A 1 by 1 picture paints the reference pixel, ignoring its own coordinates and
                // using the centre of pixel (x, y) in the large one. The strides of 13 and 37 keep
                // this to 280 pixels.
                var one = TextureImage.Paint("one", 1, 1, (_, _) => Pattern((x + 0.5f) / width, (y + 0.5f) / height));
                Assert.Equal(one.GetPixel(0, 0), image.GetPixel(x, y));
            }
        }
        Assert.Equal(width * height * 4, image.Pixels.Length);
    }

    [Fact]
    public void Paint_LargePictureWhosePaintThrows_ThrowsToTheReaderOfItsPixels()
    {
        var image = TextureImage.Paint("broken", 256, 256, (u, _) => u > 0.5f ? throw new InvalidOperationException("no paint") : Color.White);
        // Pixel (0, 0) lies in the half that paints without error, yet reading it throws. The
        // exception must arrive as its own type, since Assert.Throws does not accept a wrapper
        // such as AggregateException.
        Assert.Equal("no paint", Assert.Throws<InvalidOperationException>(() => image.GetPixel(0, 0)).Message);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4097, 1)]
    public void Paint_RefusesSizesAtOnce(int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureImage.Paint("bad", width, height, (_, _) => Color.White));

    /// <summary>
    /// In the first and last cases the buffer length fits the size, so the size itself must be
    /// refused; in the middle one 4 * 4 * 4 = 64 bytes are needed and 63 given.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(4, 4, 63)]
    [InlineData(4097, 1, 4097 * 4)]
    public void Constructor_RefusesSizesAndBuffersThatDoNotMatch(int width, int height, int bytes) =>
        Assert.ThrowsAny<ArgumentException>(() => new TextureImage("bad", width, height, new byte[bytes]));
}
