/*
 * Runs the game as a separate process and judges its command line from outside, by exit code and
 * printed text. Bad arguments must end with code 2, a missing display with code 1 and a benchmark
 * on the virtual display with code 0. Each test waits for the process to exit before it looks at
 * the output, so the checks see a finished run.
 */
using System.Globalization;
using Desktop.Tests.Support;

namespace Desktop.Tests.Windowed;

[Collection(DisplayCollection.Name)]
public sealed class CommandLineTests(VirtualDisplay display)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("--size 0x960", "--size")]
    [InlineData("--size 540by960", "--size")]
    [InlineData("--after 2", "--screenshot")]
    [InlineData("--screenshot shot.jpg", ".png")]
    [InlineData("--screenshot", "needs a value")]
    [InlineData("--seed many", "--seed")]
    [InlineData("--bench 0", "--bench")]
    [InlineData("--quit-after -1", "--quit-after")]
    [InlineData("--fly", "Unknown option '--fly'")]
    public void BadCommandLine_ExitsWithCodeTwo_NamingTheProblem_WithoutOpeningAWindow(string args, string named)
    {
        // No display is passed, and a run that got as far as needing one would exit with code 1,
        // so code 2 shows that the arguments were refused first. Splitting on spaces means no
        // value in the rows above may contain one.
        using var game = GameProcess.Start(null, args.Split(' '));

        var exitCode = game.WaitForExit(Wait);

        Assert.Equal(2, exitCode);
        Assert.Contains(named, game.Errors);
        Assert.Contains("Usage:", game.Errors);
    }

    [Fact]
    public void NoDisplay_SaysHowToRunUnderAVirtualDisplay_AndExitsWithCodeOne()
    {
        using var game = GameProcess.Start(null, "--quit-after", "1");

        var exitCode = game.WaitForExit(Wait);

        Assert.True(exitCode == 1, game.Transcript());
        Assert.Contains("no display to open the game window on", game.Errors);
        Assert.Contains("xvfb-run -a ./play.sh", game.Errors);
        Assert.DoesNotContain(game.Lines, l => l.Contains("Window open", StringComparison.Ordinal));
    }

    [Fact]
    public void Bench_PrintsFramesPerSecondAndCpuTimesPerFrame_ThenExits()
    {
        using var game = GameProcess.Start(display.Name, "--demo", "--bench", "1", "--console");

        var exitCode = game.WaitForExit(Wait);

        Assert.True(exitCode == 0, game.Transcript());
        // The process has already exited, so a zero timeout is enough: the line is either in the
        // output by now or never will be.
        var rate = game.WaitForLine(@"Bench: ([\d.]+) frames per second, ([\d.]+) ms per frame", TimeSpan.Zero);
        Assert.True(double.Parse(rate.Groups[1].Value, CultureInfo.InvariantCulture) > 0);
        // Only the game update figure may carry a minus sign; the other timings must match as
        // plain non-negative numbers.
        game.WaitForLine(@"Bench: CPU ms per frame: 3D scene [\d.]+, edge smoothing [\d.]+, canvases [\d.]+, 2D layers [\d.]+, console [\d.]+, present [\d.]+, game update -?[\d.]+", TimeSpan.Zero);
        game.WaitForLine(@"Bench: 540 x 960, \d+ frames in [\d.]+ s, smoothing: \w+", TimeSpan.Zero);
        var ui = game.WaitForLine(@"Bench: canvases per frame (\d+) items, (\d+) triangles, (\d+) glyphs, [\d.]+ ms of it handing the batch to the driver; (\d+) bytes allocated in (\d+) of (\d+) frames", TimeSpan.Zero);
        // Groups 1 to 3 hold items, triangles and glyphs per frame; groups 5 and 6 hold the frames
        // that allocated and the frames counted.
        int N(int group) => int.Parse(ui.Groups[group].Value, CultureInfo.InvariantCulture);
        Assert.True(N(1) > 10 && N(2) > 50 && N(3) > 100, ui.Value);
        // Steady frames draw the canvases without allocating; only frames whose text or sprites changed may: the score,
        // the throw count or the face, a few times a second of play, however few frames a loaded machine draws in it.
        Assert.True(N(5) <= Math.Max(4, N(6) / 10), $"the canvas pass allocated in {N(5)} of {N(6)} frames");
    }
}
