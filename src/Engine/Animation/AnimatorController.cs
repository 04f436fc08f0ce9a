namespace Engine.Animation;

/// <summary>The states, float parameters and parameter-started transitions that animators play.</summary>
/// <remarks>
/// Build a controller completely, then assign it to animators: the first assignment checks it (every motion's
/// parameters and every named target state exist) and freezes it with its states and clips; one controller may serve many animators, each
/// with its own parameter values and playback. States live on one layer, addressed as "Base Layer." + name, by the
/// bare name, or by the hash of either (<see cref="Animator.StringToHash"/>).
/// </remarks>
public sealed class AnimatorController
{
    public const string BaseLayerName = "Base Layer";

    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<int, AnimatorState> _statesByHash = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<int, int> _parameterIndex = new();
    private readonly List<ParameterTransition> _parameterTransitions = new();
    private AnimatorState? _defaultState;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<ParameterTransition> ParameterTransitions => _parameterTransitions;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            ThrowIfFrozen();
            if (value is not null && !_states.Contains(value))
                throw new ArgumentException($"State '{value.Name}' is not on controller '{Name}'.", nameof(value));
            _defaultState = value;
        }
    }

    /// <summary>Whether an animator uses this controller, which then no longer changes.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>The largest number of clips one state blends.</summary>
    internal int MaxClipCount { get; private set; } = 1;

    /// <summary>Adds a float parameter and returns its id.</summary>
    public int AddFloat(string name, float defaultValue = 0f)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        var id = Animator.StringToHash(name);
        if (!_parameterIndex.TryAdd(id, _parameters.Count))
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}' (or one with the same id).", nameof(name));
        _parameters.Add(new AnimatorParameter(name, id, defaultValue));
        return id;
    }

    public AnimatorState AddState(string name, Motion motion)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(motion);
        if (name.StartsWith(BaseLayerName + ".", StringComparison.Ordinal))
            throw new ArgumentException($"Give the state's own name, without '{BaseLayerName}.'.", nameof(name));
        if (motion.ClipCount == 0)
            throw new ArgumentException($"Motion '{motion.Name}' has no clips.", nameof(motion));
        var state = new AnimatorState(name, motion);
        if (_statesByHash.ContainsKey(state.ShortNameHash) || _statesByHash.ContainsKey(state.FullPathHash))
            throw new ArgumentException($"Controller '{Name}' already has a state '{name}' (or one with the same id).", nameof(name));
        _statesByHash.Add(state.ShortNameHash, state);
        _statesByHash.Add(state.FullPathHash, state);
        _states.Add(state);
        _defaultState ??= state;
        return state;
    }

    /// <summary>From any state, cross-fade to <paramref name="targetState"/> when <paramref name="parameter"/> is set above <paramref name="threshold"/>.</summary>
    public void AddParameterTransition(string parameter, float threshold, string targetState, float normalizedDuration)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentException.ThrowIfNullOrEmpty(targetState);
        if (!float.IsFinite(normalizedDuration) || normalizedDuration < 0f)
            throw new ArgumentOutOfRangeException(nameof(normalizedDuration));
        _parameterTransitions.Add(new ParameterTransition(parameter, threshold, targetState, normalizedDuration));
    }

    /// <summary>The state named "Base Layer." + name or name, or null.</summary>
    public AnimatorState? FindState(string name) => name is null ? null : FindState(Animator.StringToHash(name));

    /// <summary>The state whose full-path or short-name hash is <paramref name="hash"/>, or null.</summary>
    public AnimatorState? FindState(int hash) => _statesByHash.GetValueOrDefault(hash);

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(Animator.StringToHash(name));

    internal int IndexOfParameter(int id) => _parameterIndex.TryGetValue(id, out var index) ? index : -1;

    /// <summary>Checks the references between states and parameters and freezes the controller.</summary>
    internal void Freeze()
    {
        if (IsFrozen)
            return;
        if (_states.Count == 0)
            throw new InvalidOperationException($"Controller '{Name}' has no states.");
        var max = 1;
        foreach (var state in _states)
        {
            foreach (var parameter in state.Motion.ParameterNames)
                RequireParameter(parameter, $"state '{state.Name}'");
            if (state.OverlayWeightParameter is { } overlay)
                RequireParameter(overlay, $"the overlay of state '{state.Name}'");
            if (state.ExitState is { } exit && FindState(exit) is null)
                throw new InvalidOperationException($"State '{state.Name}' exits to '{exit}', which controller '{Name}' does not have.");
            max = Math.Max(max, state.Motion.ClipCount);
        }
        foreach (var transition in _parameterTransitions)
        {
            RequireParameter(transition.Parameter, "a parameter transition");
            if (FindState(transition.TargetState) is null)
                throw new InvalidOperationException($"A transition on '{transition.Parameter}' leads to '{transition.TargetState}', which controller '{Name}' does not have.");
        }
        MaxClipCount = max;
        foreach (var state in _states)
        {
            state.IsFrozen = true;
            state.Motion.Freeze();
            state.OverlayClip?.Freeze();
        }
        IsFrozen = true;
    }

    private void RequireParameter(string parameter, string user)
    {
        if (!HasParameter(parameter))
            throw new InvalidOperationException($"Controller '{Name}' has no float parameter '{parameter}', which {user} reads.");
    }

    private void ThrowIfFrozen()
    {
        if (IsFrozen)
            throw new InvalidOperationException($"Controller '{Name}' is in use by an animator and can no longer change.");
    }
}
