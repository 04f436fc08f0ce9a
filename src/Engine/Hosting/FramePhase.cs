namespace Engine.Hosting;

/// <summary>The stages of one frame, in the order the host runs them.</summary>
public enum FramePhase
{
    /// <summary>Between frames.</summary>
    Idle,

    /// <summary>Fixed updates, the physics step, trigger callbacks and the routines waiting for a physics step.</summary>
    FixedStep,

    /// <summary>Main-thread queue, input and user-interface pointer events.</summary>
    Input,

    /// <summary><c>Start</c> and <c>Update</c> of behaviours.</summary>
    Update,

    /// <summary>The routine pass.</summary>
    Routines,

    /// <summary>Tweens, the animator, <c>LateUpdate</c> and post-animation passes.</summary>
    Late,

    /// <summary>Rendering (desktop only).</summary>
    Render,

    /// <summary>End-of-frame waits, then destruction of the objects destroyed this frame.</summary>
    EndOfFrame,
}
