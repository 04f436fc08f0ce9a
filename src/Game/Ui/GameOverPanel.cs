/*
 * Builds, opens and resets the panel that ends a level. Open stores the result, lets BuildLayout
 * wire the chosen layout once, and has Refresh fill in the texts and start the entrance. The
 * entrance is a chain of tween callbacks: DropTopArea lowers the strip, GrowElements scales up
 * everything Shrink has collected, and only then do the buttons become interactable. OnClosed puts
 * the strip and the collected nodes back to their starting state, so the next opening can play the
 * same chain. Button presses lead to the claim handlers, which pay out ResultEarnedAmount.
 */
using System.Globalization;
using System.Numerics;
using Engine.Randomness;
using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Sprites;
using Game.Flow;
using Game.Ui.Leaderboard;
using Kestrel.Navigation.Panels;
using Kestrel.Runtime;

namespace Game.Ui;

/// <summary>The panel that ends every level: the result, the coins earned, the league table (or an emoji) and the claim.</summary>
/// <remarks>
/// <para>Opening (only with <see cref="GameOverPanelParams"/>) builds the layout the first time, then refreshes: the
/// buttons are not interactable, the end message and amounts are shown, the top strip drops in 0.35 s (in-expo), the
/// league table plays its climb and the shrunk elements grow back in 0.2 s (out-expo); only then can the buttons be
/// pressed. A claim counts the amount down, flies the coins to the coin bar, credits them once when the first coin
/// lands and calls <see cref="GameOverPanelParams.OnCompleted"/> 1 s of game time after the last one.</para>
/// <para>The ad layout (<see cref="_adsAvailable"/>) sweeps a multiplier gauge; its claim button asks for a rewarded
/// video, which this game does not have, so only its decline button pays (the plain amount). Main thread only.</para>
/// </remarks>
public sealed partial class GameOverPanel : PanelView
{
    public const float TopPanelDropTime = 0.35f;
    public const float ShrinkElementsExpansionTime = 0.2f;
    /// <summary>
    /// Height OnClosed lifts the top strip to; DropTopArea brings it down to 0 from there.
    /// </summary>
    public const float TopAreaRaisedY = 225f;
    /// <summary>
    /// One full turn of the rays behind the victory emoji, so about 63 degrees per second.
    /// </summary>
    public const float RaysTurnSeconds = 5.75f;

    private readonly KesLog _log = new("GameOverPanel", DebugLevels.Debug);
    internal ProceduralSprite? _victoryEmoji;
    internal ProceduralSprite? _defeatEmoji;
    /// <summary>
    /// Must be ordered left to right on screen, because the gauge lookup takes the first field
    /// beyond the needle.
    /// </summary>
    internal MultiplierField[] _multiplierFields = [];
    internal RectTransform? _topArea;
    internal RectTransform? _currencyElement;
    internal RectTransform? _emojiArea;
    internal Text? _levelCompleteMessage;
    internal SceneObject? _emojiBackground;
    internal Image? _emojiImage;
    internal MovingCoinAnimator? _movingCoin;
    internal Button? _rejectButton;
    internal Text? _multipliedAmountText;
    internal AdGroup? _uiGroupWithAd;
    internal NonAdGroup? _uiGroupWithNoAd;
    internal LeaderboardTableElement? _leaderboardTableElement;
    internal bool _isLeaderboardActive = true;
    /// <summary>
    /// BuildLayout reads this once, while Refresh reads it at every opening. Set it before the
    /// first opening, otherwise the wired buttons and the refreshed parts belong to different
    /// layouts.
    /// </summary>
    internal bool _adsAvailable;
    /// <summary>
    /// Nodes that start at scale zero and grow in together. Filled only by BuildLayout, then walked
    /// by GrowElements and OnClosed at each opening and closing.
    /// </summary>
    internal readonly List<SceneNode> _shrinkedElements = new();
    private GameOverPanelParams? _params;
    private Text? _earnedAmountText;
    private Button? _claimButton;
    private bool _isFirstOpen = true;
    private int _resultEarnedAmount;
    private Tween? _raysTween;

    public LeaderboardTableElement? LeaderboardTableElement => _leaderboardTableElement;

    /// <summary>The amount the claim will pay.</summary>
    public int ResultEarnedAmount
    {
        get => _resultEarnedAmount;
        private set
        {
            // Keeps the stored amount and the multiplied-amount text in step: 12340 is stored
            // whole and shown as 12.3K.
            _resultEarnedAmount = value;
            if (_multipliedAmountText is not null)
                _multipliedAmountText.Value = KiloFormatter.KiloFormat(value);
        }
    }

