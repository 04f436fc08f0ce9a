using System.Globalization;
using System.Numerics;
using Engine.Desktop.Drawing;
using Engine.Desktop.Input;
using Engine.Desktop.Rendering;
using Engine.Effects;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Desktop.Demo;

/// <summary>The demo's 2D layer: a title, the score, a scrolling ticker clipped to its strip and a confetti button.</summary>
/// <remarks>The button reacts to the engine's pointer (lower-left origin), so a press only lands on it when the
/// window's top-left pixels were converted correctly.</remarks>
internal sealed class DemoHud : Behaviour, IOverlay
{
    private const string Ticker = "Demo scene  •  lit primitives, blob shadows, lines and particles  •  F1 or ` opens the console  •  F12 saves a screenshot  •  ";

    private static readonly Color Panel = new(0.07f, 0.09f, 0.15f, 0.8f);
    private static readonly Color ButtonColor = new(0.98f, 0.5f, 0.14f);

    private PixelRect _loggedButton;

    public string Title { get; set; } = "DODGEBALL";

    public BallArc? Ball { get; set; }

    public ParticleEffect? Confetti { get; set; }

    public int Order => 0;

    public int Presses { get; private set; }

    public DesktopRenderer? Renderer { get; set; }

    public static PixelRect ButtonRect(int width, int height) => new(width * 0.5f - 100f, height - 140f, 200f, 64f);

    public void Draw(Painter2D painter)
    {
        var host = SceneObject.Scene.Host;
        var width = host.Screen.Width;
        var height = host.Screen.Height;

        var title = new PixelRect(width * 0.5f - 160f, 20f, 320f, 72f);
        painter.FillRoundedRect(title, 18f, Panel);
        painter.DrawText(Title, title, 46f, Color.White, TextAlign.Center);
        DrawScore(painter, new PixelRect(width * 0.5f - 130f, 100f, 260f, 40f));

        var button = ButtonRect(width, height);
        var pointer = RaylibInputSource.ToWindow(host.Input.PointerPosition, height);
        var hovered = button.Contains(pointer);
        painter.FillRoundedRect(button.Inflate(3f), 22f, new Color(0f, 0f, 0f, 0.35f));
        painter.FillRoundedRect(button, 20f, hovered ? Color.Lerp(ButtonColor, Color.White, 0.25f) : ButtonColor);
        painter.StrokeRoundedRect(button, 20f, 2f, Color.White.WithAlpha(0.85f));
        painter.DrawText("Confetti!", button, 30f, Color.White, TextAlign.Center);

        var strip = new PixelRect(16f, height - 52f, width - 32f, 32f);
        painter.FillRoundedRect(strip, 10f, Panel);
        painter.PushClip(strip.Inflate(-6f));
        var size = 18f;
        var loop = painter.MeasureText(Ticker, size).X;
        var offset = loop <= 0f ? 0f : (float)(host.Time.RealtimeSinceStartup * 70.0 % loop);
        for (var x = strip.X + 6f - offset; x < strip.Right; x += loop)
            painter.DrawText(Ticker, new Vector2(x, strip.Y + 7f), size, new Color(0.9f, 0.93f, 1f));
        painter.PopClip();
    }

    protected override void Update()
    {
        var host = SceneObject.Scene.Host;
        var button = ButtonRect(host.Screen.Width, host.Screen.Height);
        if (button != _loggedButton)
        {
            _loggedButton = button;
            PlatformLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Demo button at {button.X:0},{button.Y:0} {button.Width:0}x{button.Height:0} (window pixels from the top left)."));
        }
        if (!host.Input.GetPointerDown())
            return;
        var pointer = RaylibInputSource.ToWindow(host.Input.PointerPosition, host.Screen.Height);
        if (!button.Contains(pointer))
            return;
        Presses++;
        PlatformLog.Info($"Demo button pressed ({Presses}).");
        Confetti?.Play();
    }

    protected override void OnDestroy() => Renderer?.RemoveOverlay(this);

    private void DrawScore(Painter2D painter, PixelRect box)
    {
        painter.FillRoundedRect(box, 12f, Panel);
        var red = $"RED {Ball?.RedScore ?? 0}";
        var blue = $"{Ball?.BlueScore ?? 0} BLUE";
        const float size = 26f;
        var redWidth = painter.MeasureText(red, size).X;
        var colonWidth = painter.MeasureText("  :  ", size).X;
        var blueWidth = painter.MeasureText(blue, size).X;
        var x = box.Center.X - (redWidth + colonWidth + blueWidth) * 0.5f;
        var y = MathF.Round(box.Y + (box.Height - painter.MeasureText(red, size).Y) * 0.5f);
        painter.DrawText(red, new Vector2(x, y), size, Color.Lerp(Palette.RedTeam, Color.White, 0.25f));
        painter.DrawText("  :  ", new Vector2(x + redWidth, y), size, Color.White);
        painter.DrawText(blue, new Vector2(x + redWidth + colonWidth, y), size, Color.Lerp(Palette.BlueTeam, Color.White, 0.3f));
    }
}
