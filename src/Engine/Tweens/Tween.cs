using Engine.Hosting;
using Engine.Routines;

namespace Engine.Tweens;

/// <summary>A running animation of values over time: the handle through which it is configured, paused, completed or killed.</summary>
/// <remarks>
/// <para>Tweens are made by the factories (<see cref="To(Func{float}, Action{float}, float, float, object?)"/> and its
/// overloads, the scene-node extensions in <see cref="SceneNodeTweenExtensions"/>, <see cref="Tweening.Sequence"/>) and
/// join the current host's <see cref="TweenSystem"/> at once. They play on their own; configure them in the same
/// frame, before they start, with the fluent settings of <see cref="TweenSettingsExtensions"/>.</para>
/// <para>Timing. A tween made during a frame (in <c>Update</c>, a routine, or before the first frame) first advances
/// in that frame's tween pass, by the whole delta of that frame; one made inside a tween callback first advances in
/// the next frame. Scaled tweens advance by the frame's scaled delta, real-time ones
/// (<see cref="TweenSettingsExtensions.SetUpdate{T}"/>) by the real delta, after all scaled ones. A tween's own clock
/// is the sum of the deltas it received (kept in double precision): it waits <see cref="Delay"/> seconds, then runs
/// <see cref="Loops"/> loops of <see cref="Duration"/> seconds, and a loop boundary or the end is reached in the pass
/// in which that clock reaches it (within <see cref="TimeTolerance"/>, which absorbs the rounding of float frame
/// lengths). Time that runs past a loop boundary carries into the next loop, so loops never drift; time that runs
/// past the end is dropped and the final value is applied exactly, never overshot.</para>
/// <para>Order within one pass: OnStart (once, when the delay is over, after the start values are read), the value
/// is applied, OnUpdate, OnStepComplete for every loop that ended, OnComplete, then OnKill. A completed tween is
/// killed; its handle stays valid and reports <see cref="IsActive"/> false. Each callback slot holds one handler;
/// setting it again replaces it.</para>
/// <para>A tween whose target (<see cref="Target"/>: a <see cref="Scenes.SceneNode"/>, <see cref="Scenes.SceneObject"/>
/// or <see cref="Scenes.Component"/>) was destroyed is killed at its next pass, raising OnKill but not OnComplete.
/// A callback that throws is logged to the platform log and its tween is stopped without further callbacks.</para>
/// <para>Main thread only. Tweens are not pooled: a handle always refers to the one tween it was made for.</para>
/// </remarks>
public abstract partial class Tween : IPendingOperation
{
    /// <summary>Seconds by which a tween's clock may fall short of a boundary and still count as having reached it.</summary>
    public const double TimeTolerance = 1e-6;

    private double _elapsed;
    private int _completedLoops;
    private bool _started;
    private bool _complete;
    private bool _paused;
    private bool _active = true;

    private protected Tween(Ease defaultEase) => Ease = defaultEase;

    /// <summary>The object this tween animates, by which <see cref="Tweening.Kill"/> finds it; may be none.</summary>
    public object? Target { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>Seconds waited before the first loop (once, not before every loop).</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops endlessly.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Advanced by real time rather than scaled game time.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>Seconds of one loop. A speed-based tween knows it only once it has started.</summary>
    public float Duration => (float)LoopDuration;

    /// <summary>Not yet completed or killed.</summary>
    public bool IsActive => _active;

    /// <summary>Active, not paused and not yet complete (a nested tween: also its sequence is playing).</summary>
    public bool IsPlaying => _active && !_paused && !_complete && (Owner is null || Owner.IsPlaying);

    /// <summary>The delay is over and the start values have been read.</summary>
    public bool HasStarted => _started;

    /// <summary>Reached its end (for a nested tween: in the current loop of its sequence).</summary>
    public bool IsComplete => _complete;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>Seconds played after the delay, all loops together; at most the total length once complete.</summary>
    public float Elapsed
    {
        get
        {
            var played = Math.Max(0, _elapsed - Delay);
            return (float)(_complete && Loops > 0 ? Math.Min(played, LoopDuration * Loops) : played);
        }
    }

