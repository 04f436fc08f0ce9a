using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>The game's physics layers: their numbers, names and the pairs that never collide.</summary>
/// <remarks>Layers 0 to 5 are the engine's usual built-in ones; the game's own start at 8.</remarks>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>The field's floor: a ball that touches it explodes.</summary>
    public const int Ground = 8;

    /// <summary>The field's walls: a ball bounces off them.</summary>
    public const int Wall = 9;

    /// <summary>The characters' own colliders (one per character, on its root).</summary>
    public const int Character = 10;

    public const int Ball = 11;

    /// <summary>The bones of ragdolls.</summary>
    public const int Ragdoll = 12;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>: what a cast tests when given no mask.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public const int AllLayers = -1;

    private static readonly string[] Names = BuildNames();

    /// <summary>
    /// Layer pairs that a new <see cref="PhysicsWorld"/> sets to pass through each other: a character's own collider
    /// stays where its body was, and the ragdoll that falls out of it must not be thrown out of it.
    /// </summary>
    public static IReadOnlyList<(int LayerA, int LayerB)> IgnoredCollisions { get; } = [(Character, Ragdoll)];

    /// <summary>The mask of the given layers.</summary>
    public static LayerMask Mask(params int[] layers) => LayerMask.Of(layers);

    /// <summary>The mask of the named layers; an unknown name is an error.</summary>
    public static LayerMask Mask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var value = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
                throw new ArgumentException($"No physics layer is named '{name}'.", nameof(layerNames));
            value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    /// <summary>The layer with this name, or −1.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i].Length > 0 && string.Equals(Names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or an empty text for an unnamed one.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] : "";

    private static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Ground] = "Ground";
        names[Wall] = "Wall";
        names[Character] = "Character";
        names[Ball] = "Ball";
        names[Ragdoll] = "Ragdoll";
        return names;
    }
}
