using Engine.Mathematics;

namespace Kestrel.Runtime;

/// <summary>Layer-membership tests on a 32-bit physics layer mask.</summary>
public static class LayerMaskExtensions
{
    /// <summary>True when bit (<paramref name="layerIndex"/> &amp; 31) of <paramref name="layer"/> is set.</summary>
    public static bool Contains(this int layer, int layerIndex) => (layer & (1 << (layerIndex & 31))) != 0;

    /// <summary>The same test as <see cref="Contains(int, int)"/>.</summary>
    public static bool EqualTo(this int layer, int layerIndex) => Contains(layer, layerIndex);

    public static bool Contains(this LayerMask layer, int layerIndex) => Contains(layer.Value, layerIndex);

    public static bool EqualTo(this LayerMask layer, int layerIndex) => Contains(layer.Value, layerIndex);
}
