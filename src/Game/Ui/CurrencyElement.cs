using System.Numerics;
using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui.Elements;
using Game.Flow;
using Kestrel.Runtime;
using Kestrel.Stats;
using StatKeys = Game.Flow.StatKeys;

namespace Game.Ui;

/// <summary>The coin bar: shows the stored coins, counts to every new amount, shakes on a failed purchase and can slide aside.</summary>
/// <remarks>
/// A change of the stored amount counts the text from the amount the bar last settled on to the new one over 1 s
/// (whole numbers, shortened with <see cref="KiloFormatter"/>) and settles 1 s of real time after the change. A second
/// change within that second starts a second count from the old settled amount; the later count ends on the newest
/// amount. Main thread only.
/// </remarks>
public sealed class CurrencyElement : Behaviour
{
    public const float CountDuration = 1f;
    public const float SlideDistance = 300f;
    public const float SlideDuration = 0.75f;

    internal Text? _currencyText;
    internal SceneNode? _coinContainer;
    internal SceneNode? _tweenLeftParent;
    internal SceneNode? _tweenRightParent;
    private CoinBarPos _coinBarPos = CoinBarPos.None;
    private int _currentCoin;
    private BaseStat? _coinStat;
    private bool _shakeSubscribed;
    private (int Magnitude, long Shown)? _shownKey;
    private System.Globalization.CultureInfo? _shownCulture;

    /// <summary>Where the bar has slid to; <see cref="CoinBarPos.None"/> until the first slide.</summary>
    public CoinBarPos CoinBarPosition => _coinBarPos;

    /// <summary>The amount the bar last settled on.</summary>
    public int CurrentCoin => _currentCoin;

    /// <summary>The scene references: the amount's text, the moving part and the nodes it settles at after sliding.</summary>
    public void Bind(Text currencyText, SceneNode coinContainer, SceneNode? tweenLeftParent = null, SceneNode? tweenRightParent = null)
    {
        _currencyText = currencyText;
        _shownKey = null;
        _coinContainer = coinContainer;
        _tweenLeftParent = tweenLeftParent;
        _tweenRightParent = tweenRightParent;
    }

    /// <summary>Called by the insufficient-funds event: the container shakes about the screen axis three times.</summary>
    public void ShakeElement()
    {
        if (_coinContainer is not { } container)
            return;
        Tweening.Kill(container);
        container.LocalRotation = Quaternion.Identity;
        Tween.Value(5f, -5f, 0.1f, degrees => container.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f), container)
            .SetLoops(3, LoopType.Restart)
            .OnComplete(() => container.LocalRotation = Quaternion.Identity);
    }

    /// <summary>Slides the bar 300 units left (once; a second call while it is left does nothing).</summary>
    public void TweenLeftCoinView() => Slide(CoinBarPos.CoinBarLeft, -SlideDistance, Ease.OutBack, _tweenLeftParent);

    /// <summary>Slides the bar 300 units right (once; a second call while it is right does nothing).</summary>
    public void TweenRightCoinView() => Slide(CoinBarPos.CoinBarRight, SlideDistance, Ease.InBack, _tweenRightParent);

    /// <summary>Counts the text to the stored amount.</summary>
    public void UpdateCoin()
    {
        var from = _currentCoin;
        var to = PlayerData.Instance.CurrencyAmount;
        Tween.Value(from, to, CountDuration, ShowAmount, this);
        CoroutineController.DoAfterGivenTime(CountDuration, () => _currentCoin = PlayerData.Instance.CurrencyAmount);
    }

    protected override void Start()
    {
        if (!PlayerStats.HasStat(StatKeys.CurrencyAmount))
            return;
        _currentCoin = PlayerData.Instance.CurrencyAmount;
        ShowAmount(_currentCoin);
        _coinStat = PlayerStats.Stats[StatKeys.CurrencyAmount];
        _coinStat.Changed += OnCoinChanged;
        GameController.InsufficientFundOccured += ShakeElement;
        _shakeSubscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_coinStat is not null)
            _coinStat.Changed -= OnCoinChanged;
        _coinStat = null;
        if (_shakeSubscribed)
            GameController.InsufficientFundOccured -= ShakeElement;
        _shakeSubscribed = false;
        Tweening.Kill(this);
    }

    private void OnCoinChanged() => UpdateCoin();

    // Called every frame of a count: the text is formatted again only when what it shows changes.
    private void ShowAmount(int amount)
    {
        if (_currencyText is null)
            return;
        var key = KiloFormatter.TextKey(amount);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        if (_shownKey == key && ReferenceEquals(_shownCulture, culture))
            return;
        _shownKey = key;
        _shownCulture = culture;
        _currencyText.Value = KiloFormatter.KiloFormat(amount);
    }

    private void Slide(CoinBarPos position, float distance, Ease ease, SceneNode? settleAt)
    {
        if (_coinBarPos == position || _coinContainer is not { } container)
            return;
        _coinBarPos = position;
        container.TweenLocalPositionX(container.LocalPosition.X + distance, SlideDuration, snapping: true)
            .SetEase(ease)
            .OnComplete(() => CoroutineController.DoAfterGivenTime(0.1f, () =>
            {
                if (settleAt is not null)
                    container.Position = settleAt.Position;
            }));
    }
}
