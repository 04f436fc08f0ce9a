using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>The sky behind the scene: a gradient from the horizon up to the top colour, and the ground colour below the horizon.</summary>
public sealed record SkySettings
{
    public static SkySettings Default { get; } = new();

    /// <summary>The colour high above, reached at <see cref="GradientDegrees"/> of elevation.</summary>
    public Color Top { get; init; } = new(0.22f, 0.45f, 0.85f);

    public Color Horizon { get; init; } = new(0.72f, 0.84f, 0.95f);

    /// <summary>The colour below the horizon, where no geometry covers it.</summary>
    public Color Ground { get; init; } = new(0.36f, 0.42f, 0.36f);

    /// <summary>Elevation in degrees at which the sky reaches <see cref="Top"/>.</summary>
    public float GradientDegrees { get; init; } = 50f;

    /// <summary>The sky colour in a direction <paramref name="elevationDegrees"/> above (positive) or below the horizon.</summary>
    /// <remarks>Above the horizon the colour leaves the horizon quickly and eases into the top colour; below it
    /// fades to the ground colour within a few degrees, like the haze over a distant floor.</remarks>
    public Color Evaluate(float elevationDegrees)
    {
        if (elevationDegrees < 0f)
            return Color.Lerp(Horizon, Ground, MathUtil.Clamp01(-elevationDegrees / 4f));
        var t = GradientDegrees <= 0f ? 1f : MathUtil.Clamp01(elevationDegrees / GradientDegrees);
        return Color.Lerp(Horizon, Top, 1f - (1f - t) * (1f - t));
    }
}
