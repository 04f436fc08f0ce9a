/*
 * Turns a humanoid skeleton into a jointed set of rigid bodies and switches it between following
 * the bones and moving by physics. The static Build checks bones and mass, then a one-use
 * RagdollBuilder derives the body's right, up and forward axes, adds shapes and bodies from the
 * torso outward, and adds joints last because they look bodies up by bone. The builder's
 * collections pass straight into the finished rig. Measurements are taken in world space and
 * converted to each bone's local, scaled space just before they are stored on a collider.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// A ragdoll put on a humanoid skeleton: a box for each torso bone, a sphere for the head, capsules for the limbs,
/// each with a rigid body, joined by ball sockets (spine, neck, shoulders, hips) and hinges (elbows, knees).
/// </summary>
/// <remarks>
/// The skeleton's rest pose at <see cref="Build"/> is the joints' rest pose; sizes come from the distances between
/// bones. Switch it between animated and physical with <see cref="SetPhysical"/> (or by setting each body's
/// <see cref="RigidBody.IsKinematic"/> and each collider's <see cref="Behaviour.Enabled"/>, which is all it does).
/// </remarks>
public sealed class RagdollRig
{
    /// <summary>
    /// Build checks these up front because the builder indexes them without a test. Spine and Chest
    /// are absent here since either one is enough, which Build checks separately.
    /// </summary>
    private static readonly HumanBodyBones[] RequiredBones =
    [
        HumanBodyBones.Hips, HumanBodyBones.Head,
        HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm,
        HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg,
    ];

    /// <summary>
    /// Only bones with a body of their own are keys: torso, head, upper and lower limbs. Neck,
    /// hands, feet and toes only help with measuring.
    /// </summary>
    private readonly Dictionary<HumanBodyBones, RigidBody> _bodies;

    /// <summary>
    /// Takes the builder's collections without copying them. The force bone must be a key of
    /// bodies, or the indexer below throws; the builder checks this first.
    /// </summary>
    private RagdollRig(Dictionary<HumanBodyBones, RigidBody> bodies, List<RigidBody> order, List<Collider> colliders,
        List<PhysicsJoint> joints, HumanBodyBones forceBone)
    {
        _bodies = bodies;
        Bodies = order;
        Colliders = colliders;
        Joints = joints;
        ForceBone = forceBone;
        ForceBody = bodies[forceBone];
    }

    /// <summary>The bodies, torso first, then head, arms and legs.</summary>
    public IReadOnlyList<RigidBody> Bodies { get; }

    /// <summary>
    /// Holds one collider for each body plus the foot boxes, so its indices do not line up with
    /// those of Bodies.
    /// </summary>
    public IReadOnlyList<Collider> Colliders { get; }

    /// <summary>
    /// Each body except the hips is the child of one joint: three torso bones give 12 bodies and 11
    /// joints.
    /// </summary>
    public IReadOnlyList<PhysicsJoint> Joints { get; }

    /// <summary>The body that takes a push (a death blow): the chest's unless the settings name another bone.</summary>
    public RigidBody ForceBody { get; }

    public HumanBodyBones ForceBone { get; }

    /// <summary>
    /// Summed anew on each read from the bodies' current masses. The shares used at build time add
    /// up to 1: 0.5 torso, 0.08 head, 0.1 arms and 0.32 legs.
    /// </summary>
    public float TotalMass => Bodies.Sum(b => b.Mass);

    /// <summary>
    /// When the bone has no body this returns false and body is null, in spite of its non-nullable
    /// type.
    /// </summary>
    public bool TryGetBody(HumanBodyBones bone, out RigidBody body) => _bodies.TryGetValue(bone, out body!);

    /// <summary>Physical: bodies dynamic and colliders on. Animated: bodies kinematic (following the bones) and colliders off.</summary>
    public void SetPhysical(bool physical)
    {
        // The foot boxes are switched here too; they belong to the shins' objects and have no
        // entry in Bodies.
        foreach (var collider in Colliders)
            collider.Enabled = physical;
        foreach (var body in Bodies)
            body.IsKinematic = !physical;
    }

    /// <summary>Puts colliders, rigid bodies and joints on the bones of a humanoid skeleton.</summary>
    /// <param name="bones">At least hips, spine or chest, head, both upper and lower arms and legs; hands, feet and neck are used when given.</param>
    public static RagdollRig Build(IReadOnlyDictionary<HumanBodyBones, SceneNode> bones, RagdollRigSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(bones);
        settings ??= new RagdollRigSettings();
        // Gathers the missing bones before throwing, so one exception names them together.
        var missing = RequiredBones.Where(b => !bones.ContainsKey(b)).ToList();
        if (!bones.ContainsKey(HumanBodyBones.Spine) && !bones.ContainsKey(HumanBodyBones.Chest))
            missing.Add(HumanBodyBones.Chest);
        if (missing.Count > 0)
            throw new ArgumentException($"A ragdoll needs the bones {string.Join(", ", missing)}.", nameof(bones));
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // masses.
        if (!(settings.TotalMass > 0f))
            throw new ArgumentOutOfRangeException(nameof(settings), settings.TotalMass, "A ragdoll's mass is positive.");

        var builder = new RagdollBuilder(bones, settings);
        return builder.Build();
    }

    /// <summary>The work of one <see cref="Build"/> call.</summary>
    private sealed class RagdollBuilder(IReadOnlyDictionary<HumanBodyBones, SceneNode> bones, RagdollRigSettings settings)
    {
        private readonly Dictionary<HumanBodyBones, RigidBody> _bodies = new();
        private readonly List<RigidBody> _order = new();
        private readonly List<Collider> _colliders = new();
        private readonly List<PhysicsJoint> _joints = new();
        /// <summary>
        /// World-space unit axes of the body, perpendicular to each other. Build sets them before
        /// the first shape is added, since boxes, feet and hinges are laid out along them.
        /// </summary>
        private Vector3 _right;
        private Vector3 _up;
        private Vector3 _forward;

        public RagdollRig Build()
        {
            // Ordered from the bottom up. The bone check guarantees Spine or Chest, so there are
            // two or three entries, matching the two share tables below.
            var torso = new List<HumanBodyBones> { HumanBodyBones.Hips };
            if (bones.ContainsKey(HumanBodyBones.Spine))
                torso.Add(HumanBodyBones.Spine);
            if (bones.ContainsKey(HumanBodyBones.Chest))
                torso.Add(HumanBodyBones.Chest);
            // The highest torso bone, Chest if present and otherwise Spine. Head and arms hang
            // from it, and it takes pushes by default.
            var top = torso[^1];

            var legSpacing = Vector3.Distance(At(HumanBodyBones.LeftUpperLeg), At(HumanBodyBones.RightUpperLeg));
            var shoulderSpacing = Vector3.Distance(At(HumanBodyBones.LeftUpperArm), At(HumanBodyBones.RightUpperArm));
            _right = Direction(At(HumanBodyBones.LeftUpperLeg), At(HumanBodyBones.RightUpperLeg), "the legs");
            // The part of the spine's direction that runs along _right is removed first, so _up
            // stays perpendicular to it even when the hips are tilted.
            _up = Vector3.Normalize(Across(At(top) - At(HumanBodyBones.Hips), _right));
            // Two perpendicular unit vectors give a unit result, so nothing is normalized here:
            // right (1,0,0) and up (0,1,0) give (0,0,1).
            _forward = Vector3.Cross(_right, _up);

            // Shares of the total mass: torso 0.5, head 0.08, each arm 0.05, each leg 0.16.
            var torsoShares = torso.Count == 3 ? new[] { 0.2f, 0.14f, 0.16f } : new[] { 0.2f, 0.3f };
            var neckEnd = bones.TryGetValue(HumanBodyBones.Neck, out var neck) ? neck.Position : At(HumanBodyBones.Head);
            // Each box ends where the next torso bone starts, and the last one ends at the neck,
            // or at the head if no neck is given.
            for (var i = 0; i < torso.Count; i++)
            {
                var bone = torso[i];
                var end = i + 1 < torso.Count ? At(torso[i + 1]) : neckEnd;
                var start = At(bone);
                float bottom = 0f, width, depth;
                if (i == 0)
                {
                    // The hips box reaches down to the lower leg joint, but never starts above the
                    // hips bone. With the legs 0.10 below and the next bone 0.12 above, the box is
                    // 0.22 high and centred 0.01 above the bone.
                    bottom = MathF.Min(0f, MathF.Min(Vector3.Dot(At(HumanBodyBones.LeftUpperLeg) - start, _up),
                        Vector3.Dot(At(HumanBodyBones.RightUpperLeg) - start, _up)));
                    width = legSpacing * 1.6f;
                    depth = width * 0.6f;
                }
                else
                {
                    width = shoulderSpacing * 0.75f;
                    depth = width * 0.55f;
                }
                // Only the height along _up counts, so a spine that curves forward does not
                // lengthen the box. A next bone at or below the box's bottom is refused by the
                // check that follows.
                var topOffset = Vector3.Dot(end - start, _up);
                if (topOffset - bottom < 1e-4f)
                    throw new ArgumentException($"The bone {bone} has no length along the body.", nameof(bones));
                var centre = start + _up * ((bottom + topOffset) * 0.5f);
                AddBox(bone, centre, width, topOffset - bottom, depth, torsoShares[i]);
            }

            var headStart = bones.TryGetValue(HumanBodyBones.Neck, out neck) ? neck.Position : At(top);
            var headUp = Direction(headStart, At(HumanBodyBones.Head), "the neck");
            // A radius setting of zero or less means it is measured: 0.4 of the way from the top
            // torso bone to the head, so 0.25 gives 0.1.
            var headRadius = settings.HeadRadius > 0f ? settings.HeadRadius : 0.4f * Vector3.Distance(At(top), At(HumanBodyBones.Head));
            // Centred half a radius above the head bone, so the bone stays inside the sphere however the head lies.
            AddSphere(HumanBodyBones.Head, At(HumanBodyBones.Head) + headUp * (headRadius * 0.5f), headRadius, 0.08f);

            AddLimb(HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, settings.ArmThickness, float.MaxValue, 0.03f, 0.02f);
            AddLimb(HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand, settings.ArmThickness, float.MaxValue, 0.03f, 0.02f);
            // Thighs are capped at 0.45 of the hip spacing so that two parallel ones stay apart:
            // at a spacing of 0.2 each radius is at most 0.09, together 0.18. Arms pass
            // float.MaxValue and have no cap.
            AddLimb(HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, settings.LegThickness, legSpacing * 0.45f, 0.1f, 0.06f);
            AddLimb(HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, settings.LegThickness, legSpacing * 0.45f, 0.1f, 0.06f);

            // Joints come after the shapes because Socket and Hinge need the parent's entry in
            // _bodies. Each torso bone hangs from the one below it.
            for (var i = 1; i < torso.Count; i++)
                Socket(torso[i], torso[i - 1], _up, 25f, 20f);
            Socket(HumanBodyBones.Head, top, headUp, 40f, 45f);
            foreach (var (upper, lower) in new[] { (HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm), (HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm) })
            {
                Socket(upper, top, Direction(At(upper), At(lower), upper.ToString()), 80f, 60f);
                // Positive hinge angles swing toward the front, so the elbow folds forward and has
                // only 2 of play backward.
                Hinge(lower, upper, -2f, 140f);
            }
            foreach (var (upper, lower) in new[] { (HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg), (HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg) })
            {
                Socket(upper, HumanBodyBones.Hips, Direction(At(upper), At(lower), upper.ToString()), 50f, 25f);
                // The elbow's limits mirrored: the knee folds backward and has only 2 of play
                // forward.
                Hinge(lower, upper, -140f, 2f);
            }

            if (!settings.SelfCollision && _colliders.Count > 0)
            {
                var world = _colliders[0].SceneObject.Scene.Host.GetOrAddSystem<PhysicsWorld>();
                // Starting j after i registers each pair once. With three torso bones and both
                // feet there are 14 colliders, hence 91 pairs.
                for (var i = 0; i < _colliders.Count; i++)
                {
                    for (var j = i + 1; j < _colliders.Count; j++)
                        world.IgnoreCollision(_colliders[i], _colliders[j]);
                }
            }

            // A bone chosen in the settings may be one without a body, such as a hand, so it is
            // checked before the constructor indexes it.
            var forceBone = settings.ForceBone ?? top;
            if (!_bodies.ContainsKey(forceBone))
                throw new ArgumentException($"The force bone {forceBone} has no body in the ragdoll.", nameof(settings));
            return new RagdollRig(_bodies, _order, _colliders, _joints, forceBone);
        }

        /// <summary>
        /// Throws when the bone is absent, so optional bones are looked up with ContainsKey or
        /// TryGetValue first.
        /// </summary>
        private Vector3 At(HumanBodyBones bone) => bones[bone].Position;

        private void AddLimb(HumanBodyBones upper, HumanBodyBones lower, HumanBodyBones end, float thickness, float maxRadius,
            float upperShare, float lowerShare)
        {
            var joint = At(lower);
            var upperLength = Vector3.Distance(At(upper), joint);
            // The radius follows the upper bone's length: thickness 0.2 on a length of 0.4 gives
            // 0.08, and the lower capsule then gets 0.8 of that, 0.064.
            var radius = MathF.Min(thickness * upperLength, maxRadius);
            // Without a hand or foot bone the lower part is taken to continue straight on from the
            // upper one, at 0.9 of its length.
            var tip = bones.TryGetValue(end, out var endNode)
                ? endNode.Position
                : joint + Direction(At(upper), joint, upper.ToString()) * (upperLength * 0.9f);
            AddCapsule(upper, At(upper), joint, radius, upperShare);
            AddCapsule(lower, joint, tip, radius * 0.8f, lowerShare);
            // Needs the ankle's node, so a leg without a foot bone gets no foot box. It runs after
            // the shin's AddBody, which has already set the layer of the object they share.
            if (end is HumanBodyBones.LeftFoot or HumanBodyBones.RightFoot && endNode is not null)
                AddFoot(lower, end == HumanBodyBones.LeftFoot ? HumanBodyBones.LeftToes : HumanBodyBones.RightToes, endNode, radius * 1.6f);
        }

        /// <summary>A box from heel to toes on the shin's body, so the feet rest on the ground rather than sink into it.</summary>
        private void AddFoot(HumanBodyBones shin, HumanBodyBones toesBone, SceneNode ankle, float width)
        {
            // Without a toes bone the foot is taken to point straight ahead, 1.5 widths long.
            var toes = bones.TryGetValue(toesBone, out var toesNode) ? toesNode.Position : ankle.Position + _forward * (width * 1.5f);
            var span = toes - ankle.Position;
            var forward = Vector3.Dot(span, _forward);
            var drop = Vector3.Dot(span, _up);
            var margin = width * 0.25f;
            // Extents use absolute values because the toes usually lie below the ankle, which
            // makes drop negative, while the centre needs the signs. With width 0.1 and toes 0.15
            // ahead and 0.06 down, the length is 0.2 and the height 0.11.
            var length = MathF.Abs(forward) + 2f * margin;
            var height = MathF.Abs(drop) + 2f * margin;
            var centre = ankle.Position + _forward * (forward * 0.5f) + _up * (drop * 0.5f);
            var node = bones[shin];
            var box = node.SceneObject.AddComponent<BoxCollider>();
            var size = Vector3.Zero;
            AddExtent(ref size, node, _right, width);
            AddExtent(ref size, node, _up, height);
            AddExtent(ref size, node, _forward, length);
            box.Size = size;
            box.Center = node.InverseTransformPoint(centre);
            // Set here because AddBody is not called for the foot: a second RigidBody on the
            // shin's object is not wanted, and the foot takes no share of the mass.
            box.Enabled = !settings.StartKinematic;
            _colliders.Add(box);
        }

        private void AddBox(HumanBodyBones bone, Vector3 worldCentre, float width, float height, float depth, float share)
        {
            var node = bones[bone];
            var box = node.SceneObject.AddComponent<BoxCollider>();
            // Each call below writes one component, that of the bone's local axis nearest to the
            // given body direction.
            var size = Vector3.Zero;
            AddExtent(ref size, node, _right, width);
            AddExtent(ref size, node, _up, height);
            AddExtent(ref size, node, _forward, depth);
            box.Size = size;
            box.Center = node.InverseTransformPoint(worldCentre);
            AddBody(bone, box, share);
        }

        private void AddSphere(HumanBodyBones bone, Vector3 worldCentre, float radius, float share)
        {
            var node = bones[bone];
            var sphere = node.SceneObject.AddComponent<SphereCollider>();
            var scale = Vector3.Abs(node.LossyScale);
            // Divided by the largest axis scale to undo the node's scaling: a radius of 0.1 on a
            // node scaled by 2 is stored as 0.05.
            sphere.Radius = radius / MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            sphere.Center = node.InverseTransformPoint(worldCentre);
            AddBody(bone, sphere, share);
        }

        private void AddCapsule(HumanBodyBones bone, Vector3 start, Vector3 end, float radius, float share)
        {
            var node = bones[bone];
            var capsule = node.SceneObject.AddComponent<CapsuleCollider>();
            // A capsule can only lie along a local axis, so the one nearest to the limb's
            // direction is taken.
            var axis = DominantAxis(node.InverseTransformDirection(end - start));
            var scale = Vector3.Abs(node.LossyScale);
            var along = Component(scale, axis);
            // The radius spans the two axes other than the capsule's own, so the larger of their
            // scales is undone; the height is divided by the scale along the capsule.
            var across = axis switch
            {
                0 => MathF.Max(scale.Y, scale.Z),
                1 => MathF.Max(scale.X, scale.Z),
                _ => MathF.Max(scale.X, scale.Y),
            };
            // Relies on CapsuleDirection numbering its axes as DominantAxis does: 0 for X, 1 for
            // Y, 2 for Z.
            capsule.Direction = (CapsuleDirection)axis;
            capsule.Radius = radius / across;
            // The caps reach past both joints, so the bones at the ends always lie inside the capsule.
            capsule.Height = (Vector3.Distance(start, end) + 2f * radius) / along;
            capsule.Center = node.InverseTransformPoint((start + end) * 0.5f);
            AddBody(bone, capsule, share);
        }

        /// <summary>
        /// Completes a bone's main collider and records it. The order of these calls becomes the
        /// order of Bodies, and the entry in _bodies is what the joints look up later.
        /// </summary>
        private void AddBody(HumanBodyBones bone, Collider collider, float share)
        {
            var sceneObject = collider.SceneObject;
            sceneObject.Layer = settings.Layer;
            var body = sceneObject.AddComponent<RigidBody>();
            body.Mass = settings.TotalMass * share;
            body.Drag = settings.Drag;
            body.AngularDrag = settings.AngularDrag;
            body.SleepDelay = settings.SleepDelay;
            body.IsKinematic = settings.StartKinematic;
            // Pairs a kinematic body with a disabled collider, the same state SetPhysical(false)
            // produces.
            collider.Enabled = !settings.StartKinematic;
            _bodies[bone] = body;
            _order.Add(body);
            _colliders.Add(collider);
        }

        /// <summary>
        /// The parent must already have its body. The joint sits on the child's object, is anchored
        /// at the child bone, and may twist equally far both ways.
        /// </summary>
        private void Socket(HumanBodyBones child, HumanBodyBones parent, Vector3 twistAxis, float swing, float twist)
        {
            var joint = bones[child].SceneObject.AddComponent<BallSocketJoint>();
            joint.Configure(_bodies[parent], At(child), twistAxis, swing, -twist, twist);
            _joints.Add(joint);
        }

        /// <summary>A hinge whose positive angles swing the child limb toward the body's front.</summary>
        private void Hinge(HumanBodyBones child, HumanBodyBones parent, float min, float max)
        {
            var limb = Direction(At(parent), At(child), child.ToString());
            // Turning about limb × forward moves the limb toward forward: a limb along (0,-1,0)
            // with forward (0,0,1) gives the axis (-1,0,0), and a positive turn about it carries
            // the limb's end toward +Z.
            var axis = Vector3.Cross(limb, _forward);
            // A limb that points almost straight along _forward leaves a cross product too short
            // to normalize, so _up takes its place and positive angles then swing upward.
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(limb, _up);
            var joint = bones[child].SceneObject.AddComponent<HingeJoint>();
            joint.Configure(_bodies[parent], At(child), Vector3.Normalize(axis), min, max);
            _joints.Add(joint);
        }

        private static void AddExtent(ref Vector3 size, SceneNode node, Vector3 worldDirection, float worldLength)
        {
            var axis = DominantAxis(node.InverseTransformDirection(worldDirection));
            // Undoes the node's scale on that axis, so a length of 0.3 at scale 2 is stored as
            // 0.15. The absolute value keeps the size positive on a mirrored node.
            var local = worldLength / MathF.Abs(Component(node.LossyScale, axis));
            if (axis == 0)
                size.X = local;
            else if (axis == 1)
                size.Y = local;
            else
                size.Z = local;
        }

        private static int DominantAxis(Vector3 v)
        {
            var a = Vector3.Abs(v);
            // The sign is ignored and ties go to the earlier axis, so (0.5, -0.5, 0) gives 0.
            return a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
        }

        private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

        private static Vector3 Direction(Vector3 from, Vector3 to, string what)
        {
            var d = to - from;
            // The limit is on the squared length, so points closer than 0.00001 are refused;
            // normalizing a zero vector would spread NaN into shapes and joints.
            if (d.LengthSquared() < 1e-10f)
                throw new ArgumentException($"The bones of {what} lie on top of each other.", nameof(bones));
            return Vector3.Normalize(d);
        }

        // The component of v across the given unit direction.
        private static Vector3 Across(Vector3 v, Vector3 unit) => v - unit * Vector3.Dot(v, unit);
    }
}
