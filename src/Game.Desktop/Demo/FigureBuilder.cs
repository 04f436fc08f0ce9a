using System.Numerics;
using Engine.Animation;
using Engine.Scenes;

namespace Game.Desktop.Demo;

/// <summary>A demo player: the engine's procedural humanoid in a team shirt, driven by <see cref="FigureMotion"/>.</summary>
internal static class FigureBuilder
{
    public static SceneObject Build(string name, Vector3 position, Quaternion rotation, Engine.Mathematics.Color team)
    {
        var root = new SceneObject(name);
        root.Node.SetPositionAndRotation(position, rotation);
        var builder = new HumanoidBuilder { SkinMaterial = Palette.Skin, DetailMaterial = Palette.Shoe };
        builder.Build(root, Palette.Shirt(team));
        root.AddComponent<FigureMotion>();
        return root;
    }
}
