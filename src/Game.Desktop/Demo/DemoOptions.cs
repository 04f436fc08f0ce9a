/*
 * Exposes the running demo to the debug console as properties and methods marked with attributes.
 * It keeps no values of its own: each member reads from or passes on to the hud, the ball, the
 * figures or the effects it was given, so the console shows their current state.
 */
using Engine.Console;
using Engine.Effects;

namespace Game.Desktop.Demo;

/// <summary>The demo's console options.</summary>
[DebugCategory("Demo", SortOrder = 10)]
internal sealed class DemoOptions(DemoHud hud, BallArc ball, ParticleEffect explosion, ParticleEffect confetti)
{
    [DebugOption(SortOrder = 0)]
    public string Title
    {
        get => hud.Title;
        set => hud.Title = value;
    }

    [DebugOption(SortOrder = 1, Tooltip = "Rich text, wrapped to its panel with the drawn font's widths")]
    public string Hint
    {
        get => hud.Hint;
        set => hud.Hint = value;
    }

    [DebugOption(Min = 0, Max = 3, Tooltip = "How fast the figures shuffle")]
    public float FigureSpeed
    {
        // A static value, so one setting applies to all the figures together.
        get => FigureMotion.SpeedFactor;
        set => FigureMotion.SpeedFactor = value;
    }

    [DebugOption(Min = 0.5, Max = 8)]
    public float ArcHeight
    {
        get => ball.ArcHeight;
        set => ball.ArcHeight = value;
    }

    [DebugOption]
    public bool ShowPath
    {
        // Without a path line this reads as false and a set is ignored.
        get => ball.PathLine?.Enabled ?? false;
        set
        {
            if (ball.PathLine is not null)
                ball.PathLine.Enabled = value;
        }
    }

    [DebugOption(ReadOnly = true)]
    public int Throws => ball.Throws;

    /// <summary>
    /// Counts clicks on the button only; Celebrate plays the effect directly and leaves the count
    /// alone.
    /// </summary>
    [DebugOption(ReadOnly = true)]
    public int ButtonPresses => hud.Presses;

    [DebugOption(SortOrder = 20)]
    public void Explode()
    {
        // Goes off wherever the ball is now, even in mid-flight, and changes neither score nor
        // throws.
        explosion.Node.Position = ball.Node.Position;
        explosion.Play();
    }

    [DebugOption("Confetti!", SortOrder = 21)]
    public void Celebrate() => confetti.Play();
}
