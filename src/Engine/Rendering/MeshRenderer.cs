using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Draws a primitive or generated mesh at its node's pose, scaled by the node's world scale, in a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>A generated mesh drawn instead of <see cref="Shape"/>; null draws the shape.</summary>
    public MeshData? Mesh { get; set; }

    /// <summary>The material; a renderer without one draws in a neutral grey.</summary>
    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;
}
