/*
 * Plays one match from the in-game panel through the game over panel and back, and compares the
 * screens with what the game reports. The test keeps its own tally of goals and damage from the
 * controllers' events and holds the panel's texts and health against it. RunUntil advances the
 * game until its condition holds, and its result is asserted so that a stage that is never reached
 * fails the test.
 */
using Game.Characters;
using Game.Flow;
using Game.Match;
using Game.Tests.Flow;
using Game.Ui;
using Kestrel.Navigation;

namespace Game.Tests.Ui;

/// <summary>The game's own screens driven by a real match of the headless game under the autopilot.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class InGameMatchTests : IDisposable
{
    private readonly GameRun _run = new(seed: 1, autoplay: true);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void AMatch_DrivesTheNoticeScoreBoardAndHealthBar_AndTheGameOverPaysOnce()
    {
        Assert.True(_run.RunUntil(() => _run.ActivePanel == GameContentTypes.InGamePanel));
        var panel = (InGamePanel)Nav.Panel!.ActivePanelView!;
        var bar = panel.HealthBar!;
        var noticeSeen = false;
        var home = 0;
        var away = 0;
        var damage = 0;
        void Scored(Team team)
        {
            if (team == Team.Home)
                home++;
            else
                away++;
        }
        void Hurt(int amount) => damage += amount;
        // Subscribed before the game runs on, so that no goal or hit is missed. The events are
        // static, so the handlers must come off in the finally block or they would keep counting
        // in later tests.
        MatchController.TeamScored += Scored;
        PlayerController.PlayerTakenDamage += Hurt;
        try
        {
            Assert.True(_run.RunUntil(() =>
            {
                // Remembers that the notice was shown at some point, since it is gone again once
                // the bar is initialized.
                noticeSeen |= panel.IsMatchmakingTextShown;
                return bar.IsInitialized;
            }));
            Assert.True(noticeSeen, "the matchmaking notice shows while the sides fill");
            Assert.False(panel.IsMatchmakingTextShown);
            Assert.True(bar.IsShown);
            Assert.Equal(100f, bar.MaxHealthValue);

            Assert.True(_run.RunUntil(() =>
            {
                // These checks run each time the condition is evaluated, so a display that lags
                // behind fails during the match and not just at its end.
                Assert.Equal(home.ToString(), panel.ScoreElement!._homeScoreText!.Value);
                Assert.Equal(away.ToString(), panel.ScoreElement._awayScoreText!.Value);
                Assert.Equal(Math.Max(0f, 100f - damage), bar.HealthValue);
                return !bar.IsInitialized;
            }, 300));
            Assert.False(bar.IsShown);
            Assert.True(home + away > 0, "someone scored");

            var coinsBefore = PlayerData.Instance.CurrencyAmount;
            Assert.True(_run.RunUntil(() => _run.ActivePanel == GameContentTypes.GameOverPanel));
            var gameOver = (GameOverPanel)Nav.Panel.ActivePanelView!;
            // Read while the panel is open, before the claim leads back to the in-game panel. A
            // second payment would make the final sum too large.
            var earned = gameOver.CurrentParams!.EarnedCoin;
            Assert.True(_run.RunUntil(() => _run.ActivePanel == GameContentTypes.InGamePanel, 60));

            Assert.Equal(coinsBefore + earned, PlayerData.Instance.CurrencyAmount);
            var board = panel.ScoreElement!;
            Assert.Equal(("0", "0"), (board._homeScoreText!.Value, board._awayScoreText!.Value));
        }
        finally
        {
            MatchController.TeamScored -= Scored;
            PlayerController.PlayerTakenDamage -= Hurt;
        }
    }
}
