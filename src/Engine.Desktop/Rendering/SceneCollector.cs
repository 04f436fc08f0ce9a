using Engine.Effects;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Desktop.Rendering;

/// <summary>Finds what to draw by walking the scene once a frame, without allocating.</summary>
/// <remarks>
/// Inactive objects and disabled renderers are skipped. Shadow-casting meshes are grouped for blob shadows: the
/// largest subtree whose casters span at most <see cref="ShadowGroupSpan"/> metres across the ground gets one blob
/// (a figure made of many bones casts one shadow; a wall, too long for a blob, casts none).
/// </remarks>
internal sealed class SceneCollector
{
    public const float ShadowGroupSpan = 3.5f;

    public List<MeshRenderer> Meshes { get; } = new();

    public List<LineRenderer> Lines { get; } = new();

    public List<WorldBounds> ShadowGroups { get; } = new();

    public void Collect(Scene scene)
    {
        Meshes.Clear();
        Lines.Clear();
        ShadowGroups.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            Visit(roots[i].Node);
    }

    private WorldBounds Visit(SceneNode node)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveSelf || !sceneObject.IsAlive)
            return WorldBounds.Empty;
        var mark = ShadowGroups.Count;
        var bounds = WorldBounds.Empty;
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer mesh when mesh.Enabled:
                    Meshes.Add(mesh);
                    if (mesh.CastShadows && mesh.Mesh is { } generated)
                        bounds = bounds.Union(WorldBounds.Of(node.LocalToWorldMatrix, generated.BoundsHalfExtents, generated.BoundsCenter));
                    else if (mesh.CastShadows && mesh.Shape != PrimitiveShape.Plane)
                        bounds = bounds.Union(WorldBounds.Of(node.LocalToWorldMatrix, PrimitiveMeshes.HalfExtents(mesh.Shape)));
                    break;
                case LineRenderer line when line.Enabled && line.PositionCount >= 2:
                    Lines.Add(line);
                    break;
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
            bounds = bounds.Union(Visit(node.GetChild(i)));
        if (!bounds.IsEmpty && bounds.Size.X <= ShadowGroupSpan && bounds.Size.Z <= ShadowGroupSpan)
        {
            ShadowGroups.RemoveRange(mark, ShadowGroups.Count - mark);
            ShadowGroups.Add(bounds);
        }
        return bounds;
    }
}
