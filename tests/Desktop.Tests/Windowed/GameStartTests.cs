/*
 * Starts the game as a separate process and judges it from outside, by its exit code, its output
 * lines, the files it leaves in its data folder and a screenshot. One test lets the game take its
 * picture and end by itself, one drives it with keys through the X client, and one runs it
 * headless several times and compares the output. Checks that cover a whole run come after the
 * exit, when no further line can appear. xUnit builds a new instance for each test, so each has
 * its own X client, released in Dispose, while the display is handed in from outside.
 */
using Desktop.Tests.Support;

namespace Desktop.Tests.Windowed;

/// <summary>The default start, as ./play.sh runs it: the game executable with no scene option.</summary>
[Collection(DisplayCollection.Name)]
public sealed class GameStartTests(VirtualDisplay display) : IDisposable
{
    /// <summary>
    /// Bounds a whole run from start to exit, whereas Wait bounds a single awaited line, window or
    /// exit.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);

    private readonly X11Client _x11 = new(display.Name);

    public void Dispose() => _x11.Dispose();

    /// <summary>The hand's skin tone (#FFD3B0) and its shaded edges.</summary>
    private static bool Skin(byte r, byte g, byte b) => r > 220 && g is > 170 and < 230 && b is > 130 and < 200 && r > b + 40;

    /// <summary>
    /// The weights add up to 1, so the result stays on the scale of the colour means it is given;
    /// only the ratio of two results is used.
    /// </summary>
    private static double Luminance((double R, double G, double B) c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;

    [Fact]
    public void DefaultStart_ReachesLevelOne_WithTheDragHintOnScreen_AndReportsToTheLocalServer()
    {
        using var game = GameProcess.Start(display.Name, "--screenshot", "start.png", "--after", "8");

        var exitCode = game.WaitForExit(RunLimit);

        Assert.True(exitCode == 0, game.Transcript());
        // The process has already ended, so the line must be there now and a zero wait is enough.
        game.WaitForLine(@"Local game server: http://127\.0\.0\.1:\d+", TimeSpan.Zero);
        game.WaitForLine(@"End TRANSITION", TimeSpan.Zero);
        Assert.Equal(1, game.Count("[Info] Quit notification."));
        Assert.DoesNotContain("[Error]", game.Errors);

        var data = Path.Combine(game.DataHome, "com.kestrel.dodgeball");
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "the preferences are not in the XDG data folder");
        Assert.True(File.Exists(Path.Combine(data, "gm-server", "gm.db")), "the local server keeps no database in the data folder");

        var picture = Picture.Load(Path.Combine(game.DataHome, "start.png"));
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // A window that opened but drew nothing would still have the right size, so the number of
        // colours is checked before any region.
        Assert.True(picture.DistinctColours() > 200, "the picture is nearly blank");
        // The field fills the middle of the window.
        Assert.True(picture.Share(130, 400, 280, 90, Colours.Greenish) > 0.5, "no field in the middle of the window");
        // "Drag to Move": white letters on the caption's dark plate, in the lower half.
        var letters = picture.Share(150, 525, 240, 40, Colours.NearWhite);
        // The box holds 9600 pixels, so 576 to 4800 of them must be near white: the lower bound
        // demands letters, the upper one rejects a solid white patch.
        Assert.InRange(letters, 0.06, 0.5);
        // Both strips cover rows 522 to 567. This one spans columns 136 to 145, left of the letter
        // box that starts at 150, so white strokes do not brighten the mean; the other ends at
        // column 111, outside the plate.
        var plate = picture.Mean(136, 522, 10, 46);
        var beside = picture.Mean(100, 522, 12, 46);
        Assert.True(Luminance(plate) < 0.75 * Luminance(beside), $"no caption plate behind the hint: {plate} beside {beside}");
        // The animated hand somewhere along its path below the caption.
        Assert.True(picture.Share(60, 590, 420, 220, Skin) > 0.01, "no hand on the drag hint");
    }

    [Fact]
    public void EscapePausesAndResumes_F11TogglesFullscreen_AndClosingTheWindowEndsTheGameCleanly()
    {
        using var game = GameProcess.Start(display.Name, "--quit-after", "80");
        game.WaitForLine(@"End TRANSITION", Wait);
        var window = _x11.WaitForWindow("Dodgeball", Wait);

        // Each key is sent only after the line for the previous one has appeared, and the four
        // awaited texts differ, so no wait can be met by an earlier step's line.
        _x11.TapKey(window, "Escape");
        game.WaitForLine(@"Game paused\.", Wait);
        _x11.TapKey(window, "Escape");
        game.WaitForLine(@"Game resumed\.", Wait);
        _x11.TapKey(window, "F11");
        game.WaitForLine(@"^\[Info\] Fullscreen\.$", Wait);
        _x11.TapKey(window, "F11");
        game.WaitForLine(@"^\[Info\] Windowed\.$", Wait);
        _x11.RequestClose(window);

        Assert.Equal(0, game.WaitForExit(Wait));
        Assert.Equal(1, game.Count("[Info] Quit notification."));
        // Shows that the close request ended the run, not the 80-second limit given at the start.
        Assert.Equal(1, game.Count("[Info] Session ended: window closed."));
        Assert.DoesNotContain("[Error]", game.Errors);
    }

    [Fact]
    public void HeadlessAutoplay_NeedsNoDisplay_AndRepeatsItsLinesAndHashForASeed()
    {
        // Plays two levels with the given seed and returns the three output lines without their
        // wall times, ready to be compared between runs.
        string[] Run(string seed)
        {
            using var game = GameProcess.Start(null, "--headless", "--autoplay", "--levels", "2", "--seed", seed);
            // Exit code 0: every level ended and no error line was written apart from the catch monitoring's own.
            Assert.True(game.WaitForExit(RunLimit) == 0, game.Transcript());
            var lines = game.Lines.ToArray();
            // One line for each of the two levels, then the state hash, which is why the hash is
            // read at index 2.
            Assert.Equal(3, lines.Length);
            Assert.Matches(@"^level 1 template Meadow winner (Home|Away) turns \d+ throws \d+ catches \d+ game [\d.]+s wall [\d.]+s$", lines[0]);
            Assert.Matches(@"^state hash [0-9a-f]{32}$", lines[2]);
            // Wall time is the only part that may differ between runs.
            return lines.Select(l => System.Text.RegularExpressions.Regex.Replace(l, @" wall [\d.]+s$", "")).ToArray();
        }

        var first = Run("21");
        Assert.Equal(first, Run("21"));
        // Compares the hash lines alone, so another seed has to change the final state and not
        // merely the printed statistics.
        Assert.NotEqual(first[2], Run("22")[2]);
    }
}
