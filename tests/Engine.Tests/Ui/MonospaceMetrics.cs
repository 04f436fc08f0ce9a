using Engine.Ui.Typography;

namespace Engine.Tests.Ui;

/// <summary>Every character half an em wide (bold 0.6 em), lines one em apart, ascent 0.8 em: easy to reckon with.</summary>
internal sealed class MonospaceMetrics : IFontMetrics
{
    public static MonospaceMetrics Instance { get; } = new();

    public float GetAdvance(char character, float fontSize, FontStyle style) =>
        fontSize * ((style & FontStyle.Bold) != 0 ? 0.6f : 0.5f);

    public float GetLineHeight(float fontSize) => fontSize;

    public float GetAscent(float fontSize) => fontSize * 0.8f;
}
