namespace Engine.Ui.Typography;

/// <summary>One laid-out line in the element's local units: its box from <see cref="Top"/> down by <see cref="Height"/>.</summary>
public readonly record struct TextLine(float Top, float Baseline, float Height, float X, float Width, int FirstRun, int RunCount)
{
    public float Bottom => Top - Height;
}
