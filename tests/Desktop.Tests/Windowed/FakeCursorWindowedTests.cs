using Desktop.Tests.Support;

namespace Desktop.Tests.Windowed;

/// <summary>The game with the picture cursor and the debug console open, under a real X pointer.</summary>
[Collection(DisplayCollection.Name)]
public sealed class FakeCursorWindowedTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private readonly X11Client _x11 = new(display.Name);

    public void Dispose() => _x11.Dispose();

    [Fact]
    public void FakeCursor_DrawsTheArrowWhereThePointerIs_OverTheGame()
    {
        using var game = GameProcess.Start(display.Name, "--fake-cursor", "--console", "--level", "2", "--size", "540x960",
            "--screenshot", "cursor.png", "--after", "5");
        var window = _x11.WaitForWindow("Dodgeball", Wait);
        game.WaitForLine(@"Console opened\.", Wait);
        _x11.MoveTo(window, 300, 760);

        Assert.True(game.WaitForExit(Wait) == 0, game.Transcript());
        var picture = Picture.Load(Path.Combine(game.DataHome, "cursor.png"));
        // The arrow's tip sits on the pointer and its white body runs down and to the right of it.
        var body = picture.Share(301, 766, 4, 8, Colours.NearWhite);
        Assert.True(body > 0.6, $"no white arrow below and right of the pointer ({body:P0} white)");
        var beside = picture.Share(330, 800, 20, 20, Colours.NearWhite);
        Assert.True(beside < 0.2, $"white where the arrow is not ({beside:P0})");
    }
}
