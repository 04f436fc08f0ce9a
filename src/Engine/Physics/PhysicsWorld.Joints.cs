namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsJoint> _joints = new();
    private bool _jointsDirty;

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
                joint.Unbuild(_jitter);
                _jointsDirty = true;
            }
        }
    }
}
