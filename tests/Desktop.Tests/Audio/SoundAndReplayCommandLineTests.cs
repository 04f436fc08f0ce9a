/*
 * Runs the built game as separate processes and judges it from outside, by exit code, standard
 * output and standard error. The tests wait for a process to exit before reading its output,
 * because GameProcess collects lines while the game runs. Recordings go through one temporary
 * folder, so one process can write a file that later ones replay or refuse. Windowed runs use the
 * shared virtual display, while headless and bad-option runs pass a null display.
 */
using Desktop.Tests.Support;

namespace Desktop.Tests.Audio;

[Collection(DisplayCollection.Name)]
public sealed class SoundAndReplayCommandLineTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder. It also
    /// outlives each game's own data folder, which GameProcess deletes on disposal.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("replay-cli").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("--quit-after 1")]
    [InlineData("--quit-after 1 --mute")]
    public void TheGame_SaysInOneLineWhatItPlaysThrough_AndStaysCleanWithOrWithoutADevice(string args)
    {
        using var game = GameProcess.Start(display.Name, args.Split(' '));

        var exitCode = game.WaitForExit(Wait);

        Assert.True(exitCode == 0, game.Transcript());
        var audioLines = game.Lines.Where(l => l.Contains("Audio:", StringComparison.Ordinal)).ToArray();
        // Fails on two matching lines as well as on none, which is what holds the game to a single
        // report.
        var line = Assert.Single(audioLines);
        Assert.Matches(@"^\[Info\] Audio: (no audio device found; the game runs silent|playing through the default device at 44100 Hz)\.$", line);
        // No device is not a problem: nothing on standard error (ALSA's probing included).
        Assert.True(game.Errors.Length == 0, game.Transcript());
    }

    [Fact]
    public void ARecordedRun_PlaysBack_AndADamagedRecordingIsRefused()
    {
        var path = Path.Combine(_folder, "run.replay");
        using (var recording = GameProcess.Start(display.Name, "--record", path, "--seed", "5", "--quit-after", "1", "--mute"))
        {
            Assert.True(recording.WaitForExit(Wait) == 0, recording.Transcript());
            // A zero timeout is enough: the process has exited with its output drained, and
            // WaitForLine scans the lines once before it looks at the clock.
            recording.WaitForLine(@"Replay: recorded \d+ frames \(seed 5\)", TimeSpan.Zero);
        }

        using (var replay = GameProcess.Start(display.Name, "--replay", path, "--mute"))
        {
            Assert.True(replay.WaitForExit(Wait) == 0, replay.Transcript());
            replay.WaitForLine(@"Replay: run\.replay, \d+ frames, seed 5\.", TimeSpan.Zero);
        }

        var bytes = File.ReadAllBytes(path);
        // XOR with a non-zero value is sure to change the byte, and the length stays the same, so
        // the game must report damage and not a cut file.
        bytes[^40] ^= 0x11;
        File.WriteAllBytes(path, bytes);
        using var refused = GameProcess.Start(display.Name, "--replay", path);
        Assert.Equal(2, refused.WaitForExit(Wait));
        Assert.Contains("'run.replay' is damaged", refused.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain(refused.Lines, l => l.Contains("Window open", StringComparison.Ordinal));
    }

    [Fact]
    public void AHeadlessAutoplayRecording_ReplaysToTheSameLevelLinesAndStateHash_AndACutOneIsRefused()
    {
        var path = Path.Combine(_folder, "headless.replay");
        // Drops the wall time that ends a line, such as " wall 1.52s", since it differs between
        // runs and would break the comparison below.
        string[] Report(GameProcess run) =>
            run.Lines.Select(l => System.Text.RegularExpressions.Regex.Replace(l, @" wall [\d.]+s$", "")).ToArray();

        using var recording = GameProcess.Start(null, "--headless", "--autoplay", "--levels", "2", "--seed", "4", "--record", path);
        Assert.True(recording.WaitForExit(Wait) == 0, recording.Transcript());
        using var replay = GameProcess.Start(null, "--headless", "--replay", path);
        Assert.True(replay.WaitForExit(Wait) == 0, replay.Transcript());

        var recorded = Report(recording);
        Assert.Equal(3, recorded.Length);
        Assert.StartsWith("state hash ", recorded[^1], StringComparison.Ordinal);
        Assert.Equal(recorded, Report(replay));

        // Removing the last ten bytes leaves the rest intact, so this refusal has its own message,
        // unlike the flipped byte above.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..^10]);
        using var refused = GameProcess.Start(null, "--headless", "--replay", path);
        Assert.Equal(2, refused.WaitForExit(Wait));
        Assert.Contains("'headless.replay' is cut short", refused.Errors, StringComparison.Ordinal);
        Assert.Empty(refused.Lines);
    }

    [Theory]
    [InlineData("--record a.replay --replay b.replay", "cannot be used together")]
    [InlineData("--replay b.replay --seed 3", "leave out --seed")]
    [InlineData("--record", "needs a value")]
    public void BadReplayOptions_ExitWithCodeTwo(string args, string named)
    {
        // A lone "--record" splits into one argument, so the option arrives with nothing after it.
        using var game = GameProcess.Start(null, args.Split(' '));

        Assert.Equal(2, game.WaitForExit(Wait));
        Assert.Contains(named, game.Errors, StringComparison.Ordinal);
    }
}
