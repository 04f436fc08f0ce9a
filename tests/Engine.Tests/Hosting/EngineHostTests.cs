/*
 * Pins down how the engine host turns elapsed seconds into frames, fixed steps and ordered system
 * passes. Tests advance a manually clocked host, then read its time counters or the values
 * recorded by small probe behaviours and systems. Constructing a host makes it the current one,
 * which scene objects depend on, and disposing it clears that. This shared state is why the class
 * belongs to the static-state collection.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Tests.Hosting;

[Collection(StaticStateCollection.Name)]
public sealed class EngineHostTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row adds up to one second, so the 0.02 s step has to run 50 times however the frames
    /// divide it. At 0.05 s per frame that is 2.5 steps on average, so the remainder must carry
    /// over to the next frame.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 60, 50)]
    [InlineData(1.0 / 30, 30, 50)]
    [InlineData(0.02, 50, 50)]
    [InlineData(0.05, 20, 50)]
    public void FixedSteps_RunFiftyTimesPerScaledSecond(double frame, int frames, int expectedSteps)
    {
        _host.RunFrames(frames, frame);
        Assert.Equal(expectedSteps, _host.Time.FixedStepCount);
        Assert.Equal(frames, _host.Time.FrameCount);
    }

    [Fact]
    public void TimeScale_ScalesGameTime_ButNotRealTime()
    {
        _host.Time.TimeScale = 0.5f;
        // RunFor counts real seconds: one of them at half scale gives 0.5 s of game time, hence 25
        // steps of 0.02 s.
        _host.RunFor(1.0);
        Assert.Equal(0.5, _host.Time.Time, 6);
        Assert.Equal(1.0, _host.Time.RealtimeSinceStartup, 6);
        Assert.Equal(25, _host.Time.FixedStepCount);
    }

    [Fact]
    public void LongFrame_AdvancesGameTimeByAtMostAThirdOfASecond()
    {
        _host.Tick(2.0);
        Assert.Equal(1.0 / 3, _host.Time.Time, 5);
        Assert.Equal(2.0, _host.Time.RealtimeSinceStartup, 6);
        // The cap applies to game time only; the unscaled delta still reports the full two
        // seconds.
        Assert.Equal(2.0f, _host.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void DeltaTime_ReadsTheFixedStepDuringFixedUpdates()
    {
        var probe = new SceneObject().AddComponent<DeltaProbe>();
        // A 0.05 s frame holds two whole 0.02 s steps, so FixedUpdate runs before the probe is
        // read.
        _host.Tick(0.05);
        Assert.Equal(0.02f, probe.FixedDelta, 6);
        Assert.Equal(0.05f, probe.UpdateDelta, 6);
    }

    private sealed class DeltaProbe : Behaviour
    {
        public float FixedDelta { get; private set; }
        public float UpdateDelta { get; private set; }
        /// <summary>
        /// Both callbacks read the same property, so a difference between the two records shows
        /// that the host switches its value around fixed steps.
        /// </summary>
        protected override void FixedUpdate() => FixedDelta = GameTime.DeltaTime;
        protected override void Update() => UpdateDelta = GameTime.DeltaTime;
    }

    [Fact]
    public void RunUntil_StopsAsSoonAsTheConditionHolds()
    {
        // The limit of 10 is in seconds, far beyond seven frames, so the condition ends the run.
        // The second call below can never succeed and returns false once its half second is used
        // up.
        var met = _host.RunUntil(() => _host.Time.FrameCount == 7, 10);
        Assert.True(met);
        Assert.Equal(7, _host.Time.FrameCount);
        Assert.False(_host.RunUntil(() => false, 0.5));
    }

    [Fact]
    public void MainThreadQueue_IsDrainedBeforeUpdates()
    {
        var probe = new SceneObject().AddComponent<FlagProbe>();
        var worker = new Thread(() => _host.MainThread.Post(() => probe.Flag = true));
        worker.Start();
        // Waiting for the worker guarantees that the post is queued before the tick begins.
        worker.Join();
        _host.Tick(1 / 60.0);
        Assert.True(probe.SawFlagInUpdate);
    }

    private sealed class FlagProbe : Behaviour
    {
        public bool Flag { get; set; }
        public bool SawFlagInUpdate { get; private set; }
        /// <summary>
        /// The |= keeps an earlier sighting even if the flag is cleared later.
        /// </summary>
        protected override void Update() => SawFlagInUpdate |= Flag;
    }

    [Fact]
    public void Systems_AreCalledInFrameOrder_SortedByOrder()
    {
        var journal = new List<string>();
        // Added in the reverse of their Order values, so registration order alone could not
        // produce the expected journal.
        _host.AddSystem(new RecordingSystem("late", 10, journal));
        _host.AddSystem(new RecordingSystem("early", -10, journal));
        // Exactly one fixed step long, so the physics pass appears once per system.
        _host.Tick(0.02);
        Assert.Equal(new[]
        {
            "early.physics", "late.physics", "early.input", "late.input", "early.tweens", "late.tweens",
            "early.animation", "late.animation", "early.post", "late.post", "early.render", "late.render",
        }, journal);
    }

    [Fact]
    public void SystemAddedByAnotherSystemsPass_JoinsTheFollowingPassesOfTheSameFrame()
    {
        var journal = new List<string>();
        var added = new RecordingSystem("added", 0, journal);
        // The new system arrives in the middle of the input pass, so it misses that pass and
        // starts with tweens. A frame of 1/60 s is shorter than a fixed step, so there is no
        // physics entry either.
        _host.AddSystem(new AddingSystem(() => _host.AddSystem(added)));

        _host.Tick(1 / 60.0);

        Assert.Equal(new[] { "added.tweens", "added.animation", "added.post", "added.render" }, journal);
    }

    private sealed class AddingSystem(Action add) : EngineSystem
    {
        protected override void ProcessInput() => add();
    }

    private sealed class RecordingSystem(string name, int order, List<string> journal) : EngineSystem
    {
        public override int Order => order;
        protected override void PhysicsStep(float fixedDeltaTime) => journal.Add($"{name}.physics");
        protected override void ProcessInput() => journal.Add($"{name}.input");
        protected override void UpdateTweens(float deltaTime, float unscaledDeltaTime) => journal.Add($"{name}.tweens");
        protected override void UpdateAnimation(float deltaTime) => journal.Add($"{name}.animation");
        protected override void PostAnimation() => journal.Add($"{name}.post");
        protected override void Render() => journal.Add($"{name}.render");
    }

    [Fact]
    public void Tick_WithSeconds_NeedsAManualClock()
    {
        // A stopwatch clock advances by itself, so a tick with a given number of seconds is
        // refused.
        using var desktop = new EngineHost(new StopwatchClock());
        Assert.Throws<InvalidOperationException>(() => desktop.Tick(0.1));
    }

    [Fact]
    public void Current_IsClearedWhenTheHostIsDisposed()
    {
        var host = new EngineHost();
        // The newer host replaces the fixture's as current. Disposing it leaves no current host
        // instead of restoring the earlier one, which is why creating a scene object then throws.
        Assert.Same(host, EngineHost.Current);
        host.Dispose();
        Assert.False(EngineHost.HasCurrent);
        Assert.Throws<InvalidOperationException>(() => new SceneObject());
    }
}
