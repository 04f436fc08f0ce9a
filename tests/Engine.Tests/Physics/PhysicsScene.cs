/*
 * Gives physics tests a host of their own and short ways to fill it with colliders and bodies. The
 * shape helpers go through Place, which creates and positions a scene object, then add one
 * collider and set its dimensions; Ball goes on to add a rigid body. Place passes no scene to the
 * new object, so the host must exist first, which the property initializer ensures. Disposing this
 * object disposes the host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>A headless host with helpers that put colliders into its scene.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public EngineHost Host { get; } = new();

    /// <summary>
    /// Looked up on each access, and added to the host if it has none yet.
    /// </summary>
    public PhysicsWorld World => Host.GetOrAddSystem<PhysicsWorld>();

    /// <summary>A 100 × 1 × 100 box whose top face is the plane y = 0.</summary>
    public BoxCollider Ground(int layer = PhysicsLayers.Ground) =>
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f), layer);

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = PhysicsLayers.Default, Quaternion? rotation = null)
    {
        var sceneObject = Place(name, position, layer, rotation);
        var box = sceneObject.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = PhysicsLayers.Default)
    {
        var sphere = Place(name, position, layer, null).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int layer = PhysicsLayers.Default,
        CapsuleDirection direction = CapsuleDirection.Y)
    {
        var capsule = Place(name, position, layer, null).AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
        return capsule;
    }

    /// <summary>A dynamic sphere of the given mass.</summary>
    public RigidBody Ball(string name, Vector3 position, float radius, float mass = 1f, int layer = PhysicsLayers.Default)
    {
        var sphere = Sphere(name, position, radius, layer);
        // The rigid body is what lets the sphere move; a collider alone stays static.
        var body = sphere.SceneObject.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    public void Dispose() => Host.Dispose();

    private static SceneObject Place(string name, Vector3 position, int layer, Quaternion? rotation)
    {
        var sceneObject = new SceneObject(name) { Layer = layer };
        sceneObject.Node.Position = position;
        // A null rotation leaves the node's own default instead of writing one.
        if (rotation is { } turn)
            sceneObject.Node.Rotation = turn;
        return sceneObject;
    }
}
