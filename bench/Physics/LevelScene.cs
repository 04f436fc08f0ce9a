/*
 * Gives the physics benchmarks a fixed scene to query. Build places five static-sized boxes
 * through Box, then eight capsules on the ground between them. The objects go into the current
 * host's scene, so an EngineHost must exist before Build is called.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Bench.Physics;

/// <summary>A level-sized field in the current host's scene: ground, four walls and eight standing characters.</summary>
internal static class LevelScene
{
    /// <summary>Builds the field: 14 × 30 ground (top at y = 0) inside 4-high walls, four characters per half.</summary>
    public static void Build()
    {
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(14f, 1f, 30f), PhysicsLayers.Ground);
        Box("WallLeft", new Vector3(-7.5f, 2f, 0f), new Vector3(1f, 4f, 30f), PhysicsLayers.Wall);
        Box("WallRight", new Vector3(7.5f, 2f, 0f), new Vector3(1f, 4f, 30f), PhysicsLayers.Wall);
        // The end walls are 16 wide, not 14, so they also close the corners behind the 1-thick
        // side walls.
        Box("WallBack", new Vector3(0f, 2f, -15.5f), new Vector3(16f, 4f, 1f), PhysicsLayers.Wall);
        Box("WallFront", new Vector3(0f, 2f, 15.5f), new Vector3(16f, 4f, 1f), PhysicsLayers.Wall);
        for (var i = 0; i < 8; i++)
        {
            var character = new SceneObject($"Character{i}") { Layer = PhysicsLayers.Character };
            // Columns stand at x = -5, -1.7, 1.6 and 4.9; i = 5 gives (-1.7, 0, 6).
            character.Node.Position = new Vector3(-5f + (i % 4) * 3.3f, 0f, i < 4 ? -6f : 6f);
            var capsule = character.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            // Half of Height, which puts the capsule's middle above a node standing at y = 0.
            capsule.Center = new Vector3(0f, 0.9f, 0f);
        }
    }

    private static void Box(string name, Vector3 position, Vector3 size, int layer)
    {
        var sceneObject = new SceneObject(name) { Layer = layer };
        sceneObject.Node.Position = position;
        sceneObject.AddComponent<BoxCollider>().Size = size;
    }
}
