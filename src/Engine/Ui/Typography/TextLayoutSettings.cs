using Engine.Ui.Layout;

namespace Engine.Ui.Typography;

/// <summary>What text is laid out into and how.</summary>
/// <param name="Rect">The rectangle in local units; wrapping, clipping and alignment refer to it.</param>
public readonly record struct TextLayoutSettings(
    float FontSize,
    Rect Rect,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool Wrapping = true,
    TextOverflow Overflow = TextOverflow.Overflow,
    float LineSpacing = 1f,
    bool BestFit = false,
    float MinFontSize = 10f,
    float MaxFontSize = 80f);
