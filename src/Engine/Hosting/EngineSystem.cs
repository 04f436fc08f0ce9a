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
    protected virtual void OnAttached()
    {
    }

    /// <summary>One physics step of <paramref name="fixedDeltaTime"/> scaled seconds, after the behaviours' fixed updates.</summary>
    protected virtual void PhysicsStep(float fixedDeltaTime)
    {
    }

    /// <summary>After the input state of this frame is read: pointer events of the user interface.</summary>
    protected virtual void ProcessInput()
    {
    }

    /// <summary>Tweens: scaled and real-time seconds of this frame.</summary>
    protected virtual void UpdateTweens(float deltaTime, float unscaledDeltaTime)
    {
    }

    /// <summary>The animator's pass, before <c>LateUpdate</c>.</summary>
    protected virtual void UpdateAnimation(float deltaTime)
    {
    }

    /// <summary>After <c>LateUpdate</c>: passes that read the animated pose.</summary>
    protected virtual void PostAnimation()
    {
    }

    protected virtual void Render()
    {
    }

    /// <summary>Called when the host is disposed.</summary>
    protected virtual void OnDetached()
    {
    }

    internal void InvokeOnAttached() => OnAttached();

    internal void InvokePhysicsStep(float fixedDeltaTime) => PhysicsStep(fixedDeltaTime);

    internal void InvokeProcessInput() => ProcessInput();

    internal void InvokeUpdateTweens(float deltaTime, float unscaledDeltaTime) => UpdateTweens(deltaTime, unscaledDeltaTime);

    internal void InvokeUpdateAnimation(float deltaTime) => UpdateAnimation(deltaTime);

    internal void InvokePostAnimation() => PostAnimation();

    internal void InvokeRender() => Render();

    internal void InvokeOnDetached() => OnDetached();
}
