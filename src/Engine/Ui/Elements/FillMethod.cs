namespace Engine.Ui.Elements;

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left or right edge (<see cref="FillOrigin.Left"/>, <see cref="FillOrigin.Right"/>).</summary>
    Horizontal,

    /// <summary>From the bottom or top edge (<see cref="FillOrigin.Bottom"/>, <see cref="FillOrigin.Top"/>).</summary>
    Vertical,

    /// <summary>A full turn around the centre, starting from the direction of the origin.</summary>
    Radial360,
}
