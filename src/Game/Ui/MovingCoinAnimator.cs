using System.Numerics;
using Engine.Randomness;
using Engine.Scenes;
using Engine.Tweens;

namespace Game.Ui;

/// <summary>The coin flight: coins burst out from the animator's node, then fly one after another to a target.</summary>
/// <remarks>
/// Coin i spreads to a random point within 150 units after 0.05 × (i + 1) s (0.5 s, out-quad), waits 0.2 s and flies
/// to the target in 1 s (in-sine) on a gentle curve, so coin 0 arrives at 1.75 s after <see cref="Move"/> and the tenth
/// at 2.2 s. The first arrival raises the first-coin handler, the last arrival the last-coin handler (one coin raises
/// both, first then last). A new flight resets the coins and replaces both handlers. Main thread only.
/// </remarks>
public sealed class MovingCoinAnimator : Behaviour
{
    public const float SpreadDuration = 0.5f;
    public const float SpreadStagger = 0.05f;
    public const float FlightDelay = 0.2f;
    public const int SpreadRange = 150;

    internal readonly List<SceneObject> _coins = new();
    internal SceneNode? _targetPosition;
    internal Vector3 _targetPositionOffset;
    private Action? _firstCoinCollected;
    private Action? _lastCoinCollected;
    private bool _flightStarted;
    private Tween? _targetPop;

    /// <summary>The flight time of one coin's second leg; every flight sets it to 1.</summary>
    public float duration = 1f;

    public IReadOnlyList<SceneObject> Coins => _coins;

    public bool _hasTarget => _targetPosition is not null;

    /// <summary>The scene references: the coin images in flight order and where they fly to.</summary>
    public void Bind(IEnumerable<SceneObject> coins, SceneNode target, Vector3 targetOffset = default)
    {
        _coins.Clear();
        _coins.AddRange(coins);
        _targetPosition = target;
        _targetPositionOffset = targetOffset;
        foreach (var coin in _coins)
            coin.SetActive(false);
    }

    public float GetDuration() => duration;

    /// <summary>Moves the target to <paramref name="target"/>'s world position.</summary>
    public void SetTargetPosition(SceneNode target)
    {
        if (_targetPosition is not null)
            _targetPosition.Position = target.Position;
    }

    public void ResetCoins()
    {
        foreach (var coin in _coins)
        {
            coin.Node.LocalPosition = Vector3.Zero;
            coin.Node.LocalScale = Vector3.One;
        }
    }

    public void Move(Action? onFirstCoinCollected, Action? onLastCoinCollected)
    {
        _flightStarted = true;
        ResetCoins();
        _firstCoinCollected = onFirstCoinCollected;
        _lastCoinCollected = onLastCoinCollected;
        for (var i = 0; i < _coins.Count; i++)
        {
            var index = i;
            var coin = _coins[i];
            var spread = new Vector3(GameRandom.Range(-SpreadRange, SpreadRange), GameRandom.Range(-SpreadRange, SpreadRange), 0f);
            coin.SetActive(true);
            Tweening.Kill(coin.Node);
            coin.Node.TweenLocalPosition(spread, SpreadDuration)
                .SetDelay(SpreadStagger * (i + 1))
                .OnComplete(() => Fly(coin, index));
        }
    }

    protected override void Start()
    {
        // A flight started before the first frame keeps its coins.
        if (_flightStarted)
            return;
        foreach (var coin in _coins)
            coin.SetActive(false);
    }

    private void Fly(SceneObject coin, int index)
    {
        duration = 1f;
        var start = coin.Node.Position;
        var end = (_targetPosition?.Position ?? start) + _targetPositionOffset;
        // The coin bows out sideways on its way, alternating sides, so the stream looks like a spray rather than a line.
        var chord = end - start;
        var side = Vector3.Normalize(new Vector3(-chord.Y, chord.X, 0f) + new Vector3(1e-4f, 0f, 0f));
        var control = start + chord * 0.35f + side * (chord.Length() * (index % 2 == 0 ? 0.22f : -0.22f));
        Tween.Value(0f, 1f, duration, t =>
            {
                var u = 1f - t;
                coin.Node.Position = u * u * start + 2f * u * t * control + t * t * end;
                var scale = 1f - 0.35f * t;
                coin.Node.LocalScale = new Vector3(scale, scale, 1f);
            }, coin.Node)
            .SetEase(Ease.InSine)
            .SetDelay(FlightDelay)
            .OnComplete(() => Arrive(coin, index));
    }

    private void Arrive(SceneObject coin, int index)
    {
        coin.SetActive(false);
        Tweening.Kill(coin.Node);
        // The target (the coin bar's coin) pops with every coin it takes in.
        if (_targetPosition is { } target)
        {
            _targetPop?.Kill();
            target.LocalScale = Vector3.One;
            _targetPop = target.PunchScale(new Vector3(0.22f, 0.22f, 0f), 0.18f, vibrato: 4);
        }
        if (index == 0)
            _firstCoinCollected?.Invoke();
        if (index == _coins.Count - 1)
            _lastCoinCollected?.Invoke();
    }
}
