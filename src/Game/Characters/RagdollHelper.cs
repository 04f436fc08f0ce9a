using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;
using Kestrel.Runtime;

namespace Game.Characters;

/// <summary>
/// Switches a humanoid model between its animator and a ragdoll of the rigid bodies and colliders below it, and
/// blends the fallen pose back into the animation when the ragdoll is switched off.
/// </summary>
/// <remarks>
/// <para>Sits on the model's node below the character's root. Every rigid body and every non-trigger collider on
/// that node and its descendants form the ragdoll; the character's own collider on the root is never touched.
/// While animated the ragdoll's bodies are kinematic (they follow the bones) and its colliders are off.</para>
/// <para>The blend back runs in <c>LateUpdate</c>, after the animator's pass of the frame, so it overrides the
/// animated pose. Main thread only.</para>
/// </remarks>
public sealed class RagdollHelper : Behaviour
{
    private static readonly KesLog Log = new(nameof(RagdollHelper), DebugLevels.Warning);

    private RigidBody? _forceRigidbody;
    private float _mass;
    private float _ragdollToAnimixBlendTime = 0.5f;
    private float _animixToGetUpTransitionTime = 0.05f;
    private Animator? _animator;
    private RigidBody[] _rigidbodies = [];
    private Collider[] _colliders = [];
    private readonly Dictionary<HumanBodyBones, SceneNode> _bodyBones = new();
    private readonly List<BodyPart> _bodyParts = new();
    private Quaternion[] _animatedRotations = [];
    private bool _collected;
    private bool _fallenPoseKnown;

    /// <summary>How the model is moved now.</summary>
    public enum RagdollState
    {
        animated = 0,
        ragdolled = 1,
        blendToAnim = 2,
    }

    /// <summary>One ragdoll rigid body's bone and the pose it had when the ragdoll was switched off.</summary>
    public sealed record BodyPart(SceneNode transform)
    {
        /// <summary>World position of the bone at the switch-off.</summary>
        public Vector3 storedPosition { get; internal set; }

        /// <summary>World rotation of the bone at the switch-off.</summary>
        public Quaternion storedRotation { get; internal set; } = Quaternion.Identity;
    }

    /// <summary>Raised when a blend back to the animation has finished.</summary>
    public static event Action<RagdollHelper>? RagdollDisabled;

    /// <summary>Raised when the ragdoll has been switched on.</summary>
    public static event Action<RagdollHelper>? Ragdolled;

    /// <summary>Animated when made.</summary>
    public RagdollState state { get; private set; } = RagdollState.animated;

