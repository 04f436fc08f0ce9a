namespace Engine.Ui.Typography;

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>It runs past the rectangle.</summary>
    Overflow,

    /// <summary>Lines below the rectangle, and (without wrapping) characters past its right edge, are dropped.</summary>
    Truncate,

    /// <summary>As truncate, and the last shown line ends with "…" where text was dropped.</summary>
    Ellipsis,
}
