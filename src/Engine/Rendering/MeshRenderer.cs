using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Draws a primitive mesh at its node's pose, scaled by the node's world scale, in a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>The material; a renderer without one draws in a neutral grey.</summary>
    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;
}
