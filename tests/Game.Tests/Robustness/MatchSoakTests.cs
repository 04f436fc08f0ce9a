using System.Globalization;
using Engine.Logging;
using Game.Flow;
using Game.Match;
using Game.Tests.Flow;
using Testing.Robustness;

namespace Game.Tests.Robustness;

/// <summary>Whole autoplayed matches, one fresh install each, across every level template and team size.</summary>
/// <remarks>Three matches in an ordinary run; 1,000 under ./soak.sh.</remarks>
[Collection(StaticStateCollection.Name)]
public sealed class MatchSoakTests
{
    /// <summary>Levels 1 to 24 meet every template (8) with every team size (3).</summary>
    private const int LevelCycle = 24;

    /// <summary>Game seconds from one turn's start to the next past which a turn counts as stalled.</summary>
    private const double StalledTurnSeconds = 60;

    [Fact]
    public void AutoplayedMatches_EndWithoutExceptionsErrorLinesOrStalledTurns()
    {
        var matches = SoakScale.Pick(3, 1000);
        var problems = new List<string>();
        var playLines = 0;
        var longestTurn = 0.0;
        var combinations = new HashSet<(string Template, int Level)>();
        for (var i = 0; i < matches; i++)
        {
            // Past the first cycle some matches start far up the level list, where numbers grow.
            var level = 1 + (i % LevelCycle) + (i >= LevelCycle && i % 5 == 0 ? LevelCycle * (i % 40) : 0);
            var seed = 9000 + i;
            using var run = new GameRun(seed);
            PlayerData.Instance.PlayerLevel = level;
            var turnStart = 0.0;
            var longest = 0.0;
            void OnTurn(Team team)
            {
                var now = run.Game.Host.Time.Time;
                longest = Math.Max(longest, now - turnStart);
                turnStart = now;
            }
            MatchController.TurnStarted += OnTurn;
            try
            {
                var report = run.Game.PlayLevels(1)[0];
                combinations.Add((report.Template, (level - 1) % 3));
            }
            catch (Exception e)
            {
                problems.Add($"match {i} (level {level}, seed {seed}): {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                MatchController.TurnStarted -= OnTurn;
            }
            longestTurn = Math.Max(longestTurn, longest);
            if (longest > StalledTurnSeconds)
                problems.Add($"match {i} (level {level}, seed {seed}): a turn took {longest:F1} s of game time");
            problems.AddRange(run.Errors().Select(e => $"match {i} (level {level}, seed {seed}): error line: {e}"));
            problems.AddRange(run.Log.Lines.Where(l => l.Level != LogLevel.Error && l.Message.Contains("Exception", StringComparison.Ordinal))
                .Select(l => $"match {i} (level {level}, seed {seed}): {l.Level} line with an exception: {l.Message}"));
            playLines += run.Log.Lines.Count(l => l.Level == LogLevel.Error && Array.IndexOf(GameRun.PlayLines, l.Message) >= 0);
        }

        SoakScale.Report(string.Create(CultureInfo.InvariantCulture,
            $"match soak: {matches} matches, {combinations.Count} template and team-size pairs, {problems.Count} problems, " +
            $"{playLines} catch-monitoring lines (by design), longest turn {longestTurn:F1} s"));
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }
}
