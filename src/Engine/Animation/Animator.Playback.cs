using Engine.Logging;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>A loop count past which one pass stops firing every loop's events (a clip far shorter than a frame).</summary>
    private const int MaxLoopsPerPass = 8;

    private readonly StatePlayback _current = new();
    private readonly StatePlayback _next = new();
    private readonly AnimationPose _output = new();
    private readonly AnimationPose _snapshot = new();
    private readonly AnimationPose _target = new();
    private readonly AnimationPose _scratch = new();
    private readonly List<string> _pendingEvents = new();
    private bool _inTransition;
    private bool _fromSnapshot;
    private bool _hasOutput;
    private bool _poseStale;
    private float _currentOverlayWeight;
    private float _nextOverlayWeight;
    private float _transitionElapsed;
    private float _transitionDuration;

    private float TransitionWeight =>
        _transitionDuration > 0f ? Math.Clamp(_transitionElapsed / _transitionDuration, 0f, 1f) : 1f;

    /// <summary>One pass: parameter-started transitions, time, the pose written to the bones, then the clip events.</summary>
    internal void Advance(float deltaTime)
    {
        if (_controller is null || _current.State is null)
            return;
        StartParameterTransitions();
        var step = Math.Max(0f, deltaTime) * _speed;
        if (_inTransition)
        {
            AdvancePlayback(_current, step, fireEvents: false);
            AdvancePlayback(_next, step, fireEvents: true);
            _transitionElapsed += step;
            if (_transitionElapsed >= _transitionDuration)
                FinishTransition();
        }
        else
        {
            AdvancePlayback(_current, step, fireEvents: true);
            if (_current.State is { ExitState: { } exit } state && !state.Motion.IsLooping && _current.Time >= 1.0)
                CrossFadeTo(_controller.FindState(exit)!, state.ExitDuration, 0f);
        }
        _currentOverlayWeight = OverlayWeight(_current);
        _nextOverlayWeight = _inTransition ? OverlayWeight(_next) : 0f;
        if (_cullingMode == AnimatorCullingMode.CullUpdateTransforms && _system is { PosesSeen: false } && _pendingEvents.Count == 0)
        {
            _poseStale = true;
        }
        else
        {
            Evaluate();
            WritePose();
            _poseStale = false;
        }
        FireEvents();
    }

    /// <summary>Writes the pose of the last pass to the bones now if a culled pass left it unwritten.</summary>
    /// <remarks>The pose is exactly the one the pass would have written: it is computed from the playback as the pass
    /// left it (state changes since then write the pending pose first). Code that reads bone poses of a culled
    /// animator outside its clip events calls this first; it costs nothing when the bones are up to date.</remarks>
    public void EnsurePoseWritten()
    {
        if (!_poseStale)
            return;
        _poseStale = false;
        Evaluate();
        WritePose();
    }

    private void CrossFadeTo(AnimatorState state, float normalizedDuration, float normalizedTimeOffset)
    {
        EnsurePoseWritten();
        if (!float.IsFinite(normalizedDuration) || normalizedDuration <= 0f)
        {
            PlayNow(state, normalizedTimeOffset);
            return;
        }
        if (_inTransition)
        {
            if (ReferenceEquals(_next.State, state))
                return;
            if (_transitionElapsed > 0f)
            {
                // Interrupted midway: fade from what is on screen now; the interrupted target becomes the state being left.
                _snapshot.CopyFrom(_hasOutput ? _output : _rest);
                _fromSnapshot = true;
                (_current.State, _current.Time) = (_next.State, _next.Time);
                _current.MotionLength = _next.MotionLength;
            }
        }
        Begin(_next, state, normalizedTimeOffset);
        _transitionDuration = normalizedDuration * _next.Length;
        _transitionElapsed = 0f;
        _inTransition = true;
    }

    private void PlayNow(AnimatorState state, float normalizedTime)
    {
        EnsurePoseWritten();
        Begin(_current, state, normalizedTime);
        _next.Clear();
        _inTransition = false;
        _fromSnapshot = false;
    }

    private void Begin(StatePlayback playback, AnimatorState state, double normalizedTime)
    {
        playback.Begin(state, double.IsFinite(normalizedTime) ? normalizedTime : 0.0);
        UpdateWeights(playback);
    }

    private void FinishTransition()
    {
        (_current.State, _current.Time, _current.MotionLength, _current.IncludeStart) =
            (_next.State, _next.Time, _next.MotionLength, false);
        (_current.Weights, _next.Weights) = (_next.Weights, _current.Weights);
        _next.Clear();
        _inTransition = false;
        _fromSnapshot = false;
    }

    private void StartParameterTransitions()
    {
        var controller = _controller!;
        var transitions = controller.ParameterTransitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            var index = controller.IndexOfParameter(transition.ParameterId);
            if (index < 0 || !_written[index] || !(_floats[index] > transition.Threshold))
                continue;
            var target = controller.FindState(transition.TargetStateId)!;
            var heading = _inTransition ? _next.State : _current.State;
            if (!ReferenceEquals(heading, target))
                CrossFadeTo(target, transition.NormalizedDuration, 0f);
        }
        Array.Clear(_written);
    }

    private void UpdateWeights(StatePlayback playback)
    {
        var motion = playback.State!.Motion;
        var weights = playback.Weights.AsSpan(0, motion.ClipCount);
        motion.ComputeWeights(this, Node.Rotation, weights);
        var length = 0f;
        var total = 0f;
        for (var i = 0; i < weights.Length; i++)
        {
            length += weights[i] * motion.GetClip(i).Length;
            total += weights[i];
        }
        playback.MotionLength = total > 0f ? length / total : motion.GetClip(0).Length;
    }

    private void AdvancePlayback(StatePlayback playback, float step, bool fireEvents)
    {
        UpdateWeights(playback);
        var from = playback.Time;
        playback.Time += step * playback.State!.Speed / playback.MotionLength;
        if (fireEvents)
            CollectEvents(playback, from, playback.Time, playback.IncludeStart);
        playback.IncludeStart = false;
    }

    private void CollectEvents(StatePlayback playback, double from, double to, bool includeStart)
    {
        if (playback.State!.Motion is not AnimationClip { Events.Count: > 0 } clip)
            return;
        var events = clip.Events;
        if (!clip.Loop)
        {
            for (var i = 0; i < events.Count; i++)
            {
                if (Passes(events[i].NormalizedTime, from, to, includeStart))
                    _pendingEvents.Add(events[i].FunctionName);
            }
            return;
        }
        var firstLoop = Math.Max(Math.Floor(from), Math.Floor(to) - MaxLoopsPerPass);
        for (var loop = firstLoop; loop <= Math.Floor(to); loop++)
        {
            for (var i = 0; i < events.Count; i++)
            {
                if (Passes(loop + events[i].NormalizedTime, from, to, includeStart))
                    _pendingEvents.Add(events[i].FunctionName);
            }
        }
    }

    private static bool Passes(double time, double from, double to, bool includeStart) =>
        (includeStart ? time >= from : time > from) && time <= to;

    private void Evaluate()
    {
        if (_inTransition)
        {
            if (!_fromSnapshot)
                EvaluateState(_current, _snapshot, _currentOverlayWeight);
            EvaluateState(_next, _target, _nextOverlayWeight);
            _output.SetBlend(_snapshot, _target, TransitionWeight);
        }
        else
        {
            EvaluateState(_current, _output, _currentOverlayWeight);
        }
        _hasOutput = true;
    }

    /// <summary>The overlay's weight of this pass, kept so that a pose written later matches the pass.</summary>
    private float OverlayWeight(StatePlayback playback) => playback.State?.OverlayClip is null
        ? 0f
        : Math.Clamp(GetFloatOrDefault(playback.State.OverlayWeightParameterId), 0f, 1f);

    private void EvaluateState(StatePlayback playback, AnimationPose pose, float overlayWeight)
    {
        var state = playback.State!;
        var motion = state.Motion;
        var time = playback.ClipTime;
        if (motion is AnimationClip single)
        {
            pose.CopyFrom(_rest);
            single.SampleInto(pose, time);
        }
        else
        {
            pose.Clear();
            for (var i = 0; i < motion.ClipCount; i++)
            {
                var weight = playback.Weights[i];
                if (weight <= 0f)
                    continue;
                _scratch.CopyFrom(_rest);
                motion.GetClip(i).SampleInto(_scratch, time);
                pose.Accumulate(_scratch, weight);
            }
            pose.Normalize();
        }
        if (state.OverlayClip is { } overlay && overlayWeight > 0f)
        {
            _scratch.CopyFrom(_rest);
            overlay.SampleInto(_scratch, overlay.Loop ? time : Math.Clamp(time, 0f, 1f));
            pose.BlendMasked(_scratch, state.OverlayMask, overlayWeight);
        }
    }

    private void WritePose()
    {
        for (var i = 0; i < _bones.Length; i++)
        {
            if (_bones[i] is { } node)
                node.LocalRotation = _output.Rotations[i];
        }
        if (_bones[(int)HumanBodyBones.Hips] is { } hips)
            hips.LocalPosition = _output.HipsPosition;
    }

    private void FireEvents()
    {
        if (_pendingEvents.Count == 0)
            return;
        try
        {
            for (var i = 0; i < _pendingEvents.Count; i++)
            {
                if (!IsAlive)
                    break;
                var name = _pendingEvents[i];
                _system?.OnClipEvent(this, name);
                if (!SceneObject.SendMessage(name))
                    PlatformLog.Warning($"[Animator] {SceneObject.Name}: clip event '{name}' has no receiver.");
            }
        }
        finally
        {
            _pendingEvents.Clear();
        }
    }
}
