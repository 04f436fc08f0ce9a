namespace Engine.Ui.Typography;

/// <summary>Widths close to DejaVu Sans (the desktop's usual font), for laying out text without a window.</summary>
/// <remarks>Advances are per character in em for printable ASCII; other characters count 0.6 em. Bold is 10 % wider.</remarks>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    // DejaVu Sans advances for ' ' to '~', in 1/2048 em.
    private static readonly short[] Advances =
    [
        651, 821, 942, 1716, 1303, 1946, 1597, 563, 799, 799, 1024, 1716, 651, 739, 651, 690,
        1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 690, 690, 1716, 1716, 1716, 1087,
        2048, 1401, 1405, 1430, 1577, 1294, 1178, 1587, 1540, 604, 604, 1343, 1141, 1767, 1532, 1612,
        1235, 1612, 1423, 1300, 1251, 1499, 1401, 2025, 1403, 1251, 1403, 799, 690, 799, 1716, 1024,
        1024, 1255, 1300, 1126, 1300, 1260, 721, 1300, 1298, 569, 569, 1186, 569, 1995, 1298, 1253,
        1300, 1300, 842, 1067, 803, 1298, 1212, 1675, 1212, 1212, 1075, 1303, 690, 1303, 1716,
    ];

    public static ApproximateFontMetrics Instance { get; } = new();

    public const float AscentEm = 0.928f;

    public const float LineHeightEm = 1.164f;

    public float GetAdvance(char character, float fontSize, FontStyle style)
    {
        float em = character switch
        {
            >= ' ' and <= '~' => Advances[character - ' '] / 2048f,
            '\u2026' => 1f,
            '\t' => 4f * 651f / 2048f,
            _ => 0.6f,
        };
        if ((style & FontStyle.Bold) != 0)
            em *= 1.1f;
        return em * fontSize;
    }

    public float GetLineHeight(float fontSize) => LineHeightEm * fontSize;

    public float GetAscent(float fontSize) => AscentEm * fontSize;
}
