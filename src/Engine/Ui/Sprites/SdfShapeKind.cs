namespace Engine.Ui.Sprites;

/// <summary>The primitive a <see cref="SdfShape"/> describes.</summary>
public enum SdfShapeKind
{
    Circle,
    Box,
    Capsule,
    Ring,
    Arc,
    Polygon,
}
