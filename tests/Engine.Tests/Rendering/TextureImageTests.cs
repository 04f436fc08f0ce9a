using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextureImageTests
{
    [Fact]
    public void Paint_SamplesEachPixelAtItsCentre_RowZeroAtVZero()
    {
        var image = TextureImage.Paint("halves", 4, 2, (u, v) => new Color(u, v, u < 0.5f ? 1f : 0f, 0.5f));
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

    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(4, 4, 63)]
    [InlineData(4097, 1, 4097 * 4)]
    public void Constructor_RefusesSizesAndBuffersThatDoNotMatch(int width, int height, int bytes) =>
        Assert.ThrowsAny<ArgumentException>(() => new TextureImage("bad", width, height, new byte[bytes]));
}
