namespace Engine.Hosting;

/// <summary>A piece of the engine that the host calls at fixed points of each frame (physics, tweens, animation, rendering, UI).</summary>
/// <remarks>Each hook runs on the main thread; systems of the same hook run in <see cref="Order"/>, then in the order they were added.</remarks>
public abstract class EngineSystem
{
    private EngineHost? _host;

    public EngineHost Host => _host ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a host.");

    /// <summary>Lower runs first among systems of the same hook.</summary>
    public virtual int Order => 0;

    internal void Attach(EngineHost host) => _host = host;

    /// <summary>Called once when the system is added to a host.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>One physics step of <paramref name="fixedDeltaTime"/> scaled seconds, after the behaviours' fixed updates.</summary>
    protected internal virtual void PhysicsStep(float fixedDeltaTime)
    {
    }

    /// <summary>After the input state of this frame is read: pointer events of the user interface.</summary>
    protected internal virtual void ProcessInput()
    {
    }

    /// <summary>Tweens: scaled and real-time seconds of this frame.</summary>
    protected internal virtual void UpdateTweens(float deltaTime, float unscaledDeltaTime)
    {
    }

    /// <summary>The animator's pass, before <c>LateUpdate</c>.</summary>
    protected internal virtual void UpdateAnimation(float deltaTime)
    {
    }

    /// <summary>After <c>LateUpdate</c>: passes that read the animated pose.</summary>
    protected internal virtual void PostAnimation()
    {
    }

    protected internal virtual void Render()
    {
    }

    /// <summary>Called when the host is disposed.</summary>
    protected internal virtual void OnDetached()
    {
    }
}
