namespace Engine.Ui.Typography;

/// <summary>Bold and italic, as rich-text tags switch them.</summary>
[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
}
