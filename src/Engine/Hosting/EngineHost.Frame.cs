using Engine.Timing;

namespace Engine.Hosting;

public sealed partial class EngineHost
{
    /// <summary>Runs one frame with the real time that passed on <see cref="Clock"/> since the last frame.</summary>
    public void Tick()
    {
        var now = Clock.Seconds;
        var delta = Math.Max(0, now - _lastClockSeconds);
        _lastClockSeconds = now;
        RunFrame(delta);
    }

    /// <summary>Advances the manual clock by <paramref name="realSeconds"/> and runs one frame.</summary>
    public void Tick(double realSeconds)
    {
        if (Clock is not ManualClock manual)
            throw new InvalidOperationException("Tick(seconds) needs a ManualClock; the desktop calls Tick().");
        manual.Advance(realSeconds);
        Tick();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void RunFrames(int frames, double frameSeconds = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++)
            Tick(frameSeconds);
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds, double frameSeconds = 1.0 / 60)
    {
        var frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-9);
        RunFrames(frames, frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (tested before each frame) or the time is up.</summary>
    /// <returns>Whether the condition held.</returns>
    /// <param name="wallClockPacing">Also sleep one real millisecond a frame, for work done by other threads (HTTP).</param>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds, double frameSeconds = 1.0 / 60, bool wallClockPacing = false)
    {
        var frames = (int)Math.Ceiling(timeoutSeconds / frameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            if (wallClockPacing)
                Thread.Sleep(1);
            Tick(frameSeconds);
        }
        return condition();
    }

    private void RunFrame(double realDelta)
    {
        var time = Time;
        time.FrameCount++;
        time.RealtimeSinceStartup = Clock.Seconds - _startClockSeconds;
        time.UnscaledDeltaTime = (float)realDelta;
        var scaledDelta = Math.Min(realDelta, time.MaximumDeltaTime) * time.TimeScale;
        time.Time += scaledDelta;
        time.DeltaTime = (float)scaledDelta;

        RunFixedSteps(scaledDelta);

        Phase = FramePhase.Input;
        MainThread.Drain();
        Input.Poll();
        foreach (var system in FrameSystems)
            system.InvokeProcessInput();

        Phase = FramePhase.Update;
        Scene.RunStarts();
        Scene.RunUpdates();

        Phase = FramePhase.Routines;
        Routines.RunFramePass();

        Phase = FramePhase.Late;
        foreach (var system in FrameSystems)
            system.InvokeUpdateTweens(time.DeltaTime, time.UnscaledDeltaTime);
        foreach (var system in FrameSystems)
            system.InvokeUpdateAnimation(time.DeltaTime);
        Scene.RunLateUpdates();
        foreach (var system in FrameSystems)
            system.InvokePostAnimation();

        Phase = FramePhase.Render;
        foreach (var system in FrameSystems)
            system.InvokeRender();

        Phase = FramePhase.EndOfFrame;
        Routines.RunEndOfFramePass();
        Scene.ProcessDestroyed();
        Phase = FramePhase.Idle;
    }

    private void RunFixedSteps(double scaledDelta)
    {
        var time = Time;
        var step = time.FixedDeltaTime;
        _fixedAccumulator += scaledDelta;
        var frameDelta = time.DeltaTime;
        Phase = FramePhase.FixedStep;
        time.InFixedStep = true;
        time.DeltaTime = step;
        while (_fixedAccumulator >= step - 1e-9)
        {
            _fixedAccumulator -= step;
            time.FixedStepCount++;
            time.FixedTime += step;
            Scene.RunStarts();
            Scene.RunFixedUpdates();
            foreach (var system in FrameSystems)
                system.InvokePhysicsStep(step);
            Routines.RunFixedPass();
        }
        time.InFixedStep = false;
        time.DeltaTime = frameDelta;
    }
}
