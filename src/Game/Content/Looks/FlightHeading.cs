using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Game.Balls;

namespace Game.Content.Looks;

/// <summary>Turns a long ball's model (the American football) so that its long axis, the model's Z, follows the way the
/// ball flies, and back to rest when the flight ends.</summary>
/// <remarks>Only the model turns: the ball's own node, its collider and its path are left alone. The heading comes from
/// how far the ball moved since the last frame, so it bends with every segment and bounce of the path.</remarks>
internal sealed class FlightHeading : Behaviour
{
    private BallBaseBehaviour? _ball;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private Quaternion _restRotation = Quaternion.Identity;

    /// <summary>Degrees a second the model turns toward its heading, so a bounce swings it round instead of snapping.</summary>
    public float TurnDegreesPerSecond { get; set; } = 900f;

    protected override void Start() => _restRotation = Node.LocalRotation;

    protected override void LateUpdate()
    {
        _ball ??= GetComponentInParent<BallBaseBehaviour>();
        var position = Node.Position;
        var moved = position - _lastPosition;
        var hadLast = _hasLastPosition;
        _lastPosition = position;
        _hasLastPosition = true;
        var deltaTime = SceneObject.Scene.Host.Time.DeltaTime;
        var turn = TurnDegreesPerSecond * deltaTime;
        if (_ball is not { IsFlying: true })
        {
            Node.LocalRotation = Rotations.RotateTowards(Node.LocalRotation, _restRotation, turn);
            return;
        }
        if (!hadLast || moved.LengthSquared() < 1e-8f)
            return;
        var heading = Vector3.Normalize(moved);
        // Straight up or down there is no sideways reference for the laces: keep the last heading.
        if (MathF.Abs(heading.Y) > 0.995f)
            return;
        var target = Rotations.LookRotation(heading, Vector3.UnitY);
        Node.Rotation = Rotations.RotateTowards(Node.Rotation, target, turn);
    }
}
