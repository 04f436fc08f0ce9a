/*
 * Gives the look builders named scene objects placed relative to a parent node, either bare or
 * carrying a mesh renderer. The renderer helpers go through Child, so each call makes a new
 * object, even when the parent already has one of that name.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Content.Looks;

/// <summary>Small helpers that put meshes into the scene for the look builders.</summary>
internal static class LookParts
{
    public static SceneObject Child(string name, SceneNode parent, Vector3 localPosition)
    {
        var sceneObject = new SceneObject(name);
        // Parented without keeping the world position, so the offset set next counts in the
        // parent's frame.
        sceneObject.Node.SetParent(parent, worldPositionStays: false);
        sceneObject.Node.LocalPosition = localPosition;
        return sceneObject;
    }

    public static MeshRenderer Mesh(string name, SceneNode parent, Vector3 localPosition, MeshData mesh, Material material,
        bool castShadows = true)
    {
        var renderer = Child(name, parent, localPosition).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = castShadows;
        return renderer;
    }

    public static MeshRenderer Primitive(string name, SceneNode parent, Vector3 localPosition, PrimitiveShape shape, Vector3 scale,
        Material? material, bool castShadows = true)
    {
        var renderer = Child(name, parent, localPosition).AddComponent<MeshRenderer>();
        // The scale sits on the new node, so it does not stretch localPosition.
        renderer.Node.LocalScale = scale;
        renderer.Shape = shape;
        renderer.Material = material;
        renderer.CastShadows = castShadows;
        return renderer;
    }
}
