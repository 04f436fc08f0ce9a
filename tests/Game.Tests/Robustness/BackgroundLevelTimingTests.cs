/*
 * Plays a level that starts while the game is in the background and checks that its reported
 * duration covers only the time after the return. The test waits for initialization, sends the
 * game away, lets the level start and run for 600 frames, then brings it back and plays to the
 * end. The duration comes from the ProgressStopped event and is compared with the host's own
 * clock.
 */
using Game.Content;
using Game.Flow;
using Kestrel.Backend;
using Kestrel.Backend.Models;

namespace Game.Tests.Robustness;

/// <summary>A level's progress step counts only the time the game was in the foreground, also when the level began
/// while the window was in the background.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BackgroundLevelTimingTests
{
    /// <summary>
    /// False sends both a focus loss and a pause; true sends only the focus loss.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelStartedInTheBackground_IsTimedFromTheReturn(bool focusOnly)
    {
        using var game = new HeadlessGame(seed: 3, autoplay: true);
        var stopped = new List<PlayerProgress>();
        KesGm.PlayerProgress!.ProgressStopped += stopped.Add;
        bool started = false, ended = false;
        InGameController.GameStarted += () => started = true;
        InGameController.GameEnded += _ => ended = true;
        Assert.True(game.RunUntil(() => KesGmControllerBase.IsInitialized, 60), "the readiness gate did not open");

        game.Host.NotifyFocus(false);
        if (!focusOnly)
            game.Host.NotifyPause(true);
        Assert.True(game.RunUntil(() => started, 60), "the level did not start");
        game.Frames(600);
        if (!focusOnly)
            game.Host.NotifyPause(false);
        game.Host.NotifyFocus(true);
        var back = game.Host.Clock.Seconds;
        Assert.True(game.RunUntil(() => ended, HeadlessGame.MaxLevelSeconds), "the level did not end");

        var foreground = game.Host.Clock.Seconds - back;
        var level = Assert.Single(stopped, p => p.stepName == KesGmPlayerProgress.StepName(1));
        // Allows half a second and one frame either way around the clock's measure.
        Assert.InRange(level.stepDuration, foreground - 0.5 - HeadlessGame.FrameSeconds, foreground + 0.5 + HeadlessGame.FrameSeconds);
    }
}
