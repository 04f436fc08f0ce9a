/*
 * Tallies one level at a time from static game events, which the constructor subscribes to and
 * Dispose unsubscribes from. A game start clears the tallies and stores both clocks; turn, throw
 * and catch events then add to them. A match end sets the winner and records where the characters
 * stand, and the game end turns it all into a report. The match end must therefore arrive before
 * the game end, or the report keeps the winner "none".
 */
using Game.Balls;
using Game.Match;

namespace Game.Flow.Autoplay;

/// <summary>Counts what happens in each level (turns, throws, catches, the winner) from the game's own events and
/// hands a <see cref="LevelReport"/> over when the player leaves the game-over panel.</summary>
public sealed class LevelRecorder : IDisposable
{
    private readonly Func<double> _gameTime;
    private readonly Func<double> _wallTime;
    private int _level;
    private string _template = "";
    private string _winner = "none";
    private int _turns;
    private int _throws;
    private int _catches;
    private double _gameStart;
    private double _wallStart;
    /// <summary>
    /// True from a game start to the next game end, so one start gives at most one report.
    /// </summary>
    private bool _running;

    /// <param name="gameTime">Scaled game seconds now.</param>
    /// <param name="wallTime">Real seconds now (only reported, never hashed).</param>
    public LevelRecorder(Func<double> gameTime, Func<double> wallTime)
    {
        _gameTime = gameTime;
        _wallTime = wallTime;
        InGameController.GameStarted += OnGameStarted;
        InGameController.GameEnded += OnGameEnded;
        MatchController.TurnStarted += OnTurnStarted;
        MatchController.MatchEnded += OnMatchEnded;
        ShootingController.BallThrown += OnBallThrown;
        TeamController.BallCaught += OnBallCaught;
    }

    /// <summary>Raised with each finished level.</summary>
    public event Action<LevelReport>? LevelFinished;

    public List<LevelReport> Reports { get; } = new();

    /// <summary>Where every character stood when each match ended (x, z to the millimetre), for the state hash.</summary>
    public List<string> EndPositions { get; } = new();

    /// <summary>
    /// The static events hold a reference to this recorder, so until this runs it stays in memory
    /// and keeps counting.
    /// </summary>
    public void Dispose()
    {
        InGameController.GameStarted -= OnGameStarted;
        InGameController.GameEnded -= OnGameEnded;
        MatchController.TurnStarted -= OnTurnStarted;
        MatchController.MatchEnded -= OnMatchEnded;
        ShootingController.BallThrown -= OnBallThrown;
        TeamController.BallCaught -= OnBallCaught;
    }

    private void OnGameStarted()
    {
        _running = true;
        _level = PlayerData.Instance.PlayerLevel;
        _template = InGameController.Instance?.CurrentLevelName ?? "?";
        _winner = "none";
        // Counting is not gated by _running, so this reset also drops whatever was counted between
        // levels.
        _turns = _throws = _catches = 0;
        _gameStart = _gameTime();
        _wallStart = _wallTime();
    }

    private void OnGameEnded(bool success)
    {
        if (!_running)
            return;
        _running = false;
        var report = new LevelReport(_level, _template, _winner, _turns, _throws, _catches, _gameTime() - _gameStart, _wallTime() - _wallStart);
        Reports.Add(report);
        LevelFinished?.Invoke(report);
    }

    private void OnTurnStarted(Team team) => _turns++;

    private void OnMatchEnded(TeamController winner)
    {
        _winner = winner.HasPlayerInTeam ? nameof(Team.Home) : nameof(Team.Away);
        var match = InGameController.Instance?.CurrentLevel?.MatchController;
        // The winner is already set here, but no entry is added, so EndPositions can be shorter
        // than Reports.
        if (match is null)
            return;
        var text = new System.Text.StringBuilder();
        foreach (var team in new[] { match.HomeTeam, match.AwayTeam })
        {
            // A missing team or member list adds nothing; the text depends on member order, home
            // team first.
            foreach (var member in team?.MemberList ?? [])
            {
                var p = member.SceneObject.Node.Position;
                // The invariant culture keeps the decimal point on every machine: x 1.5 and z -2
                // give "1.500,-2.000;".
                text.Append(System.FormattableString.Invariant($"{p.X:F3},{p.Z:F3};"));
            }
        }
        EndPositions.Add(text.ToString());
    }

    private void OnBallThrown(BallBaseBehaviour ball, TrajectoryHit hit, float duration) => _throws++;

    private void OnBallCaught(Team team) => _catches++;
}
