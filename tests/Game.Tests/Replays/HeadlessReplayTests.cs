/*
 * Checks that a recorded autoplay session can be replayed to the same result, that the recorded
 * input matters, and that a replay with unsuitable timing is refused. Each test writes a replay
 * file into its own temporary folder, either by recording or by building a ReplayFile by hand. Run
 * then plays a session in a HeadlessGame, level by level, and returns a RunResult of level hashes
 * and the final state hash, which the tests compare.
 */
using Game.Content;
using Game.Flow.Autoplay;
using Game.Replays;

namespace Game.Tests.Replays;

[Collection(StaticStateCollection.Name)]
public sealed class HeadlessReplayTests : IDisposable
{
    private const string Version = "1.0";
    private readonly string _folder = Directory.CreateTempSubdirectory("headless-replay").FullName;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case has its own folder and the
    /// repeated file names don't collide.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ARecordedAutoplaySession_ReplaysToTheSameLevelsAndStateHash()
    {
        var path = Path.Combine(_folder, "autoplay.replay");
        // Run disposes the recording session before it returns, so the recorder has let go of the
        // file by the time Replay opens it.
        var recorded = Run(HeadlessReplay.Record(path, seed: 3, levels: 2, startLevel: null, Version, HeadlessGame.FrameSeconds));

        var replayed = Run(HeadlessReplay.Replay(path, Version, HeadlessGame.FrameSeconds));

        // Guards the comparison below: two runs that both stalled before finishing a level could
        // otherwise count as equal.
        Assert.Equal(2, recorded.Levels.Count);
        Assert.Equal(recorded, replayed);
    }

    [Fact]
    public void TheSameSeed_WithoutThePilotsInput_EndsElsewhere()
    {
        var path = Path.Combine(_folder, "autoplay.replay");
        var recorded = Run(HeadlessReplay.Record(path, seed: 3, levels: 1, startLevel: null, Version, HeadlessGame.FrameSeconds));

        // The replay's input is what makes the run: with the recorded frames idle, the game plays out differently.
        var replay = ReplayFile.Load(path, Version);
        // One empty frame for each recorded one, so the length, seed, step and settings stay the
        // same and the input is the single difference.
        var idle = replay.Frames.Select(f => new ReplayFrame(0, default, 0, 0, new byte[ReplayFrame.KeyCount], "")).ToArray();
        var idlePath = Path.Combine(_folder, "idle.replay");
        new ReplayFile(Version, replay.Seed, replay.FixedFrameSeconds, replay.Settings, idle).Save(idlePath);
        // An idle game may not finish its level, so the wait is capped at 120 s; Run then still
        // returns the state hash reached.
        var idleRun = Run(HeadlessReplay.Replay(idlePath, Version, HeadlessGame.FrameSeconds), maxLevelSeconds: 120);

        Assert.NotEqual(recorded.Hash, idleRun.Hash);
    }

    /// <summary>
    /// A missing step and a step other than the headless game's are refused for different reasons,
    /// told apart by the message.
    /// </summary>
    [Theory]
    [InlineData(null, "recorded in a window")]
    [InlineData(1 / 30.0, "steps at")]
    public void AReplayOfAnotherTiming_IsRefused(double? step, string expected)
    {
        var path = Path.Combine(_folder, "other.replay");
        new ReplayFile(Version, 1, step, new Dictionary<string, string> { [HeadlessReplay.LevelsSetting] = "1" }, []).Save(path);

        // The exception must come from Replay itself, before any game is created or a frame is
        // run.
        var error = Assert.Throws<ReplayFormatException>(() => HeadlessReplay.Replay(path, Version, HeadlessGame.FrameSeconds));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plays the session's levels in a fresh game and owns the session, disposing it at the end.
    /// The autopilot is on for recording and off for a replay, where the input comes from the file.
    /// </summary>
    private static RunResult Run(HeadlessReplay session, double maxLevelSeconds = HeadlessGame.MaxLevelSeconds)
    {
        using (session)
        {
            ResetMatchStatics();
            using var game = new HeadlessGame(session.Seed, autoplay: !session.IsReplay);
            session.Attach(game.Host, game.Input);
            var levels = new List<string>();
            for (var i = 0; i < session.Levels; i++)
            {
                // Waits for one report more than there are now, so each pass covers one level. On
                // a timeout the loop stops, and the result simply holds fewer levels.
                var target = game.Recorder.Reports.Count + 1;
                if (!game.RunUntil(() => game.Recorder.Reports.Count >= target, maxLevelSeconds))
                    break;
                levels.Add(game.Recorder.Reports[^1].HashText());
            }
            return new RunResult(levels, game.StateHash());
        }
    }

    /// <summary>The match-wide facades a game left mid-level would otherwise hand to the next one (the headless game's
    /// own reset leaves them be).</summary>
    private static void ResetMatchStatics()
    {
        Game.Match.MatchController.ResetForTests();
        Game.Match.TeamController.ResetForTests();
        Game.Characters.PlayerController.ResetForTests();
        Game.Characters.RagdollHelper.ResetForTests();
        Kestrel.Runtime.SingletonBehaviour<Game.Balls.BallSpawner>.ResetForTests();
        Kestrel.Runtime.SingletonBehaviour<Game.Balls.ExplosionController>.ResetForTests();
    }

    private sealed record RunResult(IReadOnlyList<string> Levels, string Hash)
    {
        /// <summary>
        /// The equality generated for a record would compare the two Levels lists by reference, so
        /// two runs with the same hashes would differ; this compares their contents in order.
        /// </summary>
        public bool Equals(RunResult? other) => other is not null && Levels.SequenceEqual(other.Levels) && Hash == other.Hash;

        /// <summary>
        /// Equal results have equal Hash values, so hashing that string alone stays consistent with
        /// Equals.
        /// </summary>
        public override int GetHashCode() => Hash.GetHashCode(StringComparison.Ordinal);

        public override string ToString() => $"{string.Join(" / ", Levels)} hash {Hash}";
    }
}
