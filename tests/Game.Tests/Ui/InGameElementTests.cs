/*
 * Tests the parts of the in-game panel one at a time: health bar, score board, level text,
 * matchmaking notice and success word. Each test opens the panel in a preview scene and calls the
 * element's methods directly, in place of a running match. A health bar works for one player
 * between Initialize and Dispose, so the tests initialize it themselves, with a camera where its
 * screen position matters.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Game.Match;
using Engine.Ui.Events;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class InGameElementTests
{
    [Fact]
    public void HealthBar_TweensEachHitFromWhatIsShown_AndNeverBelowZero()
    {
        using var ui = new UiSceneFixture();
        var scene = ui.BuildScene();
        scene.Panels.Open(Game.Flow.GameContentTypes.InGamePanel);
        var bar = scene.GamePanels.InGame.HealthBar!;
        var player = new SceneObject("Player");
        bar.Initialize(player.Node, camera: null);
        var fill = bar._fillImage!;

        // 30 of 100 health lost takes the fill from 1 towards 0.7. After 0.1 s it must be strictly
        // between the two, which proves that the second hit lands during the tween.
        bar.ApplyDamage(30);
        ui.RunFor(0.1);
        var shownAtSecondHit = fill.FillAmount;
        Assert.InRange(shownAtSecondHit, 0.71f, 0.99f);
        // The hits add up to 110, more than the full health, so the value must stop at 0 and not
        // reach -10.
        bar.ApplyDamage(80);
        ui.Frame();
        Assert.InRange(fill.FillAmount, 0f, shownAtSecondHit);
        Assert.True(fill.FillAmount > 0.3f, "the second tween starts from the fill shown at the hit, not from 0.7");
        ui.RunFor(0.3);

        Assert.Equal(0f, bar.HealthValue);
        Assert.Equal(0f, fill.FillAmount, 0.001f);
        Assert.True(bar.IsShown);
    }

    [Fact]
    public void HealthBar_HiddenWithH_StaysHiddenAtTheNextMatchStart_AndHidesAtMatchEnd()
    {
        using var ui = new UiSceneFixture();
        var input = new ScriptedInput();
        ui.Host.Input.Source = input;
        var scene = ui.BuildScene();
        scene.Panels.Open(Game.Flow.GameContentTypes.InGamePanel);
        var bar = scene.GamePanels.InGame.HealthBar!;
        var player = new SceneObject("Player");
        bar.Initialize(player.Node);
        Assert.True(bar.IsShown);

        input.TapKey(Key.H);
        ui.Frame();
        Assert.False(bar.IsShown);
        // Dispose followed by Initialize stands for the end of one match and the start of the
        // next. The choice made with H must outlive both, which is why the bar is initialized and
        // yet not shown.
        bar.Dispose();
        bar.Initialize(player.Node);

        Assert.False(bar.IsShown);
        Assert.False(bar.HealthBarEnabled);
        Assert.True(bar.IsInitialized);
    }

    [Fact]
    public void HealthBar_FollowsThePlayersScreenPoint()
    {
        using var ui = new UiSceneFixture(540, 960);
        var (bar, player, camera) = OpenFollowingBar(ui, new Vector3(1, 0, 2));
        // The player moves only after Initialize, so a bar placed once at the start would fail.
        // The half second gives it time to catch up.
        player.Node.Position = new Vector3(-2, 0, 0);
        ui.RunFor(0.5);

        // The offset is added in world space before the projection, so its size in pixels depends
        // on the camera.
        var expected = camera.WorldToScreenPoint(player.Node.Position + bar._followOffset);
        Assert.Equal(expected.X, bar.Node.Position.X, 0.5f);
        Assert.Equal(expected.Y, bar.Node.Position.Y, 0.5f);
    }

    [Fact]
    public void HealthBar_OverThePlayer_LetsTheSteeringPressThrough()
    {
        using var ui = new UiSceneFixture(540, 960);
        var (bar, _, _) = OpenFollowingBar(ui, Vector3.Zero);
        ui.RunFor(0.5);
        Assert.True(bar.IsShown);

        // Casts at the bar's own position, where it would be hit if it took presses. Hitting
        // nothing, or a graphic outside the bar, passes.
        var hit = ui.Host.GetSystem<UiEventSystem>()!.Raycast(new Vector2(bar.Node.Position.X, bar.Node.Position.Y));

        // A press on the bar that follows the player belongs to the touch surface under it, which steers the player.
        Assert.False(hit.IsValid && hit.Graphic!.Node.IsChildOf(bar.Node), $"the health bar took the press ({hit.Graphic?.SceneObject.Name})");
    }

    [Fact]
    public void ScoreBoard_CountsEachSide_AndStartsFromZeroAfterTheMatch()
    {
        using var ui = new UiSceneFixture();
        var scene = ui.BuildScene();
        scene.Panels.Open(Game.Flow.GameContentTypes.InGamePanel);
        var board = scene.GamePanels.InGame.ScoreElement!;

        board.OnTeamScored(Team.Home);
        board.OnTeamScored(Team.Away);
        board.OnTeamScored(Team.Home);
        Assert.Equal(("2", "1"), (board._homeScoreText!.Value, board._awayScoreText!.Value));

        // Closing the panel is what resets the board. The texts are read with no frame in between,
        // so the reset must happen during the close.
        scene.Panels.Close();
        Assert.Equal(("0", "0"), (board._homeScoreText.Value, board._awayScoreText.Value));
    }

    [Fact]
    public void InGamePanel_ShowsTheStoredLevel_AndTheMatchmakingNoticeComesAndGoes()
    {
        using var ui = new UiSceneFixture();
        UiSceneFixture.Player.PlayerLevel = 12;
        var scene = ui.BuildScene();
        scene.Panels.Open(Game.Flow.GameContentTypes.InGamePanel);
        var panel = scene.GamePanels.InGame;

        Assert.Equal("LEVEL 12", panel.LevelText!.Value);
        Assert.False(panel.IsMatchmakingTextShown);
        // The notice must switch within these calls, as no frame runs before the checks.
        panel.OnMatchmakingStarted();
        Assert.True(panel.IsMatchmakingTextShown);
        panel.OnMatchmakingEnded();
        Assert.False(panel.IsMatchmakingTextShown);
    }

    [Fact]
    public void SuccessWord_PopsAWordFromTheList_AndHidesAfterItsTimes()
    {
        using var ui = new UiSceneFixture();
        var scene = ui.BuildScene();
        scene.Panels.Open(Game.Flow.GameContentTypes.InGamePanel);
        var element = scene.GamePanels.InGame.SceneObject.GetComponentInChildren<SuccessWordsElement>()!;
        ui.Frame();
        var started = 0;
        var completed = 0;

        element.ShootRandomWord(() => started++, () => completed++);
        // The word's whole run ends between 1.9 and 2.1 s: at the first check only the start
        // callback has come, at the second both have. The word is random, so any from the list is
        // accepted.
        ui.RunFor(1.9);
        Assert.Contains(element._successWord!.Value, new[] { "Great", "Excellent", "Perfect", "Amazing", "VeryGood" });
        Assert.Equal((1, 0), (started, completed));
        ui.RunFor(0.2);

        Assert.Equal((1, 1), (started, completed));
        Assert.False(element._successWord.SceneObject.ActiveSelf);
    }

    /// <summary>The in-game panel open under a main camera, its health bar following a player at <paramref name="at"/>.</summary>
    private static (HealthBar Bar, SceneObject Player, Camera Camera) OpenFollowingBar(UiSceneFixture ui, Vector3 at)
    {
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        // The camera looks at the origin from above and behind, so a player on the ground near it
        // is in view. The player is also placed before Initialize, so the bar starts from the
        // right point.
        cameraObject.Node.Position = new Vector3(0, 5, -10);
        cameraObject.Node.LookAt(Vector3.Zero);
        var scene = ui.BuildScene();
        scene.Panels.Open(Game.Flow.GameContentTypes.InGamePanel);
        var bar = scene.GamePanels.InGame.HealthBar!;
        var player = new SceneObject("Player");
        player.Node.Position = at;
        bar.Initialize(player.Node, camera);
        return (bar, player, camera);
    }
}