    /// <summary>The chosen layout's claim button (after the first opening).</summary>
    public Button? ClaimButton => _claimButton;

    public Button? RejectButton => _rejectButton;

    /// <summary>The chosen layout's earned-amount text (after the first opening).</summary>
    public Text? EarnedAmountText => _earnedAmountText;

    public Text? LevelCompleteMessage => _levelCompleteMessage;

    public GameOverPanelParams? CurrentParams => _params;

    public bool AdsAvailable => _adsAvailable;

    /// <summary>Nothing calls it in this game: sets the amount the claim will pay and shows it.</summary>
    public void UpdateEarnedAmount(int earnedAmount) => ResultEarnedAmount = earnedAmount;

    protected override void Open(PanelParams panelParams)
    {
        // With any other params the panel stays as it was: base.Open is not reached, nor is
        // _params replaced.
        if (panelParams is not GameOverPanelParams gameOverParams)
        {
            _log.Debug("Panel params required for opening the GameOverPanel.");
            return;
        }
        _params = gameOverParams;
        // The drawn amount is written back into the params, so the texts, the gauge and the reject
        // button all work from the same number.
        if (gameOverParams.EarnedCoin == -1)
            gameOverParams.EarnedCoin = GameRandom.Range(100, 200) * 10;
        // Building twice would add the click listeners a second time, paying one press twice, and
        // would list each shrunk node again.
        if (_isFirstOpen)
        {
            BuildLayout();
            _isFirstOpen = false;
        }
        Refresh();
        base.Open(panelParams);
    }

    protected override void Close()
    {
        base.Close();
        OnClosed();
    }

    /// <summary>
    /// Rewinds the entrance without rebuilding the layout. Tweens are killed before the values are
    /// set, since one still running would move the node away from its starting state again.
    /// </summary>
    public override void OnClosed()
    {
        base.OnClosed();
        if (_isLeaderboardActive)
            _leaderboardTableElement?.Reset();
        foreach (var node in _shrinkedElements)
        {
            Tweening.Kill(node);
            node.LocalScale = Vector3.Zero;
        }
        if (_topArea is not null)
        {
            Tweening.Kill(_topArea);
            _topArea.AnchoredPosition = new Vector2(0f, TopAreaRaisedY);
        }
    }

    private void BuildLayout()
    {
        // Both layouts are optional and looked up with null checks; only the chosen one supplies
        // the claim button and the earned-amount text.
        _claimButton = _adsAvailable ? _uiGroupWithAd?.ClaimButton : _uiGroupWithNoAd?.ClaimButton;
        if (_claimButton is not null)
        {
            _claimButton.OnClick.AddListener(_adsAvailable ? RequestRewardedVideo : OnClaimButtonClicked);
            Shrink(_claimButton.Node);
        }

        if (_rejectButton is not null)
        {
            _rejectButton.SceneObject.SetActive(_adsAvailable);
            if (_adsAvailable)
            {
                _rejectButton.OnClick.AddListener(OnRejectButtonClicked);
                // Kept out of _shrinkedElements, so it does not grow with the rest: its own tween
                // shows it over 0.25 s after a 2 s delay.
                _rejectButton.Node.LocalScale = Vector3.Zero;
                _rejectButton.Node.TweenScale(1f, 0.25f).SetDelay(2f);
            }
        }

        if (_adsAvailable && _uiGroupWithAd is { } ad)
        {
            Shrink(ad.MultiplierArea.Node);
            Shrink(ad.EarnedAmountArea.Node);
            ad.GroupMainObject.SetActive(true);
            _uiGroupWithNoAd?.GroupMainObject.SetActive(false);
        }
        else if (_uiGroupWithNoAd is { } plain)
        {
            Shrink(plain.EarnedAmountArea.Node);
            plain.GroupMainObject.SetActive(true);
            _uiGroupWithAd?.GroupMainObject.SetActive(false);
        }

        if (_currencyElement is not null)
            Shrink(_currencyElement.Node);
        _earnedAmountText = _adsAvailable ? _uiGroupWithAd?.EarnedAmountText : _uiGroupWithNoAd?.EarnedAmountText;

        if (_adsAvailable)
        {
            foreach (var field in _multiplierFields)
                field.FieldText.Value = "x" + field.MultiplierValue.ToString(CultureInfo.InvariantCulture);
        }

        if (_levelCompleteMessage is not null)
            Shrink(_levelCompleteMessage.Node);

        // The table needs both the flag and the element; otherwise the emoji takes its place.
        // Refresh tests the same condition, and the two must stay alike or the hidden one would be
        // updated.
        if (_isLeaderboardActive && _leaderboardTableElement is { } table)
        {
            table.RectTransform.AnchoredPosition = new Vector2(0f, _adsAvailable ? 165f : 50f);
            table.SceneObject.SetActive(true);
            _emojiArea?.SceneObject.SetActive(false);
            table.Initialize();
        }
        else if (_emojiArea is not null)
        {
            _emojiArea.AnchoredPosition = new Vector2(0f, _adsAvailable ? 150f : 50f);
            _emojiArea.SceneObject.SetActive(true);
            _leaderboardTableElement?.SceneObject.SetActive(false);
            Shrink(_emojiArea.Node);
        }
    }

