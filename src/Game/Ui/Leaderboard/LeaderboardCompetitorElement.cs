using System.Globalization;
using System.Numerics;
using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Sprites;

namespace Game.Ui.Leaderboard;

/// <summary>One row of the league table: rank, flag and name; it scrolls down and wraps to the top while the player climbs.</summary>
/// <remarks>
/// A scroll moves the row down at a fixed speed for its time, the last frame shortened so the distance is exact; a row
/// that reaches the lower bound re-enters below the upper bound by the overshoot and raises <see cref="SentToTop"/>.
/// The scroll ends on the first frame after its time has run out, when the row is clipped by the frame's mask again.
/// </remarks>
public sealed class LeaderboardCompetitorElement : Behaviour
{
    internal Text? _playerNameText;
    internal Text? _playerPositionText;
    internal Image? _background;
    internal Image? _outerFrame;
    internal Image? _countryFlag;
    internal RectTransform? _selfRectTransform;
    internal ProceduralSprite? _outerFrameForFirstPosition;
    internal ProceduralSprite? _outerFrameForNonFirstPosition;
    private Vector2 _initialAnchorPosition;
    private bool _isMoving;
    private float _lowerBoundYAxisPosition;
    private float _upperBoundYAxisPosition;
    private float _moveSpeed;
    private float _targetedMoveTime;
    private float _totalMoveTime;

    public event Action<LeaderboardCompetitorElement>? SentToTop;

    /// <summary>The rank shown.</summary>
    public int Position { get; set; }

    public bool IsPlayer { get; private set; }

    public bool IsMoving => _isMoving;

    public RectTransform RectTransform => _selfRectTransform ??= SceneObject.GetOrAddComponent<RectTransform>();

    public Vector2 InitialAnchorPosition => _initialAnchorPosition;

    /// <summary>The scene references; the row's anchored position now is where <see cref="Reset"/> puts it back.</summary>
    public void Bind(Text nameText, Text positionText, Image background, Image outerFrame, Image countryFlag,
        ProceduralSprite frameForFirstPosition, ProceduralSprite frameForOtherPositions)
    {
        _playerNameText = nameText;
        _playerPositionText = positionText;
        _background = background;
        _outerFrame = outerFrame;
        _countryFlag = countryFlag;
        _outerFrameForFirstPosition = frameForFirstPosition;
        _outerFrameForNonFirstPosition = frameForOtherPositions;
        _initialAnchorPosition = RectTransform.AnchoredPosition;
    }

    public void SetData(string competitorName, int competitorPosition, ProceduralSprite? competitorFlag)
    {
        Position = competitorPosition;
        if (_playerNameText is not null)
            _playerNameText.Value = competitorName;
        if (_countryFlag is not null)
            _countryFlag.Sprite = competitorFlag;
        ShowPosition(competitorPosition);
    }

    /// <summary>The player's rank counts linearly to <paramref name="newPosition"/>; a competitor's rank is set silently.</summary>
    public void UpdatePosition(int newPosition, float duration)
    {
        if (!IsPlayer)
        {
            Position = newPosition;
            return;
        }
        Tween.Value(Position, newPosition, duration, rank =>
        {
            Position = rank;
            ShowPosition(rank);
        }, this).SetEase(Ease.Linear);
    }

    public void SetIsPlayer(bool isPlayer)
    {
        SetElementMask(!isPlayer);
        IsPlayer = isPlayer;
    }

    /// <summary>The outer frame and the background take part in the frame's clipping when <paramref name="isOpen"/>.</summary>
    public void SetElementMask(bool isOpen)
    {
        if (_outerFrame is not null)
            _outerFrame.Maskable = isOpen;
        if (_background is not null)
            _background.Maskable = isOpen;
    }

    /// <summary>Shows the player's frame: the first-place picture or the other one.</summary>
    public void SetOuterFrame(bool isFirstPosition)
    {
        if (_outerFrame is null)
            return;
        _outerFrame.Sprite = isFirstPosition ? _outerFrameForFirstPosition : _outerFrameForNonFirstPosition;
    }

    /// <summary>Hides or shows the outer frame.</summary>
    public void ShowOuterFrame(bool shown) => _outerFrame?.SceneObject.SetActive(shown);

    public void StartMoving(float moveAmount, float duration, float lowerBoundYAxisPosition, float upperBoundYAxisPosition)
    {
        _lowerBoundYAxisPosition = lowerBoundYAxisPosition;
        _upperBoundYAxisPosition = upperBoundYAxisPosition;
        _targetedMoveTime = duration;
        _moveSpeed = duration > 0f ? moveAmount / duration : 0f;
        _totalMoveTime = 0f;
        _isMoving = true;
    }

    public void Reset()
    {
        _isMoving = false;
        _totalMoveTime = 0f;
        Tweening.Kill(this);
        RectTransform.AnchoredPosition = _initialAnchorPosition;
    }

    protected override void Update() => Step(SceneObject.Scene.Host.Time.DeltaTime);

    /// <summary>One frame of the scroll.</summary>
    internal void Step(float deltaTime)
    {
        if (!_isMoving)
            return;
        if (_totalMoveTime >= _targetedMoveTime)
        {
            _isMoving = false;
            _totalMoveTime = 0f;
            SetElementMask(true);
            return;
        }
        _totalMoveTime += deltaTime;
        var step = deltaTime;
        if (_totalMoveTime > _targetedMoveTime)
            step -= _totalMoveTime - _targetedMoveTime;
        var position = RectTransform.AnchoredPosition;
        position.X = 0f;
        position.Y -= _moveSpeed * step;
        if (position.Y <= _lowerBoundYAxisPosition)
        {
            position.Y = _upperBoundYAxisPosition - (_lowerBoundYAxisPosition - position.Y);
            RectTransform.AnchoredPosition = position;
            SentToTop?.Invoke(this);
            return;
        }
        RectTransform.AnchoredPosition = position;
    }

    private void ShowPosition(int rank)
    {
        if (_playerPositionText is not null)
            _playerPositionText.Value = "#" + rank.ToString(CultureInfo.InvariantCulture);
    }
}
