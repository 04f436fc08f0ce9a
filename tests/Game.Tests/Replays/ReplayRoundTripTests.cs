/*
 * Records a scripted session, plays it back in a second host and requires the probe's lines from
 * both runs to be equal. Record drives the first host with ScriptedInput behind a ReplayRecorder
 * and returns the lines together with the ReplayFile. The tests then make a ReplayPlayer the input
 * source of a new host, attach a probe and tick until the player is finished. They cover a fixed
 * step passed to Tick, a clock moved by the player, and measured frame times. Two more tests cover
 * the end of a replay and the size of idle frames.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Timing;
using Game.Replays;

namespace Game.Tests.Replays;

[Collection(StaticStateCollection.Name)]
public sealed class ReplayRoundTripTests : IDisposable
{
    private const string Version = "1.0";
    private readonly string _folder = Directory.CreateTempSubdirectory("replay-tests").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AFixedStepSession_ReplaysToTheSameInputEveryFrame()
    {
        var (recordedFrames, file) = Record(host => new ReplayRecorder(host.Input.Source!, 1 / 60.0, seed: 42), _ => { });
        var path = Path.Combine(_folder, "fixed.replay");
        file.Save(path);

        var loaded = ReplayFile.Load(path, Version);
        using var host = new EngineHost();
        // This player gets no clock, so the loop below has to pass the recorded step to Tick
        // itself.
        var player = new ReplayPlayer(loaded);
        host.Input.Source = player;
        var probe = InputProbe.Attach(host);
        while (!player.IsFinished)
            host.Tick(loaded.FixedFrameSeconds!.Value);

        Assert.Equal(42, loaded.Seed);
        // Compares line by line and also in length, so the player must finish on exactly the last
        // recorded frame: one tick more or less fails here.
        Assert.Equal(recordedFrames, probe.Frames);
    }

    [Fact]
    public void AFixedStepSession_ReplayedOnAClockThePlayerSteps_HasTheSameFramesToTheBit()
    {
        var (recordedFrames, file) = Record(host => new ReplayRecorder(host.Input.Source!, 1 / 60.0, seed: 42), _ => { });

        // As in a window: the host reads its clock itself and the player moves that clock by the recorded step.
        var clock = new ManualClock();
        using var host = new EngineHost(clock);
        // The host and the player must share one clock, because Tick without an argument sees only
        // the time the player has added to it.
        var player = new ReplayPlayer(file, clock);
        host.Input.Source = player;
        var probe = InputProbe.Attach(host);
        while (!player.IsFinished)
            host.Tick();

        Assert.Equal(recordedFrames, probe.Frames);
    }

    [Fact]
    public void ASessionWithMeasuredFrameTimes_ReplaysWithTheSameTimesToTheBit()
    {
        // A real clock that moves unevenly between frames, as a window's does.
        var wall = new ManualClock();
        wall.Advance(12345.678);
        // The fixed seed gives the same uneven frame lengths on every run of the test.
        var lengths = new Random(7);
        var clock = new FrameClock(wall);
        // Each frame lasts between 0.004 and 0.054 s, about 0.029 s on average, so 240 frames make
        // roughly 7 s.
        var (recordedFrames, file) = Record(
            host => new ReplayRecorder(host.Input.Source!, clock, seed: 9, new Dictionary<string, string> { ["scene"] = "demo" }),
            _ => wall.Advance(0.004 + lengths.NextDouble() * 0.05),
            clock);
        var path = Path.Combine(_folder, "measured.replay");
        file.Save(path);

        var loaded = ReplayFile.Load(path, Version);
        var replayClock = new FrameClock();
        using var host = new EngineHost(replayClock);
        var player = new ReplayPlayer(loaded, replayClock);
        host.Input.Source = player;
        var probe = InputProbe.Attach(host);
        while (!player.IsFinished)
            host.Tick();

        // A recording made from a clock has no fixed step; its frames carry their own times.
        Assert.Null(loaded.FixedFrameSeconds);
        Assert.Equal("demo", loaded.Settings["scene"]);
        Assert.Equal(recordedFrames, probe.Frames);
        // Guards against a comparison that passes only because hardly any physics steps ran.
        Assert.True(probe.FixedSteps > 100);
    }

    [Fact]
    public void AfterTheLastFrame_ThePlayerGivesNoInput_AndSaysItFinishedOnce()
    {
        var (_, file) = Record(host => new ReplayRecorder(host.Input.Source!, 1 / 60.0, seed: 1), _ => { });
        using var host = new EngineHost();
        var player = new ReplayPlayer(file);
        var finished = 0;
        player.Finished += () => finished++;
        host.Input.Source = player;

        // Runs five frames past the end, which would show a Finished event raised again on a later
        // frame.
        host.RunFrames(file.Frames.Count + 5);

        Assert.True(player.IsFinished);
        Assert.Equal(1, finished);
        Assert.False(host.Input.GetPointer());
        Assert.False(host.Input.GetKey(Key.LeftShift));
    }

    [Fact]
    public void IdleFrames_CostOneByte()
    {
        var frames = Enumerable.Range(0, 1000).Select(_ => new ReplayFrame(0, default, 0, 0, new byte[ReplayFrame.KeyCount], "")).ToArray();
        using var stream = new MemoryStream();

        new ReplayFile(Version, 3, 1 / 60.0, new Dictionary<string, string>(), frames).Write(stream);

        // A thousand frames at one byte each leave at most 100 bytes for everything else in the
        // file.
        Assert.InRange(stream.Length, 1000, 1100);
    }

    /// <summary>Runs a scripted session (a tap, a drag, held and tapped keys, typed text, a scroll) through a recorder.</summary>
    private static (List<string> Frames, ReplayFile File) Record(Func<EngineHost, ReplayRecorder> makeRecorder, Action<int> beforeFrame, FrameClock? clock = null)
    {
        using var host = new EngineHost(clock);
        var script = new ScriptedInput();
        host.Input.Source = script;
        // The recorder is made while the script is still the host's source, because the factories
        // read that source to wrap it. Only then does the recorder take its place.
        var recorder = makeRecorder(host);
        host.Input.Source = recorder;
        var probe = InputProbe.Attach(host);
        for (var frame = 0; frame < 240; frame++)
        {
            // Input and clock are both changed before the tick, so the frame about to run is the
            // one that sees them.
            Script(script, frame);
            beforeFrame(frame);
            if (clock is null)
                host.Tick(1 / 60.0);
            else
                host.Tick();
        }
        return (probe.Frames, recorder.ToFile(Version));
    }

    private static void Script(ScriptedInput script, int frame)
    {
        switch (frame)
        {
            case 10:
                // Press and release fall before the same tick, so the whole tap has to survive
                // within one recorded frame.
                script.Press(new Vector2(100, 200));
                script.Release();
                break;
            case 30:
                script.Press(new Vector2(300.25f, 400.5f));
                script.PressKey(Key.LeftShift);
                break;
            case > 30 and < 90:
                // Moves by fractions on each frame, for example to about (303.95, 399.2) at frame
                // 31, so rounded positions would show up in the comparison.
                script.MoveTo(new Vector2(300.25f + (frame - 30) * 3.7f, 400.5f - (frame - 30) * 1.3f));
                break;
            case 90:
                script.Release(new Vector2(520, 320));
                break;
            case 100:
                script.ReleaseKey(Key.LeftShift);
                script.TapKey(Key.Space);
                // Repeats a letter and includes a space and a non-ASCII character, so the text
                // encoding is tested too.
                script.Type("gg é");
                break;
            case 150:
                script.TapKey(Key.F1);
                script.TapKey(Key.Escape);
                script.PressButton(GamepadButton.South);
                break;
            case > 150 and < 200:
                // The stick changes on every frame while the South button stays held from frame
                // 150 until 200.
                script.SetLeftStick(new Vector2(MathF.Sin(frame * 0.2f), -0.5f));
                break;
            case 200:
                script.SetLeftStick(Vector2.Zero);
                script.ReleaseButton(GamepadButton.South);
                break;
        }
    }
}
