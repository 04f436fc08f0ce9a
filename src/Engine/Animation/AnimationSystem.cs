using Engine.Hosting;
using Engine.Logging;

namespace Engine.Animation;

/// <summary>Runs every active, enabled animator once a frame in the animation step, with the frame's scaled time.</summary>
/// <remarks>Animators join the system of their host when they awake (it is added on first use) and leave it when destroyed.</remarks>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    private bool _running;
    private bool _hasHoles;

    /// <summary>Whether anything draws the animated bones of this host; true when made.</summary>
    /// <remarks>A host with no renderer (a headless run) sets it false: animators whose
    /// <see cref="Animator.CullingMode"/> is <see cref="AnimatorCullingMode.CullUpdateTransforms"/> then keep their
    /// states, events and timing exact but write their pose only when something needs it.</remarks>
    public bool PosesSeen { get; set; } = true;

    /// <summary>Raised for every clip event an animator of this host fires, just before it is sent to the object.</summary>
    public event Action<Animator, string>? ClipEventFired;

    /// <summary>Animators registered, enabled or not.</summary>
    public int AnimatorCount => _animators.Count(a => a is not null);

    internal void OnClipEvent(Animator animator, string name) => ClipEventFired?.Invoke(animator, name);

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator))
            _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        var index = _animators.IndexOf(animator);
        if (index < 0)
            return;
        if (_running)
        {
            _animators[index] = null;
            _hasHoles = true;
        }
        else
        {
            _animators.RemoveAt(index);
        }
    }

    protected override void UpdateAnimation(float deltaTime)
    {
        _running = true;
        try
        {
            // Animators added by an event handler during the pass start next frame.
            var count = _animators.Count;
            for (var i = 0; i < count; i++)
            {
                if (_animators[i] is not { IsActiveAndEnabled: true } animator)
                    continue;
                try
                {
                    animator.Advance(deltaTime);
                }
                catch (Exception e)
                {
                    PlatformLog.Error($"[Animator] {animator.SceneObject.Name}: the animation pass failed: {e}");
                }
            }
        }
        finally
        {
            _running = false;
            if (_hasHoles)
            {
                _animators.RemoveAll(static a => a is null);
                _hasHoles = false;
            }
        }
    }
}
