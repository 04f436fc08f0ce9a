namespace Engine.Rendering;

/// <summary>The meshes the renderer can draw without art assets.</summary>
public enum PrimitiveShape
{
    /// <summary>A unit cube centred on the node.</summary>
    Box,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A capsule of diameter 1 and height 2 along local Y.</summary>
    Capsule,

    /// <summary>A cylinder of diameter 1 and height 2 along local Y.</summary>
    Cylinder,

    /// <summary>A 10 x 10 plane facing +Y.</summary>
    Plane,
}
