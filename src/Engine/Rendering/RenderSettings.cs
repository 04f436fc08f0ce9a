using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>How the scene is lit and what lies behind it; a level sets these when it loads.</summary>
/// <remarks>One per host: <c>host.GetOrAddSystem&lt;RenderSettings&gt;()</c>. The desktop renderer reads it every frame.</remarks>
public sealed class RenderSettings : EngineSystem
{
    private Vector3 _lightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    public SkySettings Sky { get; set; } = SkySettings.Default;

    /// <summary>Light that reaches every surface from all around.</summary>
    public Color AmbientColor { get; set; } = new(0.38f, 0.4f, 0.46f);

    /// <summary>The direction the sunlight travels, in world space (pointing down for light from above); stored normalised.</summary>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set
        {
            var length = value.Length();
            if (!(length > 1e-6f) || !float.IsFinite(length))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The light direction needs a length.");
            _lightDirection = value / length;
        }
    }

    public Color LightColor { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Soft shadows under the objects that cast them, on the plane at <see cref="ShadowPlaneHeight"/>.</summary>
    public bool Shadows { get; set; } = true;

    public float ShadowPlaneHeight { get; set; }

    /// <summary>Darkness of a shadow's centre, from 0 (none) to 1 (black).</summary>
    public float ShadowStrength { get; set; } = 0.45f;
}
