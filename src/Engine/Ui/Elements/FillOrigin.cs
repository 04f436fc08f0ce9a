namespace Engine.Ui.Elements;

/// <summary>Where a fill starts: an edge for linear fills, a direction from the centre for radial ones.</summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}
