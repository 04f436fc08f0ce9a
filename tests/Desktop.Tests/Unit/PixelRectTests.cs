/*
 * Checks rectangle arithmetic in window pixels: the overlap of two rectangles, and the flip from a
 * bottom-left origin to a top-left one.
 */
using Engine.Desktop.Drawing;

namespace Desktop.Tests.Unit;

public sealed class PixelRectTests
{
    /// <summary>
    /// In the third row the overlap would run from x = 20 back to x = 10, a width of -10, so zero
    /// is expected; the last row's rectangles only touch at x = 10 and count as empty too.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 5, 5, 10, 10, 5, 5, 5, 5)]
    [InlineData(0, 0, 10, 10, 2, 3, 4, 4, 2, 3, 4, 4)]
    [InlineData(0, 0, 10, 10, 20, 0, 5, 5, 20, 0, 0, 5)]
    [InlineData(0, 0, 10, 10, 0, 12, 10, 5, 0, 12, 10, 0)]
    [InlineData(0, 0, 10, 10, 10, 0, 5, 10, 10, 0, 0, 10)]
    public void Intersect_KeepsTheOverlap_AndIsEmptyNotNegativeWhenApart(
        float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh,
        float x, float y, float w, float h)
    {
        var overlap = new PixelRect(ax, ay, aw, ah).Intersect(new PixelRect(bx, by, bw, bh));

        Assert.Equal(new PixelRect(x, y, w, h), overlap);
        Assert.Equal(w <= 0 || h <= 0, overlap.IsEmpty);
    }

    [Fact]
    public void FromEngine_TurnsALowerLeftRectangleIntoTheSameWindowPixels()
    {
        // 40 px tall, its bottom 10 px above the bottom of a 100 px window: rows 50 to 90 from the top.
        var rect = PixelRect.FromEngine(5f, 10f, 20f, 40f, 100);

        Assert.Equal(new PixelRect(5f, 50f, 20f, 40f), rect);
    }
}
