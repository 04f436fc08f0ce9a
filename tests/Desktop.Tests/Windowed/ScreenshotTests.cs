using Desktop.Tests.Support;

namespace Desktop.Tests.Windowed;

[Collection(DisplayCollection.Name)]
public sealed class ScreenshotTests(VirtualDisplay display)
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void Demo_SavesAScreenshotAndExits_WithSkyAtTheTopFieldBelowAndTheTitleText()
    {
        using var game = GameProcess.Start(display.Name, "--screenshot", "shot.png", "--after", "1.5", "--seed", "3");

        var exitCode = game.WaitForExit(RunLimit);

        Assert.True(exitCode == 0, game.Transcript());
        Assert.Equal(1, game.Count("[Info] Quit notification."));
        var picture = Picture.Load(Path.Combine(game.DataHome, "shot.png"));
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 300, "the picture is nearly blank");
        // Sky in both top corners, beside the title panel.
        Assert.True(picture.Share(0, 0, 90, 16, Colours.Bluish) > 0.9, "no sky in the top left corner");
        Assert.True(picture.Share(450, 0, 90, 16, Colours.Bluish) > 0.9, "no sky in the top right corner");
        // The near half of the field, between the centre line and the red team: grass green, though the ball's path,
        // its explosions and the confetti may cross it.
        var field = picture.Share(60, 518, 420, 40, Colours.Greenish);
        Assert.True(field > 0.5, $"no field below the middle of the picture ({field:P0} green)");
        // The title: white letters on the dark panel.
        var white = picture.Share(130, 30, 280, 52, Colours.NearWhite);
        var dark = picture.Share(130, 30, 280, 52, Colours.Dark);
        Assert.InRange(white, 0.08, 0.6);
        Assert.True(dark > 0.3, $"the title panel is not dark ({dark:P0})");
        // The button.
        Assert.True(picture.Share(176, 830, 20, 40, Colours.Orange) > 0.8, "no button where the demo puts it");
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
}
