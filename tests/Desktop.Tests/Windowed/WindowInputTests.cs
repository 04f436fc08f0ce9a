/*
 * Drives the running demo through an X client and reads the effect from the lines the game prints.
 * Most tests follow one path: start the game, wait for the line that tells where the demo button
 * is, find the window, send input, wait for the resulting line, ask the window to close and check
 * the exit code. Waiting for a line before the next input keeps the two processes in step. The
 * button's position is always taken from the game's own report, in window pixels, while console
 * rows are clicked at fixed positions. Each test gets its own X client, as xUnit builds a new
 * instance for each.
 */
using System.Globalization;
using Desktop.Tests.Support;

namespace Desktop.Tests.Windowed;

/// <summary>The running demo under real X input: mouse clicks and keys through XTEST, closing as a window manager does.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowInputTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private readonly X11Client _x11 = new(display.Name);

    public void Dispose() => _x11.Dispose();

    [Fact]
    public void ClickOnTheDemoButton_FiresItsHandler_AndAClickAtItsMirroredHeightDoesNot()
    {
        using var game = GameProcess.Start(display.Name, "--demo", "--quit-after", "60");
        var button = game.WaitForLine(@"Demo button at (\d+),(\d+) (\d+)x(\d+)", Wait);
        var window = _x11.WaitForWindow("Dodgeball", Wait);
        // The report gives the left, top, width and height, so adding half the size yields the
        // centre.
        var x = Number(button, 1) + Number(button, 3) / 2;
        var y = Number(button, 2) + Number(button, 4) / 2;

        // Where the press would land if window rows were taken as the engine's rows from the bottom.
        _x11.Click(window, x, 960 - y);
        // Read before the real click, since afterwards the two presses could not be told apart. A
        // press logged too late for this look is still caught by the single-line check at the end.
        var pressedByMirroredClick = game.Lines.Any(l => l.Contains("Demo button pressed", StringComparison.Ordinal));
        _x11.Click(window, x, y);
        game.WaitForLine(@"Demo button pressed \(1\)\.", Wait);
        _x11.RequestClose(window);

        // The assertions wait until the game has ended, so a failure in them cannot leave the
        // window open and the list of lines is complete.
        Assert.Equal(0, game.WaitForExit(Wait));
        Assert.False(pressedByMirroredClick, "a click at the mirrored height pressed the button");
        Assert.Single(game.Lines, l => l.Contains("Demo button pressed", StringComparison.Ordinal));
    }

    [Fact]
    public void PressOnTheButton_SlidOffBeforeTheRelease_DoesNotClick_ButSlidBackOnItDoes()
    {
        using var game = GameProcess.Start(display.Name, "--demo", "--quit-after", "60");
        var button = game.WaitForLine(@"Demo button at (\d+),(\d+) (\d+)x(\d+)", Wait);
        var window = _x11.WaitForWindow("Dodgeball", Wait);
        var x = Number(button, 1) + Number(button, 3) / 2;
        var y = Number(button, 2) + Number(button, 4) / 2;
        // Well above the button, over the field, where nothing of the user interface is.
        var offY = y - 3 * Number(button, 4);

        _x11.Press(window, x, y);
        _x11.SlideTo(window, x, offY);
        _x11.Release(window);
        // Taken between the two gestures, so that a click from the first is not mistaken for one
        // from the second.
        var clickedAfterSlidingOff = game.Lines.Any(l => l.Contains("Demo button pressed", StringComparison.Ordinal));
        _x11.Press(window, x, y);
        _x11.SlideTo(window, x, offY);
        _x11.SlideTo(window, x, y);
        _x11.Release(window);
        game.WaitForLine(@"Demo button pressed \(1\)\.", Wait);
        // Gives a wrongly repeated click a few frames to be logged before the window closes, so
        // the single-line check can see it.
        _x11.WaitForFrames(window, 3);
        _x11.RequestClose(window);

        Assert.Equal(0, game.WaitForExit(Wait));
        Assert.False(clickedAfterSlidingOff, "releasing off the button clicked it");
        Assert.Single(game.Lines, l => l.Contains("Demo button pressed", StringComparison.Ordinal));
    }

    [Fact]
    public void ResizingTheWindow_ResizesTheScreen_AndTheCanvasKeepsTheButtonCentredAboveTheNewBottomEdge()
    {
        using var game = GameProcess.Start(display.Name, "--demo", "--quit-after", "60");
        var before = game.WaitForLine(@"Demo button at (\d+),(\d+) (\d+)x(\d+)", Wait);
        var window = _x11.WaitForWindow("Dodgeball", Wait);

        _x11.Resize(window, 700, 800);
        // The same pattern matches the report from before the resize, so that line's text is
        // passed as the one to skip.
        var after = game.WaitForLine(@"Demo button at (\d+),(\d+) (\d+)x(\d+)", Wait, skip: before.Value);
        var (x, y, w, h) = (Number(after, 1), Number(after, 2), Number(after, 3), Number(after, 4));
        // The canvas scales by the geometric mean of the width and height ratios: sqrt(700/1080 * 800/1920).
        var scale = Math.Sqrt(700.0 / 1080 * 800.0 / 1920);
        Assert.InRange(x + w / 2.0, 348, 352);
        Assert.InRange(w, 440 * scale - 2, 440 * scale + 2);
        Assert.InRange(800 - (y + h), 180 * scale - 2, 180 * scale + 2);
        // Clicking at the newly reported place shows that hit testing follows the new layout as
        // well as the drawing.
        _x11.Click(window, x + w / 2, y + h / 2);
        game.WaitForLine(@"Demo button pressed \(1\)\.", Wait);
        _x11.RequestClose(window);

        Assert.Equal(0, game.WaitForExit(Wait));
    }

    [Fact]
    public void FocusMovingAwayAndBack_ReachesTheGameAsFocusNotifications()
    {
        using var game = GameProcess.Start(display.Name, "--demo", "--quit-after", "60");
        game.WaitForLine("Demo button at", Wait);
        var window = _x11.WaitForWindow("Dodgeball", Wait);
        // The window must hold the focus first, or there would be nothing to lose; the frames let
        // the game take note of it.
        _x11.Focus(window);
        _x11.WaitForFrames(window, 3);

        // Zero names no window, so the focus leaves the game without another window having to
        // exist.
        _x11.Focus(0);
        game.WaitForLine(@"Focus lost\.", Wait);
        _x11.Focus(window);
        game.WaitForLine(@"Focus gained\.", Wait);
        _x11.RequestClose(window);

        Assert.Equal(0, game.WaitForExit(Wait));
        Assert.Equal(1, game.Count("[Info] Focus lost."));
    }

    [Fact]
    public void ClosingTheWindow_RaisesTheQuitNotificationOnce_AndExitsWithCodeZero()
    {
        using var game = GameProcess.Start(display.Name, "--demo", "--quit-after", "60");
        game.WaitForLine("Demo button at", Wait);
        var window = _x11.WaitForWindow("Dodgeball", Wait);

        _x11.RequestClose(window);
        var exitCode = game.WaitForExit(Wait);

        Assert.True(exitCode == 0, game.Transcript());
        Assert.Equal(1, game.Count("[Info] Window closed."));
        Assert.Equal(1, game.Count("[Info] Quit notification."));
        Assert.Equal(1, game.Count("[Info] Session ended: window closed."));
        var lines = game.Lines.ToList();
        // The game's code must hear of the quit while the session is still running, so its line
        // comes first.
        Assert.True(lines.IndexOf("[Info] Quit notification.") < lines.IndexOf("[Info] Session ended: window closed."));
        // Stricter than looking for "[Error]": nothing at all may be written to the error output.
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ApplicationQuit_ClosesTheWindow_WithOneQuitNotification()
    {
        using var game = GameProcess.Start(display.Name, "--demo", "--quit-after", "1");

        var exitCode = game.WaitForExit(Wait);

        Assert.True(exitCode == 0, game.Transcript());
        Assert.Equal(1, game.Count("[Info] Quit notification."));
        Assert.Equal(1, game.Count("[Info] Session ended: quit."));
        // Quitting from inside must not pass for the user closing the window, which has its own
        // line and its own end reason.
        Assert.Equal(0, game.Count("[Info] Window closed."));
    }

    [Fact]
    public void F1_OpensTheConsole_AndF12_SavesAScreenshotOfItBesideTheLog()
    {
        using var game = GameProcess.Start(display.Name, "--demo", "--quit-after", "60");
        game.WaitForLine("Demo button at", Wait);
        var window = _x11.WaitForWindow("Dodgeball", Wait);

        _x11.TapKey(window, "F1");
        game.WaitForLine(@"Console opened\.", Wait);
        // A frame or two for the console to be drawn before the screenshot is taken.
        _x11.WaitForFrames(window, 3);
        _x11.TapKey(window, "F12");
        var saved = game.WaitForLine(@"Screenshot saved: (.+\.png)$", Wait);
        _x11.TapKey(window, "grave");
        game.WaitForLine(@"Console closed\.", Wait);
        _x11.RequestClose(window);
        Assert.Equal(0, game.WaitForExit(Wait));

        var path = saved.Groups[1].Value;
        // The game prints an absolute path, so the log folder is made absolute before the two are
        // compared.
        Assert.Equal(Path.GetFullPath(game.LogFolder), Path.GetDirectoryName(path));
        Assert.True(File.Exists(Path.Combine(game.LogFolder, "player.log")));
        var picture = Picture.Load(path);
        // The console window covers the sky and the field in the upper left with its dark panel.
        Assert.True(picture.Share(30, 120, 400, 300, Colours.Dark) > 0.55, "no console in the screenshot");
        // Its text: thin white strokes, not the solid white blocks glyphs become when the font atlas is not bound.
        Assert.True(picture.Share(30, 120, 400, 300, Colours.NearWhite) > 0.005, "the console shows no text");
        // Strokes of letters give only short horizontal runs of white, while a filled glyph block
        // gives a long one; the share of white alone could not tell them apart.
        var run = picture.LongestRun(30, 120, 400, 300, Colours.NearWhite);
        Assert.True(run < 20, $"a white bar {run} px long in the console: glyphs drawn as blocks");
    }

    [Fact]
    public void Console_TakesClicksAndTypedText_AndChangesTheOptions()
    {
        using var game = GameProcess.Start(display.Name, "--demo", "--console", "--quit-after", "60");
        game.WaitForLine(@"Console opened\.", Wait);
        game.WaitForLine("Demo button at", Wait);
        var window = _x11.WaitForWindow("Dodgeball", Wait);

        // The console opens at (10, 10); with DejaVu Sans at 15 px its rows are 25 px apart and the Engine
        // category comes first: Frame at y 99, then Time scale, Target frame rate, Shadows (174) ... Log note (249).
        _x11.Click(window, 28, 174);
        game.WaitForLine(@"Console changed Engine/Shadows to off", Wait);
        // The click puts the keyboard focus in the text field; without it the keys would not reach
        // the note.
        _x11.Click(window, 150, 249);
        // These are X key names, hence "space" and "Return"; Return submits the text.
        foreach (var key in new[] { "n", "o", "t", "e", "space", "o", "n", "e", "Return" })
            _x11.TapKey(window, key);
        game.WaitForLine(@"Console note: note one$", Wait);
        _x11.RequestClose(window);

        Assert.Equal(0, game.WaitForExit(Wait));
        Assert.Equal(1, game.Count("[Info] Console note: note one"));
    }

    /// <summary>
    /// Groups count from 1, as group 0 is the whole match. The patterns capture digits only, so
    /// parsing fails only on a number too large for an int.
    /// </summary>
    private static int Number(System.Text.RegularExpressions.Match match, int group) =>
        int.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);
}
