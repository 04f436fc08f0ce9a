/*
 * Shows the interface around a running level and ties its parts to the panel's lifetime. Open
 * prepares the level text, shop and score board and subscribes to the matchmaking events, which
 * then show and hide the notice; Close disposes the parts and unsubscribes.
 */
using System.Globalization;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui.Elements;
using Game.Flow;
using Game.Match;
using Kestrel.Navigation.Panels;

namespace Game.Ui;

/// <summary>The panel around a running level: level number, matchmaking notice, score board, health bar and skin shop.</summary>
/// <remarks>The B key of a development keyboard opens and closes the skin shop.</remarks>
public sealed class InGamePanel : PanelView
{
    internal Text? _levelText;
    internal SceneObject? _matchmakingText;
    internal SkinShopController? _skinShop;
    internal ScoreBoardElement? _scoreElement;
    internal HealthBar? _healthBar;

    public Text? LevelText => _levelText;

    public SkinShopController? SkinShop => _skinShop;

    public ScoreBoardElement? ScoreElement => _scoreElement;

    public HealthBar? HealthBar => _healthBar;

    public bool IsMatchmakingTextShown => _matchmakingText?.ActiveSelf ?? false;

    /// <summary>
    /// The level number is read when this runs, and no event refreshes it later. The health bar is
    /// left out because it sets itself up on MatchStarted.
    /// </summary>
    public void InitializeElements()
    {
        if (_levelText is not null)
            _levelText.Value = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", PlayerData.Instance.PlayerLevel);
        _skinShop?.Initialize();
        _scoreElement?.Initialize();
    }

    public void DisposeElements()
    {
        _skinShop?.Dispose();
        _scoreElement?.Dispose();
    }

    /// <summary>The match's matchmaking phase began: show the notice.</summary>
    public void OnMatchmakingStarted() => ToggleMatchmakingText(true);

    /// <summary>Both sides are filled: hide the notice.</summary>
    public void OnMatchmakingEnded() => ToggleMatchmakingText(false);

    public void ToggleMatchmakingText(bool toggle) => _matchmakingText?.SetActive(toggle);

    /// <summary>
    /// Switches the bar's whole scene object. HealthBar drops its events when disabled and on
    /// enabling listens only for the next match start, so it must be on before a match begins to
    /// follow that match's player.
    /// </summary>
    public void ToggleHealthBar(bool toggle) => _healthBar?.SceneObject.SetActive(toggle);

    protected override void Open(PanelParams panelParams)
    {
        InitializeElements();
        RegisterEvents();
        base.Open(panelParams);
    }

    /// <summary>
    /// Covers a panel destroyed without being closed: the static events would otherwise keep it
    /// alive and call it. After a normal close, removing the handlers again does nothing.
    /// </summary>
    protected override void OnDestroy() => UnregisterEvents();

    protected override void Close()
    {
        base.Close();
        OnClosed();
        DisposeElements();
        UnregisterEvents();
    }

    protected override void Update()
    {
        if (_skinShop is not null && GameInput.GetKeyDown(Key.B))
            _skinShop.Toggle(!_skinShop.IsOpen);
    }

    private void RegisterEvents()
    {
        MatchController.MatchmakingStarted += OnMatchmakingStarted;
        MatchController.MatchmakingEnded += OnMatchmakingEnded;
    }

    private void UnregisterEvents()
    {
        MatchController.MatchmakingStarted -= OnMatchmakingStarted;
        MatchController.MatchmakingEnded -= OnMatchmakingEnded;
    }
}
