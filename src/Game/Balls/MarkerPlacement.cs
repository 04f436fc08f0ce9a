using System.Numerics;
using Engine.Scenes;

namespace Game.Balls;

/// <summary>What a path display last wrote into one marker's node, to leave out a write that would change nothing.</summary>
/// <remarks>
/// A marker hangs under the moving character, so placing it at a world position works out its local pose from its
/// parent's: the parent's world matrix, the requested position and normal, and the local pose that resulted decide the
/// outcome. When all of them are as at the last write, writing again would set the same local pose.
/// </remarks>
internal struct MarkerPlacement
{
    private bool _placed;
    private Matrix4x4 _parentPose;
    private Vector3 _position;
    private Vector3 _normal;
    private Vector3 _localPosition;
    private Quaternion _localRotation;

    /// <summary>Moves <paramref name="node"/> to <paramref name="position"/> with its forward along
    /// <paramref name="normal"/> (kept when the normal is zero), unless that would leave it exactly as it is.</summary>
    public void Place(SceneNode node, Vector3 position, Vector3 normal)
    {
        var parentPose = node.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        if (_placed && position == _position && normal == _normal && parentPose == _parentPose &&
            node.LocalPosition == _localPosition && node.LocalRotation == _localRotation)
            return;
        node.Position = position;
        if (normal != Vector3.Zero)
            node.Forward = normal;
        _placed = true;
        _parentPose = parentPose;
        _position = position;
        _normal = normal;
        _localPosition = node.LocalPosition;
        _localRotation = node.LocalRotation;
    }
}
