using Desktop.Tests.Support;

namespace Desktop.Tests.Windowed;

[Collection(DisplayCollection.Name)]
public sealed class ScreenshotTests(VirtualDisplay display)
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void Demo_SavesAScreenshot_WithSkyFieldAndTheCanvasScaledToTheWindow(int width, int height)
    {
        using var game = GameProcess.Start(display.Name, "--demo", "--size", $"{width}x{height}", "--screenshot", "shot.png", "--after", "1.5", "--seed", "3");

        var exitCode = game.WaitForExit(RunLimit);

        Assert.True(exitCode == 0, game.Transcript());
        Assert.Equal(1, game.Count("[Info] Quit notification."));
        var picture = Picture.Load(Path.Combine(game.DataHome, "shot.png"));
        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 300, "the picture is nearly blank");
        var f = width / 540.0;
        int P(double pixelsAt540) => (int)Math.Round(pixelsAt540 * f);
        // Sky in both top corners, beside the header and the throw clock.
        Assert.True(picture.Share(0, 0, P(80), P(16), Colours.Bluish) > 0.9, "no sky in the top left corner");
        Assert.True(picture.Share(P(450), 0, P(90), P(8), Colours.Bluish) > 0.9, "no sky in the top right corner");
        // The near half of the field, between the centre line and the red team: grass green, though the ball's path,
        // its explosions and the confetti may cross it.
        var field = picture.Share(P(60), P(518), P(420), P(40), Colours.Greenish);
        Assert.True(field > 0.5, $"no field below the middle of the picture ({field:P0} green)");

        var scale = width / DemoLayout.ReferenceWidth;
        // The header panel: dark from edge to edge, with sky just outside its left and right edges.
        var header = DemoLayout.Header.At(scale, inset: 12);
        var dark = picture.Share(header.X, header.Y, header.Width, header.Height, Colours.Dark);
        Assert.True(dark > 0.45, $"the header panel is not where the canvas puts it ({dark:P0} dark)");
        var outer = DemoLayout.Header.At(scale);
        Assert.True(picture.Share(outer.X - P(14), outer.Y + P(20), P(10), outer.Height - P(40), Colours.Bluish) > 0.9, "the header reaches further left");
        Assert.True(picture.Share(outer.Right + P(1), outer.Y + P(20), P(2), outer.Height - P(40), Colours.Bluish) > 0.9, "the header reaches further right");
        // The title: white letters then gold ones, inside the title's rectangle.
        var title = DemoLayout.Title.At(scale);
        var white = picture.Share(title.X, title.Y, title.Width * 55 / 100, title.Height, Colours.NearWhite);
        var gold = picture.Share(title.X + title.Width * 55 / 100, title.Y, title.Width * 45 / 100, title.Height, Colours.Gold);
        Assert.InRange(white, 0.08, 0.6);
        Assert.InRange(gold, 0.08, 0.6);
        // Its capitals stand as tall as DejaVu Sans's cap height (0.729 em) at the title's 96 units: glyphs drawn at the
        // laid-out size, whatever atlas they come from.
        var (top, bottom) = LitRows(picture, title, Colours.NearWhite);
        var capHeight = 0.729 * 96 * scale;
        Assert.InRange(bottom - top + 1, capHeight * 0.92, capHeight * 1.12);
        // The button: orange at its left end, clear of its label.
        var button = DemoLayout.Button.At(scale);
        Assert.True(picture.Share(button.X + P(8), button.Y + P(12), P(14), button.Height - P(24), Colours.Orange) > 0.8,
            "no button where the canvas puts it");
        // The ticker strip shows the renderer-made gradient texture its raw image names: navy on the left, plum on the right.
        var strip = DemoLayout.Ticker.At(scale);
        var band = Math.Max(2, P(3));
        var left = picture.Mean(strip.X + P(2), strip.Y + P(1), P(16), band);
        var right = picture.Mean(strip.Right - P(18), strip.Y + P(1), P(16), band);
        Assert.True(left.B > left.R + 15 && right.R > left.R + 20 && Math.Max(left.G, right.G) < 80,
            $"no gradient strip: left {left}, right {right}");
        HintTextIsWrappedInsideItsPanel(picture, scale);
    }

    /// <summary>The first and last rows of <paramref name="box"/> with a pixel passing <paramref name="test"/>.</summary>
    private static (int Top, int Bottom) LitRows(Picture picture, PixelBox box, Func<byte, byte, byte, bool> test)
    {
        int top = -1, bottom = -1;
        for (var y = box.Y; y < box.Bottom; y++)
        {
            if (picture.Share(box.X, y, box.Width, 1, test) == 0)
                continue;
            if (top < 0)
                top = y;
            bottom = y;
        }
        Assert.True(top >= 0, "nothing lit in the box");
        return (top, bottom);
    }

    /// <summary>The hint is wrapped with the drawn font's own widths: several lines of light text, every lit pixel inside the
    /// text's rectangle, none in the panel's margins or beyond them.</summary>
    private static void HintTextIsWrappedInsideItsPanel(Picture picture, double scale)
    {
        var text = DemoLayout.HintText.At(scale);
        var allowed = text.Inflate(2);
        var around = DemoLayout.Hint.At(scale).Inflate((int)Math.Round(24 * scale));
        var strays = 0;
        var lines = 0;
        var inLine = false;
        for (var y = around.Y; y < around.Bottom; y++)
        {
            var lit = false;
            for (var x = around.X; x < around.Right; x++)
            {
                var (r, g, b) = picture[x, y];
                if (!Colours.NearWhite(r, g, b))
                    continue;
                if (allowed.Contains(x, y))
                    lit = true;
                else
                    strays++;
            }
            if (lit && !inLine)
                lines++;
            inLine = lit;
        }
        Assert.True(lines >= 3, $"the hint shows {lines} line(s) of text, not a wrapped paragraph");
        Assert.True(strays == 0, $"{strays} pixels of text outside the hint's text rectangle");
    }

    [Fact]
    public void AxesScene_ShowsPlusXOnTheRight_PlusYAbove_AndTheLitFacesTowardsTheCamera()
    {
        using var game = GameProcess.Start(display.Name, "--axes", "--size", "640x480", "--screenshot", "axes.png", "--after", "0.5");

        var exitCode = game.WaitForExit(RunLimit);

        Assert.True(exitCode == 0, game.Transcript());
        var picture = Picture.Load(Path.Combine(game.DataHome, "axes.png"));
        Assert.Equal((640, 480), (picture.Width, picture.Height));
        var plusX = picture.Centroid(Colours.PureRed);
        var minusX = picture.Centroid(Colours.PureBlue);
        var plusY = picture.Centroid(Colours.PureGreen);
        Assert.True(plusX.Count > 1000 && minusX.Count > 1000 && plusY.Count > 1000, "a cube is missing");
        Assert.True(plusX.X > picture.Width * 0.6, $"the +X cube is at x = {plusX.X:0}, not on the right");
        Assert.True(minusX.X < picture.Width * 0.4, $"the -X cube is at x = {minusX.X:0}, not on the left");
        Assert.True(plusY.Y < picture.Height * 0.4, $"the +Y cube is at y = {plusY.Y:0}, not at the top");
        Assert.InRange(plusY.X, picture.Width * 0.45, picture.Width * 0.55);
        // The lit cube below the camera shows its sunlit top face; culling the wrong faces would show its dark insides.
        var litTop = picture.Centroid(Colours.BrightGrey);
        Assert.True(litTop.Count > 300, "the lit cube's top face is not bright");
        Assert.True(litTop.Y > picture.Height * 0.6, $"the bright face is at y = {litTop.Y:0}, not on the lower cube");
    }

    [Theory]
    [InlineData("full", "full quality, four samples per pixel")]
    [InlineData("light", "light quality, edge filter")]
    public void Quality_PicksTheSmoothing_AndTheCubesSlantedSidesGetInBetweenPixels(string quality, string said) =>
        CheckCubeEdges(quality, said, smoothed: true);

    /// <remarks>Xvfb's OpenGL is Mesa's llvmpipe, a software rasteriser, on which the automatic choice is plain.</remarks>
    [Theory]
    [InlineData("plain")]
    [InlineData("auto")]
    public void PlainQuality_LeavesTheCubesEdgesStepped(string quality) =>
        CheckCubeEdges(quality, "plain quality, edges unsmoothed", smoothed: false);

    private void CheckCubeEdges(string quality, string said, bool smoothed)
    {
        using var game = GameProcess.Start(display.Name, "--axes", "--size", "640x480", "--quality", quality, "--screenshot", "axes.png", "--after", "0.5");

        var exitCode = game.WaitForExit(RunLimit);

        Assert.True(exitCode == 0, game.Transcript());
        Assert.Contains(game.Lines, l => l.Contains("Window open", StringComparison.Ordinal) && l.Contains(said, StringComparison.Ordinal));
        var picture = Picture.Load(Path.Combine(game.DataHome, "axes.png"));
        // The +Y cube stands on the sky with slanting lower sides: drawn unsmoothed, every pixel there is either the
        // cube's pure green or sky; smoothed, the steps turn into pixels part green, part sky.
        var cube = picture.Centroid(Colours.PureGreen);
        Assert.True(cube.Count > 1000, "the +Y cube is missing");
        var blended = picture.Centroid(PartlyGreen).Count;
        if (smoothed)
            Assert.True(blended > 15, $"{blended} pixels between the cube's green and the sky: its edges are not smoothed");
        else
            Assert.True(blended < 5, $"{blended} pixels between the cube's green and the sky, drawn unsmoothed");
        Assert.True(picture.Centroid(Colours.PureRed).Count > 1000 && picture.Centroid(Colours.PureBlue).Count > 1000, "a cube is missing");
    }

    private static bool PartlyGreen(byte r, byte g, byte b) => g - (r + b) / 2.0 is > 40 and < 170;
}
