using Engine.Mathematics;

namespace Engine.Ui.Elements;

/// <summary>The tints a button gives its target graphic in each state, and how long a change of tint takes.</summary>
/// <param name="FadeDuration">Seconds of real time (unaffected by the time scale); 0 switches at once.</param>
public readonly record struct ColorBlock(
    Color Normal,
    Color Highlighted,
    Color Pressed,
    Color Disabled,
    float ColorMultiplier = 1f,
    float FadeDuration = 0.1f)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state)
    {
        var color = state switch
        {
            SelectionState.Highlighted => Highlighted,
            SelectionState.Pressed => Pressed,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
        return color * ColorMultiplier;
    }
}
