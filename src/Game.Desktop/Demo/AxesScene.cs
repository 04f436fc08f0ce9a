using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Desktop.Demo;

/// <summary>A camera looking along +Z at unlit cubes (red at +X, blue at -X, green at +Y) and a lit white cube at -Y.</summary>
/// <remarks>With the world's axes right, red shows on the right of the picture, blue on the left and green above.</remarks>
internal static class AxesScene
{
    public static void Build(EngineHost host)
    {
        var settings = host.GetOrAddSystem<RenderSettings>();
        settings.Shadows = false;
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Node.Position = new Vector3(0f, 0f, -8f);
        cameraObject.AddComponent<Camera>().FieldOfView = 50f;
        Cube("Plus X", new Vector3(2.5f, 0f, 0f), new Color(1f, 0f, 0f));
        Cube("Minus X", new Vector3(-2.5f, 0f, 0f), new Color(0f, 0f, 1f));
        Cube("Plus Y", new Vector3(0f, 2.5f, 0f), new Color(0f, 1f, 0f));
        // Lit and seen from above: its top face shows bright only if the faces towards the camera are the ones drawn.
        Parts.Mesh("Minus Y", null, new Vector3(0f, -2.5f, 0f), PrimitiveShape.Box, Vector3.One, new Material("Lit", Color.White), castShadows: false);
    }

    private static void Cube(string name, Vector3 position, Color color) =>
        Parts.Mesh(name, null, position, PrimitiveShape.Box, Vector3.One, new Material(name, color) { Unlit = true }, castShadows: false);
}
