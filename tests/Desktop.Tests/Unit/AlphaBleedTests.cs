using Engine.Desktop.Ui;

namespace Desktop.Tests.Unit;

public sealed class AlphaBleedTests
{
    [Fact]
    public void TransparentPixelsNearInk_TakeItsColour_AndStayTransparent()
    {
        // One opaque red pixel in the middle of a 9 x 1 strip, the rest transparent black.
        var rgba = new byte[9 * 4];
        rgba[4 * 4] = 200;
        rgba[4 * 4 + 3] = 255;

        AlphaBleed.Apply(rgba, 9, 1);

        for (var x = 0; x < 9; x++)
        {
            var reached = Math.Abs(x - 4) <= AlphaBleed.Passes;
            Assert.Equal(reached ? 200 : 0, rgba[x * 4]);
            Assert.Equal(x == 4 ? 255 : 0, rgba[x * 4 + 3]);
        }
    }

    [Fact]
    public void BetweenTwoColours_ATransparentPixelTakesTheirAverage_AndVisiblePixelsKeepTheirs()
    {
        // Red, transparent, blue (half transparent): the gap takes the mean of its neighbours.
        byte[] rgba = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 255, 128];

        AlphaBleed.Apply(rgba, 3, 1);

        Assert.Equal(new byte[] { 255, 0, 0, 255, 127, 0, 127, 0, 0, 0, 255, 128 }, rgba);
    }

    [Fact]
    public void BytesThatAreNotTheGivenSize_AreRefused() =>
        Assert.Throws<ArgumentException>(() => AlphaBleed.Apply(new byte[12], 2, 2));
}