    /// <summary>The sequence that plays this tween, or none for a tween that plays on its own.</summary>
    public Sequence? Owner { get; internal set; }

    bool IPendingOperation.IsDone => !_active;

    /// <summary>Seconds of one loop, in full precision.</summary>
    private protected double LoopDuration { get; set; }

    /// <summary>Seconds from the start of this tween's clock to its end, delay included (finite loops only).</summary>
    internal double TotalSpan => Delay + LoopDuration * Math.Max(Loops, 1);

    internal Action? OnStartHandler { get; set; }
    internal Action? OnUpdateHandler { get; set; }
    internal Action? OnStepCompleteHandler { get; set; }
    internal Action? OnCompleteHandler { get; set; }
    internal Action? OnKillHandler { get; set; }

    internal bool SpeedBased { get; private set; }

    internal bool HasAdvanced => _elapsed > 0 || _started;

    /// <summary>Stops the tween where it is, raising OnKill; with <paramref name="complete"/> it first jumps to its end and raises OnComplete.</summary>
    /// <remarks>Harmless on a tween that is already dead. An endless tween cannot complete and is only killed. Killing a
    /// nested tween removes it from its sequence's playback; the sequence plays on.</remarks>
    public void Kill(bool complete = false)
    {
        if (!_active)
            return;
        if (complete)
            Complete();
        if (_active)
            KillCore();
    }

    /// <summary>Jumps to the end: applies the final value and raises the remaining callbacks, then the tween is killed.</summary>
    /// <remarks>No effect on an endless tween, a nested tween (its sequence owns its time) or a dead one.</remarks>
    public void Complete()
    {
        if (!_active || Owner is not null || Loops < 0)
            return;
        MoveTo(double.PositiveInfinity);
    }

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause() => _paused = true;

    /// <summary>Resumes a paused tween.</summary>
    public void Play() => _paused = false;

    internal void ConfigureDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is zero or more seconds.");
        EnsureTimingOpen("The delay");
        Delay = seconds;
    }

