using Engine.Logging;
using Engine.Randomness;
using Engine.Scenes;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Game.Flow;
using Kestrel.Stats;
using StatKeys = Game.Flow.StatKeys;

namespace Game.Ui.Leaderboard;

/// <summary>The fake league table of the game-over panel: the player's league and rank, and the climb animation.</summary>
/// <remarks>
/// Only the league index and the position are stored (in the player record). Each game-over draws the places gained
/// from the league's range, never past first place; reaching first place promotes the player, at the next game-over,
/// to last place of the next league, and first place of the last league ends the climb.
/// </remarks>
public sealed class LeaderboardTableElement : Behaviour
{
    public const float PlayerElementMoveMinTime = 0.5f;
    public const float PlayerElementMoveMaxTime = 2f;

    internal LeaderboardCompetitorsFrame? _competitorsFrame;
    internal LeaderboardLeagueIndicatorElement[] _leagueIndicatorElements = [];
    internal Text? _leagueIndicatorText;
    internal LeagueData[] _leagueData = [];
    private int _playerCurrentPosition;
    private int _progressAmount;
    private int _currentLeagueDataIndex;
    private LeagueData _currentLeagueData;
    private RectTransform? _rectTransform;

    public event Action? ProgressUpdateCompleted;

    public LeagueData[] LeagueData => _leagueData;

    public RectTransform RectTransform => _rectTransform ??= SceneObject.GetOrAddComponent<RectTransform>();

    public LeaderboardCompetitorsFrame? CompetitorsFrame => _competitorsFrame;

    public int PlayerCurrentPosition => _playerCurrentPosition;

    public int ProgressAmount => _progressAmount;

    public int CurrentLeagueDataIndex => _currentLeagueDataIndex;

    public void Bind(LeaderboardCompetitorsFrame frame, LeaderboardLeagueIndicatorElement[] indicators, Text leagueText, LeagueData[] leagues)
    {
        _competitorsFrame = frame;
        _leagueIndicatorElements = indicators;
        _leagueIndicatorText = leagueText;
        _leagueData = leagues;
    }

    /// <summary>Seeds the stored league and position when the record has no league stat (this game's record always has it).</summary>
    public void Initialize()
    {
        if (PlayerStats.HasStat(StatKeys.LeaderboardLeagueIndex) || _leagueData.Length == 0)
            return;
        PlayerStats.Set(StatKeys.LeaderboardLeagueIndex, 0);
        PlayerStats.Set(StatKeys.LeaderboardPosition, _leagueData[0].PlayerCount);
    }

    /// <summary>Reads the stored state, promotes when due, draws the places gained and lays out the rows.</summary>
    public void UpdateLeaderboard()
    {
        if (_leagueData.Length == 0)
            return;
        var player = PlayerData.Instance;
        _playerCurrentPosition = player.LeaderboardPosition;
        _currentLeagueDataIndex = player.LeaderboardLeagueIndex;
        if (_playerCurrentPosition == 1 && !IsLeaderboardCompleted() && _currentLeagueDataIndex + 1 < _leagueData.Length)
        {
            player.LeaderboardLeagueIndex = player.LeaderboardLeagueIndex + 1;
            _currentLeagueDataIndex = player.LeaderboardLeagueIndex;
            _currentLeagueData = _leagueData[_currentLeagueDataIndex];
            _playerCurrentPosition = _currentLeagueData.PlayerCount;
        }
        if (_currentLeagueDataIndex < 0 || _currentLeagueDataIndex >= _leagueData.Length)
        {
            // A stored league this table does not have (the league list was shortened): show the nearest one.
            PlatformLog.Warning($"[LeaderboardTableElement]: stored league {_currentLeagueDataIndex} is not among {_leagueData.Length} leagues.");
            _currentLeagueDataIndex = Math.Clamp(_currentLeagueDataIndex, 0, _leagueData.Length - 1);
        }
        _currentLeagueData = _leagueData[_currentLeagueDataIndex];

        for (var i = 0; i < _leagueIndicatorElements.Length; i++)
        {
            var state = i < _currentLeagueDataIndex ? LeagueIndicatorState.Passed
                : i == _currentLeagueDataIndex ? LeagueIndicatorState.Current
                : LeagueIndicatorState.Locked;
            _leagueIndicatorElements[i].SetState(state);
            if (state == LeagueIndicatorState.Current && _leagueIndicatorText is not null)
                _leagueIndicatorText.Value = _currentLeagueData.LeagueName + " LEAGUE";
        }

        var amount = GameRandom.Range(_currentLeagueData.MINProgressAmount, _currentLeagueData.MAXProgressAmount + 1);
        if (_playerCurrentPosition - amount < 2)
            amount = _playerCurrentPosition - 1;
        _progressAmount = amount;
        _competitorsFrame?.UpdateProgress(_playerCurrentPosition, GetMovementTime(), amount);
    }

    /// <summary>Stores the new position and plays the climb; nothing once the last league is won.</summary>
    public void PlayUpdateAnimation()
    {
        if (IsLeaderboardCompleted() || _competitorsFrame is not { } frame)
            return;
        _playerCurrentPosition -= _progressAmount;
        PlayerData.Instance.LeaderboardPosition = _playerCurrentPosition;
        frame.OrderingCompleted += OnOrderingCompleted;
        frame.ReorderCompetitors();
    }

    public bool IsLeaderboardCompleted() =>
        PlayerData.Instance.LeaderboardLeagueIndex == _leagueData.Length - 1 && _playerCurrentPosition == 1;

    /// <summary>The scroll time for the places gained: 0.5 s for one place up to 2 s for 20 or more.</summary>
    public float GetMovementTime() =>
        (Math.Min(Math.Max(_progressAmount, 1), 20) - 1) * (PlayerElementMoveMaxTime - PlayerElementMoveMinTime) / 19f + PlayerElementMoveMinTime;

    public void Reset()
    {
        if (_competitorsFrame is not { } frame)
            return;
        frame.OrderingCompleted -= OnOrderingCompleted;
        frame.Reset();
    }

    private void OnOrderingCompleted()
    {
        if (_competitorsFrame is not null)
            _competitorsFrame.OrderingCompleted -= OnOrderingCompleted;
        ProgressUpdateCompleted?.Invoke();
    }
}
