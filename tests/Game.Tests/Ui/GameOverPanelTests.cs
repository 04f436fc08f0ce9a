/*
 * Opens the game over panel through the preview scene's panel navigation and plays its claim flow
 * on a clock that the tests advance. A claim sends coins flying, the first arrival credits the
 * stored player, and the completion callback follows the last arrival. The tests cover both the
 * plain layout and the "gameover-ads" layout, where a gauge multiplies the reward and a second
 * button declines the video.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Ui.Elements;
using Game.Ui;
using Game.Ui.Preview;
using Kestrel.Navigation.Panels;
using Kestrel.Runtime;

namespace Game.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class GameOverPanelTests
{
    /// <summary>
    /// One frame in seconds. At about 0.0167 it is shorter than the 0.02 tolerance on the credit
    /// time, so ticking by it finds the moment closely enough.
    /// </summary>
    private const double Step = 1.0 / 60;

    /// <summary>
    /// Builds the scene, opens the panel with the given parameters and returns both. Player values
    /// that the panel shows must be stored before this call.
    /// </summary>
    private static (UiPreviewScene Scene, GameOverPanel Panel) Open(UiSceneFixture ui, GameOverPanelParams parameters, string? layout = null)
    {
        var scene = ui.BuildScene(layout);
        scene.Panels.Open(parameters);
        return (scene, scene.GamePanels.GameOver);
    }

    [Theory]
    [InlineData(true, 7, "LEVEL 7\nCOMPLETED!")]
    [InlineData(false, 7, "TRY\nAGAIN")]
    public void EndMessage_ShowsTheStoredLevelOnTwoLines(bool won, int level, string expected)
    {
        using var ui = new UiSceneFixture();
        UiSceneFixture.Player.PlayerLevel = level;
        var (_, panel) = Open(ui, new GameOverPanelParams(won, 150, null));

        Assert.Equal(expected, panel.LevelCompleteMessage!.Value);
        Assert.Equal("+150", panel.EarnedAmountText!.Value);
    }

    [Fact]
    public void Claim_CountsDown_CreditsOnceAtTheFirstCoin_AndCompletesOneSecondAfterTheLastCoin()
    {
        using var ui = new UiSceneFixture();
        UiSceneFixture.Player.CurrencyAmount = 900;
        var completions = new List<double>();
        var (_, panel) = Open(ui, new GameOverPanelParams(true, 150, () => completions.Add(ui.Host.Time.Time)));
        var claim = panel.ClaimButton!;

        // The button unlocks between 0.5 and 0.6 s after opening, so any test that presses it has
        // to run past that first.
        Assert.False(claim.IsInteractable());
        ui.RunFor(0.5);
        Assert.False(claim.IsInteractable());
        ui.RunFor(0.1);
        Assert.True(claim.IsInteractable());

        var clickedAt = ui.Host.Time.Time;
        claim.Press();
        // The second press must have no effect: 900 + 150 gives 1050, while a double payment would
        // give 1200.
        claim.Press();
        Assert.False(claim.SceneObject.ActiveSelf);

        double? creditedAt = null;
        // Stops at 2.0 s, after the first coin lands at 1.75 s and before the last at 2.2 s. The
        // full credit and the finished countdown are thus checked while coins are still in the
        // air.
        while (ui.Host.Time.Time - clickedAt < 2.0)
        {
            ui.Host.Tick(Step);
            if (creditedAt is null && UiSceneFixture.Player.CurrencyAmount != 900)
                creditedAt = ui.Host.Time.Time - clickedAt;
        }
        Assert.Equal("0", panel.EarnedAmountText!.Value);
        Assert.Equal(1050, UiSceneFixture.Player.CurrencyAmount);
        Assert.InRange(creditedAt!.Value, 1.75 - 0.02, 1.75 + 0.02);

        ui.RunFor(3.0);
        Assert.Equal(1050, UiSceneFixture.Player.CurrencyAmount);
        Assert.Single(completions);
        // Last of ten coins lands at 0.05 × 10 + 0.5 + 0.2 + 1 = 2.2 s; the callback follows 1 s of game time later.
        Assert.InRange(completions[0] - clickedAt, 3.2 - 0.02, 3.2 + 0.02);
    }

    [Fact]
    public void SecondOpening_KeepsTheLayoutAndOneClickHandler()
    {
        using var ui = new UiSceneFixture();
        var completed = 0;
        var (scene, panel) = Open(ui, new GameOverPanelParams(true, 150, () => completed++));
        var claim = panel.ClaimButton!;
        var listeners = claim.OnClick.ListenerCount;
        ui.RunFor(1);
        // Closed without a claim, so the first 150 is never paid and its callback never runs. The
        // final 120 coins and single completion belong to the second opening alone.
        scene.Panels.Close();
        scene.Panels.Open(new GameOverPanelParams(true, 120, () => completed++));
        ui.RunFor(1);

        Assert.Same(claim, panel.ClaimButton);
        Assert.Equal(listeners, claim.OnClick.ListenerCount);
        claim.Press();
        ui.RunFor(5);
        Assert.Equal(120, UiSceneFixture.Player.CurrencyAmount);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The drawn reward is written back to the parameters, where the test reads it. There are 100
    /// possible values, so the draw is repeated 40 times to give a wrong range or step a chance to
    /// show.
    /// </summary>
    [Fact]
    public void EarnedCoinMinusOne_DrawsARewardFrom1000To1990InStepsOf10()
    {
        using var ui = new UiSceneFixture();
        var scene = ui.BuildScene();
        for (var i = 0; i < 40; i++)
        {
            var parameters = new GameOverPanelParams(true, -1, null);
            scene.Panels.Open(parameters);
            Assert.InRange(parameters.EarnedCoin, 1000, 1990);
            Assert.Equal(0, parameters.EarnedCoin % 10);
            Assert.Equal(parameters.EarnedCoin, scene.GamePanels.GameOver.ResultEarnedAmount);
            scene.Panels.Close();
        }
    }

    [Fact]
    public void OpenedWithoutItsParameters_StaysHiddenWithADebugLine()
    {
        using var ui = new UiSceneFixture();
        KesLog.IsDebugModeOn = true;
        using var log = new LogCapture();
        var scene = ui.BuildScene();

        scene.Panels.Open(new PanelParams(Game.Flow.GameContentTypes.GameOverPanel));
        ui.RunFor(0.5);

        Assert.False(scene.GamePanels.GameOver.SceneObject.ActiveSelf);
        Assert.True(log.Contains("[GameOverPanel]"));
        Assert.True(log.Contains("Panel params required for opening the GameOverPanel."));
    }

    /// <summary>
    /// The fields stand at x = 400, 500 and 600. A needle at 450 has 500 as the first field to its
    /// right, which pays x3. At 300 the first is 400, which pays x2. At 700 none is left, so the
    /// last field pays x5.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 3)]
    [InlineData(2f, 5)]
    [InlineData(-2f, 2)]
    public void Gauge_PaysTheFirstFieldRightOfTheNeedle_OrTheLastField(float needleX, int expectedMultiplier)
    {
        using var ui = new UiSceneFixture();
        var (_, panel) = Open(ui, new GameOverPanelParams(true, 100, null), "gameover-ads");
        ui.RunFor(1);
        var fields = panel._multiplierFields;
        // Fields x2, x3, x5 left to right, one unit apart around the needle's row.
        panel._multiplierFields = [fields[0] with { MultiplierValue = 2 }, fields[1] with { MultiplierValue = 3 }, fields[2] with { MultiplierValue = 5 }];
        for (var i = 0; i < 3; i++)
            panel._multiplierFields[i].Field.Node.Position = new Vector3(500f + (i - 1f) * 100f, 900f, 0f);
        var needle = panel._uiGroupWithAd!.MultiplierGauge;
        // The needle's running tween would overwrite the position set next, so it is stopped
        // first.
        Engine.Tweens.Tweening.Kill(needle);
        needle.Node.Position = new Vector3(500f + needleX * 100f, 900f, 0f);

        Assert.Equal(expectedMultiplier, panel.MultiplierUnderNeedle());
    }

    [Fact]
    public void AdLayout_ClaimAsksForAVideoAndPaysNothing_DeclinePaysThePlainAmount()
    {
        using var ui = new UiSceneFixture();
        var completed = 0;
        var (_, panel) = Open(ui, new GameOverPanelParams(true, 100, () => completed++), "gameover-ads");
        ui.RunFor(2.5);
        Assert.True(panel.AdsAvailable);
        // The needle is still swinging here, so each product of 100 with 2, 3 or 5 is accepted.
        Assert.Contains(panel.ResultEarnedAmount, new[] { 200, 300, 500 });

        panel.ClaimButton!.Press();
        // Four seconds is longer than the 3.2 s a plain claim needs to pay and complete, so a
        // wrong payment would show by now.
        ui.RunFor(4);
        Assert.Equal(0, UiSceneFixture.Player.CurrencyAmount);

        panel.RejectButton!.Press();
        ui.RunFor(4);
        Assert.Equal(100, UiSceneFixture.Player.CurrencyAmount);
        Assert.Equal(1, completed);
    }
}
