using Engine.Input;
using Engine.Platform;
using Engine.Routines;
using Engine.Threading;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>Runs frames: time, fixed steps, input, behaviours, routines, systems, rendering and destruction.</summary>
/// <remarks>
/// The host made last is <see cref="Current"/>, which the static shorthands and new scene objects use. Everything
/// runs on the thread that calls <see cref="Tick()"/>; other threads hand work over through <see cref="MainThread"/>.
/// </remarks>
public sealed partial class EngineHost : IDisposable
{
    private static EngineHost? _current;
    private readonly List<EngineSystem> _systems = new();
    private EngineSystem[]? _frameSystems;
    private double _lastClockSeconds;
    private double _startClockSeconds;
    private double _fixedAccumulator;
    private bool _quitNotified;
    private bool _disposed;

    public EngineHost(IClock? clock = null, ISystemClock? wallClock = null)
    {
        Clock = clock ?? new ManualClock();
        WallClock = wallClock ?? SystemClock.Instance;
        _startClockSeconds = _lastClockSeconds = Clock.Seconds;
        Scene = new Scenes.Scene(this);
        Routines = new RoutineScheduler(this);
        _current = this;
    }

    /// <summary>The running host.</summary>
    public static EngineHost Current =>
        _current ?? throw new InvalidOperationException("No engine host is running; create an EngineHost first.");

    public static bool HasCurrent => _current is not null;

    public IClock Clock { get; }

    /// <summary>Wall-clock dates (UTC now) for code that needs dates rather than durations.</summary>
    public ISystemClock WallClock { get; set; }

    public FrameTime Time { get; } = new();

    public Scenes.Scene Scene { get; }

    public RoutineScheduler Routines { get; }

    public MainThreadQueue MainThread { get; } = new();

    public InputState Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    /// <summary>The stage of the frame being run.</summary>
    public FramePhase Phase { get; private set; }

    /// <summary>Set once the application asked to quit; the desktop loop then closes the window.</summary>
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>The systems as the frame passes walk them: a copy, so that a system added by a hook of another
    /// (a tween system made on first use inside a pointer handler) joins from the next pass instead of breaking this one.</summary>
    private EngineSystem[] FrameSystems => _frameSystems ??= _systems.ToArray();

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        if (_systems.Contains(system))
            return system;
        system.Attach(this);
        var index = _systems.FindIndex(s => s.Order > system.Order);
        if (index < 0)
            _systems.Add(system);
        else
            _systems.Insert(index, system);
        _frameSystems = null;
        system.InvokeOnAttached();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match)
                return match;
        }
        return null;
    }

    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    /// <summary>Raises the pause notification (minimised, sent to the background) or the resume one.</summary>
    public void NotifyPause(bool paused)
    {
        Application.RaisePause(paused);
        Scene.Broadcast(b => b.InvokeOnApplicationPause(paused));
    }

    public void NotifyFocus(bool focused)
    {
        Application.RaiseFocus(focused);
        Scene.Broadcast(b => b.InvokeOnApplicationFocus(focused));
    }

    /// <summary>Raises the quit notification once and marks the host as quitting.</summary>
    public void Quit()
    {
        QuitRequested = true;
        if (_quitNotified)
            return;
        _quitNotified = true;
        Application.RaiseQuitting();
        Scene.Broadcast(static b => b.InvokeOnApplicationQuit());
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var system in _systems.ToArray())
            system.InvokeOnDetached();
        if (ReferenceEquals(_current, this))
            _current = null;
    }
}
