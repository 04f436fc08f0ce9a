namespace Engine.Ui.Typography;

/// <summary>The process-wide font metrics used by text elements that name none of their own.</summary>
/// <remarks>The desktop sets <see cref="Default"/> once at start-up, before any text is laid out. Tests reset it.</remarks>
public static class UiFonts
{
    private static IFontMetrics _default = ApproximateFontMetrics.Instance;

    public static IFontMetrics Default
    {
        get => _default;
        set => _default = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void ResetForTests() => _default = ApproximateFontMetrics.Instance;
}
