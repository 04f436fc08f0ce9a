/*
 * Refreshes the demo's interface each frame from the ball's counters and the host's clock. The
 * layout builder fills in the element properties; any that is null is skipped, so a partly built
 * interface still runs. Score and throw texts are rewritten only when their numbers change, while
 * the coin, face and ticker are placed afresh from the running time. The confetti button calls in
 * through OnConfettiClicked.
 */
using System.Globalization;
using System.Numerics;
using Engine.Effects;
using Engine.Logging;
using Engine.Scenes;
using Engine.Tweens;
using Engine.Ui.Elements;
using Engine.Ui.Sprites;

namespace Game.Desktop.Demo;

/// <summary>Keeps the demo's user interface current: the score and throw count, the face's mood, the spinning coin, the
/// scrolling ticker, and the confetti button's clicks.</summary>
/// <remarks>The button's window rectangle is logged whenever the screen size changes, for tools that click it.</remarks>
internal sealed class DemoHud : Behaviour
{
    private const float TickerSpeed = 140f;

    /// <summary>
    /// Each mood's sprite is made on first use and kept, so a changing lead does not draw it again.
    /// </summary>
    private readonly Dictionary<EmojiMood, ProceduralSprite> _faces = new();
    /// <summary>
    /// No count can be -1, so the first Update always fills in the texts and the face, even at
    /// zero.
    /// </summary>
    private int _shownRed = -1;
    private int _shownBlue = -1;
    private int _shownThrows = -1;
    private (int Width, int Height) _loggedScreen;
    private string _title = DemoHudLayout.DefaultTitle;

    public BallArc? Ball { get; set; }

    public ParticleEffect? Confetti { get; set; }

    public int Presses { get; private set; }

    /// <summary>The title, with rich-text markup; the header shows it in bold.</summary>
    public string Title
    {
        get => _title;
        set
        {
            _title = value ?? string.Empty;
            // The plain title stays in the field, so the getter returns it without the bold tags
            // added here.
            TitleText?.Value = $"<b>{_title}</b>";
        }
    }

    /// <summary>The hint panel's rich text, wrapped to the panel.</summary>
    public string Hint
    {
        // The text element is the only store for the hint: without one this reads as empty and a
        // set has no effect.
        get => HintText?.Value ?? string.Empty;
        set => HintText?.Value = value ?? string.Empty;
    }

    internal Text? TitleText { get; set; }

    internal Text? ScoreText { get; set; }

    internal Text? ThrowsText { get; set; }

    internal Text? HintText { get; set; }

    internal Image? Coin { get; set; }

    internal Image? Face { get; set; }

    internal Button? Button { get; set; }

    internal Text? Ticker { get; set; }

    /// <summary>
    /// Distance after which the ticker repeats, in the canvas's units; zero or less leaves it
    /// still.
    /// </summary>
    internal float TickerLoop { get; set; }

    internal void OnConfettiClicked()
    {
        Presses++;
        PlatformLog.Info($"Demo button pressed ({Presses}).");
        Confetti?.Play();
        // The z part is zero, so the flat button swells only in its own plane.
        if (Button is { } button)
            button.Node.PunchScale(new Vector3(0.12f, 0.12f, 0f), 0.35f, vibrato: 6);
    }

    protected override void Update()
    {
        var host = SceneObject.Scene.Host;
        ShowScore();
        var time = (float)host.Time.RealtimeSinceStartup;
        // Taken from the clock and not added up per frame, so the speed does not depend on the
        // frame rate: 120 degrees a second is one turn in 3 s.
        Coin?.Node.LocalEulerAngles = new Vector3(0f, time * 120f % 360f, 0f);
        // Rocks 8 degrees to either side, once in about 2.9 s (2π / 2.2).
        Face?.Node.LocalEulerAngles = new Vector3(0f, 0f, 8f * MathF.Sin(time * 2.2f));
        // Slides left by up to one loop and jumps back to zero. The text holds the same line
        // twice, so the jump does not show. With a loop of 1400 it comes every 10 s.
        if (Ticker is { } ticker && TickerLoop > 0f)
            ticker.RectTransform.AnchoredPosition = new Vector2(-(time * TickerSpeed % TickerLoop), 0f);
        LogButtonWhenTheScreenChanges(host.Screen.Width, host.Screen.Height);
    }

    private void ShowScore()
    {
        var red = Ball?.RedScore ?? 0;
        var blue = Ball?.BlueScore ?? 0;
        if (red != _shownRed || blue != _shownBlue)
        {
            _shownRed = red;
            _shownBlue = blue;
            ScoreText?.Value = string.Create(CultureInfo.InvariantCulture,
                $"<color=#FF8A7A>RED {red}</color>  :  <color=#8AB4FF>{blue} BLUE</color>");
            // A tie gives Cool, a red lead Laughing and a blue lead Sad.
            Face?.Sprite = FaceFor(red == blue ? EmojiMood.Cool : red > blue ? EmojiMood.Laughing : EmojiMood.Sad);
        }
        var throws = Ball?.Throws ?? 0;
        if (throws != _shownThrows)
        {
            _shownThrows = throws;
            ThrowsText?.Value = $"<b>{throws.ToString(CultureInfo.InvariantCulture)}</b>";
        }
    }

    private ProceduralSprite FaceFor(EmojiMood mood)
    {
        if (!_faces.TryGetValue(mood, out var sprite))
            _faces[mood] = sprite = SpriteKit.EmojiFace(128, mood);
        return sprite;
    }

    private void LogButtonWhenTheScreenChanges(int width, int height)
    {
        // The size is recorded only once there is a button, so its place is logged even if it is
        // set later.
        if (Button is null || _loggedScreen == (width, height))
            return;
        _loggedScreen = (width, height);
        // Screen bounds count y upwards from the bottom, so the log line subtracts the top edge
        // from the height: with a height of 1920 and a YMax of 320, the button's top is 1600 from
        // the top. The button's object must carry an Image, as the layout builder arranges.
        var bounds = Button.GetComponent<Image>()!.RectTransform.ScreenBounds;
        PlatformLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"Demo button at {bounds.X:0},{height - bounds.YMax:0} {bounds.Width:0}x{bounds.Height:0} (window pixels from the top left)."));
    }
}
