using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Preferences;
using Engine.Scenes;
using Engine.Timing;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Sprites;
using Engine.Ui.Typography;
using Kestrel.Navigation;

namespace Game.Flow;

/// <summary>The desktop pause card: Esc or the gamepad's start button shows it and freezes play; it offers resume,
/// sound on or off, and quit.</summary>
/// <remarks>
/// <para>While the card shows the game's time scale is 0 (real-time waits and fades go on) and a dimmed backdrop
/// takes every pointer event, so nothing under it reacts. Hiding it restores the time scale it found.</para>
/// <para>Esc first closes an open popup that has a close button; it never changes or closes a panel, so the game
/// always keeps its panel. The sound switch is the audio settings' mute when the game has sound (<see cref="Audio"/>),
/// so it agrees with the console and is kept between runs.</para>
/// </remarks>
public sealed class PauseMenu : Behaviour
{
    private float _previousTimeScale = 1f;
    private Text? _soundLabel;

    /// <summary>Raised when the player switches the sound, with the new state (true = on).</summary>
    public static event Action<bool>? SoundChanged;

    /// <summary>The card's root, hidden while the game runs.</summary>
    public SceneObject? Card { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>The game's audio settings; without them (no sound in this run) the switch only changes its label and
    /// the stored mute choice.</summary>
    public AudioOptions? Audio { get; set; }

    /// <summary>Whether sound is on.</summary>
    public bool SoundOn => Audio is { } audio ? !audio.Mute : Prefs.Current is null || !Prefs.GetBool(AudioOptions.MutedKey);

    /// <summary>Drops the subscribers (test isolation).</summary>
    public static void ResetForTests() => SoundChanged = null;

    /// <summary>Shows the card and freezes play.</summary>
    public void Pause()
    {
        if (IsPaused)
            return;
        IsPaused = true;
        _previousTimeScale = GameTime.TimeScale;
        GameTime.TimeScale = 0f;
        Card?.SetActive(true);
        RefreshSoundLabel();
        PlatformLog.Info("Game paused.");
    }

    /// <summary>Hides the card and lets play go on at the time scale it had.</summary>
    public void Resume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        GameTime.TimeScale = _previousTimeScale;
        Card?.SetActive(false);
        PlatformLog.Info("Game resumed.");
    }

    public void ToggleSound()
    {
        var on = !SoundOn;
        if (Audio is { } audio)
            audio.Mute = !on;
        else if (Prefs.Current is not null)
            Prefs.SetBool(AudioOptions.MutedKey, !on);
        RefreshSoundLabel();
        SoundChanged?.Invoke(on);
    }

    /// <summary>Saves and leaves the game.</summary>
    public void Quit()
    {
        Resume();
        Application.Quit();
    }

    /// <summary>Builds the card, hidden, on <paramref name="parent"/> (a canvas above the game's panels).</summary>
    public static PauseMenu Build(RectTransform parent)
    {
        var root = UiObjects.CreateElement("PauseMenu", parent);
        root.StretchToParent();
        var menu = root.SceneObject.AddComponent<PauseMenu>();

        var card = UiObjects.Create<Image>("Backdrop", root);
        card.RectTransform.StretchToParent();
        card.Color = new Color(0.02f, 0.03f, 0.08f, 0.62f);

        var panel = UiObjects.Create<Image>("Card", card.RectTransform);
        panel.Sprite = SpriteKit.RoundedRectangle(128, 128, 48f, Color.White);
        panel.Type = ImageType.Sliced;
        panel.Color = new Color(0.98f, 0.97f, 0.94f);
        panel.RectTransform.SizeDelta = new Vector2(720f, 760f);

        var title = UiObjects.Create<Text>("Title", panel.RectTransform);
        title.Value = "PAUSED";
        title.FontSize = 88f;
        title.FontStyle = FontStyle.Bold;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = new Color(0.16f, 0.18f, 0.28f);
        title.RectTransform.SizeDelta = new Vector2(640f, 140f);
        title.RectTransform.AnchoredPosition = new Vector2(0f, 250f);

        Button(panel.RectTransform, "Resume", new Vector2(0f, 70f), new Color(0.22f, 0.7f, 0.36f), menu.Resume);
        menu._soundLabel = Button(panel.RectTransform, "Sound: On", new Vector2(0f, -90f), new Color(0.23f, 0.5f, 0.9f), menu.ToggleSound);
        Button(panel.RectTransform, "Quit", new Vector2(0f, -250f), new Color(0.88f, 0.33f, 0.3f), menu.Quit);

        menu.Card = card.SceneObject;
        card.SceneObject.SetActive(false);
        return menu;
    }

    protected override void Update()
    {
        var input = SceneObject.Scene.Host.Input;
        if (!input.GetKeyDown(Key.Escape) && !input.GetGamepadButtonDown(GamepadButton.Start))
            return;
        if (IsPaused)
        {
            Resume();
            return;
        }
        if (Nav.Popup is { ActivePopupView.CloseButton: not null } popups)
        {
            popups.Close();
            return;
        }
        Pause();
    }

    protected override void OnDestroy()
    {
        if (IsPaused)
            GameTime.TimeScale = _previousTimeScale;
    }

    private void RefreshSoundLabel()
    {
        if (_soundLabel is not null)
            _soundLabel.Value = SoundOn ? "Sound: On" : "Sound: Off";
    }

    private static Text Button(RectTransform parent, string label, Vector2 position, Color color, Action onClick)
    {
        var image = UiObjects.Create<Image>(label + "Button", parent);
        image.Sprite = SpriteKit.RoundedRectangle(96, 96, 36f, Color.White);
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RectTransform.SizeDelta = new Vector2(520f, 130f);
        image.RectTransform.AnchoredPosition = position;
        var button = image.SceneObject.AddComponent<KesButton>();
        button.OnClick.AddListener(onClick);
        var text = UiObjects.Create<Text>("Label", image.RectTransform);
        text.RectTransform.StretchToParent();
        text.Value = label;
        text.FontSize = 60f;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }
}
