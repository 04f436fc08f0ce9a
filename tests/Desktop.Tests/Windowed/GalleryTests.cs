using Desktop.Tests.Support;

namespace Desktop.Tests.Windowed;

[Collection(DisplayCollection.Name)]
public sealed class GalleryTests(VirtualDisplay display)
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    private static bool TennisFelt(byte r, byte g, byte b) => g > 150 && r > 110 && b < 90 && g > b + 80;

    private static bool TeamBlue(byte r, byte g, byte b) => b > 120 && b > r + 70 && b > g + 30;

    private static bool TeamOrange(byte r, byte g, byte b) => r > 150 && g is > 50 and < 150 && b < 70;

    [Fact]
    public void Gallery_RendersTheBallsTeamsAndMarker_Cleanly()
    {
        using var game = GameProcess.Start(display.Name, "--gallery", "--screenshot", "gallery.png", "--after", "2", "--seed", "5");

        var exitCode = game.WaitForExit(RunLimit);

        Assert.True(exitCode == 0, game.Transcript());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        var picture = Picture.Load(Path.Combine(game.DataHome, "gallery.png"));
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 300, "the picture is nearly blank");

        // The row of balls crosses the middle of the picture: the black bomb at its left end, the tennis ball at its right.
        Assert.True(picture.Share(54, 482, 14, 12, Colours.Dark) > 0.45, "no black bomb at the left of the row");
        Assert.True(picture.Share(470, 482, 14, 12, TennisFelt) > 0.4, "no yellow-green tennis ball at the right of the row");
        var soccer = (Dark: picture.Share(404, 474, 28, 28, Colours.Dark), White: picture.Share(404, 474, 28, 28, Colours.NearWhite));
        Assert.True(soccer.Dark > 0.1 && soccer.White > 0.3, $"no black-and-white soccer ball ({soccer})");

        // Home in blue near the camera, Away in orange beyond the balls.
        var home = picture.Share(100, 590, 340, 150, TeamBlue);
        var away = picture.Share(200, 130, 280, 140, TeamOrange);
        Assert.True(home > 0.04, $"no blue team in front ({home:P1})");
        Assert.True(away > 0.03, $"no orange team behind ({away:P1})");

        // The player's white ring lies round the feet of the left home character.
        var ring = picture.Share(90, 660, 130, 120, Colours.NearWhite);
        Assert.True(ring > 0.08, $"no marker ring at the player's feet ({ring:P1})");
    }
}
