using System.Numerics;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Game.Content.Looks;
using Game.Match;
using TeamSide = Game.Match.Team;

namespace Game.Characters;

/// <summary>The character the user steers: during the opponent's turn a drag runs it around the own half.</summary>
/// <remarks>
/// The input handlers are subscribed from the start of each opponent's turn until the next own turn, death or the
/// match's end. Steering runs once a physics step: the running direction turns towards the asked one by at most
/// <see cref="MaxRotationSpeed"/> degrees a step, and the character stays within x ∈ [−6, 6] and z ≤ 0.
/// </remarks>
public sealed class PlayerController : CharacterController
{
    /// <summary>Half the width of the strip the player may run in.</summary>
    public const float FieldHalfWidth = 6f;

    private const float MaxRotationSpeed = 70f;

    private Vector3 _targetMoveDir;
    private Vector3 _currentMoveDir;
    private Vector2 _inputDownPos;
    private bool _isPointerDown;
    private readonly float _maneuverAbility = 1f;
    private readonly float _maxRotationSpeed = MaxRotationSpeed;
    private bool _inputSubscribed;
    // Made once: the player subscribes at every turn of the other team and would otherwise make four delegates each time.
    private readonly Action<Vector2> _pointerDown;
    private readonly Action<Vector2> _pointerUp;
    private readonly Action<Vector2, Vector2> _dragging;
    private readonly Action<int> _takenDamage;

    public PlayerController()
    {
        _pointerDown = OnPointerDown;
        _pointerUp = OnPointerUp;
        _dragging = OnDragging;
        _takenDamage = OnTakenDamage;
    }

    /// <summary>Every damage the player's body reports.</summary>
    public static event Action<int>? PlayerTakenDamage;

    public override bool CanJumpToCatch => true;

    /// <summary>The direction the user asks for; zero to stand still.</summary>
    public Vector3 TargetMoveDirection => _targetMoveDir;

    /// <summary>Drops the subscribers of <see cref="PlayerTakenDamage"/> (test isolation).</summary>
    public static void ResetForTests() => PlayerTakenDamage = null;

    /// <summary>Also marks the character (a ring at its feet, an arrow over its head) so the user finds it at once.</summary>
    public override void Initialize(CharacterBehaviour character, TeamController team, int hp, bool isPlayer, Material? teamMat, float ballSpawnTime)
    {
        base.Initialize(character, team, hp, isPlayer, teamMat, ballSpawnTime);
        CharacterLooks.AddPlayerMarker(character.SceneObject);
    }

    public override void Dispose()
    {
        UnsubscribeInput();
        base.Dispose();
    }

    public override void OnTurnEnded(TeamSide team)
    {
        base.OnTurnEnded(team);
        CanMove = false;
    }

    public override void OnTurnStarted(TeamSide team)
    {
        base.OnTurnStarted(team);
        _targetMoveDir = Vector3.Zero;
        if (team == Team.Team)
        {
            UnsubscribeInput();
            CanMove = false;
        }
        else
        {
            SubscribeInput();
            CanMove = true;
        }
    }

    public override void OnCharacterCaughtBall(CharacterBehaviour character)
    {
        base.OnCharacterCaughtBall(character);
        CanMove = false;
    }

    public override void OnMatchEnded(TeamController winnerTeam)
    {
        UnsubscribeInput();
        CanMove = false;
        base.OnMatchEnded(winnerTeam);
    }

    public override void OnCharacterDied(CharacterBehaviour character)
    {
        base.OnCharacterDied(character);
        UnsubscribeInput();
        CanMove = false;
    }

    /// <summary>A press: run straight at the opponents at once; a held ball's path is hidden.</summary>
    public void OnPointerDown(Vector2 position)
    {
        _targetMoveDir = Vector3.UnitZ;
        _inputDownPos = position;
        _isPointerDown = true;
        if (Character.HasBall)
        {
            TrajectoryVisualizer?.HidePath();
            TrajectoryVisualizer?.HideTargetIndicator();
        }
    }

    /// <summary>A drag: the direction from the press point, as a fraction of the screen, becomes the running direction.</summary>
    public void OnDragging(Vector2 position, Vector2 delta)
    {
        if (!_isPointerDown)
            return;
        var n = NormalizePos(position - _inputDownPos);
        _targetMoveDir = new Vector3(n.X, 0f, n.Y);
    }

    public void OnPointerUp(Vector2 position)
    {
        if (!_isPointerDown)
            return;
        _isPointerDown = false;
        if (CanMove)
            Character.Stop();
        _targetMoveDir = Vector3.Zero;
    }

    public void OnTakenDamage(int damage) => PlayerTakenDamage?.Invoke(damage);

    protected override void FixedUpdate()
    {
        if (_targetMoveDir == Vector3.Zero || !CanMove || Character is null)
            return;
        if (_currentMoveDir == Vector3.Zero)
            _currentMoveDir = Node.Forward;
        var angle = Vectors.SignedAngle(_currentMoveDir, _targetMoveDir, Vector3.UnitY);
        var turn = MathF.Sign(angle) * MathF.Min(MathF.Abs(angle) / _maneuverAbility, _maxRotationSpeed);
        var turned = Vector3.Transform(_currentMoveDir, Rotations.AngleAxis(turn, Vector3.UnitY));
        if (turned.LengthSquared() > 1e-12f)
            _currentMoveDir = Vector3.Normalize(turned);
        var destination = Node.Position + _currentMoveDir;
        destination.X = Math.Clamp(destination.X, -FieldHalfWidth, FieldHalfWidth);
        destination.Z = MathF.Min(0f, destination.Z);
        Character.MoveTo(destination);
    }

    private static Vector2 NormalizePos(Vector2 offset) =>
        new(offset.X / Screen.Width * 5f, offset.Y / Screen.Height * 5f);

    private void SubscribeInput()
    {
        if (_inputSubscribed)
            return;
        _inputSubscribed = true;
        InputController.PointerDown += _pointerDown;
        InputController.PointerUp += _pointerUp;
        InputController.Dragging += _dragging;
        Character.TakenDamage += _takenDamage;
    }

    private void UnsubscribeInput()
    {
        if (!_inputSubscribed)
            return;
        _inputSubscribed = false;
        InputController.PointerDown -= _pointerDown;
        InputController.PointerUp -= _pointerUp;
        InputController.Dragging -= _dragging;
        Character.TakenDamage -= _takenDamage;
    }
}
