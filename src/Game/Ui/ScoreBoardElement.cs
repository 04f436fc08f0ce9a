/*
 * Keeps a running count for the home and away sides and writes both to bound text elements. Bind
 * supplies the elements, then Initialize shows the counts and subscribes to the match's scoring
 * event, which drives OnTeamScored. The listening flag pairs each subscription with one removal,
 * whether Dispose or OnDestroy comes first.
 */
using System.Globalization;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui.Elements;
using Game.Match;

namespace Game.Ui;

/// <summary>The match's score: one point per side for every opponent it knocks out.</summary>
/// <remarks>The S key of a development keyboard shows or hides the board.</remarks>
public sealed class ScoreBoardElement : Behaviour
{
    internal SceneObject? _container;
    internal Text? _homeScoreText;
    internal Text? _awayScoreText;
    private int _homeScore;
    private int _awayScore;
    private bool _listening;

    public int HomeScore => _homeScore;

    public int AwayScore => _awayScore;

    public void Bind(SceneObject container, Text homeScoreText, Text awayScoreText)
    {
        _container = container;
        _homeScoreText = homeScoreText;
        _awayScoreText = awayScoreText;
    }

    /// <summary>Shows the scores and listens to the match's scoring.</summary>
    public void Initialize()
    {
        UpdateScoreboard();
        if (_listening)
            return;
        // Reached only when not yet listening: a second subscription would run the handler twice,
        // so one knockout would add 2 points.
        MatchController.TeamScored += OnTeamScored;
        _listening = true;
    }

    public void OnTeamScored(Team scoringTeam)
    {
        // A team that is neither Home nor Away changes no count.
        if (scoringTeam == Team.Home)
            _homeScore++;
        else if (scoringTeam == Team.Away)
            _awayScore++;
        UpdateScoreboard();
    }

    public void UpdateScoreboard()
    {
        if (_homeScoreText is not null)
            _homeScoreText.Value = _homeScore.ToString(CultureInfo.InvariantCulture);
        if (_awayScoreText is not null)
            _awayScoreText.Value = _awayScore.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Also zeroes both counts and redraws, so a later Initialize starts from 0 : 0; OnDestroy only
    /// unsubscribes.
    /// </summary>
    public void Dispose()
    {
        StopListening();
        _homeScore = 0;
        _awayScore = 0;
        UpdateScoreboard();
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (_listening)
            MatchController.TeamScored -= OnTeamScored;
        _listening = false;
    }

    protected override void Update()
    {
        if (_container is not null && GameInput.GetKeyDown(Key.S))
            _container.SetActive(!_container.ActiveSelf);
    }
}