    /// <summary>Length of the blend from the fallen pose back to the animation, in seconds (positive).</summary>
    public float ragdollToAnimixBlendTime
    {
        get => _ragdollToAnimixBlendTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The blend time is finite and positive.");
            _ragdollToAnimixBlendTime = value;
        }
    }

    /// <summary>Time after the switch-off during which the model's facing is corrected, in seconds (0 or more).</summary>
    public float animixToGetUpTransitionTime
    {
        get => _animixToGetUpTransitionTime;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The transition time is finite and not negative.");
            _animixToGetUpTransitionTime = value;
        }
    }

    /// <summary>Game time of the last switch-off; −100 when made.</summary>
    public float ragdollingEndTime { get; private set; } = -100f;

    /// <summary>World position of the hips bone at the last switch-off.</summary>
    public Vector3 ragdolledHipPosition { get; private set; }

    /// <summary>World position of the head bone at the last switch-off.</summary>
    public Vector3 ragdolledHeadPosition { get; private set; }

    /// <summary>Midpoint of the two toes bones at the last switch-off.</summary>
    public Vector3 ragdolledFeetPosition { get; private set; }

    /// <summary>One part per ragdoll rigid body, in the order they were found (parents before children).</summary>
    public IReadOnlyList<BodyPart> bodyParts => _bodyParts;

    /// <summary>Sum of the masses of the ragdoll's rigid bodies.</summary>
    public float Mass => _mass;

    /// <summary>The body that takes a push when the ragdoll is switched on (a death blow).</summary>
    public RigidBody? ForceRigidbody => _forceRigidbody;

    public IReadOnlyList<RigidBody> Rigidbodies => _rigidbodies;

    /// <summary>Setting true switches the ragdoll on (only from animated); false switches it off (only from ragdolled).</summary>
    /// <remarks>Reads true while ragdolled and while blending back.</remarks>
    public bool RagdollEnabled
    {
        get => state != RagdollState.animated;
        set
        {
            if (value)
                SwitchOn();
            else
                SwitchOff();
        }
    }

    /// <summary>The animator that plays the model: this node's, else the nearest one above it (kept once found).</summary>
    private Animator? Animator
    {
        get
        {
            if (!_animator.Exists())
                _animator = GetComponentInParent<Animator>();
            return _animator;
        }
    }

    /// <summary>Resets the static events (test isolation).</summary>
    public static void ResetForTests()
    {
        Ragdolled = null;
        RagdollDisabled = null;
    }

    /// <summary>Names the body that takes the push; set by the code that builds the character.</summary>
    internal void SetForceRigidbody(RigidBody? body) => _forceRigidbody = body;

    protected override void Start() => Collect();

    protected override void LateUpdate()
    {
        if (state == RagdollState.blendToAnim)
            BlendToAnimation();
    }

    /// <summary>Finds the ragdoll's parts once; the switch also calls it, so a switch before <c>Start</c> works.</summary>
    private void Collect()
    {
        if (_collected)
            return;
        _collected = true;
        _rigidbodies = SceneObject.GetComponentsInChildren<RigidBody>().ToArray();
        _colliders = SceneObject.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger).ToArray();
        setKinematic(true);
        foreach (var body in _rigidbodies)
        {
            _bodyParts.Add(new BodyPart(body.Node));
            _mass += body.Mass;
        }
        _animatedRotations = new Quaternion[_bodyParts.Count];
    }

    private void SwitchOn()
    {
        Collect();
        if (state != RagdollState.animated)
            return;
        setKinematic(false);
        if (Animator is { } animator)
            animator.Enabled = false;
        state = RagdollState.ragdolled;
        Ragdolled?.Invoke(this);
    }

    private void SwitchOff()
    {
        Collect();
        if (state != RagdollState.ragdolled)
            return;
        setKinematic(true);
        ragdollingEndTime = (float)SceneObject.Scene.Host.Time.Time;
        var animator = Animator;
        if (animator is not null)
            animator.Enabled = true;
        state = RagdollState.blendToAnim;
        _fallenPoseKnown = false;
        foreach (var part in _bodyParts)
        {
            part.storedRotation = part.transform.Rotation;
            part.storedPosition = part.transform.Position;
        }

        var hips = GetBoneTransform(HumanBodyBones.Hips);
        var head = GetBoneTransform(HumanBodyBones.Head);
        var leftToes = GetBoneTransform(HumanBodyBones.LeftToes);
        var rightToes = GetBoneTransform(HumanBodyBones.RightToes);
        if (hips is null || head is null || leftToes is null || rightToes is null)
        {
            Log.Warning($"{SceneObject.Name}: the skeleton lacks hips, head or toes; no get-up is chosen.");
            return;
        }
        ragdolledFeetPosition = 0.5f * (leftToes.Position + rightToes.Position);
        ragdolledHeadPosition = head.Position;
        ragdolledHipPosition = hips.Position;
        _fallenPoseKnown = true;
        if (hips.Forward.Y > 0f)
            animator?.SetFloat(HumanoidAnimations.GetUpFromBackParameter, 1f);
        else
            animator?.SetFloat(HumanoidAnimations.GetUpFromBellyParameter, 1f);
    }

    /// <summary>Bodies kinematic and colliders off (true), or bodies physical and colliders on (false).</summary>
    private void setKinematic(bool newValue)
    {
        foreach (var body in _rigidbodies)
            body.IsKinematic = newValue;
        foreach (var collider in _colliders)
            collider.Enabled = !newValue;
    }

    private void BlendToAnimation()
    {
        // The blend starts from the animated pose of this frame, which a culled animator may not have written.
        Animator?.EnsurePoseWritten();
        var time = (float)SceneObject.Scene.Host.Time.Time;
        if (_fallenPoseKnown && time <= ragdollingEndTime + animixToGetUpTransitionTime)
            FaceFallenDirection();

        var blend = MathUtil.Clamp01(1f - (time - ragdollingEndTime - animixToGetUpTransitionTime) / ragdollToAnimixBlendTime);
        var hips = GetBoneTransform(HumanBodyBones.Hips);
        // Every part blends from its own animated rotation, read before any parent is moved.
        for (var i = 0; i < _bodyParts.Count; i++)
            _animatedRotations[i] = _bodyParts[i].transform.Rotation;
        for (var i = 0; i < _bodyParts.Count; i++)
        {
            var part = _bodyParts[i];
            var node = part.transform;
            if (ReferenceEquals(node, Node) || !node.SceneObject.IsAlive)
                continue;
            if (ReferenceEquals(node, hips))
                node.Position = Vector3.Lerp(node.Position, part.storedPosition, blend);
            node.Rotation = Quaternion.Slerp(_animatedRotations[i], part.storedRotation, blend);
        }

        if (blend == 0f)
        {
            state = RagdollState.animated;
            RagdollDisabled?.Invoke(this);
        }
    }

    /// <summary>Turns the model about the vertical so the animated body lies along the fallen one, head where its head was.</summary>
    private void FaceFallenDirection()
    {
        var head = GetBoneTransform(HumanBodyBones.Head);
        var leftFoot = GetBoneTransform(HumanBodyBones.LeftFoot);
        var rightFoot = GetBoneTransform(HumanBodyBones.RightFoot);
        if (head is null || leftFoot is null || rightFoot is null)
            return;
        var ragdolledDirection = (ragdolledHeadPosition - ragdolledFeetPosition).WithY(0f);
        var animatedDirection = (head.Position - 0.5f * (leftFoot.Position + rightFoot.Position)).WithY(0f);
        // A body standing upright has no horizontal direction to match.
        if (ragdolledDirection.LengthSquared() < 1e-8f || animatedDirection.LengthSquared() < 1e-8f)
            return;
        // The turn between two horizontal directions is about the vertical; a general from-to rotation would
        // pick a tipping axis for opposite directions.
        var angle = Vectors.SignedAngle(animatedDirection, ragdolledDirection, Vector3.UnitY);
        Node.Rotation = Rotations.AngleAxis(angle, Vector3.UnitY) * Node.Rotation;
    }

    /// <summary>The node of a humanoid bone, cached once the animator has named it; null when it has none.</summary>
    private SceneNode? GetBoneTransform(HumanBodyBones boneId)
    {
        if (_bodyBones.TryGetValue(boneId, out var cached))
            return cached;
        var node = Animator?.GetBoneTransform(boneId);
        if (node is not null)
            _bodyBones[boneId] = node;
        return node;
    }
}