    internal void ConfigureLoops(int loops, LoopType loopType)
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (endless) or at least 1.");
        EnsureTimingOpen("The loops");
        Loops = loops;
        LoopType = loopType;
    }

    /// <summary>Reads the duration given at creation as units per second instead; the duration follows at start.</summary>
    internal void ConfigureSpeedBased(bool speedBased)
    {
        EnsureTimingOpen("Speed-based timing");
        if (speedBased == SpeedBased)
            return;
        if (speedBased)
        {
            Speed = (float)LoopDuration;
            LoopDuration = 0;
        }
        else
        {
            LoopDuration = Speed;
        }
        SpeedBased = speedBased;
    }

    private protected void EnsureNotStarted(string what)
    {
        if (_started)
            throw new InvalidOperationException($"{what} cannot change once the tween has started.");
    }

    private void EnsureTimingOpen(string what)
    {
        EnsureNotStarted(what);
        if (Owner is not null)
            throw new InvalidOperationException($"{what} cannot change once the tween is part of a sequence.");
    }

    /// <summary>Hands the fully built tween to the current host's tween system; the last step of every constructor.</summary>
    private protected void Activate() => EngineHost.Current.GetOrAddSystem<TweenSystem>().Register(this);

    /// <summary>Advances a tween that plays on its own by one pass.</summary>
    internal void Advance(float deltaTime)
    {
        if (!_active || _paused)
            return;
        if (TweenTargets.IsGone(Target))
        {
            KillCore();
            return;
        }
        MoveTo(_elapsed + deltaTime);
    }

    /// <summary>Puts the tween at <paramref name="time"/> on its own clock (delay included); infinity means its end.</summary>
    /// <remarks>Forward moves raise callbacks; backward moves (a sequence rewinding) only apply values.</remarks>
    internal void MoveTo(double time)
    {
        if (time < _elapsed)
        {
            MoveBackTo(time);
            return;
        }
        if (_complete)
            return;
        _elapsed = time;
        if (time < Delay - TimeTolerance)
            return;
        if (!_started)
        {
            _started = true;
            Startup();
            if (SpeedBased)
                LoopDuration = Speed > 0f ? MeasureForSpeed() / Speed : 0;
            OnStartHandler?.Invoke();
            if (!_active)
            {
                if (double.IsPositiveInfinity(_elapsed))
                    _elapsed = Delay;
                return;
            }
        }

        var loops = LoopDuration > 0 ? Loops : 1;
        if (double.IsPositiveInfinity(time))
            _elapsed = time = Delay + LoopDuration * loops;
        var played = Math.Max(0, time - Delay);
        int loop;
        double progress;
        var finished = false;
        if (LoopDuration <= 0)
        {
            loop = 0;
            progress = 1;
            finished = true;
        }
        else if (loops > 0 && played >= LoopDuration * loops - TimeTolerance)
        {
            loop = loops - 1;
            progress = 1;
            finished = true;
        }
        else
        {
            loop = (int)Math.Min(Math.Floor((played + TimeTolerance) / LoopDuration), int.MaxValue - 1);
            if (loops > 0)
                loop = Math.Min(loop, loops - 1);
            progress = Math.Clamp((played - loop * LoopDuration) / LoopDuration, 0, 1);
        }

        Render(loop, progress);
        OnUpdateHandler?.Invoke();
        var loopsDone = finished ? loops : loop;
        while (_active && _completedLoops < loopsDone)
        {
            _completedLoops++;
            OnStepCompleteHandler?.Invoke();
        }
        if (!finished || !_active)
            return;
        _complete = true;
        OnCompleteHandler?.Invoke();
        if (_active && Owner is null)
            KillCore();
    }

    private void MoveBackTo(double time)
    {
        _elapsed = Math.Max(0, time);
        if (!_started)
            return;
        var loops = LoopDuration > 0 ? Loops : 1;
        var played = Math.Max(0, _elapsed - Delay);
        int loop;
        double progress;
        if (LoopDuration <= 0)
        {
            loop = 0;
            progress = played > 0 ? 1 : 0;
        }
        else
        {
            loop = (int)Math.Min(Math.Floor(played / LoopDuration), int.MaxValue - 1);
            if (loops > 0)
                loop = Math.Min(loop, loops - 1);
            progress = Math.Clamp((played - loop * LoopDuration) / LoopDuration, 0, 1);
        }
        _complete = false;
        _completedLoops = loop;
        Render(loop, progress);
    }

    private void Render(int loop, double progress)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            progress = 1 - progress;
        Apply(loop, progress);
    }

    /// <summary>Marks the tween dead and raises OnKill (a sequence first kills what it holds).</summary>
    internal void KillCore()
    {
        if (!_active)
            return;
        _active = false;
        OnKilled();
        OnKillHandler?.Invoke();
    }

    /// <summary>Marks the tween dead without callbacks, after one of them failed or when the host goes away.</summary>
    internal void Abandon()
    {
        _active = false;
        OnAbandoned();
    }

    /// <summary>Units per second when speed-based.</summary>
    private protected float Speed { get; set; }

    /// <summary>The eased value of linear progress <paramref name="progress"/> with this tween's curve.</summary>
    private protected float Eased(double progress) => Easing.Evaluate(Ease, (float)progress);

    /// <summary>Reads the start values; called once, when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Applies the value at linear progress <paramref name="progress"/> in [0, 1] (already reversed for a backward yoyo loop).</summary>
    private protected abstract void Apply(int loop, double progress);

    /// <summary>The distance covered in one loop, for speed-based timing.</summary>
    private protected virtual float MeasureForSpeed() => 0f;

    private protected virtual void OnKilled()
    {
    }

    private protected virtual void OnAbandoned()
    {
    }
}
