using Engine.Logging;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>Plays a controller's states on a humanoid skeleton and writes the pose to the bones' scene nodes.</summary>
/// <remarks>
/// <para>The pass runs once a frame in the <see cref="AnimationSystem"/> (the animation step of the late phase, before
/// <c>LateUpdate</c>) with the frame's scaled time. A disabled animator (or one on an inactive object) writes nothing
/// and its time stands still; parameters and cross-fades set meanwhile take effect on its next pass.</para>
/// <para>A cross-fade lasts its normalized duration × the target state's length. Both states play on through it and
/// the pose moves from the current to the target in proportion to the elapsed time. A cross-fade that interrupts
/// another starts from the pose shown when it was called.</para>
/// <para>Clip events of the current state (the target during a cross-fade, never a state blending out) fire once
/// each time playback passes their time: every loop of a looping state, also when one long step jumps over several,
/// and at the very time where a state was started. They run after the pose of the pass is written, through
/// <see cref="SceneObject.SendMessage"/> on this object. Blend trees carry no events.</para>
/// </remarks>
public sealed partial class Animator : Behaviour
{
    private readonly SceneNode?[] _bones = new SceneNode?[HumanBones.Count];
    private readonly AnimationPose _rest = NewRestPose();
    private AnimatorController? _controller;
    private float[] _floats = [];
    private bool[] _written = [];
    private AnimationSystem? _system;
    private float _speed = 1f;
    private AnimatorCullingMode _cullingMode = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>The controller to play; assigning one freezes it, resets the parameters and starts its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            EnsurePoseWritten();
            value?.Freeze();
            _controller = value;
            _floats = value is null ? [] : value.Parameters.Select(p => p.DefaultValue).ToArray();
            _written = new bool[_floats.Length];
            var clips = value?.MaxClipCount ?? 1;
            _current.Weights = new float[clips];
            _next.Weights = new float[clips];
            _current.Clear();
            _next.Clear();
            _inTransition = false;
            _fromSnapshot = false;
            if (value?.DefaultState is { } start)
                Begin(_current, start, 0.0);
        }
    }

    /// <summary>Whether the pose may go unwritten while nothing draws the bones; <see cref="AnimatorCullingMode.AlwaysAnimate"/> when made.</summary>
    public AnimatorCullingMode CullingMode
    {
        get => _cullingMode;
        set
        {
            _cullingMode = value;
            if (value == AnimatorCullingMode.AlwaysAnimate)
                EnsurePoseWritten();
        }
    }

    /// <summary>Multiplies the playback rate of every state and cross-fade.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The animator's speed is 0 or more.");
            _speed = value;
        }
    }

    /// <summary>The stable id of a state or parameter name: 32-bit FNV-1a of its UTF-8 bytes.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        const uint offsetBasis = 2166136261;
        const uint prime = 16777619;
        var hash = offsetBasis;
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            var count = rune.EncodeToUtf8(bytes);
            for (var i = 0; i < count; i++)
                hash = (hash ^ bytes[i]) * prime;
        }
        return unchecked((int)hash);
    }

    /// <summary>Makes <paramref name="node"/> the bone <paramref name="bone"/> (null unbinds); its current local pose becomes the bone's rest pose.</summary>
    /// <remarks>Bones that no clip of a state keys are held at their rest pose while that state plays.</remarks>
    public void SetBone(HumanBodyBones bone, SceneNode? node)
    {
        HumanBones.CheckDefined(bone);
        _bones[(int)bone] = node;
        _rest.Rotations[(int)bone] = node?.LocalRotation ?? System.Numerics.Quaternion.Identity;
        if (bone == HumanBodyBones.Hips)
            _rest.HipsPosition = node?.LocalPosition ?? System.Numerics.Vector3.Zero;
        _hasOutput = false;
    }

    /// <summary>The scene node of a humanoid bone, or null when the skeleton has none.</summary>
    public SceneNode? GetBoneTransform(HumanBodyBones bone) =>
        (uint)bone < (uint)_bones.Length && _bones[(int)bone] is { } node && node.SceneObject.IsAlive ? node : null;

    public void SetFloat(string name, float value) => SetFloatAt(IndexOf(name, nameof(SetFloat)), value);

    public void SetFloat(int id, float value) => SetFloatAt(IndexOf(id, nameof(SetFloat)), value);

    /// <summary>The parameter's value; 0 (with a warning) for a name the controller lacks.</summary>
    public float GetFloat(string name) => IndexOf(name, nameof(GetFloat)) is var i and >= 0 ? _floats[i] : 0f;

    public float GetFloat(int id) => IndexOf(id, nameof(GetFloat)) is var i and >= 0 ? _floats[i] : 0f;

    /// <summary>Whether the controller has the float parameter <paramref name="name"/>.</summary>
    public bool HasParameter(string name) => _controller?.HasParameter(name) ?? false;

    /// <summary>Cross-fades to <paramref name="stateName"/> ("Base Layer.Run", "Run") over <paramref name="normalizedTransitionDuration"/> × its length.</summary>
    /// <param name="layer">−1 or 0: the base layer, the only one.</param>
    /// <param name="normalizedTimeOffset">Where the target state starts, in its normalized time.</param>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (ResolveState(stateName, layer, nameof(CrossFade)) is { } state)
            CrossFadeTo(state, normalizedTransitionDuration, normalizedTimeOffset);
    }

    /// <summary>Cross-fades to the state whose full-path or short-name hash is <paramref name="stateHash"/>.</summary>
    public void CrossFade(int stateHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (ResolveState(stateHash, layer, nameof(CrossFade)) is { } state)
            CrossFadeTo(state, normalizedTransitionDuration, normalizedTimeOffset);
    }

    /// <summary>Switches to <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/>, ending any cross-fade.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (ResolveState(stateName, layer, nameof(Play)) is { } state)
            PlayNow(state, normalizedTime);
    }

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        if (ResolveState(stateHash, layer, nameof(Play)) is { } state)
            PlayNow(state, normalizedTime);
    }

    /// <summary>The state playing (during a cross-fade, the one being left); default when there is no controller.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) => Info(_current);

    /// <summary>The target of the cross-fade under way, or default.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0) => _inTransition ? Info(_next) : default;

    public bool IsInTransition(int layer = 0) => _inTransition;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer = 0) =>
        _inTransition ? new AnimatorTransitionInfo(TransitionWeight, _transitionDuration) : default;

    protected override void Awake()
    {
        _system = SceneObject.Scene.Host.GetOrAddSystem<AnimationSystem>();
        _system.Register(this);
    }

    // A disabled animator leaves its last pose on the bones (a ragdoll starts from it), so a culled one writes it now.
    protected override void OnDisable()
    {
        if (IsAlive)
            EnsurePoseWritten();
    }

    protected override void OnDestroy() => _system?.Unregister(this);

    /// <summary>The value for a blend, read without warnings (the controller was checked when it was assigned).</summary>
    internal float GetFloatOrDefault(int id)
    {
        var index = _controller?.IndexOfParameter(id) ?? -1;
        return index >= 0 ? _floats[index] : 0f;
    }

    private static AnimatorStateInfo Info(StatePlayback playback) => playback.State is not { } state
        ? default
        : new AnimatorStateInfo(state.Name, state.FullPath, state.ShortNameHash, state.FullPathHash,
            (float)playback.Time, playback.Length, state.Speed, state.Motion.IsLooping);

    private static AnimationPose NewRestPose()
    {
        var pose = new AnimationPose();
        Array.Fill(pose.Rotations, System.Numerics.Quaternion.Identity);
        return pose;
    }

    private void SetFloatAt(int index, float value)
    {
        if (index < 0)
            return;
        _floats[index] = value;
        _written[index] = true;
    }

    private int IndexOf(string name, string operation)
    {
        ArgumentNullException.ThrowIfNull(name);
        var index = _controller?.IndexOfParameter(StringToHash(name)) ?? -1;
        if (index < 0)
            Warn($"{operation}: parameter '{name}' does not exist.");
        return index;
    }

    private int IndexOf(int id, string operation)
    {
        var index = _controller?.IndexOfParameter(id) ?? -1;
        if (index < 0)
            Warn($"{operation}: parameter with id {id} does not exist.");
        return index;
    }

    private AnimatorState? ResolveState(string stateName, int layer, string operation)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!CheckLayer(layer, operation))
            return null;
        var state = _controller?.FindState(stateName);
        if (state is null)
            Warn($"{operation}: state '{stateName}' could not be found.");
        return state;
    }

    private AnimatorState? ResolveState(int stateHash, int layer, string operation)
    {
        if (!CheckLayer(layer, operation))
            return null;
        var state = _controller?.FindState(stateHash);
        if (state is null)
            Warn($"{operation}: state with id {stateHash} could not be found.");
        return state;
    }

    private bool CheckLayer(int layer, string operation)
    {
        if (layer is -1 or 0)
            return true;
        Warn($"{operation}: layer {layer} does not exist; the controller has only the base layer.");
        return false;
    }

    private void Warn(string message) => PlatformLog.Warning($"[Animator] {SceneObject.Name}: {message}");
}
