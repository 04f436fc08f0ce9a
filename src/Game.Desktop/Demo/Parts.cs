/*
 * Creates named scene objects that show one primitive each: Mesh has Node place the object, then
 * sets its scale and adds a configured renderer, which it returns so that callers can reach the
 * object or its node.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Desktop.Demo;

/// <summary>Small helpers for building scene objects out of primitives.</summary>
internal static class Parts
{
    private static SceneObject Node(string name, SceneNode? parent, Vector3 localPosition)
    {
        var sceneObject = new SceneObject(name);
        // The parent is set before the position, so localPosition is measured from the parent;
        // without a parent it is a position in the world.
        if (parent is not null)
            sceneObject.Node.SetParent(parent, worldPositionStays: false);
        sceneObject.Node.LocalPosition = localPosition;
        return sceneObject;
    }

    public static MeshRenderer Mesh(string name, SceneNode? parent, Vector3 localPosition, PrimitiveShape shape, Vector3 scale,
        Material material, bool castShadows = true)
    {
        var sceneObject = Node(name, parent, localPosition);
        sceneObject.Node.LocalScale = scale;
        var renderer = sceneObject.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
        renderer.CastShadows = castShadows;
        return renderer;
    }
}
