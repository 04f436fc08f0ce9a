using Desktop.Tests.Support;

namespace Desktop.Tests.Windowed;

/// <summary>The game with the picture cursor and the debug console open, under a real X pointer.</summary>
[Collection(DisplayCollection.Name)]
public sealed class FakeCursorWindowedTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private const int PointerX = 490;
    private const int PointerY = 800;

    private readonly X11Client _x11 = new(display.Name);

    public void Dispose() => _x11.Dispose();

    [Fact]
    public void FakeCursor_DrawsTheArrowWhereThePointerIs_OverTheGame_AndGivesWayWhileTheConsoleIsOpen()
    {
        using var game = GameProcess.Start(display.Name, "--fake-cursor", "--level", "2", "--size", "540x960");
        var window = _x11.WaitForWindow("Dodgeball", Wait);
        game.WaitForLine("End TRANSITION", Wait);
        // Beside the field and the buttons, and clear of the drag hint's moving hand, so only the cursor can be white there.
        _x11.MoveTo(window, PointerX, PointerY);
        _x11.WaitForFrames(window, 3);
        _x11.TapKey(window, "F1");
        game.WaitForLine(@"Console opened\.", Wait);
        _x11.WaitForFrames(window, 3);
        _x11.TapKey(window, "F12");
        var firstShot = game.WaitForLine(@"Screenshot saved: (.+Logs.+\.png)", Wait);
        var withConsole = firstShot.Groups[1].Value;
        _x11.TapKey(window, "F1");
        game.WaitForLine(@"Console closed\.", Wait);
        // Both pictures are taken on the game's own frames, so a slow machine cannot move them in time.
        _x11.WaitForFrames(window, 3);
        _x11.TapKey(window, "F12");
        var withoutConsole = game.WaitForLine(@"Screenshot saved: (.+Logs.+\.png)", Wait, skip: firstShot.Value).Groups[1].Value;
        _x11.RequestClose(window);

        Assert.True(game.WaitForExit(Wait) == 0, game.Transcript());
        var picture = Picture.Load(withoutConsole);
        // The arrow's tip sits on the pointer and its white body runs down and to the right of it.
        var body = picture.Share(PointerX + 1, PointerY + 6, 4, 8, Colours.NearWhite);
        Assert.True(body > 0.6, $"no white arrow below and right of the pointer ({body:P0} white)");
        var beside = picture.Share(PointerX + 28, PointerY + 38, 10, 20, Colours.NearWhite);
        Assert.True(beside < 0.2, $"white where the arrow is not ({beside:P0})");
        // While the console was open the system pointer served instead (the console would cover the picture).
        var hidden = Picture.Load(withConsole).Share(PointerX + 1, PointerY + 6, 4, 8, Colours.NearWhite);
        Assert.True(hidden < 0.3, $"the arrow was drawn while the console was open ({hidden:P0} white)");
    }
}
