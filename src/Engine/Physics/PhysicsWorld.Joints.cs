/*
 * Keeps the joints and the collider pairs told to ignore each other. Adding, remaking or detaching
 * a joint only marks work through _jointsDirty; BuildPendingJoints later builds each listed joint
 * that is not built yet. Once the world is disposed, adding, removing and remaking joints do
 * nothing.
 */
namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsJoint> _joints = new();
    /// <summary>
    /// Keys come from PairKey, which puts the smaller instance id in the upper half, so the order
    /// of the two colliders does not matter.
    /// </summary>
    private readonly HashSet<long> _ignoredPairs = new();
    private bool _jointsDirty;

    /// <summary>Makes two colliders pass through each other (or collide again); trigger enters between them stop too.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var key = PairKey(a.InstanceId, b.InstanceId);
        if (ignore)
            _ignoredPairs.Add(key);
        else
            _ignoredPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a.InstanceId, b.InstanceId));

    /// <summary>A destroyed collider's ignored pairs go with it.</summary>
    internal void ForgetPairs(Collider collider)
    {
        if (_ignoredPairs.Count == 0)
            return;
        var id = collider.InstanceId;
        // The id can sit in either half: ids 7 and 3 give upper 3 and lower 7, so both halves are
        // compared.
        _ignoredPairs.RemoveWhere(key => (int)(key >> 32) == id || (int)key == id);
    }

    internal bool IgnoresPair(Collider a, Collider b) =>
        _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a.InstanceId, b.InstanceId));

    internal void AddJoint(PhysicsJoint joint)
    {
        if (_disposed || _joints.Contains(joint))
            return;
        _joints.Add(joint);
        _jointsDirty = true;
    }

    internal void RemoveJoint(PhysicsJoint joint)
    {
        if (_disposed)
            return;
        joint.Unbuild(_jitter);
        _joints.Remove(joint);
    }

    internal void RemakeJoint(PhysicsJoint joint)
    {
        if (_disposed || !_joints.Contains(joint))
            return;
        joint.Unbuild(_jitter);
        _jointsDirty = true;
    }

    private void BuildPendingJoints()
    {
        _jointsDirty = false;
        foreach (var joint in _joints)
        {
            if (joint.IsBuilt)
                continue;
            // Both ends are synced before TryBuild, the connected body first; an absent or removed
            // body is passed over here.
            if (joint.ConnectedBody?.Body is { IsRemoved: false } parent)
                SyncBody(parent, force: false);
            if (joint.Body?.Body is { IsRemoved: false } child)
                SyncBody(child, force: false);
            joint.TryBuild(_jitter);
        }
    }

    private void DetachJoints(PhysicsBody body)
    {
        foreach (var joint in _joints)
        {
            if (joint.Involves(body))
            {
                // The joint stays in _joints, so a later BuildPendingJoints can build it again.
                joint.Unbuild(_jitter);
                _jointsDirty = true;
            }
        }
    }
}