    /// <summary>
    /// Runs at every opening, after _params is set and the layout is built. The buttons are locked
    /// first and stay locked until GrowElements finishes.
    /// </summary>
    private void Refresh()
    {
        SetButtonsInteractable(false);
        var earned = _params!.EarnedCoin;
        // Shown in full with a plus sign, unlike the shortened multiplied amount: 12340 reads
        // +12340 here and 12.3K there.
        if (_earnedAmountText is not null)
            _earnedAmountText.Value = "+" + earned.ToString(CultureInfo.InvariantCulture);
        ResultEarnedAmount = earned;
        if (_levelCompleteMessage is not null)
        {
            _levelCompleteMessage.Value = _params.IsSuccess
                ? string.Format(CultureInfo.InvariantCulture, "LEVEL {0}\nCOMPLETED!", PlayerData.Instance.PlayerLevel)
                : "TRY\nAGAIN";
        }
        if (_adsAvailable)
            StartGauge();

        if (_isLeaderboardActive && _leaderboardTableElement is not null)
            _leaderboardTableElement.UpdateLeaderboard();
        else
            ShowEmoji(_params.IsSuccess);

        // OnPopupExit switches the multiplier area and the claim button off, so a panel that is
        // opened again has to switch them back on.
        if (_adsAvailable)
            _uiGroupWithAd?.MultiplierArea.SceneObject.SetActive(true);
        _claimButton?.SceneObject.SetActive(true);
        _rejectButton?.SceneObject.SetActive(true);
        DropTopArea();
    }

    private void ShowEmoji(bool isSuccess)
    {
        // Stops the previous opening's endless turn first, so that two tweens never write the same
        // rotation; on a defeat none is started.
        _raysTween?.Kill();
        _raysTween = null;
        if (_emojiBackground is { } rays)
        {
            rays.SetActive(isSuccess);
            if (isSuccess)
            {
                // Linear easing with a restart loop gives a seamless spin, as -360 and 0 degrees
                // are the same orientation.
                _raysTween = Tween.Value(0f, -360f, RaysTurnSeconds,
                        degrees => rays.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f), rays.Node)
                    .SetEase(Ease.Linear)
                    .SetLoops(-1, LoopType.Restart);
            }
        }
        if (_emojiImage is not null)
            _emojiImage.Sprite = isSuccess ? _victoryEmoji : _defeatEmoji;
    }

    private void DropTopArea()
    {
        // With no strip to wait for, the elements grow at once.
        if (_topArea is not { } top)
        {
            GrowElements();
            return;
        }
        Tweening.Kill(top);
        var at = top.AnchoredPosition;
        top.TweenAnchoredPosition(new Vector2(at.X, 0f), TopPanelDropTime)
            .SetEase(Ease.InExpo)
            .OnComplete(() =>
            {
                // The table's climb and the growing elements start together, once the strip has
                // landed.
                if (_isLeaderboardActive)
                    _leaderboardTableElement?.PlayUpdateAnimation();
                GrowElements();
            });
    }

    private void GrowElements()
    {
        foreach (var node in _shrinkedElements)
        {
            // Each node's tween unlocks the buttons when it ends; repeating that changes nothing.
            // Nothing else unlocks them, so at least one node must have been collected for the
            // panel to be usable.
            node.TweenScale(1f, ShrinkElementsExpansionTime)
                .SetEase(Ease.OutExpo)
                .OnComplete(() => SetButtonsInteractable(true));
        }
    }

    private void SetButtonsInteractable(bool interactable)
    {
        if (_claimButton is not null)
            _claimButton.Interactable = interactable;
        if (_rejectButton is not null)
            _rejectButton.Interactable = interactable;
    }

    private void Shrink(SceneNode node)
    {
        _shrinkedElements.Add(node);
        node.LocalScale = Vector3.Zero;
    }
}
