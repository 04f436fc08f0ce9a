/*
 * Drives the pause menu of a running headless game through scripted keyboard, gamepad and pointer
 * input, and checks the time scale, the card, the active panel and the saved values. The
 * constructor replaces the host's input source and waits until play is visible. From then on Press
 * and Click change the script and also run the frames in which the game reacts to it.
 */
using System.Numerics;
using Engine.Input;
using Engine.Preferences;
using Engine.Timing;
using Engine.Ui.Layout;
using Game.Flow;
using Kestrel.Navigation;

namespace Game.Tests.Flow;

[Collection(StaticStateCollection.Name)]
public sealed class PauseMenuTests : IDisposable
{
    private readonly GameRun _run = new(seed: 1, autoplay: false);
    private readonly ScriptedInput _input = new();

    public PauseMenuTests()
    {
        _run.Game.Host.Input.Source = _input;
        // The in-game panel can be active while the cover still hides it, so both conditions are
        // awaited before input is sent.
        Assert.True(_run.RunUntil(() => _run.ActivePanel == GameContentTypes.InGamePanel && !_run.Game.Scene.Cover.SceneObject.ActiveSelf));
    }

    public void Dispose() => _run.Dispose();

    private PauseMenu Pause => _run.Game.Scene.Pause;

    private void Press(Action<ScriptedInput> press)
    {
        press(_input);
        _run.Game.Frames(2);
    }

    [Fact]
    public void Escape_FreezesPlayUnderTheCard_AndAgainResumes_WithoutTouchingThePanel()
    {
        Press(i => i.TapKey(Key.Escape));
        var before = _run.Game.Host.Time.Time;

        Assert.True(Pause.IsPaused);
        Assert.True(Pause.Card!.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        // The host runs for a full second, yet the game clock must agree with its earlier value to
        // two decimals.
        _run.Game.Host.RunFor(1.0);
        Assert.Equal(before, _run.Game.Host.Time.Time, 2);
        Assert.Equal(GameContentTypes.InGamePanel, _run.ActivePanel);

        Press(i => i.TapKey(Key.Escape));

        Assert.False(Pause.IsPaused);
        Assert.False(Pause.Card.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(GameContentTypes.InGamePanel, _run.ActivePanel);
    }

    [Fact]
    public void TheGamepadStartButton_TogglesThePause()
    {
        Press(i => i.PressButton(GamepadButton.Start));
        // The release has to leave the pause on, and it lets the next press count as a new one.
        Press(i => i.ReleaseButton(GamepadButton.Start));
        Assert.True(Pause.IsPaused);

        Press(i => i.PressButton(GamepadButton.Start));
        Assert.False(Pause.IsPaused);
    }

    [Fact]
    public void TheCardsButtons_Resume_SwitchTheSound_AndQuitWithTheRecordSaved()
    {
        PlayerData.Instance.CurrencyAmount = 321;
        Press(i => i.TapKey(Key.Escape));

        Click("Sound: On");
        Assert.False(Pause.SoundOn);
        Assert.True(Prefs.GetBool(Engine.Audio.AudioOptions.MutedKey));
        Assert.Equal("Sound: Off", Label("Sound"));

        Click("Resume");
        Assert.False(Pause.IsPaused);

        Press(i => i.TapKey(Key.Escape));
        Click("Quit");
        Assert.True(_run.Game.Host.QuitRequested);
        // Quit was clicked while paused, so this shows that the time scale is put back to 1 and
        // not left at 0.
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(321, Prefs.GetInt(StatKeys.CurrencyAmount));
    }

    private void Click(string label)
    {
        var text = Pause.Card!.GetComponentsInChildren<Engine.Ui.Elements.Text>().First(t => t.Value == label);
        // The text is only the label; its parent node carries the rectangle whose center is
        // pressed.
        var point = text.SceneObject.Node.Parent!.SceneObject.GetComponent<RectTransform>()!.ScreenBounds.Center;
        _input.Press(point);
        _run.Game.Frames(2);
        // Frames run between press and release, so the game sees the button go down before it
        // comes up.
        _input.Release(point);
        _run.Game.Frames(2);
    }

    /// <summary>
    /// Matching by prefix finds the label whatever state follows it; First throws when the card has
    /// no such text.
    /// </summary>
    private string Label(string start) =>
        Pause.Card!.GetComponentsInChildren<Engine.Ui.Elements.Text>().First(t => t.Value.StartsWith(start, StringComparison.Ordinal)).Value;
}
