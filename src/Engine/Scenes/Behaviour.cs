using System.Collections;
using Engine.Routines;

namespace Engine.Scenes;

/// <summary>A component with an enabled flag, lifecycle hooks and routines.</summary>
/// <remarks>
/// Hooks, in the order the host calls them: <see cref="Awake"/> once, when the object is first active in the
/// hierarchy; <see cref="OnEnable"/> each time it becomes active and enabled; <see cref="Start"/> once, before the
/// first fixed update or update; <see cref="FixedUpdate"/> once a physics step; <see cref="Update"/> and
/// <see cref="LateUpdate"/> once a frame; <see cref="OnDisable"/> when it stops being active and enabled;
/// <see cref="OnDestroy"/> at the end of the frame in which it was destroyed (only if it had awoken).
/// A hook that throws is logged and the frame goes on.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the behaviour takes part in updates; toggling raises <see cref="OnEnable"/>/<see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!IsAwake || IsDestroyed || !SceneObject.ActiveInHierarchy)
                return;
            if (value)
            {
                SceneObject.Scene.NoteEnabled();
                SceneObject.Scene.Invoke(this, static b => b.OnEnable());
            }
            else
                SceneObject.Scene.Invoke(this, static b => b.OnDisable());
        }
    }

    /// <summary>True when enabled, awake and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAwake && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal int RunningRoutines { get; set; }

    internal bool IsAwakePending { get; set; }

    /// <summary>Where the behaviour is on each of the scene's lists (see <see cref="BehaviourList"/>).</summary>
    internal BehaviourListSlots ListSlots;

    /// <summary>Starts a routine owned by this behaviour; it first runs in this frame's routine pass.</summary>
    /// <remarks>The routine stops when this behaviour's object is destroyed or deactivated.</remarks>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Scene.Host.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines() => SceneObject.Scene.Host.Routines.StopAllOwnedBy(this);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>A collider entered a trigger on this object; <paramref name="other"/> is the entering collider.</summary>
    protected virtual void OnTriggerEnter(Component other)
    {
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeOnApplicationQuit() => OnApplicationQuit();

    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void InvokeOnApplicationFocus(bool focused) => OnApplicationFocus(focused);

    internal void InvokeOnTriggerEnter(Component other) => OnTriggerEnter(other);
}
